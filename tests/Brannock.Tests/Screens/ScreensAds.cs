/*
 * Stands in for the ads manager in screen tests: a rewarded ad asked for through the loading
 * window resolves immediately with Answer, while banner and interstitial report themselves as off.
 * Requests for a direct rewarded ad or an interstitial throw, so a screen that takes one of those
 * paths fails its test.
 */
using Plinth.AdsManager;
using Plinth.Core;

namespace Brannock.Tests.Screens;

/// <summary>A rewarded ad that answers at once, as the test says, and records its placements.</summary>
public sealed class ScreensAds : AdsManagerBase
{
    private readonly StatefulEvent<bool> _banner = new(false);

    public bool Answer { get; set; } = true;

    public List<string> Placements { get; } = new();

    public override IStatefulEvent<bool> BannerShown => _banner;

    public override bool IsBannerEnabled => false;

    public override long LastRewardedFinishTime => 0;

    public override bool IsRewardedReady() => true;

    public override bool IsInterstitialReady() => false;

    public override void SetBannerShown(bool shown)
    {
    }

    public override IPromise<RewardedShowResult> ShowRewarded(string placementId) => throw new NotSupportedException();

    public override IPromise<bool> ShowRewardedWithLoadingWindow(string placementId)
    {
        // Noted before the answer is given, so an ad answered with false leaves its placement in
        // the list too.
        Placements.Add(placementId);
        return Promise<bool>.Resolved(Answer);
    }

    public override IPromise ShowInterstitial(string placementId) => throw new NotSupportedException();
}
