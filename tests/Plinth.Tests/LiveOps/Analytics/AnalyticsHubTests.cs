/*
 * Runs the analytics hub with its sinks as child components and checks what each sink passes on
 * for one call. Links builds a template holding the hub, an optional throwing sink, a recorder,
 * the attribution sink and the social sink; StartWith then starts it. Calls enter either through
 * Hub or through the ads module's raised events, and come out in the static RecordingSink.Journal,
 * in _attribution, in _social and in the log. The constructor must put both services into their
 * static slots before StartWith runs, and Dispose empties the slots again.
 */
using System.Globalization;
using Engine;
using Plinth.AnalyticsHub;
using Plinth.Appsflyer;
using Plinth.Core;
using Plinth.Facebook;
using Plinth.Tests.LiveOps.Ads;
using Sdk.Attribution;
using AnalyticsHubModule = Plinth.AnalyticsHub.AnalyticsHub;

namespace Plinth.Tests.LiveOps.Analytics;

/// <summary>The analytics hub with a recording sink, the attribution sink over an in-memory service and the social sink over a scripted platform.</summary>
[Collection("Host")]
public sealed class AnalyticsHubTests : LiveOpsTest
{
    private const string Placement = "double_offline_revenue";

    private readonly FakeSocial _social = new();
    private readonly AttributionSdk _attribution = new(filePath: null);

    /// <summary>
    /// A static constructor runs once, before the first instance, so the registration is shared by
    /// the tests of this class and not repeated for each.
    /// </summary>
    static AnalyticsHubTests() => ModuleRegistry.Register(typeof(AnalyticsHubModule), typeof(FirstAds));

    /// <summary>
    /// xUnit creates a new instance for each test, but the journal and both service slots are
    /// static. Without this reset, lines and services of an earlier test would show up in the next
    /// one.
    /// </summary>
    public AnalyticsHubTests()
    {
        RecordingSink.Journal.Clear();
        AttributionSdk.Current = _attribution;
        FacebookAnalytics.Sdk = _social;
    }

    /// <summary>
    /// Looked up on each use and not kept, so that after a restart it yields the module of the
    /// current run. The type check fails the test if another analytics manager has been started.
    /// </summary>
    private AnalyticsHubModule Hub => Assert.IsType<AnalyticsHubModule>(Application.GetModule<IAnalyticsManager>());

    private FirstAds Ads => Application.GetModule<FirstAds>()!;

    public override void Dispose()
    {
        FacebookAnalytics.Sdk = null;
        AttributionSdk.Current = null!;
        base.Dispose();
    }

    [Fact]
    public void Rewarded_events_become_analytics_calls_in_order_and_the_first_ad_is_reported_once_per_installation()
    {
        var links = Links(withAds: true);
        StartWith(links);

        Ads.RaiseAll(Placement);

        // The first-ad call comes before the success that caused it, so a single watched ad gives
        // five calls for four kinds of ad event.
        Assert.Equal(
        [
            "recorder: LogRewardedVideoStarted " + Placement,
            "recorder: LogFirstAdWatched " + Placement,
            "recorder: LogRewardedVideoSuccess " + Placement,
            "recorder: LogRewardedVideoAttemptToShow " + Placement,
            "recorder: LogRewardedVideoError " + Placement + " failed_to_load no fill",
        ], RecordingSink.Journal);
        // The platform gets four events for those five calls: the success arrives as
        // fb_mobile_content_view, and the error sends nothing here.
        Assert.Equal(
            ["rewarded_ad_started", "First_Rewarded_Ad", "fb_mobile_content_view", "rewarded_ad_attempt_to_show"],
            _social.Events.Select(e => e.Name));
        Assert.All(_social.Events, e => Assert.Equal((1f, "fb_content_id", Placement), (e.Value, e.Parameters.Single().Key, e.Parameters.Single().Value)));
        var adView = Assert.Single(_attribution.Events);
        Assert.Equal("af_ad_view", adView.Name);
        Assert.Equal([new("af_adrev_ad_type", Placement), new("af_currency", "USD"), new("af_revenue", "0.01")], adView.Values);
        // The hub's own log lines run in another order than the sink calls: here the success line
        // precedes the first-success line.
        Assert.Equal(
        [
            "ANALYTICS REWARDED STARTED: " + Placement, "ANALYTICS REWARDED SUCCESS: " + Placement, "ANALYTICS FIRST REWARDED SUCCESS: " + Placement,
            "ANALYTICS REWARDED ATTEMPT: " + Placement, "ANALYTICS REWARDED ERROR: " + Placement,
        ], Log.Entries.Select(e => e.Text).Where(t => t.StartsWith("ANALYTICS ", StringComparison.Ordinal)));
        // The stored mark is what carries "already reported" over to the next run, since the
        // restart below builds new modules.
        Assert.Equal(1, Preferences.GetInt(AnalyticsHubModule.WATCHED_AD));

        // A later run of the same installation reports no first ad, also on its first success.
        Restart(links);
        // The journal and the fake platform outlive the restart, so the first run's entries must
        // go or the two checks below would find them.
        RecordingSink.Journal.Clear();
        _social.Events.Clear();
        Ads.RaiseAll("second");
        Assert.DoesNotContain(RecordingSink.Journal, line => line.Contains(nameof(IAnalyticsManager.LogFirstAdWatched), StringComparison.Ordinal));
        Assert.DoesNotContain(_social.Events, e => e.Name == "First_Rewarded_Ad");
    }

