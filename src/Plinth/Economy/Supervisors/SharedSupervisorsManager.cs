using Engine;
using Plinth.Core.Abilities;

namespace Plinth.Core.Supervisors;

/// <summary>
/// The game-wide roster of shared supervisors over its saved record (which it does not own). It records the zone a
/// supervisor serves, not the station: within the zone, the station whose slot names the supervisor serves it. A new
/// roster is built with every game; its owner disposes it, so the clock does not keep the old rosters' handlers.
/// </summary>
public class SharedSupervisorsManager : ISharedSupervisorsManager, IDisposable
{
    private readonly SharedSupervisorsManagerState _state;
    private readonly AbilityManager _abilities;

    public SharedSupervisorsManager(SharedSupervisorsManagerState state, IClock clock)
    {
        ArgumentNullException.ThrowIfNull(state);
        _state = state;

        // No owner check: the clock ends every shared supervisor's ability on time, whatever zone it serves.
        _abilities = new AbilityManager(state.abilities, clock, checkAbilityOwner: false, static () => null);
    }

    public event Action OnAssignenmentsChange = delegate { };

    public IAbilityManager Abilities => _abilities;

    /// <summary>
    /// Appends an entry with a fresh ability state, also for a supervisor already owned (lookups keep using the first
    /// entry). A supervisor whose asset cannot be read is still owned; its ability state is made at its first use.
    /// </summary>
    public void Acquire(SupervisorLink supervisor)
    {
        ArgumentNullException.ThrowIfNull(supervisor);
        if (supervisor.Value is { } asset)
        {
            _abilities.AddAbility(supervisor, asset.ability);
        }
        else
        {
            EngineLog.LogError("Shared supervisor " + supervisor + " cannot be read; it is owned without its ability state.");
        }

        _state.supervisors.Add(new SharedSupervisorState { supervisor = supervisor });
    }

    public bool IsPurchased(SupervisorLink supervisorLink) => GetSupervisorState(supervisorLink) != null;

    public SharedSupervisorState? GetSupervisorState(SupervisorLink link)
    {
        foreach (var entry in _state.supervisors)
        {
            if (entry.supervisor == link)
            {
                return entry;
            }
        }

        return null;
    }

    public bool IsAssigned(SupervisorLink supervisor) => GetSupervisorState(supervisor) is { } entry && HasZone(entry);

    public bool IsAssigned(SupervisorLink supervisorLink, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Link? zone)
    {
        foreach (var entry in _state.supervisors)
        {
            if (entry.supervisor == supervisorLink && HasZone(entry))
            {
                zone = entry.assginedZone!;
                return true;
            }
        }

        zone = null;
        return false;
    }

    /// <summary>Records the zone (a supervisor serving another zone moves); a supervisor not owned is refused.</summary>
    public void Assign(SupervisorLink supervisorLink, Link zone)
    {
        if (GetSupervisorState(supervisorLink) is not { } entry)
        {
            EngineLog.LogError("Cannot assign shared supervisor " + supervisorLink + ": it is not owned.");
            return;
        }

        entry.assginedZone = zone;
        OnAssignenmentsChange();
    }

    /// <summary>Ends its running ability (the cooldown starts again from now), then clears its zone; false when not owned.</summary>
    public IPromise<bool> Unassign(SupervisorLink supervisorLink)
    {
        ArgumentNullException.ThrowIfNull(supervisorLink);
        var result = Promise<bool>.Create();
        var entry = GetSupervisorState(supervisorLink);
        var disabled = supervisorLink.Value is { } asset ? _abilities.DisableAbility(supervisorLink, asset.ability) : Promise.Resolved();
        disabled.Done(() =>
        {
            if (entry == null)
            {
                result.Resolve(false);
                return;
            }

            entry.assginedZone = null;
            OnAssignenmentsChange();
            result.Resolve(true);
        });
        return result;
    }

    /// <summary>The roster itself, in order; walking it while calling <see cref="Unassign"/> is safe.</summary>
    public IEnumerable<SharedSupervisorState> GetAllSupervisors() => _state.supervisors;

    /// <summary>Lazily, the entries whose supervisor is of the family.</summary>
    public IEnumerable<SharedSupervisorState> GetSupervisors(SupervisorFamilyLink family)
    {
        foreach (var entry in _state.supervisors)
        {
            if (entry.supervisor?.Value is { } asset && asset.family == family)
            {
                yield return entry;
            }
        }
    }

    /// <summary>A perk works only in the zone its supervisor is assigned to, and only while it is.</summary>
    public bool IsPerkActive(SupervisorLink supervisorLink, PerkLink perk, Link zone)
    {
        foreach (var entry in _state.supervisors)
        {
            if (entry.supervisor == supervisorLink && HasZone(entry) && entry.assginedZone == zone
                && entry.supervisor.Value is { } asset && asset.perk == perk)
            {
                return true;
            }
        }

        return false;
    }

    public void Dispose()
    {
        _abilities.Dispose();
        GC.SuppressFinalize(this);
    }

    private static bool HasZone(SharedSupervisorState entry) => entry.assginedZone is { IsEmpty: false };
}
