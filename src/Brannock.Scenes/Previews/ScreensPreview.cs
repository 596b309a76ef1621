/*
 * Feeds the game's own windows with made-up data, so they can be looked at without playing up to
 * them. The base class calls Open once; it creates a gold source and a link to it, builds the
 * backdrop with BuildWorld, then sets a balance and shows the window that Screen names. The
 * helpers Settings, Reward and Price all rest on the gold link and the records, so those are made
 * first. Interfaces are answered either by the small Demo classes at the end or by StandIn objects
 * that map member names to functions.
 */
using System.Numerics;
using Brannock.Core;
using Brannock.Screens;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.SharedData.Funds;
using Plinth.Core.SharedData.Upgrades;
using Plinth.Core.Prestige;
using Plinth.Core.Windows;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Model;

namespace Brannock.Scenes;

/// <summary>
/// The development scenes "screens-…": the running game with one of its screens opened over it once start-up is
/// over, fed by a stand-in station and currency (the world is not built yet): "screens-upgrade" (the upgrade window
/// with the maximum choice), "screens-upgrade-ad" (one level out of reach: the ad button in the buy button's place),
/// "screens-upgrade-max" (a station at its last level), "screens-reward" (the reward announcement) and
/// "screens-funds" (the live currency and fixed amounts over the world, with the stations' upgrade buttons),
/// "screens-offline" (the offline revenue), "screens-prestige" (the next prestige level of a zone) and "screens-map"
/// (the world map's overlay with its zone list slid in), "screens-map-revenue" (the same with the list out) and
/// "screens-production" (the production overview of a zone of stand-in stations).
/// </summary>
internal sealed class ScreensPreview : ScreenPreview
{
    /// <summary>
    /// Names holds the part after this prefix, and those short names are what Open switches on.
    /// </summary>
    public const string Prefix = "screens-";

    public static readonly string[] Names = ["upgrade", "upgrade-ad", "upgrade-max", "reward", "funds", "offline", "prestige", "map", "map-revenue", "production"];

    /// <summary>
    /// These three stay null until Open fills them; the methods that use them with "!" may run only
    /// after that.
    /// </summary>
    private FundsSource? _gold;
    private FundsSourceLink? _goldLink;
    private DemoRecords? _records;

    public static void Install(EngineHost host, string screen) => Install<ScreensPreview>(host, "Screens Preview", screen);

    protected override void Open(IWindowsManager windows)
    {
        _gold = DataAsset.CreateInstance<FundsSource>();
        _gold.icon = Link.Create<SpriteLink>("Sprites/Coin");
        _gold.descirptionKey = "#gold_reward";
        _records = DemoRecords.Install();
        // Windows and settings refer to currency through links, so the in-memory source is held by
        // the records to get one. This has to come before BuildWorld, whose stations already need
        // the link.
        _goldLink = _records.Hold<FundsSourceLink>(_gold);
        BuildWorld();
        switch (Screen)
        {
            case "upgrade":
                _gold.Add(new BigNumber(48_250));
                ShowUpgrade(windows, level: 23, chooseMax: true);
                break;
            case "upgrade-ad":
                _gold.Add(new BigNumber(120));
                // Same level as "upgrade", with 120 gold in place of 48,250. The balance and the
                // ad options in Settings make the difference between the two screens.
                ShowUpgrade(windows, level: 23, chooseMax: false);
                break;
            case "upgrade-max":
                _gold.Add(new BigNumber(48_250));
                // The state's level is 99, one below the highest boost level of 100 in Settings.
                ShowUpgrade(windows, level: 99, chooseMax: false);
                break;
            case "reward":
                _gold.Add(new BigNumber(12_480));
                windows.Show<RewardAnounceWindow, IEnumerable<RewardLink>>([Reward(25_000), Reward(1_500_000)]);
                break;
            case "offline":
                _gold.Add(new BigNumber(12_480));
                // The time away is 3 × 3600 + 1,200 = 12,000 seconds, or 3 hours and 20 minutes.
                windows.Show<OfflineRevenueWindow, (BigNumber, FundsSourceLink, long), bool>((new BigNumber(1_284_500), _goldLink, 3L * 3600 + 1_200));
                break;
            case "prestige":
                _gold.Add(new BigNumber(2_400_000));
                // The balance of 2,400,000 covers the price of 1,500,000, so the prestige is shown
                // as one that can be paid for.
                windows.Show<PrestigeWindow, IPrestigeController, bool>(new DemoPrestige(Price(1_500_000), Reward(250_000)));
                break;
            case "map":
            case "map-revenue":
                _gold.Add(new BigNumber(12_480));
                ShowMap(windows, listShown: Screen == "map");
                break;
            case "production":
                _gold.Add(new BigNumber(12_480));
                windows.Show<ProductionOverviewWindow, IZone>(ProductionZone());
                break;
            // "funds" lands here: it opens no window, because BuildWorld has already added its
            // extra panel.
            default:
                _gold.Add(new BigNumber(12_480));
                break;
        }
    }

