/*
 * Checks how BoosterManager stacks, totals, expires and stores boosters. A test registers configs
 * with Config, builds a manager over _state, _config and _clock with Make, activates units, then
 * reads totals, the state's lists or the events caught by Recorder. Whether units merge depends on
 * their merging tag, their duration and whether the inventory has an entry for them. Nearly all
 * tests move time by hand through _clock, and run-out entries stay listed until something such as
 * CheckExpiredBoosters clears them.
 */
using Engine;
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Core.SharedData.Funds;

namespace Plinth.Tests.Economy;

[Collection("Host")]
public sealed class BoosterManagerTests : EconomyTest
{
    private static readonly BoosterTargetLink _speed = Link.Create<BoosterTargetLink>("Targets/Speed");
    private static readonly BoosterTargetLink _revenue = Link.Create<BoosterTargetLink>("Targets/Revenue");

    /// <summary>
    /// Starts at 10,000, so a 600-second booster activated at once expires at 10,600.
    /// </summary>
    private readonly ManualClock _clock = new(10_000);
    private readonly BoostersState _state = new();
    private readonly BoosterManagerConfig _config = DataAsset.CreateInstance<BoosterManagerConfig>();

    /// <summary>
    /// App.Clock gets the same clock as the manager, so code that reads either one sees the same
    /// time.
    /// </summary>
    public BoosterManagerTests() => App.Clock = _clock;

    /// <summary>
    /// The running total starts at 0. Row one gives 0 + 2 = 2, then 2 x 3 = 6; row two reads the 0
    /// as 1, giving 1 x 3 = 3, then 3 + 2 = 5.
    /// </summary>
    [Theory]
    [InlineData(BoosterOperation.Addition, 2, BoosterOperation.Multiplication, 3, 6)]
    [InlineData(BoosterOperation.Multiplication, 3, BoosterOperation.Addition, 2, 5)]
    [InlineData(BoosterOperation.Multiplication, 0, BoosterOperation.Multiplication, 3, 3)] // a running 0 multiplies as 1
    [InlineData(BoosterOperation.Multiplication, 0, BoosterOperation.Addition, 0, 1)] // a total of 0 reads as 1
    public void Totals_combine_in_activation_order(BoosterOperation firstOperation, long first, BoosterOperation secondOperation, long second, long total)
    {
        var a = Config("Boosters/A", firstOperation, first, duration: 0);
        var b = Config("Boosters/B", secondOperation, second, duration: 0);
        var manager = Make();

        // With nothing active the multiplier is 1, so a caller can multiply by it without a check.
        Assert.Equal(1, manager.GetTotalMultiplier(_speed));
        manager.ActivateBooster(a, 1, null);
        manager.ActivateBooster(b, 1, null);

        Assert.Equal(total, manager.GetTotalMultiplier(_speed));
    }

    [Fact]
    public void A_new_entry_joins_the_list_sorted_latest_expiry_first_so_totals_combine_in_that_order()
    {
        var twice = Config("Boosters/Twice", BoosterOperation.Multiplication, 2, duration: 100, tag: "twice");
        var plus = Config("Boosters/Plus", BoosterOperation.Addition, 4, duration: 600, tag: "plus");
        var thrice = Config("Boosters/Thrice", BoosterOperation.Multiplication, 3, duration: 50, tag: "thrice");
        var other = Config("Boosters/Other", BoosterOperation.Multiplication, 7, duration: 50, tag: "other", target: _revenue);
        var manager = Make();
        manager.ActivateBooster(twice, 1, null);
        manager.ActivateBooster(plus, 1, null);
        // Plus expires later than twice but still stands last here: 2 + 4 = 6, where the sorted
        // order would give 4 x 2 = 8. Existing entries are sorted when the next one joins, and the
        // newcomer goes to the end.
        Assert.Equal(6, manager.GetTotalMultiplier(_speed));

        manager.ActivateBooster(thrice, 1, null);

        // (4 x 2) x 3: the +4 that runs longest now comes first.
        Assert.Equal(24, manager.GetTotalMultiplier(_speed));
        manager.ActivateBooster(other, 1, null);
        // Thrice and other expire at the same second and keep their activation order.
        Assert.Equal([plus, twice, thrice, other], _state.boosters.Select(b => b.link));
        // Only entries aimed at the asked target are combined, so the 7 stands alone here and had
        // no part in the speed totals.
        Assert.Equal(7, manager.GetTotalMultiplier(_revenue));
    }

