/*
 * Runs a transporter through simulated trips and checks its route, timings, multipliers, upgrades
 * and cargo accounting. A test builds a zone, puts work force into its factories, creates a
 * TestShip through the Ship helper and then advances the zone with Run. The ship looks for stocked
 * factories in order, loads until it is full or has passed the last one, returns and unloads into
 * the workplace. Boosters and the Roster are shared by the zones of a test, so an ability started
 * on one ship can act on another. Settings that a ship takes from its config go through the edit
 * callback, which runs before the ship exists.
 */
using Engine;
using Plinth.Core;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Controllers;
using Plinth.Gravelmoor.Model;

namespace Plinth.Tests.Idle;

[Collection("Host")]
public sealed class TransporterControllerTests : IdleTest
{
    [Fact]
    public void A_trip_over_stocks_0_50_80_with_capacity_100_loads_50_then_50_and_returns_full()
    {
        using var zone = Zone(FactoryConfig(3));
        // The empty factory 0 is passed by, factory 1 gives its 50, and factory 2 fills the hold
        // with 50 of its 80, leaving 30.
        Stock(zone, 0, 50, 80);
        var ship = Ship(zone);
        var loaded = new List<string>();
        // The handlers read the ship while the event is being raised, which fixes the order of its
        // updates: the last loaded amount is one load during loading but the whole 100 on the way
        // back, and the cargo is already 0 when unloading is reported.
        ship.OnLoaded += a => loaded.Add($"loaded {a.Value} last {ship.LastLoadedAmount.Value}");
        ship.OnMoveToStart += () => loaded.Add($"back last {ship.LastLoadedAmount.Value} cargo {ship.LoadedAmount.Value.Value}");
        ship.OnUnloaded += a => loaded.Add($"unloaded {a.Value} cargo {ship.LoadedAmount.Value.Value}");

        ship.Activate();
        Run(zone, 2000);

        Assert.Equal(
            ["loaded 50 last 50", "loaded 50 last 50", "back last 100 cargo 100", "unloaded 100 cargo 0"],
            loaded);
        Assert.Equal([0, 0, 30], zone.Factories.Select(f => (int)f.WorkForce.Value.Value));
        Assert.Equal(100, (int)((CollectingWorkplace)zone.Workplace).Delivered);
        // At 3 per step, reaching factory 1 from the start takes two steps (6), going on to
        // factory 2 takes one (3), and the way back takes 9.
        Assert.Equal(
            [(ShipStatus.MovingToFactory, 6f), (ShipStatus.MovingToFactory, 3f), (ShipStatus.Returning, 9f)],
            ship.Durations.Where(d => d.Status is ShipStatus.MovingToFactory or ShipStatus.Returning));
        Assert.Equal(ShipStatus.Idle, ship.Status);
    }

    [Fact]
    public void The_last_factory_cleared_before_the_hold_is_full_ends_the_loading_with_a_partial_cargo()
    {
        using var zone = Zone(FactoryConfig(2));
        Stock(zone, 20, 30);
        var ship = Ship(zone);

        ship.Activate();
        Run(zone, 2000);

        // Together 20 + 30 = 50 is below the capacity of 100, so running out of factories is what
        // ends the loading, and the cargo arrives in one delivery.
        Assert.Equal(50, (int)((CollectingWorkplace)zone.Workplace).Delivered);
        Assert.Equal(1, ((CollectingWorkplace)zone.Workplace).Deliveries);
    }

    /// <summary>
    /// Each travel time is 3 times the steps since the last search began. For stocks 0, 0, 10, 0,
    /// 0, 10 the first target is three steps away (9), and the search then resumes behind it and
    /// needs three more (9). Two stocked neighbours give 9 and then 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 10, 0, 0, 10 }, new[] { 9f, 9f })]
    [InlineData(new[] { 0, 0, 10, 10 }, new[] { 9f, 3f })]
    [InlineData(new[] { 10 }, new[] { 3f })]
    public void Travel_to_a_factory_counts_the_steps_from_where_the_search_started(int[] stocks, float[] travels)
    {
        using var zone = Zone(FactoryConfig(stocks.Length));
        Stock(zone, stocks);
        // The large capacity keeps the hold from filling, so the ship goes on to every stocked
        // factory.
        var ship = Ship(zone, c => c.defaultState.capacity = 1000);

        ship.Activate();
        Run(zone, 3000);

        Assert.Equal(travels, ship.Durations.Where(d => d.Status == ShipStatus.MovingToFactory).Select(d => d.Time));
    }

