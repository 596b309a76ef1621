using Plinth.Gravelmoor.Configs;

namespace Brannock.Core;

/// <summary>The transport ship's own legs of the trip, in seconds at speed 1, and how often it may load again at one factory.</summary>
public class BrannTransporterConfig : TransporterConfig
{
    public float turnAroundTime;

    public float goToPlanetTime;

    public float leaveThePlanetTime;

    public float goingOutOfPortalTime;

    public int maximumLoadingAttempts;
}
