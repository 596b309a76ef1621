using Engine;
using Plinth.Core;
using Plinth.Core.Windows;

namespace Plinth.Utils.UI;

/// <summary>
/// The window behind a rewarded show: while it is shown it asks its ads manager for a rewarded ad, retries at fixed
/// intervals while none is ready, and gives the caller true only when the reward was earned (see
/// <see cref="AdLoadingAttempts"/>). Closing it before a result (its close button or the back key) gives false; it
/// cannot be closed while the ad it asked for is on screen.
/// </summary>
[AddrSingleton]
public class AdLoadingWindow : WindowWithArgsAndResult<AdLoadingWindow.Args, bool>
{
    private AdLoadingAttempts? _attempts;

    /// <summary>The attempts of the current showing; none before the first has finished showing.</summary>
    public AdLoadingAttempts? Attempts => _attempts;

    /// <summary>Opens the window through the windows manager, with no window link; its result is the caller's.</summary>
    public static IPromise<bool>? Open(IWindowsManager windows, Args args)
    {
        ArgumentNullException.ThrowIfNull(windows);
        ArgumentNullException.ThrowIfNull(args);
        return windows.Show<AdLoadingWindow, Args, bool>(args);
    }

    public override void OnShown()
    {
        base.OnShown();
        var timer = App.Core?.Timer;
        if (timer == null || Resolved)
        {
            Resolve(false);
            Hide();
            return;
        }

        var attempts = new AdLoadingAttempts(Arguments, timer);
        _attempts = attempts;
        attempts.Hide += Hide;
        attempts.ShowError += ShowError;
        attempts.Result.Done(watched =>
        {
            if (ReferenceEquals(_attempts, attempts))
            {
                Resolve(watched);
            }
        });
        attempts.Begin();
    }

    public override void HandleCloseButtonClick()
    {
        if (WindowsManager?.IsShowingAnimation() == true)
        {
            return;
        }

        // Giving up hides the window through the attempts' own hide; refused while the ad is on screen.
        if (_attempts is { Resolved: false } attempts)
        {
            attempts.Abandon();
            return;
        }

        base.HandleCloseButtonClick();
    }

    public override void OnHidden()
    {
        base.OnHidden();

        // Hidden from outside (all windows hidden, a full-screen window shown): the caller still hears an answer.
        if (_attempts is { Resolved: false } attempts)
        {
            attempts.Abandon();
        }

        if (!Resolved)
        {
            Resolve(false);
        }

        _attempts = null;
    }

    private void ShowError(string key)
    {
        if (WindowsManager is { } windows)
        {
            windows.Show<PopUpWindow, string>(key);
        }
        else
        {
            EngineLog.LogError("Cannot show the message " + key + ": no windows manager.");
        }
    }

    /// <summary>The window's argument.</summary>
    public sealed class Args
    {
        /// <summary>Passed to every show attempt.</summary>
        public string? placementId;

        /// <summary>Seconds of real time before each attempt after the first.</summary>
        public float delayBetweenAttempts = 2f;

        /// <summary>Retries after the first attempt.</summary>
        public int attemptsCount = 5;

        public IAdsManager? adsManager;
    }
}
