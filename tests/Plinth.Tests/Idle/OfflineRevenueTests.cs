/*
 * Checks what a zone earns while the player is away: its speed times the seconds since
 * lastRevenueEarnTimestamp, capped by the stock in its workplace. A typical test builds a world,
 * starts a module, plants a speed and a past stamp in the zone record, and then claims, shows the
 * window or lets the clock run. Results are read from the balance, the stamp and what the module
 * recorded in Claims and Windows. Everything turns on the stamp: a claim moves it forward, and
 * time that is still owed must leave it alone. The last test measures live play against the same
 * speed.
 */
using Engine;
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Gravelmoor.Model;

namespace Plinth.Tests.Idle;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests move the static clock
/// and write to the static storage, which a class running beside them would see.
/// </summary>
[Collection("Host")]
public sealed class OfflineRevenueTests : IdleModuleTest
{
    /// <summary>
    /// Row 1 has no whole speed, so the fraction counts: 0.25 x 10 s = 2.5, paid as 2. Row 2 earns
    /// 5 x 100 = 500 but is cut to the stock of 300. The doubler makes 600 of that and a multiplier
    /// of 2 makes 1200, so both apply after the cap and may exceed the stock.
    /// </summary>
    [Theory]
    [InlineData(0, 0.25f, 10, 1000, false, 1, 2)]
    [InlineData(5, 0f, 100, 300, false, 1, 300)]
    [InlineData(5, 0f, 100, 300, true, 1, 600)]
    [InlineData(5, 0f, 100, 300, true, 2, 1200)]
    [InlineData(7, 0f, 600, 1_000_000, false, 1, 4200)]
    [InlineData(7, 0f, 600, 1000, false, 1, 1000)]
    // With a whole part the fraction does not count: 1.25/s for 100 s pays 100, 38.37/s pays 38/s.
    [InlineData(1, 1.25f, 100, 1_000_000, false, 1, 100)]
    [InlineData(38, 38.37f, 100, 1_000_000, false, 1, 3800)]
    [InlineData(25, 0.5f, 10, 1_000_000, false, 1, 250)]
    public void A_claim_pays_speed_times_the_time_away_capped_by_resources_and_leaves_the_zones_stock_to_the_game(
        int speed, float floatSpeed, int seconds, int resources, bool item, long multiplier, int paid)
    {
        World();
        var module = StartModule();
        module.OwnsDoubler = item;
        var reef = new Zone { link = Reef, idleProductionSpeed = speed, idleProductionSpeedFloat = floatSpeed, lastRevenueEarnTimestamp = Time.Now.Value - seconds };
        reef.workplace.resources = resources;
        module.State.AddZone(reef);
        var quarryResources = module.State.GetZone(Quarry)!.workplace.resources.Value;
        var claimed = new List<(ILink, long)>();
        module.OnOfflineRevenueClaimed += claimed.Add;
        var before = Balance.Value;

        module.ClaimOfflineRevenue(Reef, multiplier);

        Assert.Equal(paid, (int)(Balance.Value - before));
        Assert.Equal(Time.Now.Value, reef.lastRevenueEarnTimestamp);
        Assert.Equal(resources, (int)reef.workplace.resources.Value);
        Assert.Equal(quarryResources, module.State.GetZone(Quarry)!.workplace.resources.Value);
        Assert.Equal([((ILink)Reef, multiplier)], claimed);
        var (_, amount, m, duration, silent) = Assert.Single(module.Claims);
        // The recorded amount already holds the doubler but not the multiplier, which is passed
        // beside it: for the 1200 row it is 600 with a multiplier of 2.
        Assert.Equal((paid / multiplier, (float)multiplier, (long)seconds, false), ((int)amount.Value, m, duration, silent));

        // Claimed again at once: nothing more was earned.
        module.ClaimOfflineRevenue(Reef, multiplier);
        Assert.Equal(paid, (int)(Balance.Value - before));
    }

