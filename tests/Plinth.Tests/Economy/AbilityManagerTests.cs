/*
 * Checks how AbilityManager starts, ends and refuses timed abilities as a clock moves. Each test
 * builds a manager over the shared _record, then moves the clock and reads the effect both in the
 * record and through the manager's queries. The clock stands at 1000 when a test starts, so
 * expected times are absolute values counted from there. Tests of the owner check also set
 * _current, which the manager reads through a delegate.
 */
using Engine;
using Plinth.Core;
using Plinth.Core.Abilities;

namespace Plinth.Tests.Economy;

[Collection("Host")]
public sealed class AbilityManagerTests : SupervisorTest
{
    private readonly Link _owner = Link.Create<Link>("generated_owner");
    private readonly Link _other = Link.Create<Link>("generated_other");
    private readonly AbilityManagerState _record = new();
    private Link? _current;

    [Fact]
    public void An_ability_runs_its_duration_is_ended_by_the_clock_and_is_ready_a_second_after_its_cooldown()
    {
        var manager = Manager(checkOwner: false);
        var changes = 0;
        manager.OnStateChanged += () => changes++;

        Assert.True(Value(manager.ActivateAbility(_owner, Speed, 1)));
        var state = Assert.Single(_record.abilities);
        // Speed runs 30 seconds and its cooldown of 300 is counted from the end: 1000 + 30 = 1030,
        // then 1030 + 300 = 1330.
        Assert.Equal((1000L, 1030L, 1330L, 50L, true), (state.activationTime, state.endTime, state.refreshTime, state.power, state.active));
        Assert.Equal(1, changes);

        MoveTo(1029);
        Assert.True(manager.IsAbilityActive(_owner, Speed, out var running));
        Assert.Same(state, running);
        // A refusal while the ability runs leaves the event count at 1.
        Assert.False(Value(manager.ActivateAbility(_owner, Speed, 1)));
        Assert.Equal(1, changes);

        MoveTo(1030);
        Assert.False(state.active);
        Assert.Equal(2, changes);
        Assert.False(manager.IsAbilityActive(_owner));

        // ReadyToUseAbility wants the clock past refreshTime, so 1330 is still too early and 1331
        // is ready. ActivateAbility accepts 1330 itself, as the next test shows.
        MoveTo(1330);
        Assert.False(manager.ReadyToUseAbility(_owner));
        MoveTo(1331);
        Assert.True(manager.ReadyToUseAbility(_owner));
    }

    /// <summary>
    /// The first activation at 1000 ends at 1030 and refreshes at 1330. The end alone is not
    /// enough, 1329 is one second short, and the refresh second itself is accepted.
    /// </summary>
    [Theory]
    [InlineData(1030, false)]
    [InlineData(1329, false)]
    [InlineData(1330, true)]
    [InlineData(1400, true)]
    public void A_second_activation_waits_for_the_end_time_plus_the_cooldown(long at, bool activated)
    {
        var manager = Manager(checkOwner: false);
        Value(manager.ActivateAbility(_owner, Speed, 1));

        // AddOffset moves the clock by a distance, so the start of 1000 is taken off to land on
        // the absolute time.
        Time.AddOffset(at - 1000);

        Assert.Equal(activated, Value(manager.ActivateAbility(_owner, Speed, 1)));
        // The second activation reuses the existing record instead of adding one.
        Assert.Single(_record.abilities);
    }

    [Fact]
    public void Disabling_ends_the_ability_now_and_restarts_the_full_cooldown_from_now()
    {
        var manager = Manager(checkOwner: false);
        Value(manager.ActivateAbility(_owner, Handled, 1));
        var log = new List<string>();
        Counting.OnAbilityEnded += () => log.Add("end");
        manager.OnStateChanged += () => log.Add("changed");
        MoveTo(1010);

        var disabled = manager.DisableAbility(_owner, Handled);

        Assert.Equal(PromiseState.Resolved, disabled.CurrentState);
        var state = _record.abilities[0];
        // Stopping at 1010 rather than 1030 moves the refresh to 1010 + 300 = 1310, so the unused
        // 20 seconds are not added to the wait.
        Assert.Equal((1010L, 1310L, false), (state.endTime, state.refreshTime, state.active));
        // The handler hears of the end before listeners of the manager do.
        Assert.Equal(["end", "changed"], log);
        // Disabling an ability that is already inactive resolves as well, but adds nothing to the
        // log.
        Assert.Equal(PromiseState.Resolved, manager.DisableAbility(_owner, Handled).CurrentState);
        Assert.Equal(2, log.Count);

        MoveTo(1309);
        Assert.False(Value(manager.ActivateAbility(_owner, Handled, 1)));
        MoveTo(1310);
        Assert.True(Value(manager.ActivateAbility(_owner, Handled, 1)));
    }

