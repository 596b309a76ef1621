/*
 * Runs the ad network manager against a scripted AdNetwork and checks its rewarded cache, shows,
 * interstitials, banner, retries and threading. Start creates the application with a given config,
 * and Frames then moves the network's scheduler and the host together, 0.1 s at a time. Outcomes
 * queued on Network.Script are used up in order, so whether a test queues them before or after
 * Start decides which load or show gets them. Record turns the manager's events into strings that
 * carry the number of rewarded loads begun by then, which makes the place of a refill among the
 * events visible.
 */
using Engine;
using Plinth.AdmobAdsManager;
using Plinth.Core;
using Sdk.Ads;
using Manager = Plinth.AdmobAdsManager.AdmobAdsManager;

namespace Plinth.Tests.LiveOps.Ads;

[Collection("Host")]
public sealed class AdmobAdsManagerTests : AdsTest
{
    private Manager _ads = null!;

    /// <summary>
    /// With useTestAds on, the AdUnits constants win even though the config carries its own ids;
    /// with it off, the ids of androidConfig are used.
    /// </summary>
    [Theory]
    [InlineData(true, AdUnits.AndroidRewarded, AdUnits.AndroidInterstitial)]
    [InlineData(false, "units/rewarded", "units/interstitial")]
    public void Start_up_fills_the_rewarded_cache_by_chained_loads_and_loads_one_interstitial_from_the_active_units(bool testAds, string rewarded, string interstitial)
    {
        var loaded = 0;
        Start(new AdmobConfig
        {
            useTestAds = testAds,
            androidConfig = new AdmobConfig.AdsConfig { rewardedAdUnitId = "units/rewarded", interstitialUnitId = "units/interstitial" },
        });
        // Subscribed only after start-up, yet all three loads are counted, so none may finish
        // before Start returns.
        _ads.OnRewardedAdLoaded += () => loaded++;
        // Chained loads run one after another: three at 0.5 s take about 1.5 s, well inside these
        // 3 s.
        Frames(30);

        Assert.Equal(3, _ads.ReadyRewardedCount);
        Assert.Equal(1, _ads.LoadedInterstitialCount);
        Assert.Equal(3, loaded);
        Assert.Equal(Enumerable.Repeat(rewarded, 3), Network.Loads.Where(l => l.Format == AdFormat.Rewarded).Select(l => l.UnitId));
        Assert.Equal([interstitial], Network.Loads.Where(l => l.Format == AdFormat.Interstitial).Select(l => l.UnitId));
    }

    [Fact]
    public void A_watched_ad_runs_attempt_started_reward_closed_then_the_promise_two_frames_later_closed_refill_and_success()
    {
        // The load that follows the show finds nothing and waits a minute, so the settle step's refill shows.
        Start(new AdmobConfig { loadDelayAfterLoadingFailure = 60f });
        Frames(30);
        var events = Record();
        // Queued once the cache holds its three ads, so the NoFill goes to the fourth load, the
        // one that follows the show.
        Network.Script.QueueLoads(AdFormat.Rewarded, LoadOutcome.NoFill);
        var result = _ads.ShowRewarded("double_offline_revenue");
        result.Done(r => events.Add("promise " + r + " at frame " + Time.FrameCount));
        // No frame has run since the call, so the pause must be announced inside ShowRewarded
        // itself.
        Assert.Equal(1, Boot.IgnoredPauses);
        Assert.Same(Network.OnScreen, Network.Surface!.Ad);

        // The player waits out the countdown (the reward comes at its end), then presses the close button.
        var surface = Network.Surface!;
        // The countdown lasts 5 s, about 50 frames; the bound of 70 leaves some slack.
        FramesUntil(() => surface.CloseButton!.Owner.ActiveInHierarchy, 70);
        Assert.Equal(PromiseState.Pending, result.CurrentState);
        surface.CloseButton!.OnClick.Invoke();
        // A nonzero finish time marks the frame in which the manager handled the close. The
        // promise is still pending then, and the frame number noted here dates its settling one
        // frame later.
        FramesUntil(() => _ads.LastRewardedFinishTime != 0, 3);
        var closedAt = Time.FrameCount;
        Assert.Equal(PromiseState.Pending, result.CurrentState);
        Frames(3);

        // The two load counts pin the refill between the closed and the success events: 3 for the
        // cache and 1 after the show make 4 at the close, and the refill makes 5 by the success.
        Assert.Equal(
            [
                "attempt double_offline_revenue", "show started double_offline_revenue",
                "error double_offline_revenue failed_to_load", "promise Success at frame " + (closedAt + 1), "closed double_offline_revenue loads 4",
                "success double_offline_revenue loads 5",
            ],
            events);
        Assert.Equal(Application.Clock!.Now.Value, _ads.LastRewardedFinishTime);
        Assert.Null(Network.OnScreen);
    }

