/*
 * Supplies the scripted parts of the ads tests: a boot that counts pause announcements, and an ads
 * manager that answers from values the test sets. ScriptedAdsManager writes each request into
 * Calls and settles its promises at once, unless Held keeps a rewarded show open. The sealed
 * classes at the end only give it distinct types, because modules are registered and looked up by
 * type.
 */
using Plinth.AdsManager;
using Plinth.Core;

namespace Plinth.Tests.LiveOps.Ads;

/// <summary>A boot that records the pause announcements of the ads managers.</summary>
internal sealed class RecordingBoot : DummyBoot, IBoot
{
    public int IgnoredPauses { get; private set; }

    /// <summary>
    /// IBoot is listed again on the class, so a call through the interface lands here and not in
    /// DummyBoot.
    /// </summary>
    void IBoot.IgnoreNextPauseEvent() => IgnoredPauses++;
}

/// <summary>
/// An ads manager whose answers the test sets: readiness, the results of its shows (NotReady once the queue is
/// empty), and what it was asked.
/// </summary>
public abstract class ScriptedAdsManager : AdsManagerBase
{
    private readonly StatefulEvent<bool> _banner = new(false);

    public bool Ready { get; set; }

    public bool InterstitialReady { get; set; }

    public bool BannerEnabled { get; set; }

    public long FinishTime { get; set; }

    public Queue<RewardedShowResult> Results { get; } = new();

    public List<string> Calls { get; } = new();

    /// <summary>When set, a show stays pending until the test settles it.</summary>
    public Promise<RewardedShowResult>? Held { get; set; }

    public override IStatefulEvent<bool> BannerShown => _banner;

    public override bool IsBannerEnabled => BannerEnabled;

    public override long LastRewardedFinishTime => FinishTime;

    public override bool IsRewardedReady() => Ready;

    public override bool IsInterstitialReady() => InterstitialReady;

    /// <summary>
    /// Recorded in Calls as a request, while SetBanner changes the same value without a trace, as
    /// if the manager had done so by itself.
    /// </summary>
    public override void SetBannerShown(bool shown)
    {
        Calls.Add("banner " + shown);
        _banner.SetValue(shown);
    }

    public void SetBanner(bool shown) => _banner.SetValue(shown);

    /// <summary>
    /// Held takes precedence over Results and leaves the queue untouched. Only this path raises the
    /// show started event, by which a listener learns that an ad is up.
    /// </summary>
    public override IPromise<RewardedShowResult> ShowRewarded(string placementId)
    {
        Calls.Add("show " + placementId);
        if (Held != null)
        {
            RaiseRewardedShowStarted(placementId);
            return Held;
        }

        return Promise<RewardedShowResult>.Resolved(Results.Count > 0 ? Results.Dequeue() : RewardedShowResult.NotReady);
    }

    /// <summary>
    /// Succeeds whatever Results holds; tests use it to see which manager was asked.
    /// </summary>
    public override IPromise<bool> ShowRewardedWithLoadingWindow(string placementId)
    {
        Calls.Add("window " + placementId);
        return Promise<bool>.Resolved(true);
    }

    public override IPromise ShowInterstitial(string placementId)
    {
        Calls.Add("interstitial " + placementId);
        return Promise.Resolved();
    }

    /// <summary>
    /// Raises the events in a fixed order, on which the expected list in the mediator test depends.
    /// </summary>
    public void RaiseAll(string placement)
    {
        RaiseRewardedShowStarted(placement);
        RaiseRewardedAdLoaded();
        RaiseRewardedSuccessfully(placement);
        RaiseRewardedClosed(placement);
        RaiseRewardedAttemptToShow(placement);
        RaiseRewardedError(new RewardedAdErrorArgs(placement, RewardedAdErrorArgs.FailedToLoad, "no fill"));
        RaiseInterstitialWatched();
    }
}

public sealed class FirstAds : ScriptedAdsManager;

public sealed class SecondAds : ScriptedAdsManager;

public sealed class ThirdAds : ScriptedAdsManager;
