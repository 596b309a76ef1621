using Plinth.Core;
using Plinth.Gravelmoor.Model;

namespace Plinth.Gravelmoor.Configs;

/// <summary>The workplace of one zone; the concrete game derives its own from it.</summary>
public class WorkplaceConfig : ControllerConfig
{
    public ViewLink view = new();

    public WorkplaceUpgradeSettings upgradeSettings = new();

    /// <summary>A new zone's workplace and what a zone prestige restores; its resources are those of progress step 0.</summary>
    public Workplace defaultState = new();

    /// <summary>The looks in order; every reload moves to the next, back to the first after the last.</summary>
    public WorkplaceSkinLink[] skins = [];

    public float batchProcessTime = 3.0f;

    /// <summary>Applied once per progress step to the default resources.</summary>
    public float resourcesProgressMultiplier;

    public float minWorkTime = 1.5f;

    public float maxWorkTime = 1.5f;
}