    [Fact]
    public void Skip_boosters_raise_the_active_zone_cap_step_by_step_and_expired_ones_do_not()
    {
        // Each running skip booster multiplies the cap by 1 + 0.5, so they compound: 100, 150,
        // 225.
        World(workplace: c => c.resourcesProgressMultiplier = 0.5f);
        var skip = Link.Create<BoosterTargetLink>("Targets/Skip");
        var timed = DataAsset.CreateInstance<BoosterConfig>();
        timed.target = skip;
        timed.durationSeconds = 600;
        var booster = Asset<BoosterConfigLink>("Boosters/Skip", timed);
        var module = StartModule(c => c.autoWorkplaceSkipBooster = skip);
        var now = Time.Now.Value;
        var quarry = module.State.GetZone(Quarry)!;
        quarry.workplace.resources = 100;
        // A million per second for 100 s is far above the stock, so the amounts read below are the
        // caps themselves.
        quarry.idleProductionSpeed = 1_000_000;
        quarry.lastRevenueEarnTimestamp = now - 100;
        var reef = new Zone { link = Reef, idleProductionSpeed = 1_000_000, lastRevenueEarnTimestamp = now - 100 };
        reef.workplace.resources = 100;
        module.State.AddZone(reef);

        var caps = new List<int>();
        caps.Add((int)module.GetOfflineRevenue(Quarry, false).Amount.Value);
        module.State.boosters!.Add(new Booster(booster, now + 300, null));
        caps.Add((int)module.GetOfflineRevenue(Quarry, false).Amount.Value);
        module.State.boosters!.Add(new Booster(booster, now + 300, null));
        caps.Add((int)module.GetOfflineRevenue(Quarry, false).Amount.Value);
        module.State.boosters!.Add(new Booster(booster, now - 1, null));
        caps.Add((int)module.GetOfflineRevenue(Quarry, false).Amount.Value);

        Assert.Equal([100, 150, 225, 225], caps);
        // Reef has the same stock and speed but is not the zone being played, so the boosters
        // leave its cap at 100.
        Assert.Equal(100, (int)module.GetOfflineRevenue(Reef, false).Amount.Value);
        Assert.Equal((0, 0L), ((int)module.GetOfflineRevenue(Quarry, true).Amount.Value, module.GetOfflineRevenue(Quarry, true).Seconds));
    }

    [Fact]
    public void A_short_absence_hands_what_was_earned_to_the_game_unpaid_and_from_the_limit_on_the_window_is_shown()
    {
        World();
        var module = StartModule();
        var quarry = module.State.GetZone(Quarry)!;
        quarry.idleProductionSpeed = 5;
        // 20 s is under the 30 s from which the window appears, so 5 x 20 = 100 goes out as a
        // silent claim and the call gives 0.
        quarry.lastRevenueEarnTimestamp = Time.Now.Value - 20;
        var before = Balance.Value;

        Assert.Equal(0, Value(module.TryShowCurrentZoneOfflineRevenue()));
        Assert.Empty(module.Windows);
        var (zone, amount, multiplier, duration, silent) = Assert.Single(module.Claims);
        Assert.Equal((Quarry, 100, 1f, 20L, true), ((Gravelmoor.Configs.ZoneConfigLink)zone, (int)amount.Value, multiplier, duration, silent));
        Assert.Equal(Time.Now.Value, quarry.lastRevenueEarnTimestamp);
        Assert.True(module.OfflineRevenueProcessed);
        Assert.Equal(before, Balance.Value);

        quarry.lastRevenueEarnTimestamp = Time.Now.Value - 30;
        module.Doubled = true;
        // The result is the multiplier that was chosen: 0 without a window, 1 for a plain claim, 2
        // for a doubled one. Here 5 x 30 = 150 is shown and 300 is paid.
        Assert.Equal(2, Value(module.TryShowCurrentZoneOfflineRevenue()));
        Assert.Equal([(new BigNumber(150), 30L)], module.Windows);
        Assert.Equal(300, (int)(Balance.Value - before));
    }

