using Brannock.Core;
using Engine;
using Plinth.Core;
using Plinth.Core.SharedData.Funds;
using Plinth.DailyReward;
using Plinth.Notifications;
using Plinth.RateUs;
using Plinth.SeasonPass;

namespace Brannock.Tests;

[Collection("Host")]
public sealed class GameLiveOpsTests : GameHostTest
{
    [Fact]
    public void The_shipped_game_has_the_live_ops_modules_and_its_first_daily_gift_is_granted_from_the_shipped_cycle()
    {
        GameContent.Install(Host, new AssetStore(AssetStoreOptions.ShippedContent()));
        RunUntil(() => App.Initialized);

        Assert.IsType<DailyRewardManager>(Root.Main.DailyRewards);
        Assert.IsType<RateUsManager>(Root.Main.RateUsManager);
        Assert.IsType<AndroidNotificationsManager>(Root.Main.Notifications);
        // The shipped content names a season, so the pass is there (whether it runs now is the season's dates' matter).
        var pass = Assert.IsType<SeasonPassManager>(Root.Main.SeasonPass);
        Assert.True(pass.IsAvailable.Value);

        // The gems are read through the gift's own link, before and after the claim.
        var cycle = (DailyRewardsManagerConfig)App.Core!.GetModuleLink<IDailyRewardManager>()!.ConfigLink!.Value!;
        var gift = Assert.IsType<FundsReward>(Loaded(Loaded(cycle.dailyRewards[0]).rewardItems[0]));
        Assert.Equal("Funds/Gems", gift.source.GetPath());
        var before = gift.source.Value!.Amount.Value;

        // The start of play shows the day's gift after the heads-up display.
        var daily = (DailyRewardManager)Root.Main.DailyRewards!;
        Assert.True(ClaimStartGift());

        Assert.Equal(before + new BigNumber(5), gift.source.Value!.Amount.Value);
        Assert.Equal(1, daily.State.currentRewardId);
        Assert.True(daily.Processed.Value);
        Assert.Empty(Log.AtLevel(LogLevel.Error));
        Assert.Empty(Log.AtLevel(LogLevel.Exception));
    }

    private T Loaded<T>(LinkToScriptable<T> link)
        where T : class
    {
        T? value = null;
        link.Load().Done(v => value = v);
        RunUntil(() => value != null);
        return value!;
    }
}
