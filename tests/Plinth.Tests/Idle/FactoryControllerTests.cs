/*
 * Drives factories of a small test zone tick by tick and checks the whole chain: a tap or a
 * supervisor starts a cycle, the cycle produces a batch of workers, each worker waits and travels,
 * and its delivery raises the factory's work force and the saved record. Around that chain it
 * covers purchase, perks, boosters, production speed and upgrades. Each test shapes the config
 * first, since the zone copies its starting state from there, then advances time by hand with
 * Update or Run. Boosters, perks and the balance come from the shared test base, so the class runs
 * in the collection that is not run in parallel.
 */
using Engine;
using Plinth.Core;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Controllers;
using Plinth.Gravelmoor.Model;

namespace Plinth.Tests.Idle;

[Collection("Host")]
public sealed class FactoryControllerTests : IdleTest
{
    [Fact]
    public void One_tap_gives_one_batch_at_the_51st_tick_of_a_one_second_cycle_and_taps_during_it_give_nothing()
    {
        using var zone = Zone(FactoryConfig(1, c => c.levels[0].defaultState.batchSize = 3));
        var factory = zone.Factories[0];
        var produced = new List<(int Tick, long Number)>();
        // The handler captures this variable, not its value, so every event is recorded with the
        // tick the loop has reached.
        var tick = 0;
        factory.OnWorkerProduced += w => produced.Add((tick, w.NumberInBatch));

        factory.Activate();
        for (tick = 1; tick <= 50; tick++)
        {
            zone.Update(H);
            // This tap lands in the middle of the running cycle. It must neither restart the cycle
            // nor be queued for later, which the 200 extra ticks at the end confirm.
            if (tick == 10)
            {
                factory.Activate();
            }
        }

        Assert.Empty(produced);
        Assert.Equal(FactoryStatus.Producing, factory.CurrentState.Value);
        // Fifty steps of H do not complete the cycle and the 51st does, which is why other tests
        // here run 51 ticks to get their first batch. The three workers of the batch all appear in
        // that same tick, numbered from 0.
        zone.Update(H);
        Assert.Equal([(51, 0L), (51, 1L), (51, 2L)], produced);
        Assert.Equal(FactoryStatus.Idle, factory.CurrentState.Value);

        Run(zone, 200);
        Assert.Equal(3, produced.Count);
    }

