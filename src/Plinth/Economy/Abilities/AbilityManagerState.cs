namespace Plinth.Core;

/// <summary>The saved ability states of a group of owners (the shared supervisors, or a supervisors pool).</summary>
[SavedRecord]
public class AbilityManagerState : IDeepCopy<AbilityManagerState>
{
    public List<AbilityState> abilities = new();

    public AbilityManagerState DeepCopy() => new() { abilities = abilities.DeepCopy() };
}
