/*
 * Boots the shipped game and follows its analytics to their ends: a watched rewarded ad to the
 * attribution SDK and its file, and game events and purchases to the social SDK. Each test clears
 * the process-wide SDK instance before the install, reads back the one present after the boot, and
 * clears it again at the end. The ad test also swaps the current ad network and moves its
 * scheduler in step with the host's frames.
 */
using Brannock.Core;
using Engine;
using Plinth.Appsflyer;
using Plinth.Core;
using Plinth.Facebook;
using Sdk.Ads;
using Sdk.Attribution;
using Hub = Plinth.AnalyticsHub.AnalyticsHub;

namespace Brannock.Tests;

[Collection("Host")]
public sealed class GameAnalyticsTests : GameHostTest
{
    [Fact]
    public void The_shipped_game_reports_a_watched_rewarded_ad_through_the_hub_to_the_attribution_file_in_its_data_folder()
    {
        var previous = AdNetwork.Current;
        var scheduler = new ManualAdScheduler();
        using var network = new AdNetwork(new AdNetworkOptions { Scheduler = scheduler, LoadSeconds = 0.5d, RewardedSeconds = 2d });
        AdNetwork.Current = network;
        // Cleared before the boot, so the events counted below cannot come from an instance an
        // earlier test left behind.
        AttributionSdk.Current = null!;
        try
        {
            GameContent.Install(Host, new AssetStore(AssetStoreOptions.ShippedContent()));
            RunUntil(() => App.Initialized);
            // 60 frames make 1 s, which covers the 0.5 s load, so a rewarded ad can be ready to
            // show.
            Frames(scheduler, 60);

            var hub = Assert.IsType<Hub>(Root.Main.Analytics);
            Assert.Equal([typeof(AppsflyerManager), typeof(FacebookAnalytics)], hub.Sinks.Select(s => s.GetType()));
            Root.Main.Ads!.ShowRewarded("double_offline_revenue");
            // 180 frames make 3 s, past the ad's 2 s length, before its close button is pressed.
            Frames(scheduler, 180);
            network.Surface!.CloseButton!.OnClick.Invoke();
            Frames(scheduler, 10);

            var sdk = AttributionSdk.Current;
            Assert.Equal("local-stand-in", sdk.DevKey);
            var view = Assert.Single(sdk.Events);
            Assert.Equal(("af_ad_view", "double_offline_revenue"), (view.Name, view["af_adrev_ad_type"]));
            Assert.Single(File.ReadAllLines(Path.Combine(Folder, AttributionSdk.FileName)));
            Assert.Equal(1, Preferences.GetInt(Hub.WATCHED_AD));
            Assert.Equal(1, Count(LogLevel.Info, "ANALYTICS FIRST REWARDED SUCCESS: double_offline_revenue"));
            Assert.Empty(Log.AtLevel(LogLevel.Error));
        }
        finally
        {
            AdNetwork.Current = previous;
            AttributionSdk.Current = null!;
        }
    }

    [Fact]
    public void The_shipped_game_hands_its_game_events_and_purchases_to_the_social_platform()
    {
        Sdk.Social.SocialSdk.Current = null!;
        try
        {
            GameContent.Install(Host, new AssetStore(AssetStoreOptions.ShippedContent()));
            // Initialization alone is not enough here: the test goes through the controller to the
            // world and its factories.
            RunUntil(() => App.Initialized && Root.Main.Game is BrannockGame { Controller: not null });
            for (var i = 0; i < 30; i++)
            {
                Host.Step(1f / 60f);
            }

            var social = Sdk.Social.SocialSdk.Current;
            Assert.True(social.IsInitialized);
            // Events sent during the boot are counted here and skipped later, so the comparison
            // starts with the factory purchase.
            var start = social.AppEvents.Count;
            var game = (BrannockGame)Root.Main.Game!;
            var factory = game.Controller!.World.ActiveZone.GetFactory(0)!;
            game.Controller.World.Funds.Add(new BigNumber(1000));
            factory.Purchase(payWithSoft: true);
            RunUntil(() => factory.CurrentPurchaseStatus.Value == Plinth.Gravelmoor.PurchaseStatus.Purchased);
            Root.Main.Analytics!.LogPurchase("gems_small", "USD", 0.99m, "T-1");

            // Tutorial steps may be reported in between and are left out, so the exact list below
            // holds only the purchase events, in sending order.
            var events = social.AppEvents.Skip(start).Where(e => e.Name != "tutorial_step_completed").ToList();
            Assert.Equal(["factory_purchased", "first_IAP", "fb_mobile_purchase"], events.Select(e => e.Name));
            var bought = events[0];
            Assert.Equal((1d, null), (bought.ValueToSum, bought.Currency));
            Assert.Equal(["index", "zone", "hours_spent"], bought.Parameters.Keys);
            Assert.Equal((0L, "Game/Zones/Cinder"), (bought.Parameters["index"], bought.Parameters["zone"]));
            Assert.Equal("gems_small", events[1].Parameters["product"]);
            var purchase = events[2];
            // The expected price passes through a float: 0.99f widened to double is about
            // 0.9900000095, so comparing with 0.99d would fail.
            Assert.Equal(((double)0.99f, "USD"), (purchase.ValueToSum, purchase.Currency));
            Assert.Equal(("T-1", "gems_small"), (purchase.Parameters["transactionID"], purchase.Parameters["productId"]));
            Assert.Empty(Log.AtLevel(LogLevel.Error));
        }
        finally
        {
            Sdk.Social.SocialSdk.Current = null!;
        }
    }

    /// <summary>
    /// Advances the scheduler before the host in each round, so what an ad completes is there for
    /// that same frame's step.
    /// </summary>
    private void Frames(ManualAdScheduler scheduler, int count)
    {
        for (var i = 0; i < count; i++)
        {
            scheduler.Advance(1d / 60d);
            Host.Step(1f / 60f);
        }
    }
}
