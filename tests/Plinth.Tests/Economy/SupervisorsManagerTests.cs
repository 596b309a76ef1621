/*
 * Runs a station's supervisor manager through pricing, buying, selling, assigning, abilities and
 * restarts, checking money, events and saved records after each. A test builds a
 * SharedSupervisorsManager over _shared, then one or more stations over a pool, a slot and a zone,
 * and acts through station.Manager. Value and Settled bring the returned promises to a result
 * before the asserts read Balance, Storage, the pool and the slot. The roster has to exist before
 * its stations, and the using declarations dispose in reverse, so the stations go first. Pool,
 * slot and shared state are plain objects that outlive the managers, which is what the rebuild and
 * restart tests rely on.
 */
using Engine;
using Plinth.Core;
using Plinth.Core.Supervisors;

namespace Plinth.Tests.Economy;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, so tests that touch
/// the same host state, such as the storage and the clock, take turns.
/// </summary>
[Collection("Host")]
public sealed class SupervisorsManagerTests : SupervisorTest
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so this state starts empty
    /// each time. Within a test it survives the disposal of a roster and can be handed to the next
    /// one.
    /// </summary>
    private readonly SharedSupervisorsManagerState _shared = new();
    /// <summary>
    /// Stations given this same pool share its purchase counter, its unassigned supervisors and its
    /// ability records, so a purchase at one station raises the price at another.
    /// </summary>
    private readonly SupervisorsPool _pool = new();

    /// <summary>
    /// The second row shows where rounding happens: 10, 15, 22.5 to 23, 34.5 to 35, 52.5 to 53.
    /// Rounding only at the end would give 10 × 3.375 = 33.75, so 34 instead of 35 for the fourth
    /// purchase.
    /// </summary>
    [Theory]
    [InlineData(100, 3f, new[] { 100, 300, 900, 2700, 8100 })]
    [InlineData(10, 1.5f, new[] { 10, 15, 23, 35, 53 })]
    public void The_price_grows_by_the_multiplier_with_every_purchase_rounded_at_each_step(int basePrice, float multiplier, int[] prices)
    {
        var template = Asset<SupervisorTemplateLink>("Templates/Priced", MakeTemplate(Factories, basePrice, multiplier));
        using var roster = new SharedSupervisorsManager(_shared, Time);
        using var station = Factory(roster, _pool, template: template);

        for (var count = 0; count < prices.Length; count++)
        {
            // The price follows this counter and not the contents of the pool, so setting it
            // stands for purchases without making any. The template, the manager's promise and its
            // immediate answer must then agree.
            _pool.supervisorsPurchased = count;
            Assert.Equal(new BigNumber(prices[count]), template.Value!.GetPrice(count));
            Assert.Equal(new BigNumber(prices[count]), Value(station.Manager.GetPrice()));
            Assert.Equal(new BigNumber(prices[count]), station.Manager.GetTemplateSupervisorPrice().Price);
        }
    }

    /// <summary>
    /// Halves do not all go the same way: 12.5 is refunded as 12 and 3.5 as 3, but 6172.5 as 6173.
    /// A change to the rounding or to the number type shows up here first. With a penalty of 0 the
    /// full price comes back.
    /// </summary>
    [Theory]
    [InlineData(300, 0.5f, 150)]
    [InlineData(25, 0.5f, 12)]
    [InlineData(12345, 0.5f, 6173)]
    [InlineData(7, 0.5f, 3)]
    [InlineData(300, 0f, 300)]
    public void A_sale_refunds_the_price_less_the_penalty_and_forgets_the_supervisor_and_its_record(int price, float penalty, int refund)
    {
        using var roster = new SharedSupervisorsManager(_shared, Time);
        using var station = Factory(roster, _pool);
        var sold = Bought(_pool, price);
        var before = Balance;
        var events = new List<string>();
        station.Manager.OnInventoryChanged += () => events.Add("inventory");
        station.Manager.OnSold += p => events.Add("sold " + p);

        Assert.Equal(PromiseState.Resolved, Settled(station.Manager.Sell(sold, penalty)));

        Assert.Equal(before + refund, Balance);
        Assert.Empty(_pool.supervisors);
        Assert.Empty(_pool.abilityState.abilities);
        Assert.False(Storage.Exists<Supervisor>(sold));
        // The order is fixed: the inventory changes once, then the sale is announced. OnSold
        // carries the penalty that was passed in, not the refund.
        Assert.Equal(["inventory", "sold " + penalty], events);
    }

    /// <summary>
    /// Buying with an empty slot assigns the new supervisor at once. The test goes on to a second
    /// and a third purchase, because what is generated depends on whether the pool's list is empty
    /// at that moment.
    /// </summary>
    [Fact]
    public void The_first_purchase_is_a_level_one_with_the_first_ability_and_takes_the_empty_slot()
    {
        using var roster = new SharedSupervisorsManager(_shared, Time);
        using var station = Factory(roster, _pool);
        var events = new List<string>();
        station.Manager.OnInventoryChanged += () => events.Add("inventory");
        station.Manager.OnPurchased += () => events.Add("purchased");
        station.Manager.IsAssigned.OnValueChanged += v => events.Add("assigned " + v);

        var first = Value(station.Manager.BuyNew());

        Assert.True(first.IsGenerated());
        var record = Storage.Load<Supervisor>(first)!;
        Assert.Equal((1, Speed.GetPath(), Bob.GetPath(), "#bob", "#smith", false), (record.level, record.ability.GetPath(), record.skin.GetPath(), record.nameKey, record.lastNameKey, record.isShared));
        Assert.Equal(new BigNumber(100), record.price);
        Assert.Equal(Factories, record.family);
        Assert.Equal(first, station.Manager.Current);
        // The supervisor went to the slot, so the list of unassigned ones stays empty while the
        // purchase counter still moves to 1.
        Assert.Empty(_pool.supervisors);
        Assert.Equal(1, _pool.supervisorsPurchased);
        Assert.Equal(new BigNumber(1_000_000 - 100), Balance);
        // The purchase is announced before the assignment, so a handler of OnPurchased runs before
        // IsAssigned reports true.
        Assert.Equal(["inventory", "purchased", "assigned True"], events);

        // Every bought supervisor is assigned, so the pool list is empty: another first one, kept in the pool.
        var second = Value(station.Manager.BuyNew());
        Assert.Equal((1, Speed.GetPath()), (Storage.Load<Supervisor>(second)!.level, Storage.Load<Supervisor>(second)!.ability.GetPath()));
        Assert.Equal([second], _pool.supervisors);
        Assert.Equal(first, station.Manager.Current);

        // The pool now holds the second supervisor, so this one is rolled from the template. The
        // roll is random, which is why the asserts below test membership in a set of allowed
        // outcomes.
        var third = Value(station.Manager.BuyNew());
        var rolled = Storage.Load<Supervisor>(third)!;
        Assert.Equal([second, third], _pool.supervisors);
        Assert.Contains(rolled.ability, new[] { Cheap, Handled });
        // Level and skin are drawn as a pair: level 2 comes with Bob and level 3 with Ann, and the
        // name key then follows the skin.
        Assert.Contains((rolled.level, rolled.skin.GetPath()), new[] { (2, Bob.GetPath()), (3, Ann.GetPath()) });
        Assert.Equal(rolled.skin == Ann ? "#ann" : "#bob", rolled.nameKey);
        // Two purchases came before, so the price is 100 × 3 × 3 = 900.
        Assert.Equal(new BigNumber(900), rolled.price);
        // Ability records cover the assigned supervisor as well, hence three records against two
        // entries in the pool's list.
        Assert.Equal(3, _pool.abilityState.abilities.Count);
    }

    /// <summary>
    /// The first supervisor bought sits in the slot and not in the pool's list, so its name has to
    /// be counted as taken too. With three names the fourth purchase must repeat one, and any of
    /// them will do.
    /// </summary>
    [Fact]
    public void A_stations_supervisors_get_names_none_of_them_has_until_the_pool_is_used_up()
    {
        var template = FactoryTemplate.Value!;
        template.enableGender = false;
        template.namesPool = ["#ann", "#bob", "#cid"];
        using var roster = new SharedSupervisorsManager(_shared, Time);
        using var station = Factory(roster, _pool);

        var names = Enumerable.Range(0, 4).Select(_ => Storage.Load<Supervisor>(Value(station.Manager.BuyNew()))!.nameKey).ToList();

        // The names are drawn in random order, so they are sorted before the comparison.
        Assert.Equal(["#ann", "#bob", "#cid"], names.Take(3).Order(StringComparer.Ordinal));
        Assert.Contains(names[3], template.namesPool);
    }

    /// <summary>
    /// Level 3 has a threshold of 1 and qualifies on any draw, so level 2 needs both first place
    /// (1/2) and a low draw (1/4). Over 400 rolls that makes about 50 with a standard deviation
    /// near 6.6, and the range of 20 to 80 lies more than four deviations out on both sides.
    /// </summary>
    [Fact]
    public void Each_chance_is_a_threshold_of_its_own_and_without_a_qualifying_roll_any_roll_may_come()
    {
        var template = FactoryTemplate.Value!;
        template.levelsPool =
        [
            new SupervisorTemplate.LevelRoll { level = 2, chance = 0.25f, skin = Bob },
            new SupervisorTemplate.LevelRoll { level = 3, chance = 1f, skin = Ann },
        ];
        var levels = new List<int>();
        for (var i = 0; i < 400; i++)
        {
            template.RollLevel(out var level, out _);
            levels.Add(level);
        }

        // Level 2 wins only when it is shuffled first and the draw is at most 0.25: about one roll in eight.
        Assert.InRange(levels.Count(l => l == 2), 20, 80);
        // No draw can be at or below -1, so from here on no entry qualifies and RollLevel has to
        // fall back. The entries are changed in place, after the first count is finished.
        foreach (var roll in template.levelsPool)
        {
            roll.chance = -1f;
        }

        var fallback = new HashSet<int>();
        for (var i = 0; i < 50; i++)
        {
            template.RollLevel(out var level, out var skin);
            fallback.Add(level);
            // Even in the fallback the skin must belong to the level that was returned.
            Assert.Equal(level == 2 ? Bob : Ann, skin);
        }

        Assert.Equal([2, 3], fallback.Order());
    }

    /// <summary>
    /// What decides is the empty pool list, not the number of purchases: the first supervisor is
    /// assigned to the other station, so this one is again level 1 with Speed. The price still
    /// counts that purchase and is 300.
    /// </summary>
    [Fact]
    public void A_slot_whose_pool_list_is_empty_gets_a_first_supervisor_again()
    {
        using var roster = new SharedSupervisorsManager(_shared, Time);
        using var one = Factory(roster, _pool);
        using var two = Factory(roster, _pool);
        Value(one.Manager.BuyNew());

        var again = Value(two.Manager.BuyNew());

        var record = Storage.Load<Supervisor>(again)!;
        Assert.Equal((1, Speed.GetPath()), (record.level, record.ability.GetPath()));
        Assert.Equal(new BigNumber(300), record.price);
    }

    [Fact]
    public void A_refused_payment_rejects_the_purchase_and_changes_nothing()
    {
        // Leaves 99, one short of the first price of 100.
        Gold.Value!.Take(Balance - 99);
        using var roster = new SharedSupervisorsManager(_shared, Time);
        using var station = Factory(roster, _pool);

        var buy = station.Manager.BuyNew();

        // The rejection is expected within three frames, after which the state can be read without
        // waiting.
        Step(3, 1f / 60f);
        Assert.Equal(PromiseState.Rejected, buy.CurrentState);
        Exception? error = null;
        // The promise is already rejected here; Catch still has to hand over the error, or the
        // assert below would see null.
        buy.Catch(e => error = e);
        Assert.Equal("Cannot pay for the supervisor. Payment failed: 100", Assert.IsType<InvalidOperationException>(error).Message);
        Assert.Equal((0, 0), (_pool.supervisors.Count, _pool.supervisorsPurchased));
        Assert.Equal(new BigNumber(99), Balance);
        Assert.Null(station.Manager.Current);
    }

    /// <summary>
    /// Buying puts the supervisor in the slot, and its ability is started so that the sale has
    /// running state to clear as well. The refund is half of 100, giving 1,000,000 - 100 + 50.
    /// </summary>
    [Fact]
    public void Selling_the_current_supervisor_unassigns_it_first_and_does_not_lower_the_next_price()
    {
        using var roster = new SharedSupervisorsManager(_shared, Time);
        using var station = Factory(roster, _pool);
        var current = Value(station.Manager.BuyNew());
        Value(station.Manager.ActivateCurrentAbility());
        var abilities = 0;
        // Subscribed after the activation, so the counter sees just the changes that the sale
        // causes.
        station.Manager.OnAbilitiesChanged += () => abilities++;

        Assert.Equal(PromiseState.Resolved, Settled(station.Manager.Sell(current, 0.5f)));

        Assert.False(station.Manager.IsAssigned.Value);
        Assert.Null(station.Slot.assignedSupervisor);
        Assert.Empty(_pool.supervisors);
        Assert.False(Storage.Exists<Supervisor>(current));
        Assert.Equal(new BigNumber(1_000_000 - 100 + 50), Balance);
        // A lower bound, so the exact number of notifications during a sale is not fixed by this
        // test.
        Assert.True(abilities >= 2);
        // The counter stays at 1 after the sale, so selling and buying again does not bring back
        // the price of 100.
        Assert.Equal(new BigNumber(300), Value(station.Manager.GetPrice()));
    }

    [Fact]
    public void A_shared_supervisor_or_one_serving_another_station_is_not_sold_and_nothing_is_refunded()
    {
        using var roster = new SharedSupervisorsManager(_shared, Time);
        roster.Acquire(Ace);
        using var one = Factory(roster, _pool);
        using var two = Factory(roster, _pool);
        Value(one.Manager.Assign(Ace));
        var elsewhere = Value(two.Manager.BuyNew());
        var before = Balance;

        // A penalty of 0 would refund the full price, so a wrongly accepted sale would show in the
        // balance. Both refusals are expected at once, with no frame stepped before the states are
        // read.
        var shared = one.Manager.Sell(Ace, 0f);
        var taken = one.Manager.Sell(elsewhere, 0f);

        Assert.Equal(PromiseState.Rejected, shared.CurrentState);
        Assert.Equal(PromiseState.Rejected, taken.CurrentState);
        Assert.Equal(before, Balance);
        Assert.Equal(Ace, one.Manager.Current);
        Assert.Equal(elsewhere, two.Manager.Current);
        Assert.True(Storage.Exists<Supervisor>(elsewhere));
        // The one record belongs to the supervisor bought by the second station; Ace's abilities
        // are kept in the shared state.
        Assert.Single(_pool.abilityState.abilities);
        Assert.True(Logged(LogLevel.Error, "it is a shared supervisor"));
        Assert.True(Logged(LogLevel.Error, "neither this station's supervisor nor in its pool"));
    }

    /// <summary>
    /// The roster decides which zone a shared supervisor serves, and a slot merely remembers a
    /// link. Assigning Ace in ZoneB changes the roster but does not reach into slotA, so the slot
    /// keeps a stale link until a station is built over it again.
    /// </summary>
    [Fact]
    public void A_shared_supervisor_moves_to_the_zone_that_assigns_it_and_the_old_slot_drops_it_when_rebuilt()
    {
        using var roster = new SharedSupervisorsManager(_shared, Time);
        roster.Acquire(Ace);
        var slotA = new SubordinateState();
        using (var inA = Factory(roster, new SupervisorsPool(), slotA, ZoneA))
        {
            Value(inA.Manager.Assign(Ace));
            Assert.True(roster.IsAssigned(Ace, out var zone));
            Assert.Equal(ZoneA, zone);
        }

        using var inB = Factory(roster, new SupervisorsPool(), zone: ZoneB);
        // Serving ZoneA does not hide Ace from ZoneB: it is offered there and can be taken over.
        Assert.Equal([Ace], inB.Manager.GetUnassigned());
        Value(inB.Manager.Assign(Ace));
        Assert.True(roster.IsAssigned(Ace, out var moved));
        Assert.Equal(ZoneB, moved);

        Assert.Equal(Ace, slotA.assignedSupervisor);
        // Construction compares the saved link with the roster, finds Ace serving ZoneB and clears
        // the slot.
        using var rebuilt = Factory(roster, new SupervisorsPool(), slotA, ZoneA);
        Assert.False(rebuilt.Manager.IsAssigned.Value);
        Assert.Null(slotA.assignedSupervisor);
        Assert.True(inB.Manager.IsPerkActive(Lucky, ZoneB));
        Assert.False(rebuilt.Manager.IsPerkActive(Lucky, ZoneA));
    }

    /// <summary>
    /// Duke is missing from the result because it serves this very zone through the second station,
    /// while Ace is listed although it serves ZoneB. Pilot is left out even though it is assigned
    /// nowhere. The bought supervisor comes after the roster's entries.
    /// </summary>
    [Fact]
    public void Unassigned_supervisors_list_the_roster_of_the_family_outside_the_zone_before_the_pool()
    {
        using var roster = new SharedSupervisorsManager(_shared, Time);
        roster.Acquire(Pilot);
        roster.Acquire(Duke);
        roster.Acquire(Ace);
        using var one = Factory(roster, _pool, zone: ZoneA);
        using var two = Factory(roster, _pool, zone: ZoneA);
        var bought = Bought(_pool, 10);
        Value(two.Manager.Assign(Duke));
        roster.Assign(Ace, ZoneB);

        Assert.Equal([Ace, bought], one.Manager.GetUnassigned());
    }

    [Fact]
    public void Saved_assignments_that_no_longer_hold_are_dropped_at_construction()
    {
        using var roster = new SharedSupervisorsManager(_shared, Time);
        roster.Acquire(Ace);
        // Ace is in the roster but has no zone there, so the slot's link alone does not make the
        // assignment valid.
        var unowned = new SubordinateState { assignedSupervisor = Ace };
        // A freshly generated link with no record stored behind it.
        var gone = new SubordinateState { assignedSupervisor = Link.Generate<SupervisorLink>() };
        var kept = new SubordinateState { assignedSupervisor = Bought(_pool, 10) };
        // Leaves the bought supervisor referenced by its slot and not by the list, as it is after
        // a normal assignment. Its stored record is enough for the slot to keep it.
        _pool.supervisors.Clear();

        using var a = Factory(roster, _pool, unowned);
        using var b = Factory(roster, _pool, gone);
        using var c = Factory(roster, _pool, kept);

        Assert.Equal((false, false, true), (a.Manager.IsAssigned.Value, b.Manager.IsAssigned.Value, c.Manager.IsAssigned.Value));
        Assert.Null(unowned.assignedSupervisor);
        Assert.Null(gone.assignedSupervisor);
        Assert.False(a.Manager.ReadyToUseAbility());
    }

    /// <summary>
    /// The lost link has no record but is put in the pool's list, so the sale gets past the
    /// ownership check and fails at loading. Assign reports the failure by resolving to false,
    /// whereas Sell, GetPrice and BuyNew reject.
    /// </summary>
    [Fact]
    public void Loads_that_fail_settle_with_a_logged_error_instead_of_leaving_the_caller_waiting()
    {
        using var roster = new SharedSupervisorsManager(_shared, Time);
        using var station = Factory(roster, _pool);
        using var noTemplate = Factory(roster, new SupervisorsPool(), template: Link.CreateNull<SupervisorTemplateLink>());
        var lost = Link.Generate<SupervisorLink>();
        _pool.supervisors.Add(lost);

        Assert.False(Value(station.Manager.Assign(lost)));
        var sale = station.Manager.Sell(lost, 0f);
        var price = noTemplate.Manager.GetPrice();
        var buy = noTemplate.Manager.BuyNew();
        Step(3, 1f / 60f);

        Assert.Equal((PromiseState.Rejected, PromiseState.Rejected, PromiseState.Rejected), (sale.CurrentState, price.CurrentState, buy.CurrentState));
        Assert.Null(station.Manager.Current);
        Assert.Equal(new BigNumber(1_000_000), Balance);
        Assert.True(Logged(LogLevel.Error, "Cannot assign supervisor"));
        Assert.True(Logged(LogLevel.Error, "Cannot sell supervisor"));
    }

    /// <summary>
    /// Ability records live in two places, the pool for bought supervisors and the shared state for
    /// roster ones. The station's answers must switch with the current supervisor, while
    /// TryGetAbility finds either of them at any time.
    /// </summary>
    [Fact]
    public void Abilities_answer_for_the_current_supervisor_through_the_manager_that_serves_it()
    {
        using var roster = new SharedSupervisorsManager(_shared, Time);
        roster.Acquire(Ace);
        using var station = Factory(roster, _pool);
        var announced = 0;
        var changed = 0;
        station.Manager.OnAbilityActivated += () => announced++;
        station.Manager.OnAbilitiesChanged += () => changed++;
        Assert.False(Value(station.Manager.ActivateCurrentAbility()));

        var bought = Bought(_pool, 10);
        // Without a record the ability is reported as not ready, yet activating it succeeds and
        // creates the record that is looked up at the end.
        _pool.abilityState.abilities.Clear();
        Value(station.Manager.Assign(bought));
        Assert.False(station.Manager.ReadyToUseAbility());
        Assert.True(Value(station.Manager.ActivateCurrentAbility()));
        Assert.True(station.Manager.IsAbilityActive(Speed, out var running));
        Assert.Equal(50, running.power);
        Assert.Equal(1, announced);

        Value(station.Manager.Assign(Ace));
        Assert.Equal([bought], _pool.supervisors);
        // The bought supervisor's ability was started but no longer counts, because it has left
        // the slot.
        Assert.False(station.Manager.IsAnyAbilityActive());
        Assert.True(Value(station.Manager.ActivateCurrentAbility()));
        // Starting a shared supervisor's ability does not raise this station's OnAbilityActivated,
        // so the count stays at 1.
        Assert.Equal(1, announced);
        Assert.True(station.Manager.IsAnyAbilityActive());
        Assert.True(station.Manager.TryGetAbility(Ace, out var shared));
        Assert.Same(_shared.abilities.abilities[0], shared);
        Assert.True(station.Manager.TryGetAbility(bought, out var own));
        Assert.Same(_pool.abilityState.abilities[0], own);

        var before = changed;
        MoveTo(1030);
        // Compared with the count before the move, since the assignments and activations above
        // raise the event a number of times that is not fixed here.
        Assert.Equal(before + 1, changed);
    }

    [Fact]
    public void A_bought_supervisor_is_read_back_from_the_save_after_a_restart()
    {
        using (var roster = new SharedSupervisorsManager(_shared, Time))
        using (var station = Factory(roster, _pool))
        {
            Value(station.Manager.BuyNew());
        }

        // The pool is saved apart from the supervisor records: it travels as JSON, while the
        // records go through Storage. Both must be written before Restart.
        var saved = Json.Serialize(_pool);
        Storage.WriteSaveToDisk();
        Restart();

        var pool = Json.Deserialize<SupervisorsPool>(saved)!;
        // The supervisor was assigned and so is not in the pool's list; its path is taken from the
        // ability record. A link made anew from the path has to find its record in the reloaded
        // save.
        var slot = new SubordinateState { assignedSupervisor = Link.Create<SupervisorLink>(_pool.abilityState.abilities[0].owner!.GetPath()) };
        using var again = new SharedSupervisorsManager(_shared, Time);
        using var rebuilt = Factory(again, pool, slot);
        Assert.True(rebuilt.Manager.IsAssigned.Value);
        Assert.Equal(1, slot.assignedSupervisor!.Value!.level);
        Assert.False(Logged(LogLevel.Error, "saved but was not known"));
    }

    [Fact]
    public void Starting_a_pool_over_deletes_the_records_of_its_supervisors_so_the_save_does_not_keep_them()
    {
        using var roster = new SharedSupervisorsManager(_shared, Time);
        using (var one = Factory(roster, _pool))
        using (var two = Factory(roster, _pool))
        {
            Value(one.Manager.BuyNew());
            Value(one.Manager.BuyNew());
            Value(two.Manager.BuyNew());
        }

        // Assigned supervisors are missing from the pool's list, so the owners in the ability
        // records are the way to reach all three. ToList is needed because Reset empties the
        // source, and a lazy query would then yield nothing.
        var links = _pool.abilityState.abilities.Select(s => s.owner!).ToList();
        Assert.Equal(3, links.Count);

        _pool.Reset(Storage);
        Storage.WriteSaveToDisk();

        Assert.All(links, l => Assert.False(Storage.Exists<Supervisor>(l)));
        Assert.Equal((0, 0, 0), (_pool.supervisors.Count, _pool.supervisorsPurchased, _pool.abilityState.abilities.Count));
        // Looks into the save as written, since a record could be gone from memory and still be
        // stored.
        var stored = Json.Decompress(Preferences.GetString(SaveStorageManager.DEFAULT_SAVE_ID)!);
        Assert.DoesNotContain("generated_", stored, StringComparison.Ordinal);
    }

    /// <summary>
    /// Fifty rosters and station sets are built over the same state and disposed by hand, stations
    /// before their roster. A handler left behind by any Dispose would raise the count in the next
    /// round.
    /// </summary>
    [Fact]
    public void Rebuilding_the_game_fifty_times_leaves_the_clock_with_the_handlers_of_one_game()
    {
        var afterOne = 0;
        for (var game = 1; game <= 50; game++)
        {
            var roster = new SharedSupervisorsManager(_shared, Time);
            var stations = new[] { Factory(roster, _pool), Factory(roster, _pool), Factory(roster, _pool, zone: ZoneB) };
            if (game == 1)
            {
                afterOne = Time.Handlers;
            }

            Assert.Equal(afterOne, Time.Handlers);
            foreach (var station in stations)
            {
                station.Dispose();
            }

            roster.Dispose();
        }

        // Four handlers is the total for one roster and three stations, and none may remain after
        // the last disposal.
        Assert.Equal(4, afterOne);
        Assert.Equal(0, Time.Handlers);
    }
}
