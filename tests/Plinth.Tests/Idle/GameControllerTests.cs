/*
 * Runs whole games on top of a saved state and checks what they load, how they tick and what they
 * write back. A test first sets up the world's configs, then builds the state, then starts the
 * game, because saved records are matched to the configs and filled up at the start. After that it
 * advances time with Run or Update, or calls the workplace, roster and zones directly. The
 * controllers work on the same record objects that the state holds, so many checks read the saved
 * state right after an action.
 */
using System.Numerics;
using Engine;
using Plinth.Core;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Controllers;
using Plinth.Gravelmoor.Model;

namespace Plinth.Tests.Idle;

[Collection("Host")]
public sealed class GameControllerTests : GameTest
{
    [Fact]
    public void A_zone_with_2_saved_factories_and_5_slots_builds_5_with_fresh_records_2_to_4_appended()
    {
        World();
        var state = NewState();
        var first = new Factory { level = 3, batchSize = 2, purchased = true };
        var second = new Factory { level = 1, batchSize = 1 };
        state.AddZone(new Zone { link = Quarry, factories = [first, second] });

        using var game = Start(state);

        var zone = game.Zone;
        Assert.Equal(5, zone.FactoryCount);
        // The saved records carry no id here; each gets its slot index. The two existing objects
        // are kept as they are, and new ones follow them.
        Assert.Equal([0, 1, 2, 3, 4], state.zones[0].factories.Select(f => f.id));
        Assert.Same(first, state.zones[0].factories[0]);
        Assert.Same(second, state.zones[0].factories[1]);
        Assert.Equal(3, zone.GetFactory(0)!.Level);
        Assert.Null(zone.GetFactory(5));
        Assert.Equal(1, zone.ActiveFactoriesAmount);
        Assert.Equal([PurchaseStatus.Purchased, PurchaseStatus.Available, PurchaseStatus.Locked], zone.GetFactories().Take(3).Select(f => f.CurrentPurchaseStatus.Value));
    }

    [Fact]
    public void A_first_entry_adds_one_record_stamped_now_with_copies_of_the_config_defaults()
    {
        World();
        var state = NewState();

        using var game = Start(state);

        var zone = Assert.Single(state.zones);
        Assert.Equal(Time.Now.Value, zone.lastRevenueEarnTimestamp);
        Assert.Equal(5, zone.factories.Count);
        Assert.Equal(new BigNumber(1000), zone.workplace.resources);
        Assert.Equal(new BigNumber(200), zone.transporter.capacity);
        // Spoils the saved record on purpose. A newly created zone still gets 200, so the defaults
        // are copied and a played zone cannot alter the config.
        zone.transporter.capacity = 1;
        Assert.Equal(new BigNumber(200), Value(ZoneController.CreateZone(Quarry)).transporter.capacity);
    }

    [Fact]
    public void The_tick_runs_factories_by_index_then_the_transporter_then_the_workplace_and_checks_boosters_on_whole_seconds()
    {
        World(factories: 2);
        using var game = Start(NewState(), run: false);
        Rig.LogTicks = true;
        var fake = (FakeBoosters)Rig.Boosters;

        // Updates before Run must do nothing, neither tick the zone nor count time toward the
        // booster check.
        Run(game, 5, 0.4f);
        Assert.Empty(Rig.Ticks);
        Assert.Equal(0, fake.ExpiryChecks);

        game.Run();
        var checks = new List<int>();
        for (var tick = 1; tick <= 6; tick++)
        {
            game.Update(0.4f);
            checks.Add(fake.ExpiryChecks);
        }

        Assert.Equal(["factory 0", "factory 1", "transporter", "workplace"], Rig.Ticks.Take(4));
        // Six ticks with four entries each: two factories, the transporter and the workplace.
        Assert.Equal(24, Rig.Ticks.Count);
        // Three steps of 0.4 s pass one second, so the checks come at ticks 3 and 6. The 0.2 s
        // beyond is not carried over, or the second check would come at tick 5.
        Assert.Equal([0, 0, 1, 1, 1, 2], checks);
    }

