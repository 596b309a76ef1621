/*
 * Checks DummyAdsManager, which shows no ad but plays out a successful rewarded show after a short
 * wait in game time. The application starts without a windows module, so the request for a loading
 * window falls back to a single plain show. The tests step frames by hand to tell game time from
 * real time, and compare one list that mixes events with the promise result.
 */
using Engine;
using Plinth.AdsManager;
using Plinth.Core;

namespace Plinth.Tests.LiveOps.Ads;

[Collection("Host")]
public sealed class DummyAdsManagerTests : AdsTest
{
    [Fact]
    public void A_rewarded_show_succeeds_a_tenth_of_a_second_of_game_time_later_with_the_promise_before_the_success_event()
    {
        StartWith(Link<DummyAdsManager>());
        var ads = Application.GetModule<DummyAdsManager>()!;
        var events = new List<string>();
        ads.OnRewardedAttemptToShow += p => events.Add("attempt " + p);
        ads.OnRewardedShowStarted += p => events.Add("started " + p);
        ads.OnRewardedSuccessfully += p => events.Add("success " + p);
        ads.OnRewardedClosed += p => events.Add("closed " + p);

        var result = ads.ShowRewardedWithLoadingWindow("p");
        result.Done(r => events.Add("result " + r));

        // Without a windows module: one show, logged.
        Assert.True(Logged(LogLevel.Info, "Cannot show rewarded with loading window. IWindowsManager not found"));
        Assert.Equal(["attempt p", "started p"], events);
        for (var i = 0; i < 10; i++)
        {
            // Game time stands still while a full second of real time passes, ten times the wait,
            // and the promise must stay pending.
            Host.Step(0f, 0.1f);
        }

        Assert.Equal(PromiseState.Pending, result.CurrentState);
        Frames(2);
        // The caller gets its result before the success and closed events, so code listening to
        // those events runs after the caller has reacted.
        Assert.Equal(["attempt p", "started p", "result True", "success p", "closed p"], events);
    }

    [Fact]
    public void It_has_no_banner_no_interstitial_and_no_finish_time()
    {
        StartWith(Link<DummyAdsManager>());
        var ads = Application.GetModule<DummyAdsManager>()!;
        // The request is ignored: BannerShown below is still false.
        ads.SetBannerShown(true);
        Exception? refusal = null;
        ads.ShowInterstitial("p").Catch(e => refusal = e);

        Assert.False(ads.IsBannerEnabled);
        Assert.False(ads.BannerShown.Value);
        Assert.False(ads.IsInterstitialReady());
        // A rewarded ad counts as ready from the start, with nothing loaded beforehand.
        Assert.True(ads.IsRewardedReady());
        Assert.IsType<NotImplementedException>(refusal);
        Assert.Equal(0L, ads.LastRewardedFinishTime);
    }
}
