/*
 * Keeps one state per supervisor in a dictionary whose keys are the purchased supervisors; a state
 * with a zone also counts as assigned. Put and Acquire fill it, and the queries read it directly.
 */
using Plinth.Core;
using Plinth.Core.Abilities;
using Plinth.Core.Supervisors;

namespace Brannock.Scenes;

/// <summary>Shared supervisors held in memory: which zone each serves.</summary>
public sealed class DemoSharedSupervisors : ISharedSupervisorsManager
{
    public event Action OnAssignenmentsChange = static () => { };

    public Dictionary<SupervisorLink, SharedSupervisorState> States { get; } = new();

    public IAbilityManager Abilities => throw new NotSupportedException("The demo roster has no ability manager.");

    /// <summary>
    /// Replaces the whole state before raising the event, so handlers read the new zone. A null
    /// zone leaves the supervisor purchased but unassigned.
    /// </summary>
    public void Put(SupervisorLink supervisor, Link? zone)
    {
        States[supervisor] = new SharedSupervisorState { supervisor = supervisor, assginedZone = zone };
        OnAssignenmentsChange();
    }

    public bool IsAssigned(SupervisorLink supervisor) => States.TryGetValue(supervisor, out var state) && state.assginedZone != null;

    /// <summary>
    /// TryAdd leaves an existing state alone, so acquiring a supervisor twice keeps its zone; no
    /// event is raised here.
    /// </summary>
    public void Acquire(SupervisorLink supervisor) => States.TryAdd(supervisor, new SharedSupervisorState { supervisor = supervisor });

    public IEnumerable<SharedSupervisorState> GetSupervisors(SupervisorFamilyLink family) => States.Values;

    public SharedSupervisorState? GetSupervisorState(SupervisorLink link) => States.GetValueOrDefault(link);

    public bool IsPurchased(SupervisorLink supervisorLink) => States.ContainsKey(supervisorLink);

    public bool IsPerkActive(SupervisorLink supervisorLink, PerkLink perk, Link zone) => false;
}
