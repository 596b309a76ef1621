namespace Brannock.Core;

/// <summary>The transport ship's phase; the planet adds a bot when it becomes <see cref="ReturingFromPlanet"/>.</summary>
public enum BrannockTransporterStatus
{
    Idle = 0,
    MovingToFactory = 1,
    Loading = 2,
    TurningAround = 3,
    ReturningToStartPoint = 4,
    EnteringThePortal = 5,
    GoingToPlanet = 6,
    Unloading = 7,
    ReturingFromPlanet = 8,
    GoingOutOfPortal = 9,
}
