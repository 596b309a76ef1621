using Plinth.Core;
using Plinth.Gravelmoor.Model;

namespace Plinth.Gravelmoor.Configs;

/// <summary>The factories of one zone: one entry of <see cref="levels"/> per factory, in the factories' order.</summary>
public class FactoryConfig : ControllerConfig
{
    public string factoryName = "#factory";

    /// <summary>Seconds between the workers of one batch, unless the batch would not fit into one production time.</summary>
    public float spawningDelay;

    public FactoryUpgradeSettings upgradeConfig = new();

    public ConfigPerLevel[] levels = [];

    /// <summary>Authoring aid for filling <see cref="levels"/>; the game never reads it.</summary>
    public Generator generator = new();

    [Serializable]
    public class ConfigPerLevel
    {
        public Factory defaultState = new();

        public BigNumber overrideBaseUpgradeCost;

        public bool canBeBoughtForHardCurrency = true;

        public PriceLink priceSoftCurrency = new();

        public PriceLink priceHardCurrency = new();

        public UnlockerLink unlockerConfig = new();

        public ViewLink sharedView = new();

        public ViewLink customView = new();

        public float productionTimeFactor = 1.0f;
    }

    [Serializable]
    public class Generator
    {
        public Factory defaultState = new();

        public UnlockerLink defaultUnlocker = new();

        public PriceLink softPriceLink = new();

        public PriceLink hardPriceLink = new();

        public int amountToGenerate;

        public BigNumber baseCostSoft;

        public BigNumber baseCostSoftMultiplier;

        public BigNumber baseCostHard;

        public BigNumber baseCostHardMultiplier;

        public BigNumber baseIncome;

        public BigNumber baseIncomeMultiplier;

        public string unlockersFolder = string.Empty;

        public ViewLink defaultSharedView = new();

        public List<ViewLink> customViews = [];
    }
}
