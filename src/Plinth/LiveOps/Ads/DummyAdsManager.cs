/*
 * Simulates rewarded ads, so the reward flow can run without an ad network. A show raises the
 * attempt and started events at once and returns an unsettled promise; a game timer later resolves
 * it with success and raises the rewarded and closed events. The module therefore needs the timer
 * module running before the first show. Interstitial and banner members answer with fixed values
 * or do nothing.
 */
using Plinth.Core;
using ITimer = Plinth.Core.ITimer;

namespace Plinth.AdsManager;

/// <summary>
/// Ads without an ad network: every rewarded request succeeds 0.1 s of game time later; no interstitials, no banner.
/// For builds and set-ups without the ads network, alone or as an entry of the mediator's list.
/// </summary>
[DependsOnModules(typeof(ITimer))]
[RegisteredModule]
public class DummyAdsManager : AdsManagerBase
{
    public const float RewardSeconds = 0.1f;

    /// <summary>
    /// Stays false: SetBannerShown is empty and nothing else here writes to it.
    /// </summary>
    private readonly StatefulEvent<bool> _bannerShown = new(false);
    private string _currentPlacement = string.Empty;

    /// <summary>Never raised: there is no banner.</summary>
    public event Action? OnBannerStateChanged
    {
        // Handlers are discarded, so subscribing and unsubscribing have no effect.
        add { }
        remove { }
    }

    public override IStatefulEvent<bool> BannerShown => _bannerShown;

    public override bool IsBannerEnabled => false;

    public override long LastRewardedFinishTime => 0L;

    public override bool IsRewardedReady() => true;

    public override bool IsInterstitialReady() => false;

    public override void SetBannerShown(bool shown)
    {
    }

    public override IPromise<RewardedShowResult> ShowRewarded(string placementId)
    {
        // Kept in a field because the timer callback reads it when it raises the closing events.
        _currentPlacement = placementId;
        RaiseRewardedAttemptToShow(placementId);
        RaiseRewardedShowStarted(placementId);
        var result = Promise<RewardedShowResult>.Create();
        // Nothing settles the promise until this wait ends, so a stopped timer leaves the caller
        // waiting.
        App.Timer!.WaitFor(RewardSeconds).Done(() =>
        {
            result.Resolve(RewardedShowResult.Success);
            RaiseRewardedSuccessfully(_currentPlacement);
            RaiseRewardedClosed(_currentPlacement);
        });
        return result;
    }

    public override IPromise<bool> ShowRewardedWithLoadingWindow(string placementId) =>
        ShowWithLoadingWindow(placementId, 2f, 5, "Cannot show rewarded with loading window. IWindowsManager not found");

    /// <summary>
    /// Rejects at once, in line with IsInterstitialReady being false; callers need a rejection
    /// handler.
    /// </summary>
    public override IPromise ShowInterstitial(string placementId) =>
        Promise.Rejected(new NotImplementedException("The network-free ads manager has no interstitials."));

    public bool IsShowingRewardedAd() => false;

    public float GetTimeSinceAdClosed() => float.MaxValue;

    public float GetBannerHeight() => 0f;

    public bool TryShowInterstitial() => false;

    public void ResetInterstitialCounter()
    {
    }

    public void CancelRewardedShow()
    {
    }

    /// <summary>
    /// No load ever happens, so listeners waiting for an ad are told once, at start-up.
    /// </summary>
    protected override void OnInit() => RaiseRewardedAdLoaded();
}
