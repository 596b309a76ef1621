using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;

namespace Brannock.Screens;

/// <summary>
/// Tells the player at the start of play that the saved game could not be read: what happened, where the file is
/// kept and what the game goes on from. When the account has a cloud copy to go back to, its button offers it: the
/// answer is true only through that button, and false however else the window closes.
/// </summary>
[AddrSingleton]
public class DamagedSaveWindow : ChoiceWindow<DamagedSaveWindow.Args>
{
    public RichText? messageText;

    public Button? loadCloudSaveButton;

    public Button? okayButton;

    /// <summary>Where the okay button sits alone, and where it moves beside the cloud button.</summary>
    public float okayAloneX;

    public float okayBesideX;

    public override void Init(WindowsManager manager)
    {
        base.Init(manager);
        loadCloudSaveButton?.OnClick.AddListener(OnLoadCloudSaveClick);
        okayButton?.OnClick.AddListener(HandleCloseButtonClick);
    }

    public override void OnStartShowing(Args arguments)
    {
        base.OnStartShowing(arguments);
        if (messageText != null)
        {
            messageText.Text = arguments.Message;
        }

        loadCloudSaveButton?.Owner.SetActive(arguments.OffersCloudSave);
        if (okayButton?.Owner.RectTransform is { } okay)
        {
            okay.AnchoredPosition = okay.AnchoredPosition with { X = arguments.OffersCloudSave ? okayBesideX : okayAloneX };
        }
    }

    public void OnLoadCloudSaveClick()
    {
        if (WindowsManager?.IsShowingAnimation() ?? false)
        {
            return;
        }

        Resolve(true);
        Hide();
    }

    /// <param name="Message">What happened, what was kept and what the game goes on from.</param>
    /// <param name="OffersCloudSave">Whether the account has a cloud copy the player may load instead.</param>
    public readonly record struct Args(string Message, bool OffersCloudSave);
}
