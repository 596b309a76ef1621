/*
 * Plays the shipped game headless through its public controllers and checks the money, the
 * planet's stock and the event handlers. The tests boot with BootShippedGame, then let time pass
 * by stepping Host, since promises such as purchases and zone reloads settle only as frames run;
 * Settle does that waiting. A zone reload replaces game.Controller, so anything read through it
 * must be fetched again afterwards, as Handlers does. The offline claim is the exception: it is
 * checked straight after the call, with no frame in between.
 */
using Brannock.Core;
using Engine;
using Plinth.Core;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Model;

namespace Brannock.Tests.Game;

/// <summary>The real manifest and content, headless: the first zone plays, earns and is saved.</summary>
[Collection("Host")]
public sealed class GamePlayTests : GameHostTest
{
    [Fact]
    public void The_first_factory_bought_and_ten_minutes_played_earn_credits_taken_from_the_planet_and_kept_by_the_save()
    {
        var game = BootShippedGame();
        var zone = game.Controller!.World.ActiveZone;
        var funds = game.Controller.World.Funds;
        var factory = zone.GetFactory(0)!;

        // The factory is bought before any credits are added, so a new game must be able to afford
        // it by itself. A resolved promise only says that the purchase has ended; the status on
        // the next line shows that it went through.
        Assert.Equal(PromiseState.Resolved, Settle(factory.Purchase(payWithSoft: true)));
        Assert.Equal(PurchaseStatus.Purchased, factory.CurrentPurchaseStatus.Value);

        // Enough to hire the three supervisors that keep the chain running while nobody taps.
        funds.Add(new BigNumber(10_000));
        foreach (var station in new ISubordinate[] { factory, zone.Transporter, zone.Workplace })
        {
            var hired = station.Supervisors.BuyNew();
            Assert.Equal(PromiseState.Resolved, Settle(hired));
            // Hiring alone does not put a supervisor to work: the one the promise yields must also
            // be assigned, or the station would stand still with nobody tapping.
            hired.Done(s => Settle(station.Supervisors.Assign(s)));
            Assert.True(station.Supervisors.IsAssigned.Value);
        }

        // Both readings are taken after the hiring, so its costs stay out of the comparison of
        // earned with mined.
        var creditsBefore = funds.Amount.Value.Value;
        var resourcesBefore = zone.Workplace.Resources.Value.Value;
        // 6000 steps of 0.1 s make the ten minutes.
        for (var i = 0; i < 6000; i++)
        {
            Host.Step(0.1f);
        }

        var earned = funds.Amount.Value.Value - creditsBefore;
        var mined = resourcesBefore - zone.Workplace.Resources.Value.Value;
        Assert.True(earned > 0, "no credits were earned");
        // Every credit must come out of the planet's stock one for one, so an amount paid twice or
        // lost along the chain shows up here.
        Assert.Equal(earned, mined);
        // A speed is held as a BigNumber and as a float, and either one above zero will do. The
        // message lists both for each station, to show where the chain stopped.
        Assert.True(zone.ProductionSpeed.Value.Value.Value > 0 || zone.ProductionSpeed.FloatValue.Value > 0f, $"the zone reports no speed: earned {earned} planet {zone.Workplace.ProductionSpeed.Value.Value} {zone.Workplace.ProductionSpeed.FloatValue.Value} ship {zone.Transporter.ProductionSpeed.Value.Value} {zone.Transporter.ProductionSpeed.FloatValue.Value} factory {factory.ProductionSpeed.Value.Value} {factory.ProductionSpeed.FloatValue.Value} wf {zone.Workplace.WorkForce.Value} bots {((MinerController)zone.Workplace).Bots.Count} res {zone.Workplace.Resources.Value}");

        var credits = funds.Amount.Value.Value;
        var resources = zone.Workplace.Resources.Value.Value;
        // The request is acted on while a frame runs, so one more step is needed before the
        // effects of quitting can be checked.
        Host.RequestQuit();
        Host.Step(1f / 60f);

        // The quit is a pause: the planet's running-empty reminder is scheduled for when its stock would be dug out.
        Assert.Contains(Sdk.Notifications.LocalNotifications.Current.Scheduled, n => n.Title == "The planet is dug out");
        Assert.Empty(Log.AtLevel(LogLevel.Error));
        Assert.Empty(Log.AtLevel(LogLevel.Exception));

        Restart();
        var again = BootShippedGame();
        // The match is exact, so the test also fails if the second start adds anything to the
        // saved balance.
        Assert.Equal(credits, again.Controller!.World.Funds.Amount.Value.Value);
        Assert.Equal(resources, again.Controller.World.ActiveZone.Workplace.Resources.Value.Value);
        Assert.Equal(PurchaseStatus.Purchased, again.Controller.World.ActiveZone.GetFactory(0)!.CurrentPurchaseStatus.Value);
        Assert.True(again.Controller.World.ActiveZone.Workplace.Supervisors.IsAssigned.Value);
    }

