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
        var pass = Assert.IsType<SeasonPassManager>(Root.Main.SeasonPass);
        Assert.False(pass.IsAvailable.Value);

        var daily = (DailyRewardManager)Root.Main.DailyRewards!;
        var shown = daily.TryShowRewardWindow();
        RunUntil(() => Root.Main.Windows!.GetTopWindow() is DailyRewardWindow { IsShown: true });
        for (var i = 0; i < 40; i++)
        {
            Host.Step(1f / 60f);
        }

        var window = (DailyRewardWindow)Root.Main.Windows!.GetTopWindow()!;
        window.claimButton!.OnClick.Invoke();
        RunUntil(() => shown.CurrentState != PromiseState.Pending);

        var gems = Plinth.Core.Link.Create<FundsSourceLink>("Funds/Gems").Value!;
        Assert.Equal(new BigNumber(5), gems.Amount.Value);
        Assert.Equal(1, daily.State.currentRewardId);
        Assert.True(daily.Processed.Value);
        Assert.Empty(Log.AtLevel(LogLevel.Error));
        Assert.Empty(Log.AtLevel(LogLevel.Exception));
    }
}