    /// <summary>
    /// Index 0 expects 0.5 in both modes. Without the common time, index 1 is two steps of 3 from
    /// the start, hence 6.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 0.5f)]
    [InlineData(true, 2, 9f)]
    [InlineData(false, 0, 0.5f)]
    [InlineData(false, 1, 6f)]
    public void The_way_back_reads_the_common_travel_time_except_from_the_first_factory(bool common, int target, float expected)
    {
        using var zone = Zone(FactoryConfig(3));
        // Only the wanted target gets stock, which forces the search to stop there.
        Stock(zone, target == 0 ? 5 : 0, target == 1 ? 5 : 0, target == 2 ? 5 : 0);
        var ship = Ship(zone, c => c.useCommonTravelTime = common);

        ship.Activate();
        Run(zone, 1);

        Assert.Equal(target, ship.TargetFactoryIndex);
        Assert.Equal(expected, ship.GetTravelTimeToStartPoint());
    }

    /// <summary>
    /// A stock of 50 takes 50 / 50 + 0.25 = 1.25, and a move multiplier of 2 makes it 2.5. A stock
    /// of 1 gives 0.27 and is raised to 1, while 10,000 is cut to 3. With a load multiplier of 2, a
    /// stock of 50 expects 0.5 and not 1.25 / 2 = 0.625: the multiplier also shortens the time
    /// before the clamp, which lifts it to 1, and then halves that.
    /// </summary>
    [Theory]
    [InlineData(1, 1L, 1f, 1f)]
    [InlineData(10_000, 1L, 1f, 3f)]
    [InlineData(50, 1L, 2f, 2.5f)]
    [InlineData(50, 2L, 1f, 0.5f)]
    [InlineData(10_000, 2L, 1f, 1.5f)]
    public void The_loading_time_is_clamped_before_the_load_multiplier_divides_it(int stock, long loadBooster, float moveSpeed, float expected)
    {
        // 50 per second, 0.25 s added, between 1 and 3 s; the move multiplier multiplies the unclamped time.
        using var zone = Zone(FactoryConfig(1));
        Stock(zone, stock);
        var ship = Ship(zone, c => c.defaultState.capacity = 1_000_000);
        Boosters.Set(TransporterBoosters.loadingSpeedBooster, loadBooster);
        Boosters.Set(TransporterBoosters.moveSpeedBooster, (long)moveSpeed);
        ship.Activate();
        Run(zone, 1);

        Assert.Equal(expected, ship.GetTargetFactoryLoadingTime(), 4);
        // Unloading does not depend on the stock or the move multiplier, only on the load
        // multiplier.
        Assert.Equal(1f / loadBooster, ship.UnloadingTime());
    }

    [Fact]
    public void Without_loading_speed_the_load_part_is_0_and_the_estimate_is_no_throughput()
    {
        using var zone = Zone(FactoryConfig(1));
        Stock(zone, 500);
        var ship = Ship(zone, c => c.defaultState.loadingSpeed = 0);
        ship.Activate();
        Run(zone, 1);

        // Zero speed must not lead to a division: the load part counts as 0, the remaining 0.25 is
        // raised to the minimum of 1, and the ship still finishes loading.
        Assert.Equal(1f, ship.GetTargetFactoryLoadingTime());
        // Either speed being 0 is enough to make the estimate zero.
        Assert.True(ship.CalculateProductionSpeed(new Transporter { capacity = 100, loadingSpeed = 0, moveSpeed = 1 }).IsZero);
        Assert.True(ship.CalculateProductionSpeed(new Transporter { capacity = 100, loadingSpeed = 10, moveSpeed = 0 }).IsZero);
    }

    [Theory]
    [InlineData(150, 2f, 300)]
    [InlineData(20_000, 1.5f, 30_000)]
    public void The_capacity_carries_the_zone_prestige(int capacity, float prestige, int expected)
    {
        using var zone = Zone(FactoryConfig(1));
        zone.PrestigeMultiplier = prestige;
        var ship = Ship(zone, c => c.defaultState.capacity = capacity);

        Assert.Equal(new BigNumber(expected), ship.Capacity);
    }