    [Fact]
    public void An_early_close_is_canceled_without_the_reward_and_still_sets_the_finish_time()
    {
        Start(new AdmobConfig());
        Frames(30);
        var events = Record();
        // A scripted show outcome plays out without a button press, so four frames are enough.
        Network.Script.QueueShows(ShowOutcome.ClosedEarly);
        var result = _ads.ShowRewarded("p");
        Frames(4);

        Assert.Equal(RewardedShowResult.Canceled, Settled(result));
        Assert.Contains("closed p loads 4", events);
        Assert.DoesNotContain(events, e => e.StartsWith("success", StringComparison.Ordinal));
        Assert.Equal(Application.Clock!.Now.Value, _ads.LastRewardedFinishTime);
    }

    /// <summary>
    /// The reward decides the result: once it has been given, a later failure to show still counts
    /// as Success and raises the success event. Without it the result is Error.
    /// </summary>
    [Theory]
    [InlineData(ShowOutcome.RewardThenFailsToShow, RewardedShowResult.Success, true)]
    [InlineData(ShowOutcome.FailsToShow, RewardedShowResult.Error, false)]
    [InlineData(ShowOutcome.Throws, RewardedShowResult.Error, false)]
    public void A_failed_show_is_an_error_unless_the_reward_came_first(ShowOutcome outcome, RewardedShowResult expected, bool paid)
    {
        Start(new AdmobConfig());
        Frames(30);
        var events = Record();
        Network.Script.QueueShows(outcome);
        var result = _ads.ShowRewarded("p");
        Frames(4);

        Assert.Equal(expected, Settled(result));
        Assert.Equal(paid, events.Contains("success p loads 5"));
        Assert.Contains("closed p loads 4", events);
        // A show that throws raises no failed_showing event, although its promise gives Error and
        // the closed event still comes.
        Assert.Equal(outcome != ShowOutcome.Throws, events.Any(e => e.StartsWith("error p failed_showing", StringComparison.Ordinal)));
    }

    [Fact]
    public void With_nothing_cached_a_show_is_not_ready_at_once_and_starts_a_load()
    {
        // SetLoads holds for the loads that follow, unlike QueueLoads, which covers one load per
        // outcome; the cache therefore stays empty.
        Network.Script.SetLoads(AdFormat.Rewarded, LoadOutcome.NoFill);
        Start(new AdmobConfig());
        var events = Record();
        // Taken after start-up, so the difference below counts only the load that the refused show
        // begins.
        var loads = Network.LoadCount(AdFormat.Rewarded);

        var result = _ads.ShowRewarded("p");

        // No frame runs between the call and this check: the answer is there on return, with
        // neither a show started event nor a pause announcement.
        Assert.Equal(RewardedShowResult.NotReady, Settled(result));
        Assert.Equal(["attempt p"], events);
        Assert.Equal(loads + 1, Network.LoadCount(AdFormat.Rewarded));
        Assert.Equal(0, Boot.IgnoredPauses);
    }

    [Fact]
    public void A_failed_load_reports_the_last_placement_and_retries_after_five_seconds_of_real_time()
    {
        // Has to be queued before Start, because the first rewarded load begins during start-up.
        Network.Script.QueueLoads(AdFormat.Rewarded, LoadOutcome.Fail("offline"));
        Start(new AdmobConfig());
        var errors = new List<RewardedAdErrorArgs>();
        _ads.OnRewardedError += errors.Add;
        Frames(6);

        var error = Assert.Single(errors);
        // The placement is empty because no show has been asked for yet.
        Assert.Equal((string.Empty, "failed_to_load", "offline"), (error.placementId, error.errorType, error.errorMessage));
        Assert.Equal(1, Network.LoadCount(AdFormat.Rewarded));

        // Game time stands still: the retry counts real time.
        for (var i = 0; i < 48; i++)
        {
            Scheduler.Advance(0.1d);
            // The first argument is game time and the second real time. These 48 frames add 4.8 s
            // of real time, just short of the 5 s wait, and the four frames after them carry it
            // past.
            Host.Step(0f, 0.1f);
        }

        Assert.Equal(1, Network.LoadCount(AdFormat.Rewarded));
        Frames(4);
        Assert.Equal(2, Network.LoadCount(AdFormat.Rewarded));
    }

