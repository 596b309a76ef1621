using Plinth.Core.Abilities;
using Plinth.Core.Supervisors;

namespace Plinth.Core;

/// <summary>The shared supervisors the player owns game-wide, the zone each serves, their abilities and perks.</summary>
public interface ISharedSupervisorsManager
{
    /// <summary>Raised when an assignment is recorded or cleared.</summary>
    event Action OnAssignenmentsChange;

    /// <summary>The supervisor has an entry with a zone.</summary>
    bool IsAssigned(SupervisorLink supervisor);

    IAbilityManager Abilities { get; }

    void Acquire(SupervisorLink supervisor);

    IEnumerable<SharedSupervisorState> GetSupervisors(SupervisorFamilyLink family);

    SharedSupervisorState? GetSupervisorState(SupervisorLink link);

    bool IsPurchased(SupervisorLink supervisorLink);

    /// <summary>The supervisor is owned, carries the perk and is assigned to the zone.</summary>
    bool IsPerkActive(SupervisorLink supervisorLink, PerkLink perk, Link zone);
}
