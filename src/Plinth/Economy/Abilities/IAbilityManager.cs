using System.Diagnostics.CodeAnalysis;

namespace Plinth.Core.Abilities;

/// <summary>Activates, times, ends and disables the abilities of a group of owners (supervisors, by their links).</summary>
public interface IAbilityManager : IDisposable
{
    /// <summary>Raised after an activation, an end by the clock, or a disable.</summary>
    event Action OnStateChanged;

    /// <summary>The owner's state of that ability while it counts as active (flag set and the end second not passed).</summary>
    bool IsAbilityActive(Link owner, AbilityLink abilityLink, [NotNullWhen(true)] out AbilityState? state);

    bool IsAbilityActive(Link owner);

    /// <summary>The owner's first state, whatever its ability and times.</summary>
    bool TryGetAbility(Link owner, [NotNullWhen(true)] out AbilityState? state);

    /// <summary>True when the ability was activated; false while it runs or cools down.</summary>
    IPromise<bool> ActivateAbility(Link owner, AbilityLink link, int level);

    /// <summary>Ends a running ability now; its cooldown starts again from now with its full length.</summary>
    IPromise DisableAbility(Link owner, AbilityLink ability);

    void RemoveAbility(Link owner);

    bool ReadyToUseAbility(Link owner);
}
