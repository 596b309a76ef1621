using Plinth.Core.SharedData.Upgrades;

namespace Plinth.Gravelmoor.Configs;

[Serializable]
public class WorkplaceUpgradeSettings : UpgradeSettings
{
    public float bandwidthMultiplier;

    public int workersAmountIncreaseStep;

    /// <summary>Applied by the concrete game's workplace upgrades.</summary>
    public float moveSpeedMultiplier;

    /// <summary>Applied by the concrete game's workplace upgrades.</summary>
    public float productionSpeedMultiplier;
}
