using Plinth.Core;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Model;

namespace Brannock.Core;

/// <summary>The world-map stage as its side panel and the tutorial see it: the unlocked zones, the one selected, and entering one.</summary>
public interface IIdleWorldMap : IStage
{
    /// <summary>The selected zone's saved record; none before the map has opened.</summary>
    IStatefulEvent<Zone?> SelectedZone { get; }

    /// <summary>Sets the selection; every listener is told, changed or not.</summary>
    void Select(Zone zone);

    /// <summary>Makes the zone the active one, which takes the player back to the game stage.</summary>
    void Enter(Zone zone);

    /// <summary>The zone's saved record; none while it is not unlocked.</summary>
    Zone? GetZone(ZoneConfigLink link);

    IIdleGameModule? Game { get; }

    /// <summary>The saved game state's zones, in their saved order, whose link passes the filter (all without one).</summary>
    IEnumerable<Zone> GetActiveZones(Func<ZoneConfigLink, bool>? filter = null);
}