    [Fact]
    public void An_ability_that_ran_out_while_the_game_was_closed_is_inactive_at_once_and_tells_no_handler()
    {
        // This record ended at 930, before the clock's 1000, so building the manager is enough to
        // clear its flag. The one below still has 20 seconds to run.
        _record.abilities.Add(new AbilityState { owner = _owner, ability = Handled, activationTime = 900, endTime = 930, refreshTime = 1230, active = true });
        _record.abilities.Add(new AbilityState { owner = _other, ability = Handled, activationTime = 990, endTime = 1020, refreshTime = 1320, active = true });

        var manager = Manager(checkOwner: false);
        var changes = 0;
        manager.OnStateChanged += () => changes++;

        Assert.False(_record.abilities[0].active);
        Assert.True(manager.IsAbilityActive(_other));
        MoveTo(1020);
        Assert.False(_record.abilities[1].active);
        Assert.Equal(1, changes);
        // The second ability ran out under this manager and raised one state change, yet no
        // handler end is counted: both records were put in directly, not through ActivateAbility.
        Assert.Equal(0, Counting.Ends);
    }

    [Fact]
    public void With_the_owner_check_only_the_current_owner_is_ended_and_another_keeps_its_flag_until_it_is_current()
    {
        _current = _owner;
        var manager = Manager(checkOwner: true);
        Value(manager.ActivateAbility(_other, Speed, 1));
        var changes = 0;
        manager.OnStateChanged += () => changes++;

        MoveTo(1030);
        var state = _record.abilities[0];
        // The clock has reached the end time, but the flag stays set because _other is not the
        // current owner.
        Assert.True(state.active);
        Assert.True(manager.IsAbilityActive(_other, Speed, out _));
        MoveTo(1031);
        Assert.True(state.active);
        // With the flag still set, this query also compares the time: 1030 counts as active and
        // 1031 does not.
        Assert.False(manager.IsAbilityActive(_other, Speed, out _));
        Time.AddOffset(400);
        // At 1431 the refresh time of 1330 is long past, yet activation is refused while the stale
        // flag stands.
        Assert.False(Value(manager.ActivateAbility(_other, Speed, 1)));

        _current = _other;
        // One more tick with _other as current owner clears the flag and raises the only state
        // change.
        Time.AddOffset(1);
        Assert.False(state.active);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void Owners_of_the_same_ability_share_one_handler_registration()
    {
        var manager = Manager(checkOwner: false);

        Value(manager.ActivateAbility(_owner, Handled, 1));
        MoveTo(1005);
        Value(manager.ActivateAbility(_other, Handled, 1));
        Assert.Equal([(7L, 1030L), (7L, 1035L)], Counting.Starts);

        MoveTo(1040);
        // Both abilities have ended by 1040, but the handler was told of two starts and only one
        // end.
        Assert.Equal(1, Counting.Ends);
        Assert.False(manager.IsAbilityActive(_other));
    }

    [Fact]
    public void Queries_read_the_first_state_of_an_owner_and_a_missing_state_is_made_by_the_first_activation()
    {
        var manager = Manager(checkOwner: false);
        Assert.False(manager.ReadyToUseAbility(_owner));
        Assert.False(manager.TryGetAbility(_owner, out var none));
        Assert.Null(none);
        // Disabling an ability with no record resolves and creates none; otherwise Speed, not
        // Cheap, would be the first record found below.
        Assert.Equal(PromiseState.Resolved, manager.DisableAbility(_owner, Speed).CurrentState);

        var first = manager.AddAbility(_owner, Cheap);
        Assert.True(Value(manager.ActivateAbility(_owner, Speed, 1)));

        Assert.Equal(2, _record.abilities.Count);
        Assert.True(manager.TryGetAbility(_owner, out var found));
        Assert.Same(first, found);
        // Without an ability argument the query finds the running Speed, although TryGetAbility
        // returns the idle Cheap that was added first.
        Assert.True(manager.IsAbilityActive(_owner));
        Assert.False(manager.IsAbilityActive(_owner, Cheap, out _));
        Assert.Same(first, manager.GetAbility(_owner, Cheap));

        // Removal by owner drops both records, not just the first.
        manager.RemoveAbility(_owner);
        Assert.Empty(_record.abilities);
    }

    [Fact]
    public void An_ability_that_cannot_be_loaded_is_not_activated_and_the_failure_is_logged()
    {
        var manager = Manager(checkOwner: false);

        // A link that loads nothing gives a settled false and a logged error, not an exception.
        Assert.False(Value(manager.ActivateAbility(_owner, Link.CreateNull<AbilityLink>(), 1)));
        Assert.True(Logged(LogLevel.Error, "Cannot activate ability"));
    }

    [Fact]
    public void A_disposed_manager_no_longer_follows_the_clock()
    {
        // The count is compared with its value before the manager existed, so handlers added
        // elsewhere do not disturb the test.
        var before = Time.Handlers;
        var manager = Manager(checkOwner: false);
        Value(manager.ActivateAbility(_owner, Speed, 1));
        Assert.Equal(before + 1, Time.Handlers);

        manager.Dispose();
        // A second Dispose must change nothing: the handler count has to return exactly to where
        // it began.
        manager.Dispose();
        MoveTo(1100);

        Assert.Equal(before, Time.Handlers);
        // The end time of 1030 is past, but no tick reaches the manager any more, so the flag is
        // never cleared.
        Assert.True(_record.abilities[0].active);
    }

    /// <summary>
    /// The owner is passed as a delegate, so a test can change _current after the manager is built.
    /// </summary>
    private AbilityManager Manager(bool checkOwner) => new(_record, Time, checkOwner, () => _current);
}