    [Fact]
    public void Ability_powers_add_to_the_booster_totals_and_the_perk_multiplies()
    {
        var move = Asset<AbilityLink>("Abilities/Move", MakeAbility(30, 60, 3));
        var (supervisor, perk) = WithPerk("Pilot", 1.5f, move);
        TransporterAbilities.moveSpeedAbility = move;
        Boosters.Set(TransporterBoosters.moveSpeedBooster, 2);
        using var zone = Zone(FactoryConfig(1));
        var ship = Ship(zone);
        Roster.Acquire(supervisor);
        Assert.True(Value(ship.Supervisors.Assign(supervisor)));
        Assert.True(Value(ship.Supervisors.ActivateCurrentAbility()));
        // The booster total of 2 and the ability's 3 are added, giving 5.
        Assert.Equal(5f, ship.MoveSpeedMultiplier);

        // The perk is set before the second ship is built. That ship does not activate the ability
        // again, because the running one is held in the shared Roster. The perk multiplies the
        // whole sum, 5 × 1.5 = 7.5, and not the ability's share alone, which would give 2 + 4.5 =
        // 6.5.
        TransporterAbilities.moveSpeedPerk = perk;
        using var zone2 = Zone(FactoryConfig(1));
        var ship2 = Ship(zone2);
        Assert.True(Value(ship2.Supervisors.Assign(supervisor)));
        Assert.Equal(7.5f, ship2.MoveSpeedMultiplier);
    }

    [Fact]
    public void A_capacity_ability_holds_through_recomputations_and_ends_with_its_ability()
    {
        var capacity = Asset<AbilityLink>("Abilities/Capacity", MakeAbility(30, 60, 2));
        var (supervisor, _) = WithPerk("Hauler", 1f, capacity);
        TransporterAbilities.capacityAbility = capacity;
        using var zone = Zone(FactoryConfig(1));
        var ship = Ship(zone);
        Roster.Acquire(supervisor);
        Assert.True(Value(ship.Supervisors.Assign(supervisor)));
        Assert.True(Value(ship.Supervisors.ActivateCurrentAbility()));
        Assert.Equal(2f, ship.CapacityMultiplier);

        // A booster change and a level-up both follow the activation, and neither may reset the
        // ability's factor to 1.
        Boosters.Set(TransporterBoosters.loadingSpeedBooster, 3);
        Assert.True(ship.UpgradeController.LevelUp(1));
        Assert.Equal(2f, ship.CapacityMultiplier);

        // Moving the clock past the ability's end is enough to drop the factor; nothing is called
        // on the ship.
        MoveTo(1031);
        Assert.Equal(1f, ship.CapacityMultiplier);
    }

    [Fact]
    public void Without_a_supervisor_the_speed_is_0_and_assigning_one_starts_the_cycle_and_sets_it()
    {
        using var zone = Zone(FactoryConfig(1));
        Stock(zone, 40);
        var ship = Ship(zone);
        // Stock is waiting, yet 100 steps pass without a trip, so a ship with no supervisor does
        // not start by itself.
        Run(zone, 100);
        Assert.Equal(ShipStatus.Idle, ship.Status);
        Assert.True(ship.ProductionSpeed.IsZero);

        var activated = 0;
        ship.OnActivated += () => activated++;
        // The handler is attached first because the assignment itself activates the ship.
        Assert.True(Value(ship.Supervisors.Assign(Bought(ship.Supervisors is { } ? zone.State.supervisorsPool : null!, 10))));

        Assert.Equal(1, activated);
        Run(zone, 1);
        Assert.Equal(ShipStatus.MovingToFactory, ship.Status);
        Assert.False(ship.ProductionSpeed.IsZero);
    }

    [Fact]
    public void A_tap_with_no_work_force_anywhere_changes_nothing_and_unbought_factories_are_passed_by()
    {
        using var zone = Zone(FactoryConfig(2), purchased: false);
        // The only stock lies in a factory that was not bought, so the search must ignore it and
        // leave the 40 untouched.
        Stock(zone, 40, 0);
        var ship = Ship(zone);

        ship.Activate();
        Run(zone, 100);

        Assert.Equal(ShipStatus.Idle, ship.Status);
        Assert.Empty(ship.Events);
        Assert.Equal(40, (int)zone.Factories[0].WorkForce.Value.Value);
    }

