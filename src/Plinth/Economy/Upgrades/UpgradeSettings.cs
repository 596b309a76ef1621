namespace Plinth.Core.SharedData.Upgrades;

/// <summary>
/// How a station's levels are priced and where its milestones lie. Milestone levels are in the shown numbering
/// (stored level + 1); the last milestone is also the highest shown level.
/// </summary>
[Serializable]
public class UpgradeSettings
{
    public string upgrableName = string.Empty;

    public LevelBoost[] boostLevels = [];

    public float upgradeCostMultiplier;

    public SpriteLink icon = new();

    public FundsSourceLink fundsSource = new();

    public bool canUpgradeForAd;

    public long adUpgradesAmount;

    public BigNumber baseUpgradeCost = new(10);

    public UpgradeIconsLink upgradeIcons = new();

    [Serializable]
    public struct LevelBoost
    {
        public long level;

        public RewardLink reward;
    }
}
