/*
 * Builds the surroundings that window tests share: storage, clock, localization, world events, two
 * currencies, two gold rewards and the window templates. The constructor puts the services in
 * place before it creates the assets and templates, and Dispose takes down what it added before
 * the base class cleans up. Tests then vary the scene through Station, SetGold and AddAds.
 */
using Brannock.Screens;
using Engine;
using Plinth.Core;
using Plinth.Core.SharedData.Funds;
using Plinth.Core.SharedData.Upgrades;
using Plinth.Core.Windows;
using Plinth.Events;
using Plinth.Tests.Economy;
using Plinth.Tests.Foundation;
using Plinth.Tests.Windows;
using Plinth.Utils.UI;

namespace Brannock.Tests.Screens;

/// <summary>
/// A windows manager with the game's screen templates and the toast, a save storage, the world-input module, a gold
/// and a gem currency, and texts as their keys and arguments ("key:arg|arg"). Stations cost 10 gold a level and
/// boost at levels 10 and 20 (so the last level is 19), with 5 levels for an ad.
/// </summary>
public abstract class ScreensTest : WindowsTest
{
    private readonly SaveStorageManager _storage;

    protected ScreensTest()
    {
        _storage = new SaveStorageManager();
        // The storage is set up and initialised before App exposes it, so nothing reached through
        // App.Storage meets a half-prepared one.
        _storage.SetUp(App);
        _storage.Init();
        App.Storage = _storage;
        AppClock = new ManualClock(1_000);
        App.Clock = AppClock;
        var localization = new FakeLocalization();
        // The provider is static and would outlive this test, which is why Dispose clears it. The
        // lambda hands out the same instance on each call.
        AppLocalization.Provider = () => localization;
        App.ReadyModules[ModuleLink.Create<IEventManager>()] = new SceneObject("Events").AddComponent<EventsManager>();
        // Only the read matters here: it runs the property's getter before the assets and
        // templates below are registered, and the value is dropped.
        _ = Manager;

        Gold = Content.Asset<FundsSourceLink>("Funds/Gold", Currency("#gold_reward"));
        Gems = Content.Asset<FundsSourceLink>("Funds/Gems", Currency("#gems_reward"));
        BoostTen = Content.Asset<RewardLink>("Rewards/BoostTen", GoldReward(100));
        BoostTwenty = Content.Asset<RewardLink>("Rewards/BoostTwenty", GoldReward(2_000));
        // Each template is registered under the address derived from its window's type. A test
        // that opens another window has to register that one itself, as some of the test classes
        // do in their constructors.
        Content.Template<WindowLink>(typeof(PopUpMessage).ToAddress(), DialogTemplates.BuildToast);
        Content.Template<WindowLink>(typeof(UpgradeWindow).ToAddress(), UpgradeWindowTemplate.Build);
        Content.Template<WindowLink>(typeof(RewardAnounceWindow).ToAddress(), RewardAnounceTemplate.Build);
        Content.Template<WindowLink>(typeof(OfflineRevenueWindow).ToAddress(), OfflineRevenueTemplate.Build);
        Content.Template<WindowLink>(typeof(PrestigeWindow).ToAddress(), PrestigeTemplate.Build);
        Content.Template<WindowLink>(typeof(MapWindow).ToAddress(), MapTemplate.Build);
        var goldPrice = DataAsset.CreateInstance<FundsPrice>();
        goldPrice.source = Gold;
        GoldPrice = Content.Asset<PriceLink>("Prices/Gold", goldPrice);
        // One frame runs before the test body, so work that new objects leave to their first frame
        // is already done.
        Frames(1);
    }

    protected ManualClock AppClock { get; }

    protected FundsSourceLink Gold { get; }

    protected FundsSourceLink Gems { get; }

    /// <summary>The gold price kind (amount 0: clone it with the amount asked).</summary>
    protected PriceLink GoldPrice { get; }

    protected RewardLink BoostTen { get; }

    protected RewardLink BoostTwenty { get; }

    protected IFundsSource GoldFunds => Gold.Value!;

    /// <summary>
    /// The static provider and the storage go first, while the application that the storage was set
    /// up with still exists; the base class cleans up last.
    /// </summary>
    public override void Dispose()
    {
        AppLocalization.Provider = null;
        _storage.Unload();
        base.Dispose();
    }

    /// <summary>A station at the given 0-based level over the gold.</summary>
    protected TestStation Station(long level, bool adUpgrades = true, string name = "#smelter") => new(new UpgradeSettings
    {
        upgrableName = name,
        fundsSource = Gold,
        baseUpgradeCost = new BigNumber(10),
        upgradeCostMultiplier = 1f,
        canUpgradeForAd = adUpgrades,
        adUpgradesAmount = 5,
        boostLevels = [new() { level = 10, reward = BoostTen }, new() { level = 20, reward = BoostTwenty }],
    }, level);

    /// <summary>
    /// Funds are changed here only by taking and adding, so the present amount is taken out before
    /// the new one goes in. With 30 held and 10 asked for, 30 are taken and 10 added, and the
    /// balance passes through zero on the way.
    /// </summary>
    protected void SetGold(long amount)
    {
        var funds = GoldFunds;
        funds.Take(funds.Amount.Value);
        funds.Add(new BigNumber(amount));
    }

    /// <summary>
    /// Ads are opt-in: this class registers no ads module until a test calls this. The returned
    /// object is the very one the screens get, so the test can steer it.
    /// </summary>
    protected FakeAds AddAds()
    {
        var ads = new FakeAds();
        App.ReadyModules[ModuleLink.Create<IAdsManager>()] = ads;
        return ads;
    }

    /// <summary>
    /// The key reappears in reward texts, because the test localization echoes keys with their
    /// arguments: 2,000 gold reads "#gold_reward:2K".
    /// </summary>
    private static FundsSource Currency(string descriptionKey)
    {
        var asset = DataAsset.CreateInstance<FundsSource>();
        asset.descirptionKey = descriptionKey;
        return asset;
    }

    /// <summary>
    /// Points at the gold by path and not by the Gold property, so the string must match the path
    /// under which the constructor registers that currency.
    /// </summary>
    private FundsReward GoldReward(long amount)
    {
        var reward = DataAsset.CreateInstance<FundsReward>();
        reward.source = Link.Create<FundsSourceLink>("Funds/Gold");
        reward.amount = new BigNumber(amount);
        return reward;
    }

    /// <summary>A station: the framework's test controller with the record it levels.</summary>
    protected sealed class TestStation : IUpgradable
    {
        /// <summary>
        /// The controller and UpgradeState share this one record, so a level gained through the
        /// controller is visible to whoever reads the state.
        /// </summary>
        public TestStation(UpgradeSettings settings, long level)
        {
            Record = new Station { level = level };
            Upgrades = new StationUpgrades(settings, Record, static () => 0f);
        }

        public Station Record { get; }

        public StationUpgrades Upgrades { get; }

        public IUpgradeController UpgradeController => Upgrades;

        public IUpgradableState UpgradeState => Record;
    }
}