    /// <summary>
    /// With units of 600 seconds, 1801 seconds are three whole units and one second, which counts
    /// as 4, while 1800 is exactly 3.
    /// </summary>
    [Theory]
    [InlineData(1801, 4)]
    [InlineData(1800, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 1)] // run out but still listed: counts once until the next check
    public void Running_units_are_the_time_left_in_whole_durations_rounded_up(long left, long units)
    {
        var config = Config("Boosters/A", BoosterOperation.Multiplication, 2, duration: 600);
        // The extra 5 seconds are used up by the offset below. They keep the entry running while
        // the manager is built, even in the row that ends with 0 left.
        _state.boosters.Add(new Booster(config, _clock.Now.Value + left + 5, null));
        var manager = Make();
        _clock.AddOffset(5);

        Assert.Equal(units, manager.GetActiveBoostersAmount(config));
    }

    [Fact]
    public void Units_of_one_merging_tag_from_the_inventory_stack_into_one_entry()
    {
        var first = Config("Boosters/A", BoosterOperation.Multiplication, 2, duration: 600, tag: "speed");
        var second = Config("Boosters/B", BoosterOperation.Multiplication, 2, duration: 600, tag: "speed");
        var manager = Make();
        var events = new Recorder(manager);
        manager.AddBoosterToInventory(first, 1, null);
        manager.AddBoosterToInventory(second, 3, null);
        // Stocking the inventory raises events too; they are dropped so that only the activations
        // are compared.
        events.Seen.Clear();

        manager.ActivateBooster(first, 1, null);
        manager.ActivateBooster(second, 3, null);

        var entry = Assert.Single(_state.boosters);
        Assert.Equal(first, entry.link);
        // Asking for second finds the entry filed under first, since both carry the tag "speed".
        // Four units of 600 make 2400 seconds, which the next line reads back as 4 units.
        Assert.Equal(600 + (3 * 600), manager.GetTotalSecondsLeft(second));
        Assert.Equal(4, manager.GetActiveBoostersAmount(first));
        Assert.Equal(0, manager.GetBoosterAmountInInventory(second));
        // Each unit raises its own "activated" and each call ends with one "inventory".
        // "multipliers" comes only with the new entry, because a longer run leaves the total as it
        // was.
        Assert.Equal(["multipliers", "activated", "inventory", "activated", "activated", "activated", "inventory"], events.Seen);
    }

    [Fact]
    public void Instant_activation_of_two_units_makes_one_entry_of_two_durations()
    {
        var config = Config("Boosters/A", BoosterOperation.Multiplication, 2, duration: 600, instantly: true);
        var manager = Make();
        var events = new Recorder(manager);

        manager.AddBoosterToInventory(config, 2, null);

        // The inventory entry stays in the list with an amount of 0 once its units are used.
        Assert.Equal(0, _state.boostersInventory.Single().amount);
        Assert.Equal(1200, manager.GetTotalSecondsLeft(config));
        Assert.Equal(2, events.Count("activated"));
        // The first unit creates the entry and the second only lengthens it, so the multipliers
        // change once.
        Assert.Equal(1, events.Count("multipliers"));
        Assert.Equal(2, events.Count("inventory"));
        // Units that activate at once are not announced as added to the inventory.
        Assert.Equal(0, events.Count("added"));
    }

    [Fact]
    public void An_inventory_entry_with_no_units_left_still_activates_a_unit_on_the_running_entry()
    {
        var config = Config("Boosters/A", BoosterOperation.Multiplication, 2, duration: 600);
        var manager = Make();
        manager.AddBoosterToInventory(config, 1, null);
        // Uses the only unit, leaving an inventory entry with an amount of 0.
        manager.ActivateBooster(config, 1, null);
        var events = new Recorder(manager);

        manager.ActivateBooster(config, 1, null);

        // The empty inventory entry still makes the booster count as stocked, so the unit adds 600
        // to the running 600. Without such an entry the time would restart, as the next test
        // shows.
        Assert.Equal(1200, manager.GetTotalSecondsLeft(config));
        // The amount stops at 0 and does not go negative.
        Assert.Equal(0, _state.boostersInventory.Single().amount);
        Assert.Equal(["activated", "inventory"], events.Seen);
    }

