/*
 * Boots the shipped game and checks when a gain flies to the top bar. A gift claimed by a tap
 * flies, the stations' own pay does not, and a collected offline revenue does, with the bar's
 * number trailing the funds behind it. Taps go through a ScreenPlayer made after each boot. The
 * second test quits, moves the shared manual clock and restarts, so anything taken from the first
 * host must be fetched again after that.
 */
using Brannock.Core;
using Brannock.Screens;
using Brannock.Testing;
using Engine;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Gravelmoor;

namespace Brannock.Tests.Hud;

/// <summary>The shipped game played by taps: what a tap earned flies to the top bar and says how much.</summary>
[Collection("Host")]
public sealed class RewardFeedbackTests : GameHostTest
{
    private readonly ManualDeviceClock _clock;

    public RewardFeedbackTests()
        : this(new ManualDeviceClock())
    {
    }

    private RewardFeedbackTests(ManualDeviceClock clock)
        : base(clock) => _clock = clock;

    /// <summary>
    /// Looked up anew at each use, so after a restart it reads the new host's bar.
    /// </summary>
    private static RewardFeedback Feedback => ((CustomTopBar)Root.Main.Windows!.GetTopBar()!).rewards!;

    [Fact]
    public void The_daily_gift_claimed_by_a_tap_flies_its_gems_to_the_bar_and_shows_plus_five()
    {
        BootShippedGame();
        var player = new ScreenPlayer(Host);
        RunUntil(() => Root.Main.Windows!.GetTopWindow() is Plinth.DailyReward.DailyRewardWindow { IsShown: true } && !Root.Main.Windows.IsShowingAnimation());
        var gift = (Plinth.DailyReward.DailyRewardWindow)Root.Main.Windows!.GetTopWindow()!;

        player.Tap(gift.claimButton!);
        Assert.True(Feedback.InFlight > 0, "nothing flew");
        RunUntil(() => Feedback.LabelTexts.Contains("+5"), 120);
        StepFrames(240);
        Assert.Equal(0, Feedback.InFlight);
    }

    [Fact]
    public void Credits_the_stations_pay_with_no_tap_stay_quiet_and_the_bar_counts_a_collect_up()
    {
        var game = BootShippedGame();
        ClaimStartGift();
        var zone = game.Controller!.World.ActiveZone;
        var factory = zone.GetFactory(0)!;
        game.Controller.World.Funds.Add(new BigNumber(20_000));
        // The hires wait inside Done, so they are asked for only once the factory's purchase has
        // resolved.
        factory.Purchase(payWithSoft: true).Done(_ =>
        {
            foreach (var station in new ISubordinate[] { factory, zone.Transporter, zone.Workplace })
            {
                station.Supervisors.BuyNew().Done(hired => station.Supervisors.Assign(hired));
            }
        });
        StepFrames(240);
        var paid = game.Controller.World.Funds.Amount.Value;
        // Once false it stays false, so a flight in any of the 1800 frames (30 s) fails the test,
        // even one that has ended by then.
        var quiet = true;
        for (var i = 0; i < 1800; i++)
        {
            Host.Step(1f / 60f);
            quiet &= Feedback.InFlight == 0;
        }

        // Without this, stations that never paid would pass the quiet check too.
        Assert.True(game.Controller.World.Funds.Amount.Value > paid, "the stations paid nothing");
        Assert.True(quiet, "the stations' own pay flew to the bar");

        Host.RequestQuit();
        Host.Step(1f / 60f);
        _clock.Advance(TimeSpan.FromHours(2));
        Restart();
        var again = BootShippedGame();
        var player = new ScreenPlayer(Host);
        RunUntil(() => Root.Main.Windows!.GetWindowStack().Any(w => w is Plinth.DailyReward.DailyRewardWindow { IsShown: true } or OfflineRevenueWindow { IsShown: true }) && !Root.Main.Windows!.IsShowingAnimation(), 900);
        if (Root.Main.Windows!.GetWindowStack().OfType<Plinth.DailyReward.DailyRewardWindow>().SingleOrDefault() is { IsShown: true } gift)
        {
            player.Tap(gift.claimButton!);
        }

        RunUntil(() => Root.Main.Windows!.GetTopWindow() is OfflineRevenueWindow { IsShown: true } && !Root.Main.Windows!.IsShowingAnimation(), 900);
        var window = (OfflineRevenueWindow)Root.Main.Windows!.GetTopWindow()!;
        var bar = ((CustomTopBar)Root.Main.Windows.GetTopBar()!).softFunds!;
        var before = again.Controller!.World.Funds.Amount.Value;
        player.Tap(window.collectButton!);
        // Stops at the first frame in which the funds have grown, so the bar is compared while it
        // is still counting.
        RunUntil(() => again.Controller!.World.Funds.Amount.Value > before, 120);
        var collected = again.Controller!.World.Funds.Amount.Value;
        Assert.True(bar.Shown < collected, "the bar jumped to the new amount at once");
        RunUntil(() => Feedback.LabelTexts.Any(t => t.StartsWith('+')), 120);
        StepFrames(30);
        // At least, not equal: the funds may have grown further during these frames.
        Assert.True(bar.Shown >= collected);
    }
}
