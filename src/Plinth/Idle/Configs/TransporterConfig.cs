using Plinth.Core;
using Plinth.Gravelmoor.Model;

namespace Plinth.Gravelmoor.Configs;

/// <summary>The transporter of one zone; the concrete game derives its own from it.</summary>
public class TransporterConfig : ControllerConfig
{
    /// <summary>Used when <see cref="useCommonTravelTime"/> is off.</summary>
    public float travelTimeBetweenFactories = 2.0f;

    /// <summary>Used when <see cref="useCommonTravelTime"/> is off.</summary>
    public float travelTimeToFirstFactory = 0.5f;

    /// <summary>Added to every load.</summary>
    public float loadTime = 0.25f;

    public float minLoadTime = 1.0f;

    public float maxLoadTime = 3.0f;

    /// <summary>Per factory step, and for the way back.</summary>
    public float travelTime = 3.0f;

    public bool useCommonTravelTime = true;

    public float travelToWorkplaceTime;

    public float unloadingTime;

    public TransporterUpgradeSettings upgradeSettings = new();

    public ViewLink view = new();

    /// <summary>A new zone's transporter, and what a zone prestige restores.</summary>
    public Transporter defaultState = new();
}
