namespace Plinth.Core.Supervisors;

/// <summary>The shared supervisors the player owns, in acquisition order, and their abilities.</summary>
[SavedRecord]
public class SharedSupervisorsManagerState : IDeepCopy<SharedSupervisorsManagerState>
{
    public List<SharedSupervisorState> supervisors = new();

    public AbilityManagerState abilities = new();

    public SharedSupervisorsManagerState DeepCopy() => new() { supervisors = supervisors.DeepCopy(), abilities = abilities.DeepCopy() };
}
