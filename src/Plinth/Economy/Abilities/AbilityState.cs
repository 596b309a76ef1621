namespace Plinth.Core;

/// <summary>The saved timing of one owner's ability, in Unix seconds of the application clock (0 before the first use).</summary>
[SavedRecord]
public class AbilityState : IDeepCopy<AbilityState>
{
    public Link? owner;

    public AbilityLink? ability;

    public long activationTime;

    public long endTime;

    /// <summary>When the cooldown ends: the end time plus the cooldown.</summary>
    public long refreshTime;

    /// <summary>The power of the last activation, which the stations read while the ability is active.</summary>
    public long power;

    public bool active;

    /// <summary>The same values; the links themselves are shared.</summary>
    public AbilityState DeepCopy() => new()
    {
        owner = owner,
        ability = ability,
        activationTime = activationTime,
        endTime = endTime,
        refreshTime = refreshTime,
        power = power,
        active = active,
    };
}
