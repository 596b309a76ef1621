/*
 * Boots the shipped content against an ad network whose loads run on a hand-advanced scheduler,
 * then checks which ad managers the game set up and what they requested. The network is
 * process-wide state, so it is replaced before the install and put back in the finally block.
 */
using Brannock.Core;
using Engine;
using Plinth.AdsManager;
using Plinth.Core;
using Sdk.Ads;
using Admob = Plinth.AdmobAdsManager.AdmobAdsManager;

namespace Brannock.Tests;

[Collection("Host")]
public sealed class GameAdsTests : GameHostTest
{
    [Fact]
    public void The_shipped_game_has_ads_through_the_mediator_and_its_lookup_reaches_the_ad_network_manager()
    {
        var previous = AdNetwork.Current;
        var scheduler = new ManualAdScheduler();
        using var network = new AdNetwork(new AdNetworkOptions { Scheduler = scheduler, LoadSeconds = 0.5d });
        AdNetwork.Current = network;
        try
        {
            GameContent.Install(Host, new AssetStore(AssetStoreOptions.ShippedContent()));
            RunUntil(() => App.Initialized);
            for (var i = 0; i < 120; i++)
            {
                // The ad scheduler and the host keep separate time, so both advance by 1/60 s. 120
                // rounds make 2 s, against 0.5 s for a load.
                scheduler.Advance(1d / 60d);
                Host.Step(1f / 60f);
            }

            var mediator = Root.Main.GetModule<AdsMediator>()!;
            Assert.Equal([typeof(Admob), typeof(DummyAdsManager)], mediator.Managers.Select(m => m.GetType()));
            // The lookup has to give the network's own manager, not the mediator that lists it.
            var ads = Assert.IsType<Admob>(Root.Main.Ads);
            Assert.Equal(3, ads.ReadyRewardedCount);
            Assert.All(network.Loads.Where(l => l.Format == AdFormat.Rewarded), l => Assert.Equal(AdUnits.AndroidRewarded, l.UnitId));
            Assert.False(ads.IsBannerEnabled);
            Assert.Empty(Log.AtLevel(LogLevel.Error));
            Assert.Empty(Log.AtLevel(LogLevel.Exception));
        }
        finally
        {
            AdNetwork.Current = previous;
        }
    }
}