    [Fact]
    public void A_unit_granted_without_the_inventory_restarts_the_running_entry_at_one_duration_from_now()
    {
        var config = Config("Boosters/A", BoosterOperation.Multiplication, 2, duration: 600, tag: "speed");
        var manager = Make();
        manager.ActivateBooster(config, 2, null);
        // Nothing is in the inventory, so the second unit restarts the entry and two units give
        // 600 seconds, not 1200.
        Assert.Equal(600, manager.GetTotalSecondsLeft(config));
        _clock.AddOffset(200);

        manager.ActivateBooster(config, 1, null);

        // After 200 seconds 400 were left; the new unit sets the time back to 600 instead of
        // adding up to 1000.
        Assert.Equal(600, manager.GetTotalSecondsLeft(config));
        Assert.Single(_state.boosters);
    }

    [Fact]
    public void A_stocked_unit_stacking_on_an_entry_that_ran_out_but_is_still_listed_runs_its_whole_duration_from_now()
    {
        var config = Config("Boosters/A", BoosterOperation.Multiplication, 2, duration: 600, tag: "speed");
        var manager = Make();
        manager.AddBoosterToInventory(config, 2, null);
        manager.ActivateBooster(config, 1, null);
        // The entry ended 100 seconds ago but is still listed, as no expiry check has run.
        _clock.AddOffset(700);

        manager.ActivateBooster(config, 1, null);

        // Adding 600 to the old expiry would leave only 500 seconds, so the unit has to count from
        // now.
        Assert.Equal(600, manager.GetTotalSecondsLeft(config));
    }

    [Fact]
    public void Instant_boosters_run_their_handler_per_unit_and_never_join_the_list()
    {
        var gold = Currency("Funds/Gold");
        var reward = DataAsset.CreateInstance<FundsReward>();
        reward.source = gold;
        reward.amount = 50;
        var rewardLink = Asset<RewardLink>("Rewards/Gold", reward);
        var handler = DataAsset.CreateInstance<InstantRewardBoosterHandler>();
        handler.rewards = [rewardLink];
        var handlerLink = Asset<InstantBoosterHandlerLink>("Handlers/Gold", handler);
        var instant = Config("Boosters/Instant", BoosterOperation.Multiplication, 9, duration: 0, type: BoosterType.Instant, handler: handlerLink);
        var plain = Config("Boosters/Plain", BoosterOperation.Multiplication, 4, duration: 0, type: BoosterType.Instant);
        var manager = Make();
        var events = new Recorder(manager);

        manager.ActivateBooster(instant, 2, null);
        Assert.Empty(_state.boosters);
        // The handler runs once for each unit: 2 x 50 = 100.
        Assert.Equal(new BigNumber(100), gold.Value!.Amount.Value);
        // The config's multiplier of 9 has no effect, because a booster spent on its handler
        // leaves no entry to count.
        Assert.Equal(1, manager.GetTotalMultiplier(_speed));
        Assert.Equal(["activated", "activated", "inventory"], events.Seen);

        manager.ActivateBooster(plain, 1, null);
        // An instant booster whose handler link is empty does count in the total.
        Assert.Equal(4, manager.GetTotalMultiplier(_speed));
    }

    [Fact]
    public void The_expiry_check_removes_run_out_entries_with_their_events_and_unloadable_ones_silently()
    {
        var timed = Config("Boosters/A", BoosterOperation.Multiplication, 2, duration: 600);
        var untimed = Config("Boosters/B", BoosterOperation.Multiplication, 3, duration: 0);
        var manager = Make();
        manager.ActivateBooster(timed, 1, null);
        manager.ActivateBooster(untimed, 1, null);
        // Its time ran out long ago, but no config exists at this address, so the check drops it
        // without raising an event.
        _state.boosters.Add(new Booster(Link.Create<BoosterConfigLink>("Boosters/Gone"), 1, null));
        var events = new Recorder(manager);

        _clock.AddOffset(599);
        manager.CheckExpiredBoosters();
        Assert.Equal(6, manager.GetTotalMultiplier(_speed));
        // The total is still 2 x 3 = 6, and the count fell from three to two because the
        // unloadable entry is gone.
        Assert.Equal(2, _state.boosters.Count);

        // Reaches exactly 600 seconds; an entry with no time left is removed, not given one more
        // second.
        _clock.AddOffset(1);
        manager.CheckExpiredBoosters();

        Assert.Equal(3, manager.GetTotalMultiplier(_speed));
        Assert.Equal([untimed], _state.boosters.Select(b => b.link));
        Assert.Equal(["expired", "multipliers"], events.Seen);
        Assert.True(manager.IsExpired(timed));
        // A duration of 0 means the booster never runs out by itself.
        Assert.False(manager.IsExpired(untimed));
    }

