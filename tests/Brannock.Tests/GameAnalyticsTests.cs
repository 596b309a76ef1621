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
        AttributionSdk.Current = null!;
        try
        {
            GameContent.Install(Host, new AssetStore(AssetStoreOptions.ShippedContent()));
            RunUntil(() => App.Initialized);
            Frames(scheduler, 60);

            var hub = Assert.IsType<Hub>(Root.Main.Analytics);
            Assert.Equal([typeof(AppsflyerManager), typeof(FacebookAnalytics)], hub.Sinks.Select(s => s.GetType()));
            Root.Main.Ads!.ShowRewarded("double_offline_revenue");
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

    private void Frames(ManualAdScheduler scheduler, int count)
    {
        for (var i = 0; i < count; i++)
        {
            scheduler.Advance(1d / 60d);
            Host.Step(1f / 60f);
        }
    }
}