    /// <summary>
    /// The gap between workers is the smaller of the spawning delay and production time divided by
    /// batch size. Eight workers at 0.5 s would need 4 s, more than the 2 s cycle, so the gap
    /// becomes 2 / 8 = 0.25 s; three workers fit and keep 0.5 s. An empty batch produces nobody,
    /// yet the factory still returns to idle.
    /// </summary>
    [Theory]
    [InlineData(8, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f, 1.25f, 1.5f, 1.75f })]
    [InlineData(3, new[] { 0f, 0.5f, 1f })]
    [InlineData(0, new float[0])]
    public void A_batch_is_spread_by_the_spawning_delay_but_over_at_most_one_production_time(int batch, float[] delays)
    {
        using var zone = Zone(FactoryConfig(1, c =>
        {
            c.spawningDelay = 0.5f;
            c.levels[0].defaultState.batchSize = batch;
            c.levels[0].defaultState.productionTime = 2f;
        }));
        var factory = zone.Factories[0];
        var starts = new List<float>();
        factory.OnWorkerProduced += w => starts.Add(w.StartTime);

        factory.Activate();
        Run(zone, 100, 0.25f);

        // Start times are compared relative to the first worker and rounded to hide float noise.
        // With an empty batch the lambda does not run, so starts[0] is not read.
        Assert.Equal(delays, starts.Select(s => MathF.Round(s - starts[0], 4)));
        Assert.Equal(FactoryStatus.Idle, factory.CurrentState.Value);
    }

    [Fact]
    public void A_supervisor_cycles_without_end_and_a_tick_of_overshoot_is_dropped()
    {
        using var zone = Zone(FactoryConfig(1));
        var factory = zone.Factories[0];
        var batches = new List<int>();
        var tick = 0;
        factory.OnWorkerProduced += _ => batches.Add(tick);
        Hire(factory);

        // The idle tick only starts the cycle; 0.3 s ticks then reach 1 s at the 4th and drop the 0.2 s beyond.
        for (tick = 1; tick <= 9; tick++)
        {
            zone.Update(0.3f);
        }

        // Ticks 2 to 5 add up to 1.2 s and ticks 6 to 9 do so again. If the 0.2 s were carried
        // over, the second batch would already come at tick 8.
        Assert.Equal([5, 9], batches);
    }

    [Fact]
    public void A_worker_waits_its_delay_the_tick_that_ends_it_does_not_travel_and_it_delivers_then_finishes()
    {
        using var zone = Zone(FactoryConfig(1, c => c.levels[0].defaultState.workerTransportTime = 0.4f));
        var factory = zone.Factories[0];
        IWorkerTransport? worker = null;
        factory.OnWorkerProduced += w => worker = w;
        factory.Activate();
        // Just enough ticks to produce the worker. The factory is then idle, so the later steps
        // move this worker without adding another batch.
        Run(zone, 51);
        var transport = (WorkerTransport)worker!;
        var trace = new List<string>();
        transport.OnStarted += () => trace.Add("started");
        transport.OnFinished += w => trace.Add($"finished {w.Power} stock {factory.WorkForce.Value}");

        // Replaces the worker's trip with a delay of 0.3 s, a power of 10 and a travel time of 0.4
        // s.
        transport.BeginWork(0.3f, 10, 0.4f, 0, 0);
        var steps = new List<string>();
        for (var i = 0; i < 5 && factory.ActiveWorkersAmount == 1; i++)
        {
            factory.Update(0.2f);
            steps.Add($"{transport.TimeNormalized:0.##}");
        }

        // In steps of 0.2 s, the first leaves 0.1 s of delay and the second ends it, with the
        // excess not used for travel. The third covers 0.2 / 0.4 = 0.5 of the way and the fourth
        // arrives, after which the loop stops because no worker is active.
        Assert.Equal(["0", "0", "0.5", "1"], steps);
        // The stock already reads 10 inside the finish handler, so the delivery is booked before
        // OnFinished is raised.
        Assert.Equal(["started", "finished 10 stock 10"], trace);
        Assert.Equal(0, factory.ActiveWorkersAmount);
        Assert.False(transport.Active);
    }

    [Fact]
    public void Finish_handlers_run_as_they_were_when_the_worker_arrived_and_are_dropped_when_it_goes_back()
    {
        using var zone = Zone(FactoryConfig(1, c => c.levels[0].defaultState.workerTransportTime = 0.4f));
        var factory = zone.Factories[0];
        var workers = new List<IWorkerTransport>();
        factory.OnWorkerProduced += workers.Add;
        factory.Activate();
        Run(zone, 51);
        var worker = (WorkerTransport)workers[0];
        var trace = new List<string>();
        Action<IWorkerTransport> twice = _ => trace.Add("twice");
        Action<IWorkerTransport> removed = _ => trace.Add("removed");
        Action<IWorkerTransport>? self = null;
        self = _ =>
        {
            // Changes made while the handlers run wait for the next time: the one taken out still runs now.
            trace.Add("self");
            worker.OnFinished -= self;
            worker.OnFinished -= removed;
            worker.OnFinished += _ => trace.Add("late");
        };
        worker.OnFinished += twice;
        worker.OnFinished += self;
        worker.OnFinished += removed;
        worker.OnFinished += twice;
        // Removing a handler that was added two times takes out the last one added, as with any C#
        // event. The first entry stays, so "twice" still runs ahead of "self". Removing null on
        // the next line must do nothing.
        worker.OnFinished -= twice;
        worker.OnFinished -= (Action<IWorkerTransport>?)null;

        Run(zone, 30);

        Assert.Equal(["twice", "self", "removed"], trace);
        Assert.False(worker.Active);

        // Taken again from the pool for the next batch: nothing of the last trip's handlers is left.
        trace.Clear();
        factory.Activate();
        Run(zone, 100);
        // Proves that the same object came back from the pool; without this check the empty trace
        // below would say nothing about leftover handlers. The "late" handler, added during the
        // last trip, must be gone too.
        Assert.Contains(worker, workers.Skip(1));
        Assert.Empty(trace);
    }

    [Fact]
    public void A_worker_without_delay_never_starts_and_one_without_travel_time_delivers_at_its_first_step()
    {
        using var zone = Zone(FactoryConfig(1, c => c.levels[0].defaultState.workerTransportTime = 0f));
        var factory = zone.Factories[0];
        var started = 0;
        factory.OnWorkerProduced += w => w.OnStarted += () => started++;

        factory.Activate();
        Run(zone, 51);
        // The tick that produces the worker does not move it, so it is still active here even with
        // no travel time. The next update delivers it, and OnStarted stays silent because that
        // event marks the end of a delay.
        Assert.Equal(1, factory.ActiveWorkersAmount);
        zone.Update(H);

        Assert.Equal(0, started);
        Assert.Equal(new BigNumber(10), factory.WorkForce.Value);
        Assert.Equal(new BigNumber(10), zone.State.factories[0].accumulatedWorkForce);
    }

    /// <summary>
    /// "taken" is raised when the amount is above zero, and "ran out" when the stock reaches zero
    /// or nothing could be given. Asking for 0 therefore reports "ran out" although 30 remain,
    /// while taking 10 of 30 does not.
    /// </summary>
    [Theory]
    [InlineData(30, 30, "taken 30, ran out", 0)]
    [InlineData(30, 10, "taken 10", 20)]
    [InlineData(30, 45, "taken 30, ran out", 0)]
    [InlineData(30, 0, "ran out", 30)]
    [InlineData(0, 5, "ran out", 0)]
    public void Taking_work_force_gives_at_most_the_stock(int stock, int asked, string events, int left)
    {
        using var zone = Zone(FactoryConfig(1, c => c.levels[0].defaultState.accumulatedWorkForce = stock));
        var factory = zone.Factories[0];
        var trace = new List<string>();
        factory.OnWorkForceTaken += a => trace.Add("taken " + a.Value);
        factory.OnRanOutOfWorkForce += () => trace.Add("ran out");

        var taken = factory.TakeWorkForce(asked);

        Assert.Equal(new BigNumber(Math.Min(Math.Max(asked, 0), stock)), taken);
        Assert.Equal(events, string.Join(", ", trace));
        Assert.Equal(new BigNumber(left), factory.WorkForce.Value);
        Assert.Equal(new BigNumber(left), zone.State.factories[0].accumulatedWorkForce);
    }

    /// <summary>
    /// The perk is added to the booster total, not multiplied with it: 3 + 0.5 = 3.5 rounds to 4,
    /// and 2 + 0.5 = 2.5 rounds to 2. Rounding halves away from zero would give 3 in the second
    /// case.
    /// </summary>
    [Theory]
    [InlineData(3, 4)]
    [InlineData(2, 2)]
    public void The_batch_size_perk_adds_its_multiplier_rounding_a_half_to_even(long boosterTotal, long expected)
    {
        var (supervisor, perk) = WithPerk("Batch", 0.5f);
        FactoryAbilities.batchSizePerk = perk;
        Boosters.Set(FactoryBoosters.batchSizeMultiplier, boosterTotal);
        using var zone = Zone(FactoryConfig(1));
        var factory = zone.Factories[0];
        Assert.Equal(boosterTotal, factory.BatchSizeMultiplier);

        HireShared(factory, supervisor);

        Assert.Equal(expected, factory.BatchSizeMultiplier);
    }

    [Fact]
    public void The_unlock_price_perk_on_any_factory_discounts_the_purchase_rounding_the_discount_up()
    {
        var (supervisor, perk) = WithPerk("Unlock", 0.2f);
        FactoryAbilities.factoryUnlockPricePerk = perk;
        using var zone = Zone(FactoryConfig(2, c => c.levels[1].priceSoftCurrency = SoftPrice.CloneWithAmount(7)), purchased: false);
        var second = zone.Factories[1];
        Assert.Equal(PurchaseStatus.Locked, second.CurrentPurchaseStatus.Value);
        Assert.True(Result(zone.Factories[0].Purchase(true)));
        Assert.Equal(PurchaseStatus.Available, second.CurrentPurchaseStatus.Value);
        HireShared(zone.Factories[0], supervisor);
        // Read after the first purchase and the hiring, so the difference below is the price of
        // the second factory alone.
        var before = Balance;
        var purchased = 0;
        second.OnFactoryPurchased += () => purchased++;

        Assert.True(Result(second.Purchase(true)));

        Assert.Equal(0.2f, second.GetPurchaseDiscount());
        // The discount is 7 × 0.2 = 1.4, rounded up to 2, so 5 is paid. The supervisor works in
        // factory 0, which shows that the perk reaches other factories.
        Assert.Equal(new BigNumber(5), before - Balance);
        Assert.Equal(PurchaseStatus.Purchased, second.CurrentPurchaseStatus.Value);
        Assert.True(zone.State.factories[1].purchased);
        Assert.Equal(1, purchased);
    }

    [Fact]
    public void A_refused_payment_changes_nothing()
    {
        using var zone = Zone(FactoryConfig(1, c => c.levels[0].priceSoftCurrency = SoftPrice.CloneWithAmount(5_000_000)), purchased: false);
        var factory = zone.Factories[0];

        // A payment that cannot be made gives a result of false rather than a rejected promise,
        // and both the live status and the saved flag keep their values.
        Assert.False(Result(factory.Purchase(true)));

        Assert.Equal(PurchaseStatus.Available, factory.CurrentPurchaseStatus.Value);
        Assert.False(zone.State.factories[0].purchased);
    }

    [Fact]
    public void A_factory_that_is_not_bought_produces_nothing_tapped_or_supervised_and_shows_no_speed()
    {
        using var zone = Zone(FactoryConfig(1), purchased: false);
        var factory = zone.Factories[0];
        var produced = 0;
        factory.OnWorkerProduced += _ => produced++;
        // Hiring before the purchase is allowed and the supervisor stays assigned. That is why
        // production starts by itself within 60 ticks once the factory is bought, with no further
        // tap.
        Hire(factory);

        factory.Activate();
        Run(zone, 200);

        Assert.Equal(0, produced);
        Assert.True(factory.ProductionSpeed.IsZero);
        Assert.True(Result(factory.Purchase(true)));
        Assert.False(factory.ProductionSpeed.IsZero);
        Run(zone, 60);
        Assert.True(produced > 0);
    }

    [Fact]
    public void The_production_speed_is_0_without_a_supervisor_and_follows_the_multipliers_with_one()
    {
        // 2 workers of 10 every 1 s plus 0.5 s of travel: 20 / 1.5 per second.
        using var zone = Zone(FactoryConfig(1, c => c.levels[0].defaultState.batchSize = 2));
        var factory = zone.Factories[0];
        // Halves the production time, so a cycle lasts 0.5 + 0.5 = 1 s and 20 work force per cycle
        // is 20 per second. The value is zero until a supervisor is there to repeat the cycle.
        Boosters.Set(FactoryBoosters.workerProductionSpeedMultiplier, 2);
        Assert.True(factory.ProductionSpeed.IsZero);

        Hire(factory);
        Assert.Equal(new BigNumber(20), factory.ProductionSpeed.Value.Value);
        Assert.Equal(20f, factory.ProductionSpeed.FloatValue.Value, 3);

        Boosters.Set(FactoryBoosters.moveSpeedBooster, 2);
        // Travel drops to 0.25 s, which gives 20 / 0.75 = 26.67. The BigNumber value loses the
        // fraction and the float value keeps it.
        Assert.Equal(new BigNumber(26), factory.ProductionSpeed.Value.Value);
        Assert.Equal(20f / 0.75f, factory.ProductionSpeed.FloatValue.Value, 3);

        var copy = zone.State.factories[0].DeepCopy();
        copy.batchSize = 4;
        copy.productionTime = 0.5f;
        // A changed copy is priced with the current multipliers and leaves the live record alone:
        // 4 × 10 = 40 per cycle of 0.25 + 0.25 s.
        Assert.Equal(40f / 0.5f, factory.CalculateProductionSpeed(copy).FloatValue.Value, 3);
    }

    [Fact]
    public void A_production_multiplier_of_2_halves_the_time_to_a_batch_and_a_move_multiplier_of_2_halves_the_travel()
    {
        Boosters.Set(FactoryBoosters.workerProductionSpeedMultiplier, 2);
        Boosters.Set(FactoryBoosters.moveSpeedBooster, 2);
        using var zone = Zone(FactoryConfig(1));
        var factory = zone.Factories[0];
        var tick = 0;
        int? producedAt = null;
        int? deliveredAt = null;
        factory.OnWorkerProduced += _ => producedAt = tick;
        factory.WorkForce.OnValueChanged += _ => deliveredAt ??= tick;

        factory.Activate();
        for (tick = 1; tick <= 100; tick++)
        {
            // A step of 0.125 s is exact in binary, so no rounding shifts the result. Production
            // takes 0.5 s, which is ticks 1 to 4, and travel 0.25 s, which is ticks 5 and 6.
            zone.Update(0.125f);
        }

        Assert.Equal(4, producedAt);
        Assert.Equal(6, deliveredAt);
    }

    [Fact]
    public void Buying_three_levels_from_8_applies_the_milestone_at_10_once_and_the_income_factor_three_times()
    {
        var reward = Asset<RewardLink>("Rewards/Gold", GoldReward(1000));
        using var zone = Zone(FactoryConfig(1, c =>
        {
            // Two entries share level 10 to show that the boost is applied once: the batch grows
            // from 1 to 3, not to 5. The entry at level 1000 is out of reach and must have no
            // effect.
            c.upgradeConfig.boostLevels = [new() { level = 10, reward = reward }, new() { level = 10 }, new() { level = 1000 }];
            c.upgradeConfig.workerForceMultiplier = 2f;
            c.upgradeConfig.productionTimeMultiplier = 0.5f;
            c.upgradeConfig.workerTransportationTimeMultiplier = 0.8f;
            c.upgradeConfig.batchSizeIncrement = 2;
            c.levels[0].defaultState.level = 8;
        }));
        var record = zone.State.factories[0];
        var before = Balance;

        // The preview works out the upgraded values without touching the record or the balance,
        // which the next two checks confirm. ToList runs it completely before they look.
        var preview = zone.Factories[0].UpgradeController.GetUpgradedValues(3).ToList();
        Assert.Equal(8, record.level);
        Assert.Equal(before, Balance);
        Assert.Equal(["#incomelabel", "#production_time", "#makingspeed", "#totalbundles", "#onebundle"], preview.Select(r => r.name));
        Assert.Equal([null, "#sec", "/s", null, null], preview.Select(r => r.postFix));
        // Three levels double the income per worker each time: 10 × 2 × 2 × 2 = 80. With 3 workers
        // a batch that makes 240, and the cycle falls from 1 + 0.5 to 0.5 + 0.4 s.
        Assert.Equal((new BigNumber(10), new BigNumber(80)), (preview[4].baseValue, preview[4].upgradeValue));
        Assert.Equal((new BigNumber(1), new BigNumber(3)), (preview[3].baseValue, preview[3].upgradeValue));
        Assert.Equal((new BigNumber(10), new BigNumber(240)), (preview[0].baseValue, preview[0].upgradeValue));
        Assert.Equal((1.5f, 0.9f), (preview[1].baseFloatValue, preview[1].upgradeByFloatValue));

        // The price depends on the current level, so it has to be read before LevelUp changes it.
        var price = zone.Factories[0].UpgradeController.GetUpgradePrice(3);
        Assert.True(zone.Factories[0].UpgradeController.LevelUp(3));

        Assert.Equal((11L, 3L, 0.5f, 0.4f), (record.level, record.batchSize, record.productionTime, record.workerTransportTime));
        Assert.Equal(new BigNumber(80), record.incomePerWorker);
        // Passing level 10 pays out the linked reward of 1000, which partly offsets the cost.
        Assert.Equal(before - price + 1000, Balance);
    }

    [Fact]
    public void A_slot_without_a_base_cost_prices_every_level_at_0()
    {
        using var zone = Zone(FactoryConfig(1, c =>
        {
            // An override of 0 counts as a real price and wins over the 500 of the upgrade config.
            c.levels[0].overrideBaseUpgradeCost = 0;
            c.upgradeConfig.baseUpgradeCost = 500;
        }));

        Assert.Equal(new BigNumber(0), zone.Factories[0].UpgradeController.GetUpgradePrice(5));
    }

    [Fact]
    public void The_factories_unlock_in_order_and_a_disposed_factory_stops_following_its_neighbour()
    {
        using var zone = Zone(FactoryConfig(3), purchased: false);
        var statuses = zone.Factories.Select(f => f.CurrentPurchaseStatus.Value).ToList();
        Assert.Equal([PurchaseStatus.Available, PurchaseStatus.Locked, PurchaseStatus.Locked], statuses);
        // Unlock status and purchase status are separate: factory 1 has its unlocker open, yet
        // cannot be bought until factory 0 is.
        Assert.Equal(UnlockStatus.Unlocked, zone.Factories[1].Unlocker.UnlockStatus.Value);
        Assert.Equal("Unlockers/Factory1", ((Unlocker)zone.Factories[1].Unlocker).Link.GetPath());

        zone.Factories[2].Dispose();
        Assert.True(Result(zone.Factories[0].Purchase(true)));
        Assert.True(Result(zone.Factories[1].Purchase(true)));

        Assert.Equal(PurchaseStatus.Purchased, zone.Factories[1].CurrentPurchaseStatus.Value);
        Assert.Equal(PurchaseStatus.Locked, zone.Factories[2].CurrentPurchaseStatus.Value);
        // Taken out of the list before the using statement disposes the zone, so the factory
        // already disposed above is not reached through it again.
        zone.Factories.RemoveAt(2);
    }

    /// <summary>
    /// Uses a supervisor bought into the zone's own pool. The assert makes a refused assignment
    /// fail here and not later as missing production.
    /// </summary>
    private void Hire(FactoryController factory)
    {
        var bought = Bought(ZonePool(factory), 10);
        Assert.True(Value(factory.Supervisors.Assign(bought)));
    }

    /// <summary>
    /// Uses a supervisor from the shared roster, which has to be acquired before it can be
    /// assigned; the perk tests take this way.
    /// </summary>
    private void HireShared(FactoryController factory, Plinth.Core.Supervisors.SupervisorLink supervisor)
    {
        Roster.Acquire(supervisor);
        Assert.True(Value(factory.Supervisors.Assign(supervisor)));
    }

    private static Plinth.Core.Supervisors.SupervisorsPool ZonePool(FactoryController factory) => factory.Zone.State.supervisorsPool;

    private Plinth.Core.SharedData.Funds.FundsReward GoldReward(int amount)
    {
        var reward = DataAsset.CreateInstance<Plinth.Core.SharedData.Funds.FundsReward>();
        reward.source = Gold;
        reward.amount = amount;
        return reward;
    }
}