    [Fact]
    public void The_zone_speed_is_copied_into_the_record_and_the_game_speed_follows_the_global_booster_alone()
    {
        World(factory: c => c.levels[0].defaultState.purchased = true);
        var state = NewState();
        using var game = Start(state);
        Assert.True(game.ProductionSpeed.IsZero);

        var factory = (FactoryController)game.Zone.GetFactory(0)!;
        Assert.True(Value(factory.Supervisors.Assign(Bought(state.zones[0].supervisorsPool, 10))));

        var zone = state.zones[0];
        Assert.False(zone.idleProductionSpeedFloat == 0f);
        Assert.Equal(game.Zone.ProductionSpeed.Value.Value, zone.idleProductionSpeed);
        Assert.Equal(game.Zone.ProductionSpeed.FloatValue.Value, zone.idleProductionSpeedFloat);
        Assert.Equal(zone.idleProductionSpeedFloat, game.ProductionSpeed.FloatValue.Value);

        Boosters.Set(GlobalTarget, 3);

        Assert.Equal(zone.idleProductionSpeedFloat * 3, game.ProductionSpeed.FloatValue.Value);
        // The whole-number speed is multiplied after its fraction was cut: a zone speed of 6.67
        // stored as 6 would give 18 here, while the float gives 20.
        Assert.Equal(zone.idleProductionSpeed.Value * 3, game.ProductionSpeed.Value.Value.Value);
    }

    [Fact]
    public void Revenue_3_takes_90_then_the_last_10_and_the_credits_reach_the_funds()
    {
        World(workplace: c => c.defaultState = new Workplace { resources = 100, currentCapacity = 100 });
        using var game = Start(NewState());
        Boosters.Set(RevenueTarget, 3);
        var workplace = game.Workplace;
        var events = new List<string>();
        workplace.OnCreditsProduced += a => events.Add("credits " + a.Value);
        workplace.OnRanOutOfResources += () => events.Add("ran out");
        var before = Balance;

        Assert.Equal(3, workplace.RevenueMultiplier);
        // The revenue multiplier raises the amount taken from the stock, 30 × 3 = 90, and does not
        // create credits from nothing. The second call also wants 90 but gets the 10 that are
        // left.
        Assert.Equal(new BigNumber(90), workplace.TakeResources(30, true));
        Assert.Equal(new BigNumber(10), workplace.Resources.Value);
        Assert.Equal(new BigNumber(10), workplace.TakeResources(30, true));
        Assert.Equal(new BigNumber(0), workplace.TakeResources(30, true));
        Assert.Equal(new BigNumber(0), workplace.TakeResources(0, false));

        // The first call gives one event. The second empties the stock and reports "ran out"
        // before its credits. The last two find nothing, even the one asking for 0, and report
        // "ran out" without credits.
        Assert.Equal(["credits 90", "ran out", "credits 10", "ran out", "ran out"], events);
        Assert.Equal(before + 100, Balance);
        Assert.Equal(new BigNumber(0), game.Saved.zones[0].workplace.resources);
    }

    [Fact]
    public void Reloads_grow_the_stock_by_the_progress_factor_each_step_rounded_and_wrap_the_skins()
    {
        World(workplace: c => c.defaultState = new Workplace { resources = 1000, currentCapacity = 1000, workForce = 7 });
        using var game = Start(NewState());
        var workplace = game.Workplace;
        var record = game.Saved.zones[0].workplace;
        var seen = new List<string>();
        workplace.OnReloadBegin += () => seen.Add("begin " + workplace.Resources.Value.Value);
        workplace.OnReloaded += () => seen.Add("done " + workplace.IsReloading);

        var capacities = new List<int>();
        var skins = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(PromiseState.Resolved, workplace.Reload().CurrentState);
            capacities.Add((int)workplace.CurrentCapacity.Value);
            skins.Add(record.skinIndex);
        }