    [Fact]
    public void A_level_multiplies_capacity_and_loading_speed_and_a_milestone_doubles_them_first()
    {
        using var zone = Zone(FactoryConfig(1));
        var ship = Ship(zone, c => c.defaultState.level = 7);
        var record = zone.State.transporter;

        Assert.True(ship.UpgradeController.LevelUp(1));
        Assert.Equal((new BigNumber(150), new BigNumber(61), 1f), (record.capacity, record.loadingSpeed, record.moveSpeed));

        // The step from level 8 is the milestone. Capacity goes 150 × 2 × 1.5 = 450, loading speed
        // rises from 61 to 147, beyond the doubled 122, and move speed gains 0.25, which an
        // ordinary level does not give.
        var preview = ship.UpgradeController.GetUpgradedValues(1).ToList();
        Assert.Equal(["#totaltransfer", "#loadcapacity", "#movingspeed", "#loadspeed"], preview.Select(r => r.name));
        Assert.Equal((new BigNumber(150), new BigNumber(450)), (preview[1].baseValue, preview[1].upgradeValue));
        Assert.Equal((1f, 1.25f), (preview[2].baseFloatValue, preview[2].upgradeByFloatValue));
        Assert.Equal((new BigNumber(61), new BigNumber(147)), (preview[3].baseValue, preview[3].upgradeValue));
        // The preview must work on a copy, so the record is still at level 8.
        Assert.Equal(8, record.level);

        Assert.True(ship.UpgradeController.LevelUp(1));
        Assert.Equal((new BigNumber(450), new BigNumber(147), 1.25f), (record.capacity, record.loadingSpeed, record.moveSpeed));
        var ordinary = ship.UpgradeController.GetUpgradedValues(1).ToList();
        Assert.Equal(ordinary[2].baseFloatValue, ordinary[2].upgradeByFloatValue);
    }

    [Fact]
    public void Over_ten_supervised_minutes_the_work_force_made_is_in_the_stocks_the_hold_or_the_workplace()
    {
        using var zone = Zone(FactoryConfig(3, c =>
        {
            c.spawningDelay = 0.1f;
            for (var i = 0; i < 3; i++)
            {
                c.levels[i].defaultState.batchSize = 3 + i;
                c.levels[i].defaultState.incomePerWorker = 7 + (5 * i);
                c.levels[i].defaultState.productionTime = 0.7f + i;
            }
        }));
        var ship = Ship(zone, c => c.defaultState.capacity = 90);
        var made = System.Numerics.BigInteger.Zero;
        foreach (var factory in zone.Factories)
        {
            // Only increases are counted, because loading the ship lowers the same value.
            // Subscribing before Hire ensures that no production is missed.
            factory.WorkForce.OnValueChangedDelta += (before, after) => made += System.Numerics.BigInteger.Max(after.Value - before.Value, 0);
            Hire(factory, zone);
        }

        Hire(ship, zone);
        Boosters.Set(FactoryBoosters.forceMultiplier, 2);
        Run(zone, 30_000);

        var stocks = zone.Factories.Aggregate(System.Numerics.BigInteger.Zero, (sum, f) => sum + f.WorkForce.Value.Value);
        var delivered = ((CollectingWorkplace)zone.Workplace).Delivered;
        // A minimum delivery keeps the balance below from passing merely because nothing moved.
        Assert.True(delivered > 5_000, "delivered " + delivered);
        Assert.Equal(made, stocks + ship.LoadedAmount.Value.Value + delivered);
    }

    private void Hire(ISubordinate station, TestZone zone) =>
        Assert.True(Value(station.Supervisors.Assign(Bought(zone.State.supervisorsPool, 10))));

    /// <summary>
    /// The record is a deep copy, so level-ups leave the config's default state alone. It is stored
    /// in the zone state before the ship is built, and the zone gets the ship only once Init has
    /// resolved.
    /// </summary>
    private TestShip Ship(TestZone zone, Action<TransporterConfig>? edit = null)
    {
        var config = TransporterConfig(edit);
        var record = config.defaultState.DeepCopy();
        zone.State.transporter = record;
        var ship = new TestShip(Roster, record, config, zone);
        Assert.Equal(PromiseState.Resolved, ship.Init().CurrentState);
        zone.Transporter = ship;
        return ship;
    }

    /// <summary>
    /// Writing the state alone does not reach the live factory; SyncState makes it read the new
    /// amount. There may be no more stocks than factories, or the index runs out of range.
    /// </summary>
    private static void Stock(TestZone zone, params int[] stocks)
    {
        for (var i = 0; i < stocks.Length; i++)
        {
            zone.State.factories[i].accumulatedWorkForce = stocks[i];
            zone.Factories[i].SyncState();
        }
    }
}
