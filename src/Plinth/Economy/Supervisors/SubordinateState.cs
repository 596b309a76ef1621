namespace Plinth.Core.Supervisors;

/// <summary>A station's supervisor slot: the assigned supervisor, none when empty.</summary>
[SavedRecord]
public class SubordinateState : IDeepCopy<SubordinateState>
{
    public SupervisorLink? assignedSupervisor;

    public SubordinateState DeepCopy() => new() { assignedSupervisor = assignedSupervisor };
}