    [Fact]
    public void Forcing_two_expiries_of_a_target_removes_its_last_two_entries()
    {
        var a = Config("Boosters/A", BoosterOperation.Multiplication, 2, duration: 0);
        var manager = Make();
        // Units with no duration do not merge even though they share a tag, so this makes three
        // entries.
        manager.ActivateBooster(a, 3, null);
        var kept = _state.boosters[0];
        var events = new Recorder(manager);

        manager.ForceExpire(_speed, 2);

        Assert.Same(kept, Assert.Single(_state.boosters));
        // Each removal raises its own pair of events; they are not gathered into one update.
        Assert.Equal(["expired", "multipliers", "expired", "multipliers"], events.Seen);
    }

    [Fact]
    public void A_booster_with_a_context_counts_only_for_that_context()
    {
        var a = Config("Boosters/A", BoosterOperation.Multiplication, 2, duration: 0);
        var b = Config("Boosters/B", BoosterOperation.Multiplication, 5, duration: 0);
        var zone = Link.Create<Link>("Zones/One");
        var manager = Make();

        manager.ActivateBooster(a, 1, zone);
        manager.ActivateBooster(b, 1, null);

        // A query without a context leaves out the x2 that is bound to a zone.
        Assert.Equal(5, manager.GetTotalMultiplier(_speed));
        // A booster without a context counts everywhere, so zone One gets 2 x 5 = 10. The link is
        // made anew here, which shows that contexts match by path and not by instance.
        Assert.Equal(10, manager.GetTotalMultiplier(_speed, Link.Create<Link>("Zones/One")));
        Assert.Equal(5, manager.GetTotalMultiplier(_speed, Link.Create<Link>("Zones/Two")));
    }

    [Fact]
    public void Deactivation_removes_the_last_entry_of_the_config()
    {
        var a = Config("Boosters/A", BoosterOperation.Multiplication, 2, duration: 0);
        var manager = Make();
        // With no entry for the config the call returns false and does not throw.
        Assert.False(manager.TryDeactivateBooster(a));
        manager.ActivateBooster(a, 2, null);
        var last = _state.boosters[1];
        var events = new Recorder(manager);

        Assert.True(manager.TryDeactivateBooster(a));

        Assert.DoesNotContain(last, _state.boosters);
        // Taking a booster off by hand is reported as "deactivated", not as "expired".
        Assert.Equal(["deactivated", "multipliers"], events.Seen);
    }

    /// <summary>
    /// An offer holds three items, or the whole pool when it has fewer.
    /// </summary>
    [Theory]
    [InlineData(5, 3)]
    [InlineData(2, 2)]
    public void The_random_offer_is_drawn_from_the_pool_and_renewed_when_it_runs_out(int poolSize, int shown)
    {
        _config.randomBoostersPool = Enumerable.Range(0, poolSize).Select(i => Link.Create<ShopItemLink>("Shop/Booster" + i)).ToList();
        // The seed is set before the manager exists, so the draw uses seed 7 whichever later call
        // makes it.
        ExtentionMethods.SeedRandom(7);
        var manager = Make();

        var offer = manager.GetRandomBoosters().ToList();
        Assert.Equal(shown, offer.Distinct().Count());
        Assert.Equal(Expected(7, shown), offer);
        // The offer lasts 43,200 seconds, which is twelve hours.
        Assert.Equal(43_200, manager.GetTimeUntilRandomBoostersChange());

        var kept = _state.randomBoosters;
        _clock.AddOffset(43_199);
        manager.CheckExpiredBoosters();
        // One second before the end the very same list object is still in use.
        Assert.Same(kept, _state.randomBoosters);

        // Reseeding comes before the check because the check itself draws the new offer.
        ExtentionMethods.SeedRandom(8);
        _clock.AddOffset(1);
        manager.CheckExpiredBoosters();
        // Renewal empties the old list as well as replacing it, so code that held on to it sees no
        // items.
        Assert.Empty(kept);
        Assert.Equal(Expected(8, shown), manager.GetRandomBoosters());
        Assert.Equal(43_200, manager.GetTimeUntilRandomBoostersChange());
    }

