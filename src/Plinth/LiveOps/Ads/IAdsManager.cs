namespace Plinth.Core;

/// <summary>
/// Rewarded, interstitial and banner ads with their events and results. Every event is raised on the main thread;
/// placements are the callers' own names and reach the events unchanged.
/// </summary>
public interface IAdsManager : IModule
{
    /// <summary>True while the banner is requested shown.</summary>
    IStatefulEvent<bool> BannerShown { get; }

    bool IsBannerEnabled { get; }

    /// <summary>Application time (Unix seconds) at which the last rewarded ad closed; 0 when none has.</summary>
    long LastRewardedFinishTime { get; }

    /// <summary>An ad is about to be put on screen for this placement.</summary>
    event Action<string>? OnRewardedShowStarted;

    event Action? OnRewardedAdLoaded;

    /// <summary>The player earned the reward of this placement.</summary>
    event Action<string>? OnRewardedSuccessfully;

    /// <summary>A show of this placement that reached an ad has ended, whatever its result.</summary>
    event Action<string>? OnRewardedClosed;

    /// <summary>A rewarded show was asked for, before readiness is known.</summary>
    event Action<string>? OnRewardedAttemptToShow;

    event Action<RewardedAdErrorArgs>? OnRewardedError;

    /// <summary>An interstitial ad was closed.</summary>
    event Action? OnInterstitialWatched;

    bool IsRewardedReady();

    void SetBannerShown(bool shown);

    /// <summary>Shows one rewarded ad; settles exactly once and never rejects.</summary>
    IPromise<RewardedShowResult> ShowRewarded(string placementId);

    /// <summary>Shows one rewarded ad behind the ad loading window, retrying while none is ready; true only when the reward was earned.</summary>
    IPromise<bool> ShowRewardedWithLoadingWindow(string placementId);

    /// <summary>Resolves when the interstitial closes; rejects when none can be shown.</summary>
    IPromise ShowInterstitial(string placementId);

    bool IsInterstitialReady();
}
