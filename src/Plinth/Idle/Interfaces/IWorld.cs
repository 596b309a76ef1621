using Plinth.Core;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Model;

namespace Plinth.Gravelmoor;

/// <summary>The world of the active zone: its zones and its soft currency.</summary>
public interface IWorld : IDisposable
{
    IGame Game { get; }

    event Action<IZone> OnZoneActivated;

    IFundsSource Funds { get; }

    IZone ActiveZone { get; }

    WorldConfigLink Link { get; }

    IEnumerable<Zone> GetZones();
}