    private void ShowUpgrade(IWindowsManager windows, long level, bool chooseMax)
    {
        var station = new DemoUpgrades(Settings(), new DemoStation { level = level });
        windows.Show<UpgradeWindow, UpgradeWindow.Args>(new UpgradeWindow.Args { upgradable = station }).Done(window =>
        {
            if (chooseMax)
            {
                // Picks the last of the count switchers by calling the window's handler directly,
                // then turns on that switcher's icon. It runs in Done because the switchers belong
                // to the window instance.
                window.OnUpgradeCountChanged(window.upgradeCountSwitchers[^1]);
                window.upgradeCountSwitchers[^1].activeIcon?.SetActive(true);
            }
        });
    }

    private void ShowMap(IWindowsManager windows, bool listShown)
    {
        var game = new StandInIdleGame { Funds = _goldLink! };
        (string Name, int Level, long Speed, float SpeedFloat, long Revenue)[] zones =
            [("Cinder", 2, 48_200, 0f, 1_250_000), ("Glacia", 0, 0, 12.5f, 3_400), ("Verdant", 4, 2_400_000, 0f, 96_000_000)];
        // A zone's speed comes in two parts, a whole number and a float: Glacia has 0 and 12.5,
        // the others a whole number and 0. The prestige levels used, 2, 0 and 4, stay within the
        // five entries that the config gets.
        foreach (var (name, level, speed, speedFloat, revenue) in zones)
        {
            var config = DataAsset.CreateInstance<ZoneConfig>();
            config.prestige.levels = [Level(1f), Level(2f), Level(3.5f), Level(5f), Level(8f)];
            var link = HeldZoneLink.Holding("Zones/" + name, config);
            game.Zones.Add(new Zone { link = link, prestige = new ZonePrestigeState { level = level }, idleProductionSpeed = new BigNumber(speed), idleProductionSpeedFloat = speedFloat });
            // The same link object is given to the zone and used as the key here, so a zone's
            // revenue can be found from its link.
            game.ZoneRevenue[link] = new BigNumber(revenue);
        }

        windows.GetWindow<MapWindow>().Done(window =>
        {
            // The window is fetched first so that its game field is set before Show runs; the list
            // is slid in after that, by the same handler a click would use.
            window.game = game;
            windows.Show<MapWindow, IIdleWorldMap>(game).Done(shown =>
            {
                if (listShown)
                {
                    shown.OnShowZonesClick();
                }
            });
        });
    }

    private static IZone ProductionZone()
    {
        // Joins the whole and the fractional part of a speed into one number: "Ore shaft 2" is 980
        // and 612.5, "Crystal press" 0 and 4.25.
        static FracturedBigNumber Speed(long big, float small)
        {
            var speed = new FracturedBigNumber(FracturedBigNumber.PRODUCTION_SPEED);
            speed.Set(new BigNumber(big), small);
            return speed;
        }

        // Stand-in stations have no supervisor: their rows show the empty slot.
        var noSupervisor = StandIn.Of<ISupervisorsManager>(new() { ["Current"] = _ => null });
        // Answers for the members that factories, workplace and transporter share. The keys are
        // member names as plain strings, so renaming an interface member calls for the same change
        // here, which the compiler will not point out. A new dictionary is made per call, so a
        // factory can add its own answer without touching the others.
        Dictionary<string, Func<object?[]?, object?>> Station(string title, FracturedBigNumber speed) => new()
        {
            ["Title"] = _ => title,
            ["ProductionSpeed"] = _ => speed,
            ["Supervisors"] = _ => noSupervisor,
        };

        var factories = new List<IFactory>();
        (string Title, long Big, float Small, bool Bought)[] rows =
            [("Ore shaft 1", 1_240, 0f, true), ("Ore shaft 2", 980, 612.5f, true), ("Smelter", 48_200, 0f, true), ("Crystal press", 0, 4.25f, true), ("Drone bay", 311_000, 0f, true), ("Deep bore", 0, 0f, false)];
        foreach (var (title, big, small, bought) in rows)
        {
            var answers = Station(title, Speed(big, small));
            // Made outside the function below, so repeated reads return the same event object and
            // a listener stays attached to the one that later reads give.
            var status = new StatefulEvent<PurchaseStatus>(bought ? PurchaseStatus.Purchased : PurchaseStatus.Available);
            answers["CurrentPurchaseStatus"] = _ => status;
            factories.Add(StandIn.Of<IFactory>(answers));
        }

        var workplace = StandIn.Of<IWorkplace>(Station("Planet 3 \u2013 Ore fields", Speed(3_100, 0f)));
        var transporter = StandIn.Of<ITransporter>(Station("Freighter Brannock", Speed(2_750, 0f)));
        // Typed in, not summed: it equals the whole parts of the bought factories, 1,240 + 980 +
        // 48,200 + 0 + 311,000 = 361,420, without the fractions. Change it together with the rows.
        var total = Speed(361_420, 0f);
        return StandIn.Of<IZone>(new()
        {
            ["Workplace"] = _ => workplace,
            ["Transporter"] = _ => transporter,
            ["TotalFactoryProductionSpeed"] = _ => total,
            ["GetFactories"] = _ => factories,
        });
    }

