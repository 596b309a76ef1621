using Plinth.Core;
using ITimer = Plinth.Core.ITimer;

namespace Plinth.Utils.UI;

/// <summary>
/// The ad loading window's attempts: asks the ads manager for a rewarded ad, waits the delay in real time after
/// each result that found no ad and tries again until the attempts are used up. The result is true only for
/// <see cref="RewardedShowResult.Success"/>; it settles once, and results arriving after that change nothing.
/// </summary>
public sealed class AdLoadingAttempts
{
    public const string GenericErrorKey = "generic_error";

    private readonly AdLoadingWindow.Args _args;
    private readonly ITimer _timer;
    private readonly Promise<bool> _result = Promise<bool>.Create();
    private bool _adOnScreen;
    private bool _attempting;
    private bool _settled;

    public AdLoadingAttempts(AdLoadingWindow.Args args, ITimer timer)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(timer);
        _args = args;
        _timer = timer;
    }

    /// <summary>Raised once, when the window is to hide because the result is settled.</summary>
    public event Action? Hide;

    /// <summary>Raised with the message key of the pop-up to open after the last attempt found no ad.</summary>
    public event Action<string>? ShowError;

    /// <summary>Retries left.</summary>
    public int AttemptsCounter { get; private set; }

    /// <summary>Attempts made so far.</summary>
    public int Attempts { get; private set; }

    public IPromise<bool> Result => _result;

    /// <summary>True from the moment the result is decided, also while the window hides before the caller hears it.</summary>
    public bool Resolved => _settled;

    /// <summary>An attempt's ad is on screen: the window may not be closed under it.</summary>
    public bool AdOnScreen => _adOnScreen;

    /// <summary>The window has finished showing: the first attempt starts without delay.</summary>
    public void Begin()
    {
        if (_attempting || Resolved)
        {
            return;
        }

        _attempting = true;
        AttemptsCounter = _args.attemptsCount;
        Attempt(0f);
    }

    /// <summary>
    /// The player closed the window before a result: it settles false, without the pop-up. Refused (false) while
    /// an ad is on screen, whose own result is on its way.
    /// </summary>
    public bool Abandon()
    {
        if (_adOnScreen)
        {
            return false;
        }

        Settle(false, null);
        return true;
    }

    private void Attempt(float delay) => _timer.WaitForUnscaled(delay).Done(() =>
    {
        if (Resolved)
        {
            return;
        }

        var manager = _args.adsManager;
        if (manager == null)
        {
            Settle(false, GenericErrorKey);
            return;
        }

        Attempts++;
        manager.OnRewardedShowStarted += OnShowStarted;
        manager.ShowRewarded(_args.placementId ?? string.Empty).Done(OnAttemptResult);
    });

    private void OnShowStarted(string placementId) => _adOnScreen = true;

    private void OnAttemptResult(RewardedShowResult result)
    {
        _args.adsManager!.OnRewardedShowStarted -= OnShowStarted;
        _adOnScreen = false;
        if (Resolved)
        {
            return;
        }

        switch (result)
        {
            case RewardedShowResult.Success:
                Settle(true, null);
                break;
            case RewardedShowResult.Canceled:
                Settle(false, null);
                break;
            default:
                AttemptsCounter--;
                if (AttemptsCounter >= 0)
                {
                    Attempt(_args.delayBetweenAttempts);
                }
                else
                {
                    Settle(false, GenericErrorKey);
                }

                break;
        }
    }

    private void Settle(bool value, string? errorKey)
    {
        if (_settled)
        {
            return;
        }

        _settled = true;

        // Hidden first, then the pop-up over what is left, then the caller hears the result.
        Hide?.Invoke();
        if (errorKey != null)
        {
            ShowError?.Invoke(errorKey);
        }

        _result.Resolve(value);
    }
}
