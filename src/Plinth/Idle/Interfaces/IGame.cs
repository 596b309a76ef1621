/*
 * Gives callers one entry point to the live world, the status and prestige of zones, the shared
 * supervisors and the season event, with time fed in through Update.
 */
using Plinth.Core;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Model;

namespace Plinth.Gravelmoor;

/// <summary>The running game: ticks the active zone and knows every zone's status.</summary>
public interface IGame : IDisposable
{
    event Action<BigNumber> OnRevenueGenerated;

    IClock GlobalClock { get; }

    bool IsWorldUnlocked(WorldConfigLink link);

    ZoneStatus GetZoneStatus(ZoneConfigLink link);

    /// <summary>
    /// Can be null, so check the result before using the controller.
    /// </summary>
    IPrestigeController? GetZonePrestige(ILink zoneLink);

    long LastSession { get; }

    void Update(float delta);

    event Action OnGameCreated;

    IPromise Run();

    ISharedSupervisorsManager SharedSupervisors { get; }

    IWorld World { get; }

    /// <summary>
    /// Null has to be handled as a game without a season event.
    /// </summary>
    ISeasonEvent? SeasonEvent { get; }

    BoosterTargetLink GlobalRevenueBooster { get; }

    void HandlePrestigeChanged(ILink zone);
}
