/*
 * Checks what a player is paid for time away by running the whole game on a clock the test moves
 * by hand. SetUp plays a fresh game, ends it and keeps the data folder in memory; each case then
 * restores those bytes, sets the clock and starts the game again, so cases do not affect one
 * another. Return and Answer tap through the windows that appear and report what was paid.
 * Restoring and setting the clock must come before Start. Two of the tests collect their failures
 * and print a table before asserting, so one bad case does not hide the rest.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Brannock.Core;
using Brannock.Screens;
using Brannock.Testing;
using Engine;
using Plinth.Core;
using Plinth.DailyReward;
using Plinth.Gravelmoor;
using Xunit.Abstractions;

namespace Brannock.Tests.EndToEnd;

/// <summary>
/// The shipped game left and come back to, as a player would: a zone with its factory, ship and planet supervised is
/// played a few minutes, the game is quit (or killed), the device clock moves on, the game starts again over the same
/// data folder and the offline revenue is collected from its window. Every absence is also compared with the same
/// save played with no absence at all: the ten minutes after the claim must earn the claim plus what that save earns
/// anyway, and the zone's income must be what it was.
/// </summary>
[Collection("Host")]
public sealed class AbsenceTests : GameHostTest
{
    /// <summary>
    /// Long stretches of play use coarse frames, 6,000 for ten minutes, while windows and taps are
    /// stepped at 60 frames a second.
    /// </summary>
    private const float PlayFrame = 0.1f;
    private const float UiFrame = 1f / 60f;
    private const int SetUpSeconds = 240;
    private const int AfterClaimSeconds = 600;

    /// <summary>
    /// Leaving near noon keeps even the eight-hour absence, which ends at about 20:00, on the same
    /// UTC day, so no daily gift is expected.
    /// </summary>
    private static readonly DateTime _noon = new(2026, 3, 10, 11, 55, 0, DateTimeKind.Utc);
    // Four minutes of play from here leave the game at 23:59:50, so every return is on the next UTC day.
    private static readonly DateTime _beforeMidnight = new(2026, 3, 10, 23, 55, 50, DateTimeKind.Utc);
    /// <summary>
    /// In seconds.
    /// </summary>
    private static readonly int[] _absences = [20, 70, 105, 3600, 8 * 3600];

    private readonly ManualDeviceClock _clock;
    private readonly ITestOutputHelper _output;

    /// <summary>
    /// Chained to the private constructor so that the base class and this one hold the same clock
    /// instance.
    /// </summary>
    public AbsenceTests(ITestOutputHelper output)
        : this(new ManualDeviceClock(_noon), output)
    {
    }

    private AbsenceTests(ManualDeviceClock clock, ITestOutputHelper output)
        : base(clock)
    {
        _clock = clock;
        _output = output;
    }

    /// <summary>
    /// Looked up on each use, because a restart replaces the running game. Do not keep the game, a
    /// zone or a window across Restart.
    /// </summary>
    private BrannockGame Game => (BrannockGame)Root.Main.Game!;

    private IZone Zone => Game.Controller!.World.ActiveZone;

    private BigInteger Credits => Game.Controller!.World.Funds.Amount.Value.Value;

    [Fact]
    public void Every_absence_pays_what_its_window_shows_and_leaves_the_zones_income_as_it_was()
    {
        var table = new StringBuilder();
        table.AppendLine("| Left by | Away | Gift at return | Window shows | Paid | Gained in 10 min | Same save, no absence | Planet after claim | Expected | Off by | Income when left | Income after claim | Same save, no absence |");
        table.AppendLine("| --- | --- | --- | --- | --- | --- | --- | --- | --- | --- | --- | --- | --- |");
        var failures = new List<string>();

        // Each row is the start time, whether the game is killed rather than quit, and whether a
        // daily gift must be waiting on return.
        foreach (var (start, kill, gift) in new[] { (_noon, false, false), (_beforeMidnight, false, true), (_noon, true, false) })
        {
            var left = SetUp(start, kill);
            // The same save with no absence. After a kill even this run may show an offline
            // window, which is why its own Paid is taken off below.
            var control = Return(left, 0, expectGift: false);
            foreach (var away in _absences)
            {
                var row = Return(left, away, gift);
                // What ten minutes of play should earn, capped by what the planet still holds. If
                // the control gained 3,000 with 500 of it paid, play earned 2,500; with only 1,000
                // left on the planet, 1,000 is expected.
                var steady = BigInteger.Min(control.Gained - control.Paid, row.PlanetAfterClaim);
                var expected = row.Paid + steady;
                // Within 1% either way: an expected 5,000 accepts 4,950 to 5,050.
                var fits = Math.Abs((double)(row.Gained - expected)) <= 0.01 * (double)expected;
                // Income must equal the control's exactly, except on an emptied planet, where it
                // must be zero.
                var incomeKept = row.PlanetAfterClaim.IsZero ? row.IncomeAfter == 0 : row.IncomeAfter == control.IncomeAfter;
                table.AppendLine(string.Create(CultureInfo.InvariantCulture, $"| {(kill ? "kill" : "quit")} | {Duration(away)} | {(row.GiftShown ? "claimed" : "none")} | {row.Shown} | {Short(row.Paid)} | {Short(row.Gained)} | {Short(control.Gained - control.Paid)} | {Short(row.PlanetAfterClaim)} | {Short(expected)} | {100.0 * (double)(row.Gained - expected) / (double)expected:0.00}% | {left.Income:0.##}/s | {row.IncomeAfter:0.##}/s | {control.IncomeAfter:0.##}/s |"));
                if (!fits || !incomeKept || row.GiftShown != gift)
                {
                    failures.Add($"{(kill ? "kill" : "quit")} {Duration(away)}: gained {row.Gained}, expected {expected}; income {row.IncomeAfter} against {control.IncomeAfter}; gift {row.GiftShown}");
                }
            }
        }

        _output.WriteLine(table.ToString());
        Assert.True(failures.Count == 0, string.Join("\n", failures) + "\n" + table);
        Assert.Empty(Log.AtLevel(LogLevel.Exception));
    }

    [Fact]
    public void Closing_the_game_while_the_daily_gift_is_on_screen_keeps_the_whole_absence_owed()
    {
        var left = SetUp(_beforeMidnight, kill: false);
        Restart(() => Restore(left.Folder));
        // The first of two hours away. The gift window that opens now is left unanswered.
        _clock.Set(left.At.AddHours(1));
        var player = Start();
        Assert.True(player.WaitFor(() => Root.Main.Windows!.GetTopWindow() is DailyRewardWindow { IsShown: true }, 1200), player.Screen);
        // Read before the quit, as the speed the whole absence should be paid at.
        var speed = Game.GetState<Plinth.Gravelmoor.Model.GameState>()!.GetZone((Plinth.Gravelmoor.Configs.ZoneConfigLink)Game.GetActiveZone())!.idleProductionSpeed.Value;

        Host.RequestQuit();
        Host.Step(UiFrame);
        // Nothing is restored here, so the second start works from what the interrupted run left
        // in the data folder.
        Restart();
        _clock.Advance(TimeSpan.FromHours(1));
        player = Start();
        Assert.True(player.WaitFor(() => Root.Main.Windows!.GetTopWindow() is DailyRewardWindow { IsShown: true }, 1200), "the gift is still due: " + player.Screen);
        StepUi(40);
        player.TapText("Claim");
        var window = WaitForOfflineWindow(player);

        var (amount, _, seconds) = Game.GetOfflineRevenue(Game.GetActiveZone(), false);
        // Both hours must be counted from the original leaving, with up to 30 seconds more for the
        // frames run in between.
        Assert.InRange(seconds, 2 * 3600, (2 * 3600) + 30);
        // The offer is speed times seconds, but never more than the planet holds.
        Assert.Equal(BigInteger.Min(speed * seconds, Zone.Workplace.Resources.Value.Value), amount.Value);
        Assert.Equal(amount.ToString(), window.amountText!.amountText!.Text);
        Assert.Contains("2h", window.durationText!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_clock_set_back_pays_nothing_and_makes_no_gift_due_and_the_true_clock_then_pays_only_the_time_really_away()
    {
        var table = new StringBuilder();
        table.AppendLine("| Clock moved | Gift due | Map shows for the world | Window shows | Paid | Back on the true clock 2 min after leaving: paid | gift due |");
        table.AppendLine("| --- | --- | --- | --- | --- | --- | --- |");
        var left = SetUp(_noon, kill: false);
        var failures = new List<string>();
        var moves = new (string Name, TimeSpan Shift)[]
        {
            ("back 10 min", TimeSpan.FromMinutes(-10)), ("back 2 h", TimeSpan.FromHours(-2)), ("back 1 day", TimeSpan.FromDays(-1)),
            ("back 8 days", TimeSpan.FromDays(-8)), ("back 30 days", TimeSpan.FromDays(-30)), ("forward 1 h", TimeSpan.FromHours(1)),
            ("forward 8 h", TimeSpan.FromHours(8)), ("forward 365 days", TimeSpan.FromDays(365)),
        };
        foreach (var (name, shift) in moves)
        {
            Restart(() => Restore(left.Folder));
            _clock.Set(left.At + shift);
            var player = Start();
            var record = Game.GetState<Plinth.Gravelmoor.Model.GameState>()!.GetZone((Plinth.Gravelmoor.Configs.ZoneConfigLink)Game.GetActiveZone())!;
            // A clock set back owes nothing. At 10 credits a second, one hour forward owes 36,000,
            // or the planet's remainder if that is less.
            var expected = shift <= TimeSpan.Zero ? BigInteger.Zero : BigInteger.Min(record.idleProductionSpeed.Value * (long)shift.TotalSeconds, record.workplace.resources.Value);
            // Must be read before Answer collects the revenue.
            var map = Game.GetWorldOfflineRevenue(Game.GetMainWorld()).Amount.Value;
            var first = Answer(player);

            // A minute played on the moved clock, then the game is left and started again on the true clock.
            Play(60);
            // Quitting while the clock is still moved leaves a save made on that clock, which the
            // next start meets on the true one.
            Host.RequestQuit();
            Host.Step(UiFrame);
            Restart();
            // Two minutes after the original leaving. The 130 seconds' pay allowed below is this
            // plus ten seconds of slack.
            _clock.Set(left.At.AddMinutes(2));
            player = Start();
            var second = Answer(player);
            table.AppendLine(string.Create(CultureInfo.InvariantCulture, $"| {name} | {(first.Gift ? "yes" : "no")} | {Short(map)} | {first.Shown} | {Short(first.Paid)} | {Short(second.Paid)} ({second.Shown}) | {(second.Gift ? "yes" : "no")} |"));

            // Back on the true clock only the two minutes since leaving are owed (the minute played on the moved clock
            // among them); after a move forward, nothing.
            var owedBack = shift < TimeSpan.Zero ? second.Paid <= record.idleProductionSpeed.Value * 130 : second.Paid.IsZero;
            // Of these moves only the 365 days reach a later day, so only that one makes a gift
            // due.
            var wanted = (Gift: shift >= TimeSpan.FromDays(1), Paid: expected, Map: true, BackPaid: true, BackGift: false);
            // A payment within five seconds' income of the expected one is replaced by the
            // expected value, so that the tuples can be compared for exact equality. At 10 a
            // second, 35,960 counts as 36,000.
            var got = (first.Gift, Paid: BigInteger.Abs(first.Paid - expected) <= record.idleProductionSpeed.Value * 5 ? expected : first.Paid, Map: map.Sign >= 0, BackPaid: owedBack, BackGift: second.Gift);
            if (wanted != got)
            {
                failures.Add(name + ": wanted " + wanted + ", got " + got);
            }
        }

        _output.WriteLine(table.ToString());
        Assert.True(failures.Count == 0, string.Join("\n", failures) + "\n" + table);
    }

    /// <summary>
    /// A fresh game at <paramref name="start"/>: its start gift claimed, the first factory bought, credits granted for
    /// the three supervisors, which are hired; then a few minutes of play and a quit, or a kill that leaves only the
    /// last periodic save. Answers the data folder as it was left.
    /// </summary>
    private Left SetUp(DateTime start, bool kill)
    {
        // Restoring an empty set of files clears the data folder, which makes this a new game.
        Restart(() => Restore(new Dictionary<string, byte[]>()));
        _clock.Set(start);
        var player = Start();
        ClaimStartGift();
        Game.SkipTutorial();
        var zone = Zone;
        var factory = zone.GetFactory(0)!;
        Assert.Equal(PromiseState.Resolved, Settle(factory.Purchase(payWithSoft: true)));
        Game.Controller!.World.Funds.Add(new BigNumber(10_000));
        foreach (var station in new ISubordinate[] { factory, zone.Transporter, zone.Workplace })
        {
            // Hiring takes two promises: BuyNew yields the supervisor, then Assign puts it to work
            // at the station.
            var hired = station.Supervisors.BuyNew();
            Assert.Equal(PromiseState.Resolved, Settle(hired));
            hired.Done(s => Settle(station.Supervisors.Assign(s)));
        }

        // A killed game plays 265 seconds instead of 240.
        Play(SetUpSeconds + (kill ? 25 : 0));
        Assert.True(Zone.Workplace.Resources.Value.Value.Sign > 0, player.Screen);
        var income = (double)Game.ProductionSpeed.FloatValue.Value;
        // Taken before the quit, whose frame is stepped without advancing the clock, so this is
        // also the moment of leaving. Absences are counted from it.
        var at = _clock.UtcNow;
        if (!kill)
        {
            // The request is followed by one frame for the host to act on it. A kill skips both,
            // so no quit is ever asked for.
            Host.RequestQuit();
            Host.Step(UiFrame);
        }

        var folder = new Dictionary<string, byte[]>();
        Restart(() =>
        {
            // Copied inside the Restart callback, under paths relative to the folder so that
            // Restore can write them back.
            foreach (var file in Directory.EnumerateFiles(Folder, "*", SearchOption.AllDirectories))
            {
                folder[Path.GetRelativePath(Folder, file)] = File.ReadAllBytes(file);
            }
        });
        return new Left(folder, at, income);
    }

    /// <summary>The left folder started again <paramref name="away"/> seconds later; whatever window comes is answered as a player would.</summary>
    private Back Return(Left left, int away, bool expectGift)
    {
        // Wipes whatever the previous return saved, so each absence starts from identical files.
        Restart(() => Restore(left.Folder));
        _clock.Set(left.At.AddSeconds(away));
        var player = Start();
        var ui = (UIManager)Root.Main.UI!;
        var giftShown = false;
        if (expectGift)
        {
            giftShown = player.WaitFor(() => Root.Main.Windows!.GetTopWindow() is DailyRewardWindow { IsShown: true }, 1200);
            // A missing gift does not fail here. It is returned as not shown, and the caller
            // reports it with the case's other figures.
            if (giftShown)
            {
                // IsShown can be true while a window is still animating, so two thirds of a second
                // pass before the tap.
                StepUi(40);
                player.TapText("Claim");
            }
        }

        // The window comes whenever the time since the zone's stamp reaches the minimum: after a kill that is the time
        // since the last save as well as the absence.
        Assert.True(player.WaitFor(() => Root.Main.Windows!.GetTopWindow() is OfflineRevenueWindow { IsShown: true } || ui.StartSequence.CurrentState != PromiseState.Pending, 1200), player.Screen);
        // Having no window is a valid outcome, for instance after a very short absence. Paid then
        // stays zero and the gain is counted from here.
        var shown = "no window";
        var paid = BigInteger.Zero;
        var before = Credits;
        if (Root.Main.Windows!.GetTopWindow() is OfflineRevenueWindow)
        {
            var window = WaitForOfflineWindow(player);
            shown = window.amountText!.amountText!.Text + " for " + window.durationText!.Text;
            paid = Game.GetOfflineRevenue(Game.GetActiveZone(), false).Amount.Value;
            // Read again just before the tap, since credits may have changed while the window was
            // opening.
            before = Credits;
            player.Tap(window.collectButton!);
            Assert.True(player.WaitFor(() => !window.IsShown && ui.StartSequence.CurrentState != PromiseState.Pending, 600), player.Screen);
            // An exact match: the claim must add the offered amount, and nothing else may change
            // the credits in these frames.
            Assert.Equal(before + paid, Credits);
        }

        // Read after the claim and before the ten minutes of play, as the cap on what those
        // minutes can earn.
        var planetAfterClaim = Zone.Workplace.Resources.Value.Value;
        StepUi(60);
        var incomeAfter = (double)Game.ProductionSpeed.FloatValue.Value;
        Play(AfterClaimSeconds);
        // The gain includes the claim, because the starting credits were read before it: 4,000
        // claimed and 2,500 earned give 6,500.
        return new Back(giftShown, shown, paid, Credits - before, planetAfterClaim, incomeAfter);
    }

    /// <summary>Whatever the start shows, answered as a player would: the gift claimed, the offline revenue collected.</summary>
    private (bool Gift, string Shown, BigInteger Paid) Answer(ScreenPlayer player)
    {
        var ui = (UIManager)Root.Main.UI!;
        bool Gift() => Root.Main.Windows!.GetTopWindow() is DailyRewardWindow { IsShown: true };
        bool Offline() => Root.Main.Windows!.GetTopWindow() is OfflineRevenueWindow { IsShown: true };
        // The start sequence settling without either window means there is nothing to answer.
        Assert.True(player.WaitFor(() => Gift() || Offline() || ui.StartSequence.CurrentState != PromiseState.Pending, 1200), player.Screen);
        // Remembered now, because claiming closes the window this looks for.
        var gift = Gift();
        if (gift)
        {
            StepUi(40);
            player.TapText("Claim");
            Assert.True(player.WaitFor(() => Offline() || ui.StartSequence.CurrentState != PromiseState.Pending, 1200), player.Screen);
        }

        if (!Offline())
        {
            return (gift, "no window", BigInteger.Zero);
        }

        var window = WaitForOfflineWindow(player);
        var shown = window.amountText!.amountText!.Text + " for " + window.durationText!.Text;
        var before = Credits;
        player.Tap(window.collectButton!);
        Assert.True(player.WaitFor(() => !window.IsShown && ui.StartSequence.CurrentState != PromiseState.Pending, 600), player.Screen);
        // Paid is the real change in credits, whereas Return takes the game's offer and checks the
        // change against it.
        return (gift, shown, Credits - before);
    }

    private ScreenPlayer Start()
    {
        GameContent.Install(Host, new AssetStore(AssetStoreOptions.ShippedContent()));
        var player = new ScreenPlayer(Host, UiFrame);
        // Gives up after 600 frames, ten seconds of game time. App.Initialized is tested first, so
        // Root.Main is not touched before then.
        for (var i = 0; i < 600 && !(App.Initialized && Root.Main.Game is BrannockGame { Controller: not null }); i++)
        {
            StepUi(1);
        }

        Assert.True(Root.Main.Game is BrannockGame { Controller: not null }, "the game did not start");
        return player;
    }

    private OfflineRevenueWindow WaitForOfflineWindow(ScreenPlayer player)
    {
        // Waits for the animation to end as well, so that callers can read the texts and tap at
        // once.
        Assert.True(player.WaitFor(() => Root.Main.Windows!.GetTopWindow() is OfflineRevenueWindow { IsShown: true } && !Root.Main.Windows!.IsShowingAnimation(), 1200), player.Screen);
        player.WaitForText("Welcome back!");
        return (OfflineRevenueWindow)Root.Main.Windows!.GetTopWindow()!;
    }

    /// <summary>Game time with the device clock following it, as on a device.</summary>
    private void Play(int seconds)
    {
        // The division is in floating point, so it is rounded rather than cut: 240 seconds make
        // 2,400 steps.
        var steps = (int)Math.Round(seconds / PlayFrame);
        for (var i = 0; i < steps; i++)
        {
            // The clock moves before the frame, so the game sees the time at which that frame
            // ends.
            _clock.Advance(TimeSpan.FromSeconds(PlayFrame));
            Host.Step(PlayFrame);
        }
    }

    private void StepUi(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _clock.Advance(TimeSpan.FromSeconds(UiFrame));
            Host.Step(UiFrame);
        }
    }

    /// <summary>
    /// Steps up to 30 frames, half a second. A promise still unsettled comes back as Pending, which
    /// fails callers that require Resolved.
    /// </summary>
    private PromiseState Settle(IBasePromise promise)
    {
        for (var i = 0; i < 30 && promise.CurrentState == PromiseState.Pending; i++)
        {
            StepUi(1);
        }

        return promise.CurrentState;
    }

    /// <summary>
    /// Makes the data folder hold exactly these files. Old entries are deleted first, so nothing
    /// saved by an earlier run survives, and subfolders are created as needed.
    /// </summary>
    private void Restore(IReadOnlyDictionary<string, byte[]> files)
    {
        foreach (var entry in Directory.EnumerateFileSystemEntries(Folder))
        {
            if (Directory.Exists(entry))
            {
                Directory.Delete(entry, recursive: true);
            }
            else
            {
                File.Delete(entry);
            }
        }

        foreach (var (name, bytes) in files)
        {
            var path = Path.Combine(Folder, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
    }

    /// <summary>
    /// Hours are whole and any remainder is dropped: 28,800 gives "8 h", and 5,400 would give "1
    /// h".
    /// </summary>
    private static string Duration(int seconds) => seconds switch
    {
        < 60 => seconds + " s",
        < 3600 => seconds + " s",
        _ => (seconds / 3600) + " h",
    };

    private static string Short(BigInteger value) => new BigNumber(value).ToString();

    /// <summary>
    /// One Left serves many returns, so its files must only be read.
    /// </summary>
    private sealed record Left(Dictionary<string, byte[]> Folder, DateTime At, double Income);

    /// <summary>
    /// Gained covers the ten minutes after the claim and includes Paid. Subtract Paid to get what
    /// play alone earned.
    /// </summary>
    private sealed record Back(bool GiftShown, string Shown, BigInteger Paid, BigInteger Gained, BigInteger PlanetAfterClaim, double IncomeAfter);
}