    private static PrestigeSettings.PresigeLevel Level(float multiplier) => new() { multiplier = multiplier };

    /// <summary>
    /// Returns a new settings object per call, so the stations of the backdrop and the upgrade
    /// window share none. At level 23 the next boost is the one at 25.
    /// </summary>
    private UpgradeSettings Settings() => new()
    {
        upgrableName = "Ore Smelter",
        icon = Link.Create<SpriteLink>("Sprites/Coin"),
        fundsSource = _goldLink!,
        baseUpgradeCost = new BigNumber(40),
        upgradeCostMultiplier = 1.09f,
        canUpgradeForAd = true,
        adUpgradesAmount = 5,
        boostLevels = [Boost(10, 2_000), Boost(25, 25_000), Boost(50, 400_000), Boost(100, 5_000_000)],
    };

    private UpgradeSettings.LevelBoost Boost(long level, long gold) => new() { level = level, reward = Reward(gold) };

    /// <summary>
    /// The amount sits on the reward asset itself, so each amount needs its own asset, held by the
    /// records to get a link to it.
    /// </summary>
    private RewardLink Reward(long gold)
    {
        var reward = DataAsset.CreateInstance<FundsReward>();
        reward.source = _goldLink!;
        reward.amount = new BigNumber(gold);
        return _records!.Hold<RewardLink>(reward);
    }

    private PriceLink Price(long gold)
    {
        var kind = DataAsset.CreateInstance<FundsPrice>();
        kind.source = _goldLink!;
        kind.icon = Link.Create<SpriteLink>("Sprites/Coin");
        var price = _records!.Hold<PriceLink>(kind);
        // Unlike in Reward, the amount is set on the link and not on the asset, so it can be set
        // only after Hold has returned the link.
        price.amount = new BigNumber(gold);
        return price;
    }

    // The game's world is not built yet: a column of stations beside the planet, each with its upgrade button, and
    // the live currency at the top, so each screen is seen over a plausible scene.
    private void BuildWorld()
    {
        var canvas = SceneObject.CreateRect("Preview HUD").AddComponent<Canvas>();
        canvas.SortOrder = WindowLayers.Hud;
        canvas.Owner.AddComponent<CanvasScaler>();
        var root = canvas.Owner.RectTransform!;
        root.Stretch();
        canvas.Owner.MarkPersistent();

        // Two factories in the column and the planet below them, each station with its button beside it.
        (float X, float Y, long Level)[] stations = [(-2.2f, 5.0f, 4), (-2.2f, 2.0f, 13), (0f, -2f, 31)];
        for (var i = 0; i < stations.Length; i++)
        {
            var (x, y, level) = stations[i];
            // The first two entries get a factory sprite; the third is the planet, for which only
            // an upgrade button is added here.
            if (i < 2)
            {
                var factory = new SceneObject("Station " + (i + 1)).AddComponent<SpriteRenderer>();
                factory.Sprite = ArtGenerators.Create("factory", string.Empty);
                factory.Transform.Position = new Vector3(x, y, 0f);
                factory.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1f);
                factory.Owner.MarkPersistent();
            }

            var station = new DemoUpgrades(Settings(), new DemoStation { level = level });
            // Turns world units into canvas positions measured from the top left, at 100 per unit
            // around a centre of (540, 960), then moves the button to the station's right. The
            // first factory at (-2.2, 5) gives (540 - 220 + 330, -(960 - 500)) = (650, -460); the
            // planet at (0, -2) gives (820, -1160). The y is negative because positions count down
            // from the top.
            var screen = new Vector2(540f + (x * 100f) + (i < 2 ? 330f : 280f), -(960f - (y * 100f)));
            // StationButton has already assigned the level text and the badge, which have to be
            // there before Init.
            StationButton(root, screen).Init(station);
        }

