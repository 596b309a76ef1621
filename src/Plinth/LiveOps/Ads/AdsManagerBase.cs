using Engine;
using Plinth.Core;
using Plinth.Utils.UI;

namespace Plinth.AdsManager;

/// <summary>
/// What every ads module shares: the interface's events, raised so that a listener that throws is logged and the
/// others still hear the event, and the rewarded show behind the ad loading window.
/// </summary>
public abstract class AdsManagerBase : Module, IAdsManager
{
    private IPromise<bool>? _loadingWindowResult;

    protected AdsManagerBase()
    {
    }

    protected AdsManagerBase(ModuleConfigLink? configLink)
        : base(configLink)
    {
    }

    public event Action<string>? OnRewardedShowStarted;

    public event Action? OnRewardedAdLoaded;

    public event Action<string>? OnRewardedSuccessfully;

    public event Action<string>? OnRewardedClosed;

    public event Action<string>? OnRewardedAttemptToShow;

    public event Action<RewardedAdErrorArgs>? OnRewardedError;

    public event Action? OnInterstitialWatched;

    public abstract IStatefulEvent<bool> BannerShown { get; }

    public abstract bool IsBannerEnabled { get; }

    public abstract long LastRewardedFinishTime { get; }

    public abstract bool IsRewardedReady();

    public abstract bool IsInterstitialReady();

    public abstract void SetBannerShown(bool shown);

    public abstract IPromise<RewardedShowResult> ShowRewarded(string placementId);

    public abstract IPromise<bool> ShowRewardedWithLoadingWindow(string placementId);

    public abstract IPromise ShowInterstitial(string placementId);

    protected void RaiseRewardedShowStarted(string placementId) => Handlers.Raise(OnRewardedShowStarted, placementId);

    protected void RaiseRewardedAdLoaded() => Handlers.Raise(OnRewardedAdLoaded);

    protected void RaiseRewardedSuccessfully(string placementId) => Handlers.Raise(OnRewardedSuccessfully, placementId);

    protected void RaiseRewardedClosed(string placementId) => Handlers.Raise(OnRewardedClosed, placementId);

    protected void RaiseRewardedAttemptToShow(string placementId) => Handlers.Raise(OnRewardedAttemptToShow, placementId);

    protected void RaiseRewardedError(RewardedAdErrorArgs args) => Handlers.Raise(OnRewardedError, args);

    protected void RaiseInterstitialWatched() => Handlers.Raise(OnInterstitialWatched);

    /// <summary>
    /// The ad loading window with these retries when there is a windows module; otherwise one show, true on
    /// <see cref="RewardedShowResult.Success"/>. One loading window at a time: a request while one is open gets false
    /// at once, because the window's one result can settle only one caller.
    /// </summary>
    protected IPromise<bool> ShowWithLoadingWindow(string placementId, float delayBetweenAttempts, int attemptsCount, string noWindowMessage)
    {
        if (_loadingWindowResult is { CurrentState: PromiseState.Pending })
        {
            EngineLog.LogWarning("A rewarded ad is already being shown; the request for " + placementId + " is refused.");
            return Promise<bool>.Resolved(false);
        }

        var args = new AdLoadingWindow.Args
        {
            placementId = placementId,
            delayBetweenAttempts = delayBetweenAttempts,
            attemptsCount = attemptsCount,
            adsManager = this,
        };
        var shown = App.GetModule<IWindowsManager>() is { } windows ? AdLoadingWindow.Open(windows, args) : null;
        var result = Promise<bool>.Create();
        if (shown == null)
        {
            ShowOnce(placementId, noWindowMessage, result);
        }
        else
        {
            // A windows module that cannot make the window (no template) rejects: the caller still gets one show.
            shown.Done(watched => result.Resolve(watched));
            shown.Catch(_ => ShowOnce(placementId, noWindowMessage, result));
        }

        _loadingWindowResult = result;
        return result;
    }

    private void ShowOnce(string placementId, string noWindowMessage, Promise<bool> result)
    {
        EngineLog.Log(noWindowMessage);
        ShowRewarded(placementId).Done(r => result.Resolve(r == RewardedShowResult.Success));
    }
}
