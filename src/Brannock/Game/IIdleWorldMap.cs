using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Model;

namespace Brannock.Core;

/// <summary>The world-map stage as its overlay window sees it: the unlocked zones, the one selected, and entering one.</summary>
public interface IIdleWorldMap
{
    Zone? SelectedZone { get; }

    /// <summary>The saved game state's zones, in their saved order, whose link passes the filter.</summary>
    IEnumerable<Zone> GetActiveZones(Func<ZoneConfigLink, bool> filter);

    void Select(Zone zone);

    /// <summary>Makes the zone the active one.</summary>
    void Enter(Zone zone);
}