    [Fact]
    public void Generated_boosters_are_saved_records_that_survive_a_restart()
    {
        var template = DataAsset.CreateInstance<BoosterTemplate>();
        template.type = BoosterType.Temporary;
        // Each list has a single choice, so the generated values are known whatever the random
        // pick is.
        template.possibleTargets = [_speed];
        template.possibleMultipliers = [3];
        template.possibleDurations = [900];
        template.possibleCooldownSeconds = [60];
        var templateLink = Asset<BoosterTemplateLink>("Templates/_speed", template);
        var manager = Make();

        var link = manager.GenerateBooster(templateLink)!;
        Assert.StartsWith("generated_", link.GetPath(), StringComparison.Ordinal);
        // The generated config has to be on disk before Restart, because only saved data outlives
        // it.
        Storage.WriteSaveToDisk();
        Restart();

        // The link is rebuilt from its path alone, so the config can only come from the save.
        var config = Link.Create<BoosterConfigLink>(link.GetPath()).Value;
        Assert.NotNull(config);
        Assert.Equal((BoosterType.Temporary, BoosterOperation.Addition, 3L, 900L, 60L), (config.type, config.operation, config.multiplier, config.durationSeconds, config.cooldownSeconds));
        Assert.Equal(_speed, config.target);
        Assert.DoesNotContain(Log.At(LogLevel.Warning), e => e.Text.Contains("Json", StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_list_answers_one_and_nothing_left()
    {
        var timed = Config("Boosters/A", BoosterOperation.Multiplication, 2, duration: 600);
        var untimed = Config("Boosters/B", BoosterOperation.Multiplication, 2, duration: 0);
        var manager = Make();

        Assert.Equal(1, manager.GetTotalMultiplier(_speed));
        Assert.Equal(0, manager.GetTotalSecondsLeft(_speed));
        // A timed booster that was never activated counts as expired, while one without a duration
        // does not, even with no entry.
        Assert.True(manager.IsExpired(timed));
        Assert.False(manager.IsExpired(untimed));
        Assert.Empty(manager.GetBoostersInInventory());
    }

    /// <summary>
    /// Works out the offer a seed should give by repeating the shuffle on a copy; shuffling the
    /// pool itself would change the result of the next draw. The seed is set again at the end
    /// because the shuffle used up random numbers.
    /// </summary>
    private List<ShopItemLink> Expected(int seed, int shown)
    {
        ExtentionMethods.SeedRandom(seed);
        var copy = new List<ShopItemLink>(_config.randomBoostersPool);
        copy.Shuffle();
        ExtentionMethods.SeedRandom(seed);
        return copy.Take(shown).ToList();
    }

    private BoosterManager Make() => new(_state, _config, _clock);

    /// <summary>
    /// Registers a config at the address so that its link can load. The merging tag defaults to the
    /// address, so boosters stay apart unless a test gives them a common tag, and the default
    /// handler link is empty.
    /// </summary>
    private BoosterConfigLink Config(
        string address,
        BoosterOperation operation,
        long multiplier,
        long duration,
        string? tag = null,
        BoosterTargetLink? target = null,
        BoosterType type = BoosterType.Temporary,
        bool instantly = false,
        InstantBoosterHandlerLink? handler = null)
    {
        var config = DataAsset.CreateInstance<BoosterConfig>();
        config.operation = operation;
        config.multiplier = multiplier;
        config.durationSeconds = duration;
        config.mergingTag = tag ?? address;
        config.target = target ?? _speed;
        config.type = type;
        config.activateInstantly = instantly;
        config.instantBoosterHandler = handler ?? new InstantBoosterHandlerLink();
        return Asset<BoosterConfigLink>(address, config);
    }

    /// <summary>
    /// Writes down the manager's events by name in the order they are raised. It hears only what
    /// happens after it is built, so tests create it late or clear Seen to skip the setup.
    /// </summary>
    private sealed class Recorder
    {
        public Recorder(IBoosterManager manager)
        {
            manager.OnBoosterActivated += _ => Seen.Add("activated");
            manager.OnBoosterExpired += _ => Seen.Add("expired");
            manager.OnBoosterDeactivated += _ => Seen.Add("deactivated");
            manager.OnMultipliersUpdated += () => Seen.Add("multipliers");
            manager.OnInventoryChanged += () => Seen.Add("inventory");
            manager.OnBoosterAddedToInventory += _ => Seen.Add("added");
        }

        public List<string> Seen { get; } = new();

        public int Count(string name) => Seen.Count(s => s == name);
    }
}
