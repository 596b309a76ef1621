using Plinth.Core.SharedData.Upgrades;

namespace Plinth.Gravelmoor.Configs;

[Serializable]
public class FactoryUpgradeSettings : UpgradeSettings
{
    /// <summary>Applied at each boost level.</summary>
    public float productionTimeMultiplier = 1.0f;

    /// <summary>Applied at each boost level.</summary>
    public float workerTransportationTimeMultiplier = 1.0f;

    /// <summary>Applied at every level.</summary>
    public float workerForceMultiplier = 1.0f;

    /// <summary>Added at each boost level.</summary>
    public int batchSizeIncrement = 1;
}
