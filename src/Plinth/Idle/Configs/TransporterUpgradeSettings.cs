using Plinth.Core.SharedData.Upgrades;

namespace Plinth.Gravelmoor.Configs;

[Serializable]
public class TransporterUpgradeSettings : UpgradeSettings
{
    /// <summary>Applied at every level.</summary>
    public float capacityMultiplier;

    /// <summary>Applied at each boost level.</summary>
    public float moveSpeedMultiplier;

    /// <summary>Applied at every level.</summary>
    public float loadingRateMultiplier;
}
