using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;

namespace Plinth.Playfab;

/// <summary>
/// The confirmation before a cloud copy replaces the local save: when the copy was saved, and the button that takes
/// it. The result is true only through that button; closed any other way, it is false.
/// </summary>
[AddrSingleton]
public class SyncCloudSaveWindowPopUp : WindowWithArgsAndResult<string, bool>
{
    public const string SavedKey = "#saved";

    public Button? syncCloudSaveButton;

    public RichText? saveTimestampText;

    public override void Init(WindowsManager manager)
    {
        base.Init(manager);
        syncCloudSaveButton?.OnClick.AddListener(OnSyncCloudSaveClick);
    }

    public override void OnStartShowing(string arguments)
    {
        base.OnStartShowing(arguments);
        if (saveTimestampText == null)
        {
            return;
        }

        var localization = AppLocalization.Current;
        var now = AppAccess.Current()?.Clock?.Now.Value ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var saved = AppAccess.Current()?.Storage?.GetSaveTimestamp(arguments ?? string.Empty) ?? 0;
        var ago = TimeSpan.FromSeconds(Math.Max(0, now - saved));
        saveTimestampText.Text = localization.GetText(SavedKey) + " " + ago.ToTimeAgoString(localization);
    }

    public void OnSyncCloudSaveClick()
    {
        Resolve(true);
        Hide();
    }

    public override void HandleCloseButtonClick()
    {
        base.HandleCloseButtonClick();
        if (!Resolved)
        {
            Resolve(false);
        }
    }

    public override void OnStartHiding()
    {
        // Hidden by anything but the sync button (the back key, a hide-all), the local save stays.
        if (!Resolved)
        {
            Resolve(false);
        }
    }
}
