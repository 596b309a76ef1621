using Engine;
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Gravelmoor.Model;

namespace Plinth.Tests.Idle;

[Collection("Host")]
public sealed class OfflineRevenueTests : IdleModuleTest
{
    [Theory]
    [InlineData(0, 0.25f, 10, 1000, false, 1, 2)]
    [InlineData(5, 0f, 100, 300, false, 1, 300)]
    [InlineData(5, 0f, 100, 300, true, 1, 600)]
    [InlineData(5, 0f, 100, 300, true, 2, 1200)]
    [InlineData(7, 0f, 600, 1_000_000, false, 1, 4200)]
    [InlineData(7, 0f, 600, 1000, false, 1, 1000)]
    // The saved fraction counts: 38.37/s is not paid as 38/s, 1.9/s not as 1/s; a float that is not the same speed is ignored.
    [InlineData(38, 38.37f, 100, 1_000_000, false, 1, 3837)]
    [InlineData(1, 1.9f, 100, 1_000_000, false, 1, 190)]
    [InlineData(25, 0.5f, 10, 1_000_000, false, 1, 250)]
    public void A_claim_pays_speed_times_the_time_away_capped_by_resources_and_takes_only_what_was_earned_from_that_zone(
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
        Assert.Equal(resources - (paid / multiplier / (item ? 2 : 1)), (int)reef.workplace.resources.Value);
        Assert.Equal(quarryResources, module.State.GetZone(Quarry)!.workplace.resources.Value);
        Assert.Equal([((ILink)Reef, multiplier)], claimed);

        // Claimed again at once: nothing more was earned.
        module.ClaimOfflineRevenue(Reef, multiplier);
        Assert.Equal(paid, (int)(Balance.Value - before));
    }

    [Fact]
    public void Skip_boosters_raise_the_active_zone_cap_step_by_step_and_expired_ones_do_not()
    {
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
        Assert.Equal(100, (int)module.GetOfflineRevenue(Reef, false).Amount.Value);
        Assert.Equal((0, 0L), ((int)module.GetOfflineRevenue(Quarry, true).Amount.Value, module.GetOfflineRevenue(Quarry, true).Seconds));
    }

    [Fact]
    public void A_short_absence_is_handed_to_the_game_unpaid_and_from_the_limit_on_the_window_is_shown()
    {
        World();
        var module = StartModule();
        var quarry = module.State.GetZone(Quarry)!;
        quarry.idleProductionSpeed = 5;
        quarry.lastRevenueEarnTimestamp = Time.Now.Value - 20;
        var before = Balance.Value;

        Assert.Equal(0, Value(module.TryShowCurrentZoneOfflineRevenue()));
        Assert.Empty(module.Windows);
        var (zone, amount, multiplier, duration, silent) = Assert.Single(module.Claims);
        Assert.Equal((Quarry, 0, 1f, 20L, true), ((Gravelmoor.Configs.ZoneConfigLink)zone, (int)amount.Value, multiplier, duration, silent));
        Assert.Equal(Time.Now.Value, quarry.lastRevenueEarnTimestamp);
        Assert.True(module.OfflineRevenueProcessed);
        Assert.Equal(before, Balance.Value);

        quarry.lastRevenueEarnTimestamp = Time.Now.Value - 30;
        module.Doubled = true;
        Assert.Equal(2, Value(module.TryShowCurrentZoneOfflineRevenue()));
        Assert.Equal([(new BigNumber(150), 30L)], module.Windows);
        Assert.Equal(300, (int)(Balance.Value - before));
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
        var speed = record.idleProductionSpeedFloat;
        Step(50 * 60, 0.02f);
        var before = Balance.Value;

        Step(50 * 600, 0.02f);

        // A batch ends on the first step at or past its time, so a cycle may run one 0.02 s step long; the stock in
        // the ship at either end of the window is at most one load (200).
        var earned = (float)(Balance.Value - before);
        var paidOffline = speed * 600;
        Assert.InRange(earned, (paidOffline * productionTime / (productionTime + 0.02f)) - 200, paidOffline + 200);
    }
}
