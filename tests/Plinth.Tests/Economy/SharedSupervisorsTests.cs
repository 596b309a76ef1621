/*
 * Exercises SharedSupervisorsManager, the roster of supervisors that are acquired once and then
 * assigned to zones. The manager works on a state record passed to it, so the tests act through
 * the manager and inspect the record directly. Acquire must come before Assign, and abilities run
 * against the test clock that MoveTo sets.
 */
using Plinth.Core;
using Plinth.Core.Supervisors;

namespace Plinth.Tests.Economy;

[Collection("Host")]
public sealed class SharedSupervisorsTests : SupervisorTest
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts with an empty
    /// record.
    /// </summary>
    private readonly SharedSupervisorsManagerState _record = new();

    [Fact]
    public void Acquiring_twice_appends_a_second_entry_with_its_own_fresh_ability_and_lookups_use_the_first()
    {
        using var roster = new SharedSupervisorsManager(_record, Time);
        var changes = 0;
        roster.OnAssignenmentsChange += () => changes++;

        roster.Acquire(Ace);
        roster.Acquire(Ace);
        roster.Assign(Ace, ZoneA);

        Assert.Equal(2, _record.supervisors.Count);
        Assert.Equal(2, _record.abilities.abilities.Count);
        // Both abilities belong to the same supervisor but are separate entries, each with end
        // time 0 and not active.
        Assert.All(_record.abilities.abilities, s => Assert.Equal((Ace.GetPath(), Speed.GetPath(), 0L, false), (s.owner!.GetPath(), s.ability!.GetPath(), s.endTime, s.active)));
        Assert.Same(_record.supervisors[0], roster.GetSupervisorState(Ace));
        Assert.Null(_record.supervisors[1].assginedZone);
        Assert.True(roster.IsPurchased(Ace));
        Assert.False(roster.IsPurchased(Duke));
        // The handler was attached before both acquisitions, so a count of 1 means that only
        // Assign raised the event.
        Assert.Equal(1, changes);

        using var station = Factory(roster, new SupervisorsPool(), zone: ZoneA);
        // Ace still counts as unassigned although its first entry serves ZoneA, because the second
        // entry has no zone.
        Assert.Equal([Ace], station.Manager.GetUnassigned());
    }

    [Theory]
    [InlineData(null, "Zones/A", false)]
    [InlineData("Zones/B", "Zones/A", false)]
    [InlineData("Zones/A", "Zones/A", true)]
    public void A_perk_works_only_in_the_zone_its_supervisor_is_assigned_to(string? assignedTo, string askedFor, bool active)
    {
        using var roster = new SharedSupervisorsManager(_record, Time);
        roster.Acquire(Ace);
        roster.Acquire(Duke);
        if (assignedTo != null)
        {
            roster.Assign(Ace, Link.Create<Link>(assignedTo));
            roster.Assign(Duke, Link.Create<Link>(assignedTo));
        }

        Assert.Equal(active, roster.IsPerkActive(Ace, Lucky, Link.Create<Link>(askedFor)));
        // Duke gets the same assignment as Ace and still answers false in every row, so being in
        // the right zone is not enough without the perk.
        Assert.False(roster.IsPerkActive(Duke, Lucky, Link.Create<Link>(askedFor)));
        Assert.Equal(assignedTo != null, roster.IsAssigned(Ace, out var zone));
        Assert.Equal(assignedTo, zone?.GetPath());
    }

    [Fact]
    public void Unassigning_clears_the_zone_and_a_running_ability_ends_at_once_with_its_full_cooldown_from_now()
    {
        using var roster = new SharedSupervisorsManager(_record, Time);
        roster.Acquire(Ace);
        roster.Acquire(Duke);
        roster.Assign(Ace, ZoneA);
        roster.Assign(Duke, ZoneA);
        var changes = 0;
        roster.OnAssignenmentsChange += () => changes++;

        Assert.True(Value(roster.Unassign(Duke)));
        Assert.False(roster.IsAssigned(Duke));
        Assert.Equal(1, changes);

        Value(roster.Abilities.ActivateAbility(Ace, Speed, 1));
        MoveTo(1012);
        Assert.True(Value(roster.Unassign(Ace)));
        var state = _record.abilities.abilities[0];
        // The ability is cut at 1012, so its end time becomes 1012, and the 300 seconds of
        // cooldown count from there, giving 1312. They do not count from the end the ability would
        // have had.
        Assert.Equal((1012L, 1312L, false), (state.endTime, state.refreshTime, state.active));
        Assert.Equal(2, changes);
        // Pilot was never acquired, so the answer is false instead of an exception.
        Assert.False(Value(roster.Unassign(Pilot)));
    }

    [Fact]
    public void A_shared_ability_is_ended_by_the_clock_whatever_zone_its_supervisor_serves()
    {
        using var roster = new SharedSupervisorsManager(_record, Time);
        roster.Acquire(Ace);
        roster.Assign(Ace, ZoneB);
        Value(roster.Abilities.ActivateAbility(Ace, Speed, 1));

        // No factory is created for ZoneB in this test, so only the roster's own clock handling
        // can end the ability.
        MoveTo(1030);

        Assert.False(_record.abilities.abilities[0].active);
    }

    [Fact]
    public void Supervisors_are_listed_by_family_lazily_and_a_family_nobody_has_lists_nothing()
    {
        using var roster = new SharedSupervisorsManager(_record, Time);
        roster.Acquire(Pilot);
        roster.Acquire(Ace);
        roster.Acquire(Duke);

        // Pilot was acquired first but is filtered out, and the rest keep the order in which they
        // were acquired.
        Assert.Equal([Ace, Duke], roster.GetSupervisors(Factories).Select(e => e.supervisor));
        Assert.Equal([Pilot], roster.GetSupervisors(Transporters).Select(e => e.supervisor));
        Assert.Empty(roster.GetSupervisors(Link.Create<SupervisorFamilyLink>("Families/Nobody")));
        // This is the record's own list and not a copy, so a caller that changes it changes the
        // stored state.
        Assert.Same(_record.supervisors, roster.GetAllSupervisors());
    }
}