    [Fact]
    public void A_second_show_while_one_is_on_screen_is_refused_at_once_and_the_first_still_settles()
    {
        Start(new AdmobConfig());
        Frames(30);
        // One outcome is enough, since the second request is refused before it reaches the
        // network.
        Network.Script.QueueShows(ShowOutcome.Watched);
        var first = _ads.ShowRewarded("first");
        var second = _ads.ShowRewarded("second");

        Assert.Equal(RewardedShowResult.NotReady, Settled(second));
        Frames(4);
        Assert.Equal(RewardedShowResult.Success, Settled(first));
        Assert.True(Logged(LogLevel.Warning, "the request for second is refused"));
    }

    [Fact]
    public void An_interstitial_rejects_while_none_is_loaded_and_resolves_with_the_watched_event_after_its_close()
    {
        Network.Script.QueueLoads(AdFormat.Interstitial, LoadOutcome.NoFill);
        Start(new AdmobConfig());
        Frames(6);
        Exception? refusal = null;
        _ads.ShowInterstitial("p").Catch(e => refusal = e);
        Assert.Equal("Interstitial not ready", refusal?.Message);

        // Eight seconds give the manager time to wait out the failure and load again.
        FramesUntil(_ads.IsInterstitialReady, 80);
        var watched = 0;
        _ads.OnInterstitialWatched += () => watched++;
        Network.Script.QueueShows(ShowOutcome.Watched);
        var shown = _ads.ShowInterstitial("p");
        Assert.Equal(1, Boot.IgnoredPauses);
        Frames(3);

        // Three frames cover the scripted show and its close, after which the promise is resolved
        // and the event has been raised once.
        Assert.Equal(PromiseState.Resolved, shown.CurrentState);
        Assert.Equal(1, watched);
    }

    [Fact]
    public void Without_the_banner_setting_the_observable_follows_and_no_banner_is_made()
    {
        Start(new AdmobConfig { showBanner = false });
        _ads.SetBannerShown(true);

        // BannerShown keeps the wish of the caller even where the config rules a banner out, so
        // listeners see true while Banner stays null.
        Assert.True(_ads.BannerShown.Value);
        Assert.False(_ads.IsBannerEnabled);
        Assert.Null(_ads.Banner);
        Assert.Equal(0, Network.LoadCount(AdFormat.Banner));
    }