    [Fact]
    public void A_purchase_goes_out_as_invariant_texts_and_the_first_purchase_is_reported_once()
    {
        StartWith(Links(withAds: false));
        var culture = CultureInfo.CurrentCulture;
        // German number format writes a decimal comma, so a price formatted by the current culture
        // would come out as 4,99 and fail the checks for 4.99 and 1234.5.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            Hub.LogPurchase("gems_pack", "EUR", 4.99m, "T-1");
            Hub.LogPurchase("gems_pack", "EUR", 1234.5m, "T-2");
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        Assert.Equal(["recorder: LogFirstPurchase gems_pack", "recorder: LogPurchase gems_pack", "recorder: LogPurchase gems_pack"], RecordingSink.Journal);
        Assert.Equal(
            [new("af_content_id", "gems_pack"), new("af_price", "4.99"), new("af_currency", "EUR"), new("af_revenue", "4.99")],
            _attribution.Events[0].Values);
        // The second purchase sits directly at index 1, so the first-purchase report adds no
        // attribution event of its own between the two.
        Assert.Equal("1234.5", _attribution.Events[1]["af_price"]);
        Assert.Equal(["first_IAP"], _social.Events.Select(e => e.Name));
        Assert.Equal((4.99f, "EUR"), (_social.Purchases[0].Amount, _social.Purchases[0].Currency));
        Assert.Equal([new("transactionID", "T-1"), new("productId", "gems_pack")], _social.Purchases[0].Parameters);
        Assert.Equal(1, Preferences.GetInt(AnalyticsHubModule.MADE_PURCHASE));
        Assert.Single(Log.Entries, e => e.Text == "ANALYTICS FIRST PURCHASE EVENT: gems_pack");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Game_events_send_the_first_value_of_a_key_and_only_with_custom_events_tracked_while_levels_always_go_out(bool trackCustomEvents)
    {
        StartWith(Links(withAds: false, new AppsflyerConfig { devKey = "key", trackCustomEvents = trackCustomEvents }));

        // The key zone comes twice on purpose: A is kept, B is dropped, and the order of the
        // remaining keys stays as given.
        Hub.LogEvent("zone_unlocked", ("zone", "A"), ("hours_spent", 1.5f), ("zone", "B"));
        Hub.LogLevelUp(7);

        var sent = _attribution.Events.Select(e => (e.Name, string.Join(",", e.Values.Select(v => v.Key + "=" + v.Value)))).ToArray();
        Assert.Equal(
            trackCustomEvents ? [("zone_unlocked", "zone=A,hours_spent=1.5"), ("af_level_achieved", "af_level=7")] : [("af_level_achieved", "af_level=7")],
            sent);
        // The social sink receives the custom event in both cases of the theory, and hours_spent
        // reaches it still as a float.
        Assert.Equal([new("zone", "A"), new("hours_spent", 1.5f)], _social.Events[0].Parameters);
        Assert.Equal(("leveled_up", 7), (_social.Events[1].Name, (int)_social.Events[1].Parameters.Single(p => p.Key == "fb_level").Value!));
        Assert.Equal("key", _attribution.DevKey);
    }

    [Fact]
    public void A_throwing_sink_neither_keeps_the_others_from_a_call_nor_reaches_the_caller_and_is_logged_once_per_call()
    {
        StartWith(Links(withAds: true, throwingFirst: true));

        Ads.RaiseAll("p1");
        Ads.RaiseAll("p2");
        Hub.LogLevelUp(3);

        Assert.Equal(2, RecordingSink.Journal.Count(l => l == "broken: LogRewardedVideoSuccess p1" || l == "broken: LogRewardedVideoSuccess p2"));
        Assert.Contains("recorder: LogRewardedVideoSuccess p2", RecordingSink.Journal);
        Assert.Contains("recorder: LogLevelUp 3", RecordingSink.Journal);
        // Two ad views, one per RaiseAll, and one level event: the sinks beside the broken one
        // miss nothing.
        Assert.Equal(3, _attribution.Events.Count);
        var failures = Log.At(LogLevel.Error).Select(e => e.Text).Where(t => t.StartsWith("ANALYTICS ThrowingSink failed on ", StringComparison.Ordinal)).ToArray();
        // Ten calls fail, five for p1, four for p2 (no first ad any more) and one level-up, yet
        // only six lines are logged: one per operation name. The repeated success for p2 therefore
        // adds no second line.
        Assert.Equal(6, failures.Length);
        Assert.Single(failures, f => f.Contains("on LogRewardedVideoSuccess:", StringComparison.Ordinal));
        Assert.Empty(Log.At(LogLevel.Exception));
    }

    [Fact]
    public void A_social_platform_that_does_not_report_within_a_second_lets_start_up_go_on_and_drops_events_until_it_does()
    {
        // Must be set before StartWith, because the platform is asked to initialise during
        // start-up.
        _social.ReportsAtOnce = false;
        StartWith(Links(withAds: false));

        Hub.LogLevelUp(2);
        Assert.Empty(_social.Events);
        Assert.Single(_attribution.Events);

        _social.Report();
        Hub.LogLevelUp(3);
        // Only the level-up to 3 arrives. The one to 2 was dropped, not queued, or the name would
        // appear twice.
        Assert.Equal(["leveled_up"], _social.Events.Select(e => e.Name));
    }

    [Fact]
    public void Without_an_ads_module_the_hub_still_forwards_explicit_calls_and_writes_no_rewarded_lines()
    {
        StartWith(Links(withAds: false));

        // The first-ad rule lives in the hub's own method, so a direct call triggers it just as an
        // ad event does.
        Hub.LogRewardedVideoSuccess("manual");

        Assert.Equal(["recorder: LogFirstAdWatched manual", "recorder: LogRewardedVideoSuccess manual"], RecordingSink.Journal);
        Assert.DoesNotContain(Log.Entries, e => e.Text.StartsWith("ANALYTICS REWARDED STARTED", StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds the module list for StartWith. Without a given config the attribution sink gets one
    /// with only a dev key, and the ads module, when wanted, stands ahead of the hub.
    /// </summary>
    private ModuleLink[] Links(bool withAds, AppsflyerConfig? appsflyer = null, bool throwingFirst = false)
    {
        var config = Config(AnalyticsHubTemplate.AppsflyerConfigAddress, appsflyer ?? new AppsflyerConfig { devKey = "key" });
        var template = Content.Template<BehaviourModuleLink>("Modules/TestAnalyticsHub", () =>
        {
            var root = new SceneObject(nameof(AnalyticsHubModule));
            root.AddComponent<AnalyticsHubModule>();
            // The broken sink is added as the first child, ahead of the recorder and the real
            // sinks, so that these are the ones its exception could cut off.
            if (throwingFirst)
            {
                Child(root, "broken").AddComponent<ThrowingSink>();
            }

            Child(root, "recorder").AddComponent<RecordingSink>();
            Child(root, "attribution").AddComponent<AppsflyerManager>().SetConfig(config);
            Child(root, "social").AddComponent<FacebookAnalytics>();
            return root;
        });
        var hub = ModuleLink.Create(typeof(AnalyticsHubModule), typeof(IAnalyticsManager), template, null);
        return withAds ? [Link<FirstAds, IAdsManager>(), hub] : [hub];
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }
}