        var bar = WindowLook.Rect(root, "Currency", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(380f, 120f));
        bar.Pivot = new Vector2(0.5f, 1f);
        WindowLook.Picture(bar, WindowLook.PanelSprite, Color.White);
        var coin = WindowLook.Rect(bar, "Coin", new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(92f, 92f));
        coin.Pivot = new Vector2(0f, 0.5f);
        var amount = WindowLook.Stretched(bar, "Amount", new Vector2(120f, 0f), new Vector2(-20f, 0f));
        var live = bar.Owner.AddComponent<FundsIcon>();
        live.icon = WindowLook.Picture(coin, WindowLook.RoundSprite, Color.White, sliced: false);
        live.amountText = WindowLook.Text(amount, string.Empty, 48f, WindowLook.SoftCurrency, bold: true);
        // Icon and text are assigned before SetUp. The counter gets the source itself rather than
        // an amount, as the balance is added after BuildWorld has returned.
        live.SetUp(_gold!);

        if (Screen == "funds")
        {
            var offline = WindowLook.Rect(root, "Offline Revenue", new Vector2(0.5f, 0f), new Vector2(0f, 260f), new Vector2(520f, 130f));
            offline.Pivot = new Vector2(0.5f, 0f);
            WindowLook.Picture(offline, WindowLook.PanelSprite, Color.White);
            var icon = WindowLook.Rect(offline, "Icon", new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(92f, 92f));
            icon.Pivot = new Vector2(0f, 0.5f);
            var text = WindowLook.Stretched(offline, "Amount", new Vector2(130f, 0f), new Vector2(-20f, 0f));
            var fixedAmount = offline.Owner.AddComponent<FundsAmountIcon>();
            fixedAmount.icon = WindowLook.Picture(icon, WindowLook.RoundSprite, Color.White, sliced: false);
            fixedAmount.amountText = WindowLook.Text(text, string.Empty, 48f, WindowLook.SoftCurrency, bold: true);
            // Takes an amount with its currency link, so this panel does not depend on the balance
            // in _gold.
            fixedAmount.SetUp((new BigNumber(3_450_000), _goldLink!));
        }
    }

    private static UpgradeButton StationButton(RectTransform root, Vector2 position)
    {
        var rt = WindowLook.Rect(root, "Upgrade Button", new Vector2(0f, 1f), position, new Vector2(170f, 170f));
        // The centred pivot makes the given position the button's middle, which is what the caller
        // has worked out.
        rt.Pivot = new Vector2(0.5f, 0.5f);
        WindowLook.Picture(rt, WindowLook.PrimarySprite, Color.White);
        var arrow = WindowLook.Rect(rt, "Arrow", new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(64f, 56f));
        arrow.Pivot = new Vector2(0.5f, 1f);
        WindowLook.Picture(arrow, ArtGenerators.Create("triangle", "size=96,color=#FFFFFF"), Color.FromHex("#4A2300"), sliced: false);
        var level = WindowLook.Rect(rt, "Level", new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(160f, 70f));
        var button = rt.Owner.AddComponent<UpgradeButton>();
        button.levelText = WindowLook.Text(level, string.Empty, 38f, Color.FromHex("#4A2300"), bold: true);
        var mark = WindowLook.Rect(rt, "Available", new Vector2(1f, 1f), new Vector2(14f, 14f), new Vector2(56f, 56f));
        WindowLook.Picture(mark, WindowLook.RoundSprite, WindowLook.Good, sliced: false);
        WindowLook.Text(WindowLook.Stretched(mark, "Glyph"), "!", 40f, WindowLook.TitleText, bold: true);
        // The whole badge object is handed over, so its glyph is switched together with it.
        button.upgradeAvailableState = mark.Owner;
        return button;
    }

    private sealed class DemoStation : IUpgradableState, IDeepCopy<DemoStation>
    {
        public long level;

        public long Level => level;

        /// <summary>
        /// Gives the upgrade preview a state of its own to raise. A field added to this class has
        /// to be copied here too, or the preview would start from its default.
        /// </summary>
        public DemoStation DeepCopy() => new() { level = level };
    }

    private sealed class DemoUpgrades : UpgradeController<DemoStation, UpgradeSettings>, IUpgradable
    {
        private readonly DemoStation _state;

        /// <summary>
        /// The same state object goes to the base class and into _state, so UpgradeState shows the
        /// level that the base class works on.
        /// </summary>
        public DemoUpgrades(UpgradeSettings settings, DemoStation state)
            : base(settings, state, static () => 0f) => _state = state;

        public IUpgradeController UpgradeController => this;

        public IUpgradableState UpgradeState => _state;

        /// <summary>
        /// Adds to whichever state is passed in, the real one or a copy, so both are raised by the
        /// same rule.
        /// </summary>
        protected override void OnLevelUp(DemoStation upgradable, long count, bool isCopy) => upgradable.level += count;

        /// <summary>
        /// Compares the current state with the raised copy. From level 23 to 25, ore per trip goes
        /// from 12 × 24 = 288 to 12 × 26 = 312.
        /// </summary>
        protected override IEnumerable<ValueDelta> GetUpgradedValues(DemoStation upgradable, DemoStation upgradedCopy, long count)
        {
            var max = IsMaxLevel();
            yield return new ValueDelta { name = "Ore per trip", baseValue = new BigNumber(12 * (upgradable.level + 1)), upgradeValue = new BigNumber(12 * (upgradedCopy.level + 1)), reachedMaxLevel = max, icon = Link.Create<SpriteLink>("Sprites/Coin") };
            // Despite its name, upgradeByFloatValue gets the full new value and not the
            // difference: 2.15 becomes 2.25 from level 23 to 25.
            yield return new ValueDelta { name = "Smelting speed", baseFloatValue = 1f + (upgradable.level * 0.05f), upgradeByFloatValue = 1f + (upgradedCopy.level * 0.05f), postFix = "/s", reachedMaxLevel = max, icon = Link.Create<SpriteLink>("Sprites/Coin") };
            // Whole-number division adds one worker per ten levels: levels 23 and 25 both give 3,
            // level 30 gives 4.
            yield return new ValueDelta { name = "Workers", baseValue = new BigNumber(1 + (upgradable.level / 10)), upgradeValue = new BigNumber(1 + (upgradedCopy.level / 10)), reachedMaxLevel = max, icon = Link.Create<SpriteLink>("Sprites/Coin") };
        }
    }

    /// <summary>A zone's prestige track at its second of five levels.</summary>
    private sealed class DemoPrestige(PriceLink price, RewardLink reward) : IPrestigeController
    {
        private readonly StatefulEvent<bool> _available = new(true);

        /// <summary>
        /// Starts with an empty handler, so it can be raised without a null check.
        /// </summary>
        public event Action OnPrestigeChanged = static () => { };

        public IStatefulEvent<bool> IsAvailable => _available;

        /// <summary>
        /// Has to agree with GetCurrentPrestige: level 1 at ×2 now, level 2 at ×3 next, out of the
        /// five that GetMaxLevel reports.
        /// </summary>
        public (float multiplier, PriceLink price, int level, RewardLink reward) GetNextPrestige() => (3f, price, 2, reward);

        public (float multiplier, PriceLink? price, int level) GetCurrentPrestige() => (2f, price, 1);

        public int GetMaxLevel() => 5;

        /// <summary>
        /// Raises the change event and answers false without changing anything, so the window can
        /// ask again and finds the same level.
        /// </summary>
        public IPromise<bool> UpgradePrestige()
        {
            OnPrestigeChanged();
            return Promise<bool>.Resolved(false);
        }

        public bool ShouldBeShown() => true;
    }

    /// <summary>A zone config link that holds its config in memory under a path: the map titles a zone by its link's name, which a generated link lacks.</summary>
    private sealed class HeldZoneLink : ZoneConfigLink
    {
        private ZoneConfig? _held;

        public override ZoneConfig? Value => _held;

        /// <summary>
        /// The way to make such a link: Create sets the path, from which the map takes the title,
        /// and the config is attached afterwards. The loads below count on it being there.
        /// </summary>
        public static HeldZoneLink Holding(string path, ZoneConfig config)
        {
            var link = Create<HeldZoneLink>(path);
            link._held = config;
            return link;
        }

        public override IPromise<ZoneConfig> Load() => Promise<ZoneConfig>.Resolved(_held!);

        /// <summary>
        /// Calls back at once, before returning; fail is never called, as the config is already in
        /// memory.
        /// </summary>
        public override void Load(Action<ZoneConfig> result, Action<Exception>? fail) => result(_held!);
    }
}