        // Each reload multiplies the last capacity by 1.5. The fourth gives 5062.5 and becomes
        // 5063, so a half goes up here, where rounding to even would give 5062.
        Assert.Equal([1500, 2250, 3375, 5063], capacities);
        // There are three skins, so the index goes back to 0 after 2.
        Assert.Equal([1, 2, 0, 1], skins);
        Assert.Equal(4, workplace.ProgressCounter);
        Assert.Equal(new BigNumber(5063), record.resources);
        Assert.Equal(new BigNumber(7), workplace.WorkForce.Value);
        // The new stock is already in place when OnReloadBegin is raised, and IsReloading is
        // already false when OnReloaded is.
        Assert.Equal(["begin 1500", "done False"], seen.Take(2));
        Assert.Equal(new BigNumber(1000), workplace.GetResourcesCapacityAtProgress(0));
        Assert.Equal(new BigNumber(1000), workplace.GetResourcesCapacityAtProgress(-1));
        Assert.Equal("#ice", Value(workplace.GetCurrentSkin<WorkplaceSkin>()).workPlaceNameKey);
    }

    [Fact]
    public void Saved_resources_above_the_capacity_are_cut_and_a_lost_skin_index_starts_over()
    {
        World(workplace: c => c.defaultState = new Workplace { resources = 5000, currentCapacity = 1000, skinIndex = 9 });
        using var game = Start(NewState());

        // The resources of 5000 are limited to the capacity of 1000. The index 9 matches no skin,
        // so the first skin is used and 0 is written back to the record.
        Assert.Equal(new BigNumber(1000), game.Workplace.Resources.Value);
        Assert.Equal("#rock", Value(game.Workplace.GetCurrentSkin<WorkplaceSkin>()).workPlaceNameKey);
        Assert.Equal(0, game.Saved.zones[0].workplace.skinIndex);
    }

    [Fact]
    public void The_world_lists_saved_zones_in_saved_order_and_knows_when_all_are_unlocked()
    {
        World();
        var state = NewState();
        state.AddZone(new Zone { link = Reef });
        using var game = Start(state);

        // Reef was saved first, and the start adds the record for Quarry behind it; the list
        // follows that order and not the config's.
        Assert.Equal([Reef, Quarry], game.World.GetZones().Select(z => z.link));
        Assert.True(((WorldController)game.World).IsCompletelyUnlocked());
        Assert.True(game.IsWorldUnlocked(Main));
        Assert.Equal((ZoneStatus.Unlocked, ZoneStatus.Unlocked), (game.GetZoneStatus(Quarry), game.GetZoneStatus(Reef)));
    }

    [Fact]
    public void A_zone_that_cannot_be_built_keeps_its_record_and_the_run_falls_back_to_the_start_zone()
    {
        World();
        var missing = Link.Create<ZoneConfigLink>("Zones/Missing");
        var state = NewState(missing);
        state.AddZone(new Zone { link = missing, idleProductionSpeed = 42 });

        using var game = Start(state);

        Assert.Equal(Quarry, game.Zone.Link);
        Assert.Equal(Quarry, state.activeZone);
        // The record of a zone that fails to load must survive, or the player's progress there
        // would be lost on the next save. The run moves to the start zone and the error is logged.
        var kept = state.GetZone(missing);
        Assert.NotNull(kept);
        Assert.Equal(new BigNumber(42), kept.idleProductionSpeed);
        Assert.Contains(Log.At(LogLevel.Error), e => e.Text.Contains("Zones/Missing", StringComparison.Ordinal) && e.Text.Contains("kept", StringComparison.Ordinal));
    }

    [Fact]
    public void When_no_zone_can_be_built_the_fallback_ends_with_the_error()
    {
        World();
        var world = DataAsset.CreateInstance<WorldConfig>();
        world.softCurrency = Gold;
        // The start zone is missing as well, so the fallback has nowhere to go and the promise is
        // rejected. The failed attempt must not leave an extra record in the state.
        world.startZone = Link.Create<ZoneConfigLink>("Zones/AlsoMissing");
        Game.startWorld = Asset<WorldConfigLink>("Worlds/Broken", world);
        var state = NewState(Link.Create<ZoneConfigLink>("Zones/Missing"));
        state.activeWorld = Game.startWorld;
        state.AddZone(new Zone { link = state.activeZone });

        var created = GameController.Create<TestGame>(Game, state, Time, null, state.activeWorld);

        Assert.Equal(PromiseState.Rejected, Settled(created.Then()));
        Assert.Single(state.zones);
    }

    [Fact]
    public void A_prestige_makes_the_zone_active_and_unassigns_the_shared_supervisors_serving_it()
    {
        World();
        var state = NewState(Reef);
        state.AddZone(new Zone { link = Reef });
        using var game = Start(state);
        game.Roster.Acquire(Ace);
        game.Roster.Acquire(Duke);
        // Assigned through plain links that hold a path, so freeing Ace depends on the path of the
        // zone and not on the type of the link.
        game.Roster.Assign(Ace, Link.Create<Link>("Zones/Quarry"));
        game.Roster.Assign(Duke, Link.Create<Link>("Zones/Reef"));

        game.HandlePrestigeChanged(Quarry);

        Assert.Equal(Quarry, state.activeZone);
        Assert.False(game.Roster.IsAssigned(Ace));
        Assert.True(game.Roster.IsAssigned(Duke));
    }

    [Fact]
    public void Over_ten_minutes_a_whole_zone_conserves_work_force_resources_and_funds()
    {
        World(factory: c =>
        {
            c.spawningDelay = 0.05f;
            foreach (var slot in c.levels)
            {
                slot.defaultState.purchased = true;
                slot.defaultState.batchSize = 4;
            }
        });
        var state = NewState();
        using var game = Start(state);
        var zone = game.Zone;
        var made = BigInteger.Zero;
        foreach (var factory in zone.GetFactories().Cast<FactoryController>())
        {
            // Counts increases of the stock only; decreases are the transporter loading, which is
            // counted on its own side.
            factory.WorkForce.OnValueChangedDelta += (before, after) => made += BigInteger.Max(after.Value - before.Value, 0);
            Assert.True(Value(factory.Supervisors.Assign(Bought(state.zones[0].supervisorsPool, 10))));
        }

        Assert.True(Value(game.Ship.Supervisors.Assign(Bought(state.zones[0].transporter.supervisorsPool, 10))));
        var unloaded = BigInteger.Zero;
        var revenue = BigInteger.Zero;
        var credits = BigInteger.Zero;
        game.Ship.OnUnloaded += a => unloaded += a.Value;
        game.OnRevenueGenerated += a => revenue += a.Value;
        game.Workplace.OnCreditsProduced += a => credits += a.Value;
        // Read after the supervisors are hired, so their cost does not enter the sum below.
        var fundsBefore = Balance.Value;
        var purchases = BigInteger.Zero;

        for (var minute = 0; minute < 10; minute++)
        {
            Run(game, 3000);
            var upgrades = zone.GetFactory(minute % 5)!.UpgradeController;
            // Read before LevelUp, which raises the level and with it the next price. A refused
            // upgrade is not counted.
            var price = upgrades.GetUpgradePrice(1).Value;
            if (upgrades.LevelUp(1))
            {
                purchases += price;
            }
        }

        var stocks = zone.GetFactories().Aggregate(BigInteger.Zero, (sum, f) => sum + f.WorkForce.Value.Value);
        // Guards against an empty success: with nothing moved, the sums below would agree anyway.
        Assert.True(unloaded > 1000, "unloaded " + unloaded);
        // Work force made by the factories must be in their stocks, on the ship or unloaded; a
        // difference means some was lost or counted two times.
        Assert.Equal(made, stocks + game.Ship.LoadedAmount.Value.Value + unloaded);
        // At least one reload happened, so the sums also hold across a change of stock.
        Assert.True(game.Workplace.ProgressCounter > 0);
        Assert.Equal(game.Workplace.ResourcesRemoved, credits);
        Assert.Equal(credits, revenue);
        Assert.Equal(Balance.Value - fundsBefore, revenue - purchases);
        Assert.True(purchases > 0);
    }
}