    [Fact]
    public void Fifty_rebuilds_of_the_zone_leave_the_clock_funds_windows_and_game_created_handlers_as_one_did()
    {
        var game = BootShippedGame();
        // One rebuild comes before the baseline, so that handlers added just once by the first
        // rebuild do not count as growth. A handler left behind by each rebuild would then show as
        // 50 more.
        Rebuild(game);
        var afterOne = Handlers(game);

        for (var i = 0; i < 50; i++)
        {
            Rebuild(game);
        }

        Assert.Equal(afterOne, Handlers(game));
        Assert.Empty(Log.AtLevel(LogLevel.Error));
    }

    [Fact]
    public void A_world_claim_pays_every_zone_and_the_active_planet_digs_out_all_of_it_with_no_work_force_added()
    {
        var game = BootShippedGame();
        var state = game.GetState<GameState>()!;
        // No frame is stepped in this test after this reading, so the clock stands still and the
        // elapsed times below are exactly 100 and 600 seconds.
        var now = Root.Main.Clock!.Now.Value;
        var active = state.GetZone((ZoneConfigLink)game.GetActiveZone())!;
        active.idleProductionSpeed = new BigNumber(3);
        active.lastRevenueEarnTimestamp = now - 100;
        // The second zone has no state in a new game, so one is made with its own speed, claim
        // time and stock.
        var other = new Zone { link = game.GetMainWorld().Value!.zones[1], idleProductionSpeed = new BigNumber(2), lastRevenueEarnTimestamp = now - 600 };
        other.workplace.resources = new BigNumber(50_000);
        state.AddZone(other);
        var planet = (MinerController)game.Controller!.World.ActiveZone.Workplace;
        var stock = planet.Resources.Value.Value;
        var funds = game.Controller.World.Funds.Amount.Value.Value;

        game.ClaimWorldOfflineRevenue(game.GetMainWorld(), 2);

        // The active zone made 3 a second for 100 s, which is 300, and the other 2 a second for
        // 600 s, which is 1200. Their sum of 1500 is doubled by the multiplier, so 3000 is paid.
        Assert.Equal(funds + (2 * (300 + 1200)), game.Controller.World.Funds.Amount.Value.Value);
        // The stock drops by the 1500 before doubling, and the active planet bears the other
        // zone's 1200 too; that zone's own 50,000 stay untouched.
        Assert.Equal(stock - 1500, planet.Resources.Value.Value);
        Assert.Equal(50_000, other.workplace.resources.Value);
        Assert.True(planet.WorkForce.Value.Value.IsZero);
        // Both claim times move up to now, so the same stretch of time cannot be paid again.
        Assert.Equal((now, now), (active.lastRevenueEarnTimestamp, other.lastRevenueEarnTimestamp));
    }

    private void Rebuild(BrannockGame game)
    {
        var previous = game.Controller;
        Assert.Equal(PromiseState.Resolved, Settle(game.ReloadActiveZone()));
        // A new controller proves that the zone was really rebuilt; without this check a reload
        // that did nothing would pass the handler comparison.
        Assert.NotSame(previous, game.Controller);
    }

    private static (int Clock, int Funds, int Shown, int Hidden, int GameCreated) Handlers(BrannockGame game) =>
        (Count(Root.Main.Clock!.Now, "OnValueChanged"), Count(game.Controller!.World.Funds.Amount, "OnValueChanged"),
            Count(Root.Main.Windows!, "OnWindowWillBeShown"), Count(Root.Main.Windows!, "OnWindowWillBeHidden"), Count(game, "OnGameCreated"));

    /// <summary>The handlers of a field-like event, read from its backing field.</summary>
    private static int Count(object owner, string eventName)
    {
        // GetField does not return private fields inherited from a base type, so each type up the
        // chain is searched. The compiler gives the backing field of a field-like event the
        // event's own name.
        for (var type = owner.GetType(); type != null; type = type.BaseType)
        {
            if (type.GetField(eventName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic) is { } field)
            {
                // The field is null while nobody has subscribed, which counts as zero.
                return (field.GetValue(owner) as Delegate)?.GetInvocationList().Length ?? 0;
            }
        }

        // Throwing matters here: returning 0 for a renamed event would make the counts before and
        // after agree without measuring anything.
        throw new InvalidOperationException(owner.GetType().Name + " has no event field " + eventName);
    }

    /// <summary>
    /// Steps at most 30 frames, half a second of game time, and none if the promise has already
    /// settled. A promise that takes longer comes back as Pending, which fails the caller's
    /// assertion instead of hanging the test.
    /// </summary>
    private PromiseState Settle(IBasePromise promise)
    {
        for (var i = 0; i < 30 && promise.CurrentState == PromiseState.Pending; i++)
        {
            Host.Step(1f / 60f);
        }

        return promise.CurrentState;
    }
}
