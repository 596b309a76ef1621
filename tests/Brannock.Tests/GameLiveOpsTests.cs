/*
 * Plays the shipped game's daily gift and rating prompt through its real windows. One test
 * compares the gem balance around the claim with the gift's configured reward; the other buys
 * three factories by tapping and answers the prompt that follows. Both clear the start-of-play
 * gift with ClaimStartGift, because its window would otherwise lie over the heads-up display.
 * Helpers step frames until links are loaded and window animations have ended.
 */
using Brannock.Core;
using Brannock.Screens;
using Brannock.Testing;
using Brannock.Views;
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
        // Two links are followed: the cycle's first day, then that day's first reward item.
        var gift = Assert.IsType<FundsReward>(Loaded(Loaded(cycle.dailyRewards[0]).rewardItems[0]));
        Assert.Equal("Funds/Gems", gift.source.GetPath());
        // Kept so the claim is checked as a difference of 5, whatever balance the game starts
        // with.
        var before = gift.source.Value!.Amount.Value;

        // The start of play shows the day's gift after the heads-up display.
        var daily = (DailyRewardManager)Root.Main.DailyRewards!;
        // True only if a gift window was shown, so this also proves that a gift was due on a first
        // start.
        Assert.True(ClaimStartGift());

        Assert.Equal(before + new BigNumber(5), gift.source.Value!.Amount.Value);
        Assert.Equal(1, daily.State.currentRewardId);
        Assert.True(daily.Processed.Value);
        Assert.Empty(Log.AtLevel(LogLevel.Error));
        Assert.Empty(Log.AtLevel(LogLevel.Exception));
    }

    [Fact]
    public void Every_third_factory_bought_asks_for_a_rating_and_a_star_thanks_the_player()
    {
        var game = BootShippedGame();
        ClaimStartGift();
        var player = new ScreenPlayer(Host);
        SkipTutorial(player);
        // Added up front so that a lack of funds does not block the three purchases.
        game.Controller!.World.Funds.Add(new BigNumber(1_000_000));
        var stage = (Plinth.Gravelmoor.IGameView)game.StageManager.ActiveStage!;

        for (var i = 0; i < 3; i++)
        {
            var factory = game.Controller.World.ActiveZone.GetFactory(i)!;
            var view = (FactoryView)((GameView)stage).GetFactory(factory)!;
            // The button is tapped only once it has settled.
            player.WaitUntilSettled(view.purchaseButton!);
            player.Tap((Component)view.purchaseButton!.buyButton.Value!);
            Assert.True(player.WaitFor(() => factory.CurrentPurchaseStatus.Value == Plinth.Gravelmoor.PurchaseStatus.Purchased, 60), player.Screen);
            // The prompt must be absent after the first and second purchases (i = 0 and 1) and on
            // top after the third (i = 2).
            Assert.Equal(i == 2, Root.Main.Windows!.GetTopWindow() is RateUsWindow);
        }

        var prompt = Root.Main.Windows!.Window<RateUsWindow>();
        player.WaitFor(() => !Root.Main.Windows!.IsShowingAnimation());
        // The last star in the row is tapped, after the window's opening animation has ended.
        player.Tap(prompt.nonRatingStars[^1]);

        player.WaitForText(AppLocalization.Current.GetText(UIManager.ThanksKey));
        Assert.True(((RateUsManager)Root.Main.RateUsManager!).State.wasGameRated);
    }

    /// <summary>
    /// Goes through the settings window as a player would. It needs exactly one GameHud in the
    /// window stack, and waits out each window animation before going on.
    /// </summary>
    private static void SkipTutorial(ScreenPlayer player)
    {
        var hud = Root.Main.Windows!.GetWindowStack().OfType<GameHud>().Single();
        player.Tap(hud.settingsButton!);
        player.WaitFor(() => !Root.Main.Windows!.IsShowingAnimation());
        player.TapText(AppLocalization.Current.GetText(SettingsTemplates.SkipTutorialKey));
        player.Tap(Root.Main.Windows!.Window<SettingsWindow>().closeButton!);
        player.WaitFor(() => !Root.Main.Windows!.IsShowingAnimation());
    }

    /// <summary>
    /// Resolves a link by stepping frames until its promise hands over a value. The class
    /// constraint lets null mean "not loaded yet"; a link that never gives a value fails the test
    /// when RunUntil reaches its 400-frame limit.
    /// </summary>
    private T Loaded<T>(LinkToScriptable<T> link)
        where T : class
    {
        T? value = null;
        link.Load().Done(v => value = v);
        RunUntil(() => value != null);
        return value!;
    }
}
