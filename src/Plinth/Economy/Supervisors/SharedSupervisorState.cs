namespace Plinth.Core.Supervisors;

/// <summary>One owned shared supervisor and the zone it is assigned to (none when unassigned).</summary>
[SavedRecord]
public class SharedSupervisorState : IDeepCopy<SharedSupervisorState>
{
    public SupervisorLink? supervisor;

    /// <summary>Never set: the ability's state lives in the roster's ability record.</summary>
    public AbilityState? ability;

    public Link? assginedZone;

    public SharedSupervisorState DeepCopy() => new() { supervisor = supervisor, ability = ability, assginedZone = assginedZone };
}
