using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Core.Supervisors;
using Plinth.Gravelmoor.Configs;

namespace Plinth.Gravelmoor.Model;

/// <summary>
/// Everything the idle game keeps between runs. The live controllers write straight into these records, so a save at
/// any moment holds the current state. The field names and their order are the save format.
/// </summary>
[SavedRecord]
public class GameState : IDeepCopy<GameState>
{
    public BoostersState? boosters;

    /// <summary>When the player last left the game.</summary>
    public long lastSessionTimestamp;

    public long firstSessionTimestamp;

    public long secondsSpentInGame;

    /// <summary>One record per unlocked zone, in the order they were added; never two with equal links.</summary>
    public List<Zone> zones = [];

    public ZoneConfigLink? activeZone;

    public SeasonEventLink? activeEvent;

    public WorldConfigLink? activeWorld;

    public SharedSupervisorsManagerState sharedSupervisors = new();

    public Zone? GetZone(ZoneConfigLink? zoneLink)
    {
        foreach (var zone in zones)
        {
            if (zone.link == zoneLink)
            {
                return zone;
            }
        }

        return null;
    }

    /// <summary>A record whose zone already has one is dropped.</summary>
    public void AddZone(Zone zone)
    {
        ArgumentNullException.ThrowIfNull(zone);
        if (GetZone(zone.link) is null)
        {
            zones.Add(zone);
        }
    }

    public Zone? FindActiveZone() => GetZone(activeZone);

    public void SetActiveZone(ZoneConfigLink? link) => activeZone = link;

    public GameState DeepCopy() => new()
    {
        boosters = boosters?.DeepCopy(),
        lastSessionTimestamp = lastSessionTimestamp,
        firstSessionTimestamp = firstSessionTimestamp,
        secondsSpentInGame = secondsSpentInGame,
        zones = zones.DeepCopy(),
        activeZone = activeZone,
        activeEvent = activeEvent,
        activeWorld = activeWorld,
        sharedSupervisors = sharedSupervisors.DeepCopy(),
    };
}
