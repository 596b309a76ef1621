using System.Collections;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;

namespace Plinth.Utils.UI;

/// <summary>
/// The toast: a finished text shown for <see cref="showDuration"/> seconds of real time from the start of its show,
/// whatever the game's time scale, then hidden. A toast asked for while it is shown keeps its text.
/// </summary>
[AddrSingleton]
public class PopUpMessage : WindowWithArgs<string>
{
    public const string NoGoldKey = "#nogold";

    public float showDuration = 1f;

    public RichText? messageText;

    /// <summary>Opens the toast with the localized text of the key; without a windows module logs why and shows nothing.</summary>
    public static void ShowLocalized(string key)
    {
        var windows = AppAccess.Current()?.GetModule<IWindowsManager>();
        if (windows == null)
        {
            EngineLog.LogError("IWindowsManager not found! Cannot show No Gold Message");
            return;
        }

        windows.Show<PopUpMessage, string>(AppLocalization.Current.GetText(key));
    }

    public static void ShowNoGold() => ShowLocalized(NoGoldKey);

    public override void OnStartShowing(string arguments)
    {
        if (messageText != null)
        {
            messageText.Text = arguments;
        }

        // A routine of the window itself rather than the timer module: it ends with the show it belongs to, so an
        // earlier show's wait can never hide a later one early.
        StartRoutine(HideAfter(showDuration));
    }

    private IEnumerator HideAfter(float seconds)
    {
        yield return new WaitRealSeconds(seconds);
        Hide();
    }
}