    [Fact]
    public void A_clock_set_back_before_the_stamp_earns_nothing_and_the_true_clock_pays_only_the_time_really_away()
    {
        World();
        var module = StartModule();
        // This first call gets the start's presentation out of the way. Without it the stamp would
        // stay put for another reason, because leaving before the presentation does not move it
        // either.
        Assert.Equal(0, Value(module.TryShowCurrentZoneOfflineRevenue()));
        var quarry = module.State.GetZone(Quarry)!;
        quarry.idleProductionSpeed = 5;
        var stampedAt = Time.Now.Value;
        quarry.lastRevenueEarnTimestamp = stampedAt;
        var before = Balance.Value;

        Time.AddOffset(-7200);
        Assert.Equal(0, (int)module.GetOfflineRevenue(Quarry, false).Amount.Value);
        Assert.Equal(0, (int)module.GetWorldOfflineRevenue(Main).Amount.Value);
        Assert.Equal(0, Value(module.TryShowCurrentZoneOfflineRevenue()));
        module.ClaimOfflineRevenue(Quarry, 1);
        // Live play, a lost focus and a pause all happen on the slow clock, and none may write the
        // earlier time into the stamp. If one did, putting the clock right would pay for the two
        // hours as well.
        Seconds(600);
        Boot.Focus(false);
        Boot.Pause();
        Step(2, 0.05f);
        Assert.Empty(module.Windows);
        Assert.Empty(module.Claims);
        Assert.Equal(stampedAt, quarry.lastRevenueEarnTimestamp);
        Assert.Equal(stampedAt, Storage.Load<GameState>()!.lastSessionTimestamp);

        // Back on the true clock a minute after the stamp: a minute is owed, not the two hours the clock was behind.
        Time.AddOffset(7200 - 600 + 60);
        module.Resume();
        Step(2, 0.05f);
        // The offsets and the 600 s played add up to -7200 + 600 + 6660 = 60 s after the stamp,
        // and 5 x 60 = 300.
        Assert.Equal([(new BigNumber(300), 60L)], module.Windows);
        Assert.Equal(300, (int)(Balance.Value - before));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_before_the_starts_presentation_keeps_the_time_away_owed(bool pause)
    {
        World();
        var module = StartModule();
        var quarry = module.State.GetZone(Quarry)!;
        quarry.idleProductionSpeed = 5;
        // The stock must exceed the 21,025 earned below, or the cap would hide the number of
        // seconds.
        quarry.workplace.resources = 1_000_000;
        var leftAt = Time.Now.Value - 3600;
        quarry.lastRevenueEarnTimestamp = leftAt;

        // The start shows something else first (a daily gift), and the player leaves from there.
        Seconds(5);
        Boot.Focus(false);
        if (pause)
        {
            Boot.Pause();
        }

        Step(2, 0.05f);
        // The time away has not been presented yet, so leaving must not move the stamp: that would
        // drop the hour still owed.
        Assert.Equal(leftAt, quarry.lastRevenueEarnTimestamp);

        Time.AddOffset(600);
        Assert.Equal(1, Value(module.TryShowCurrentZoneOfflineRevenue()));
        Assert.Equal([(new BigNumber(5 * (3600 + 605)), 3600 + 605L)], module.Windows);
    }

    [Fact]
    public void The_periodic_save_stamps_the_zone_played_live_so_a_crash_owes_only_the_time_since_it_but_not_while_another_stage_shows()
    {
        World();
        var module = StartModule();
        Assert.Equal(0, Value(module.TryShowCurrentZoneOfflineRevenue()));
        var quarry = module.State.GetZone(Quarry)!;
        quarry.idleProductionSpeed = 5;
        quarry.lastRevenueEarnTimestamp = Time.Now.Value;

        Seconds(61);
        var saved = Storage.Load<GameState>()!;
        Assert.InRange(saved.GetZone(Quarry)!.lastRevenueEarnTimestamp, Time.Now.Value - 2, Time.Now.Value);
        Assert.Equal(saved.GetZone(Quarry)!.lastRevenueEarnTimestamp, saved.lastSessionTimestamp);

        // Behind the map the zone earns offline from the map's opening, and the saves leave that alone.
        Assert.Equal(PromiseState.Resolved, Settled(module.OpenMap()));
        var mapAt = quarry.lastRevenueEarnTimestamp;
        Seconds(130);
        // A save that stamped the zone here would wipe out the 130 s it is owed for the time
        // behind the map.
        Assert.Equal(mapAt, quarry.lastRevenueEarnTimestamp);
        Assert.Equal(mapAt, Storage.Load<GameState>()!.GetZone(Quarry)!.lastRevenueEarnTimestamp);
    }

    [Fact]
    public void An_open_window_is_presented_once_and_pays_what_it_showed_however_long_it_stays_open()
    {
        World();
        var module = StartModule();
        module.WindowAnswersAtOnce = false;
        var quarry = module.State.GetZone(Quarry)!;
        quarry.idleProductionSpeed = 5;
        quarry.lastRevenueEarnTimestamp = Time.Now.Value - 100;
        var before = Balance.Value;
        var shownAt = Time.Now.Value;

        var first = module.TryShowCurrentZoneOfflineRevenue();
        module.Resume();
        Boot.Focus(false);
        Time.AddOffset(50);
        Boot.Focus(true);
        Step(2, 0.1f);

        Assert.Single(module.Windows);
        Assert.Equal(shownAt - 100, quarry.lastRevenueEarnTimestamp);
        module.OpenWindow!.Resolve(false);
        Assert.Equal(1, Value(first));
        Assert.Equal(500, (int)(Balance.Value - before));
        // The stamp goes to the moment the window was shown, not to the answer: the 50 s that
        // passed while it was open were not in the 500 and stay owed.
        Assert.Equal(shownAt, quarry.lastRevenueEarnTimestamp);
    }

    [Fact]
    public void A_world_claim_pays_every_zone_with_a_record_once()
    {
        World();
        var module = StartModule();
        var now = Time.Now.Value;
        var quarry = module.State.GetZone(Quarry)!;
        quarry.idleProductionSpeed = 2;
        quarry.lastRevenueEarnTimestamp = now - 10;
        var claimed = new List<(ILink Zone, long Multiplier)>();
        module.OnOfflineRevenueClaimed += claimed.Add;
        var before = Balance.Value;

        Assert.Equal(20, (int)module.GetWorldOfflineRevenue(Main).Amount.Value);
        // Quarry earned 2 x 10 s = 20, which the multiplier turns into 40. No record was added for
        // Reef, so it raises no claim event.
        module.ClaimWorldOfflineRevenue(Main, 2);

        Assert.Equal(40, (int)(Balance.Value - before));
        Assert.Equal([((ILink)Quarry, 2L)], claimed);
        Assert.Equal(now, quarry.lastRevenueEarnTimestamp);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void The_same_zone_played_live_for_10_minutes_earns_its_speed_times_600_within_the_tick_bound(float productionTime)
    {
        // The speed counts a worker's trip in the cycle while live play overlaps it with the next batch, so the
        // trip is taken out here: the check is of the stepping, not of that conservative reading.
        World(factories: 1, factory: c =>
            {
                var first = c.levels[0].defaultState;
                first.purchased = true;
                first.productionTime = productionTime;
                first.workerTransportTime = 0f;
            },
            workplace: c => c.defaultState = new Workplace { resources = 100_000_000, currentCapacity = 100_000_000 });
        var module = StartModule();
        var game = module.Game;
        var record = module.State.GetZone(Quarry)!;
        Assert.True(Value(((Gravelmoor.Controllers.FactoryController)game.Zone.GetFactory(0)!).Supervisors.Assign(Bought(record.supervisorsPool, 10))));
        Assert.True(Value(game.Ship.Supervisors.Assign(Bought(record.transporter.supervisorsPool, 10))));
        // The speed is read after both supervisors are assigned, so it describes the zone as it
        // runs during the measurement.
        var speed = record.idleProductionSpeedFloat;
        // A minute of warm-up at 50 steps per second, so that the measured window starts with
        // production already running.
        Step(50 * 60, 0.02f);
        var before = Balance.Value;

        Step(50 * 600, 0.02f);

        // A batch ends on the first step at or past its time, so a cycle may run one 0.02 s step long; the stock in
        // the ship at either end of the window is at most one load (200).
        var earned = (float)(Balance.Value - before);
        var paidOffline = speed * 600;
        // For a 1 s batch the lower bound is 1/1.02 of the offline pay, about 2% less; for 0.5 s
        // it is 0.5/0.52, about 4% less. One ship load of 200 is allowed on either side.
        Assert.InRange(earned, (paidOffline * productionTime / (productionTime + 0.02f)) - 200, paidOffline + 200);
    }
}