    [Fact]
    public void The_banner_is_made_on_the_first_show_kept_when_hidden_and_made_again_three_seconds_after_a_failed_load()
    {
        Network.Script.QueueLoads(AdFormat.Banner, LoadOutcome.NoFill);
        Start(new AdmobConfig { showBanner = true });
        Frames(10);
        Assert.Null(_ads.Banner);

        // The banner is created within this call, not in a later frame, and its first load is the
        // one scripted to fail.
        _ads.SetBannerShown(true);
        var failed = _ads.Banner;
        Assert.NotNull(failed);
        Assert.Equal(AdUnits.AndroidBanner, failed.UnitId);
        Assert.Equal(AdPosition.Bottom, failed.Position);
        // The load fails after 0.5 s and the new banner follows 3 s later, at about 3.5 s. After
        // 3.3 s the old one must still be in place, and five more frames reach the change.
        Frames(33);
        Assert.Same(failed, _ads.Banner);
        FramesUntil(() => !ReferenceEquals(failed, _ads.Banner), 5);
        var second = _ads.Banner!;
        Assert.NotSame(failed, second);
        // The failed banner has to be destroyed when it is replaced, or two would exist side by
        // side.
        Assert.Equal(AdState.Destroyed, failed.State);
        FramesUntil(() => second.IsVisible);

        _ads.SetBannerShown(false);
        Assert.False(second.IsVisible);
        _ads.SetBannerShown(true);
        // Hiding only changes visibility: the same object comes back, without a new load.
        Assert.Same(second, _ads.Banner);
        Assert.True(second.IsVisible);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_other_listeners_still_hear_the_event()
    {
        Start(new AdmobConfig());
        var heard = new List<string>();
        // Subscribed first on purpose. A plain multicast call stops at the first exception, so the
        // second listener would then hear nothing.
        _ads.OnRewardedAdLoaded += () => throw new InvalidOperationException("analytics broke");
        _ads.OnRewardedAdLoaded += () => heard.Add("loaded");
        Frames(30);

        Assert.Equal(3, heard.Count);
        // One logged exception for each of the three loads that fill the cache.
        Assert.Equal(3, Count(LogLevel.Exception, "analytics broke"));
    }

    [Fact]
    public void Callbacks_from_a_real_worker_thread_reach_the_manager_on_the_main_thread()
    {
        // Declared before the network, so it is disposed after it and outlives whatever the
        // network still has scheduled.
        using var worker = new WorkerAdScheduler();
        using var network = new AdNetwork(new AdNetworkOptions { Scheduler = worker, LoadSeconds = 0d });
        // Must happen before Start, so that the start-up loads go to this network. Dispose of the
        // base class puts the earlier one back.
        AdNetwork.Current = network;
        Start(new AdmobConfig());
        var mainThread = Environment.CurrentManagedThreadId;
        var loadedOn = new List<int>();
        _ads.OnRewardedAdLoaded += () => loadedOn.Add(Environment.CurrentManagedThreadId);

        // Each frame posts what the worker delivered; the worker's signal says its callbacks so far have run.
        for (var i = 0; i < 50 && _ads.ReadyRewardedCount < 3; i++)
        {
            using var delivered = new ManualResetEventSlim();
            worker.Schedule(0d, delivered.Set);
            // The time limit turns a stuck worker into a failed test instead of a hanging run.
            Assert.True(delivered.Wait(TimeSpan.FromSeconds(10)), "The worker thread did not deliver.");
            // Steps the host directly, because Frames would also advance the manual scheduler,
            // which this network does not use.
            Host.Step(0.02f, 0.02f);
        }

        Assert.Equal(3, _ads.ReadyRewardedCount);
        Assert.NotEqual(mainThread, worker.Thread!.ManagedThreadId);
        // One entry per cached ad, each with the id of the test's own thread, which is the one
        // that steps the host.
        Assert.Equal([mainThread, mainThread, mainThread], loadedOn);
    }

    [Fact]
    public void Callbacks_still_on_their_way_after_an_unload_are_dropped()
    {
        Start(new AdmobConfig());
        Frames(2);
        var loads = Network.LoadCount(AdFormat.Rewarded);
        _ads.Unload();
        // In 3 s a load of 0.5 s that was under way at the unload would finish. It must neither
        // fill the cache nor start the next load of the chain.
        Frames(30);

        Assert.Equal(0, _ads.ReadyRewardedCount);
        Assert.Equal(loads, Network.LoadCount(AdFormat.Rewarded));
        Assert.Empty(Log.At(LogLevel.Exception));
    }

    /// <summary>
    /// Reads a promise without waiting: Done on a settled promise calls back at once, while a
    /// pending one leaves null, which equals no expected result.
    /// </summary>
    private static RewardedShowResult? Settled(IPromise<RewardedShowResult> promise)
    {
        RewardedShowResult? value = null;
        promise.Done(r => value = r);
        return value;
    }

    /// <summary>
    /// Has to run before _ads is used. Outcomes meant for the start-up loads must be scripted
    /// before this call.
    /// </summary>
    private void Start(AdmobConfig config)
    {
        StartWith(Link<Manager>(Config("Configs/AdmobConfig", config)));
        _ads = Application.GetModule<Manager>()!;
        Assert.NotNull(_ads);
    }

    /// <summary>The manager's events, with the rewarded loads started so far at a close and at a success.</summary>
    private List<string> Record()
    {
        // Call it after Start, since it subscribes to _ads. Each handler reads the load count
        // while the event is being raised, not when the list is compared.
        var events = new List<string>();
        _ads.OnRewardedAttemptToShow += p => events.Add("attempt " + p);
        _ads.OnRewardedShowStarted += p => events.Add("show started " + p);
        _ads.OnRewardedClosed += p => events.Add("closed " + p + " loads " + Network.LoadCount(AdFormat.Rewarded));
        _ads.OnRewardedSuccessfully += p => events.Add("success " + p + " loads " + Network.LoadCount(AdFormat.Rewarded));
        _ads.OnRewardedError += e => events.Add("error " + e.placementId + " " + e.errorType);
        return events;
    }
}
