/*
 * Checks how AdsMediator presents several ads managers as one. StartMediator puts the given links
 * into an AdsMediatorConfig, the application makes those managers along with the mediator, and
 * Managers hands back the first two as scripted managers. A test then sets their readiness and
 * values, calls the mediator, and reads each manager's Calls to see where a request went.
 */
using Engine;
using Plinth.AdsManager;
using Plinth.Core;

namespace Plinth.Tests.LiveOps.Ads;

[Collection("Host")]
public sealed class AdsMediatorTests : AdsTest
{
    [Fact]
    public void Its_managers_are_made_in_order_before_it_and_a_lookup_by_interface_finds_the_first()
    {
        // The middle link names a type that cannot be found; it is skipped, and the managers
        // around it keep their order.
        var mediator = StartMediator(Link<FirstAds>(), new ModuleLink("No.Such.Ads, Nowhere", null), Link<SecondAds>());

        Assert.Equal([typeof(FirstAds), typeof(SecondAds)], mediator.Managers.Select(m => m.GetType()));
        // The mediator is looked up by its own type below, because the interface leads to the
        // manager that was made first.
        Assert.IsType<FirstAds>(Application.GetModule<IAdsManager>());
        Assert.Same(mediator, Application.GetModule<AdsMediator>());
    }

    [Fact]
    public void Requests_go_to_the_first_ready_manager_and_the_banner_to_the_first()
    {
        var mediator = StartMediator(Link<FirstAds>(), Link<SecondAds>());
        var (first, second) = Managers(mediator);
        // Only the second manager is ready, so both rewarded requests must pass over the first.
        // The banner ignores readiness and stays with the first.
        second.Ready = true;
        second.Results.Enqueue(RewardedShowResult.Success);

        Assert.True(mediator.IsRewardedReady());
        Assert.Equal(PromiseState.Resolved, mediator.ShowRewarded("p").CurrentState);
        mediator.ShowRewardedWithLoadingWindow("w");
        mediator.SetBannerShown(true);

        Assert.Equal(["banner True"], first.Calls);
        Assert.Equal(["show p", "window w"], second.Calls);
    }

    [Fact]
    public void With_none_ready_a_show_is_not_ready_at_once_and_the_loading_window_is_the_first_managers()
    {
        var mediator = StartMediator(Link<FirstAds>(), Link<SecondAds>());
        var (first, second) = Managers(mediator);

        RewardedShowResult? result = null;
        mediator.ShowRewarded("p").Done(r => result = r);
        // The loading window needs no ready ad, since waiting for one is its purpose, so the
        // request goes to the first manager even now.
        mediator.ShowRewardedWithLoadingWindow("w");
        Exception? refusal = null;
        mediator.ShowInterstitial("i").Catch(e => refusal = e);

        // The mediator answers by itself: no show appears in the Calls of either manager.
        Assert.Equal(RewardedShowResult.NotReady, result);
        Assert.Equal(["window w"], first.Calls);
        Assert.Empty(second.Calls);
        Assert.Equal(string.Empty, refusal?.Message);
    }

    [Fact]
    public void Every_event_of_any_manager_reaches_the_mediators_listeners_once_with_its_argument()
    {
        var mediator = StartMediator(Link<FirstAds>(), Link<SecondAds>());
        var (first, second) = Managers(mediator);
        var heard = new List<string>();
        mediator.OnRewardedShowStarted += p => heard.Add("started " + p);
        mediator.OnRewardedAdLoaded += () => heard.Add("loaded");
        mediator.OnRewardedSuccessfully += p => heard.Add("success " + p);
        mediator.OnRewardedClosed += p => heard.Add("closed " + p);
        mediator.OnRewardedAttemptToShow += p => heard.Add("attempt " + p);
        mediator.OnRewardedError += e => heard.Add("error " + e.placementId + " " + e.errorType + " " + e.errorMessage);
        mediator.OnInterstitialWatched += () => heard.Add("interstitial");
        // Mirrors the order of RaiseAll. Comparing the whole list catches a lost event, a doubled
        // one and a wrong argument alike.
        string[] one(string p) => ["started " + p, "loaded", "success " + p, "closed " + p, "attempt " + p, "error " + p + " failed_to_load no fill", "interstitial"];

        first.RaiseAll("a");
        second.RaiseAll("b");

        Assert.Equal([.. one("a"), .. one("b")], heard);
    }

    [Fact]
    public void The_banner_observable_follows_every_set_of_any_manager_and_the_finish_time_is_the_latest()
    {
        var mediator = StartMediator(Link<FirstAds>(), Link<SecondAds>());
        var (first, second) = Managers(mediator);
        var sets = new List<bool>();
        mediator.BannerShown.OnValueChanged += sets.Add;

        second.SetBanner(true);
        // The value of the first manager is already false, yet each set is passed on, so the
        // listener hears false twice after the true.
        first.SetBanner(false);
        first.SetBanner(false);
        first.FinishTime = 100;
        second.FinishTime = 250;

        Assert.Equal([true, false, false], sets);
        // The larger of 100 and 250, whichever manager it comes from.
        Assert.Equal(250L, mediator.LastRewardedFinishTime);
    }

    [Fact]
    public void Without_a_config_it_has_no_managers_and_answers_with_nothing_ready()
    {
        StartWith(Link<AdsMediator>());
        var mediator = Application.GetModule<AdsMediator>()!;
        // Nullable, so that a callback that never ran leaves null, which Assert.False rejects as
        // well.
        bool? window = null;
        mediator.ShowRewardedWithLoadingWindow("p").Done(r => window = r);
        var interstitial = mediator.ShowInterstitial("p");

        Assert.True(Logged(LogLevel.Warning, "The ads mediator has no config"));
        Assert.Empty(mediator.Managers);
        Assert.False(mediator.IsRewardedReady() || mediator.IsInterstitialReady() || mediator.IsBannerEnabled);
        Assert.False(window);
        Assert.Equal(PromiseState.Rejected, interstitial.CurrentState);
        Assert.Equal(0L, mediator.LastRewardedFinishTime);
    }

    /// <summary>
    /// Needs at least two managers in the mediator, both of them scripted; otherwise the index or
    /// the cast throws.
    /// </summary>
    private static (ScriptedAdsManager First, ScriptedAdsManager Second) Managers(AdsMediator mediator) =>
        ((ScriptedAdsManager)mediator.Managers[0], (ScriptedAdsManager)mediator.Managers[1]);

    /// <summary>
    /// The order of the arguments is the order of preference, as the list goes into the config
    /// unchanged.
    /// </summary>
    private AdsMediator StartMediator(params ModuleLink[] managers)
    {
        var config = new AdsMediatorConfig();
        config.adManagers.AddRange(managers);
        StartWith(Link<AdsMediator>(Config("Configs/AdsMediatorConfig", config)));
        return Application.GetModule<AdsMediator>()!;
    }
}
