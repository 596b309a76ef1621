/*
 * Assembles a complete game for tests, with fakes only where a collaborator must be controlled or
 * observed. A test calls World to register the content, NewState for a save record and Start to
 * create the game, then advances it with Run. The game class overrides the creation hooks of the
 * game controller and takes its boosters, prestige and tick log from a rig. The rig travels
 * through a static property, because the game is created by type and cannot be handed one. The
 * stations write their names to the rig when logging is on, which shows the order of a tick.
 */
using System.Numerics;
using Engine;
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Core.SharedData.Upgrades;
using Plinth.Core.Supervisors;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Controllers;
using Plinth.Gravelmoor.Model;

namespace Plinth.Tests.Idle;

/// <summary>
/// A whole game over preloaded content: world "Worlds/Main" (zones Quarry, then Reef whose parent is Quarry) paying
/// into gold, a five-factory zone, the test vehicle and the test workplace, and booster totals the test sets.
/// </summary>
public abstract class GameTest : IdleTest
{
    protected GameTest()
    {
        // The rig shares the fixture's fake boosters, so totals a test sets on Boosters reach the
        // running game.
        Rig = new GameRig(Boosters);
        // Must be set before Start, since the game's creation hooks read the static property while
        // it is being built.
        TestGame.Rig = Rig;
        AddModule(Time);
        App.Clock = Time;
        RevenueTarget = Link.Create<BoosterTargetLink>("Targets/Revenue");
        GlobalTarget = Link.Create<BoosterTargetLink>("Targets/Global");
    }

    protected GameRig Rig { get; }

    protected BoosterTargetLink RevenueTarget { get; }

    protected BoosterTargetLink GlobalTarget { get; }

    /// <summary>
    /// Null until World has run, as are Reef, Main and Game; NewState and Start depend on them.
    /// </summary>
    protected ZoneConfigLink Quarry { get; private set; } = null!;

    protected ZoneConfigLink Reef { get; private set; } = null!;

    protected WorldConfigLink Main { get; private set; } = null!;

    protected GameConfig Game { get; private set; } = null!;

    public override void Dispose()
    {
        // The property is static and would outlive the test, so it is cleared here to keep a later
        // test from picking up this rig.
        TestGame.Rig = null;
        base.Dispose();
    }

    /// <summary>The content; call once per test, after setting anything the configs should carry.</summary>
    protected void World(int factories = 5, Action<FactoryConfig>? factory = null, Action<WorkplaceConfig>? workplace = null, List<SeasonEventLink>? events = null, bool breakReef = false)
    {
        // The batch stays open until the method returns, so all the registrations below fall
        // inside it.
        using var batch = Content.Deferred();
        var factoryLink = Asset<FactoryConfigLink>("Configs/Factories", FactoryConfig(factories, factory));
        // Raises the default capacity from the 100 of the shared vehicle config to 200; the edit
        // runs last and so wins.
        var transporterLink = Asset<TransporterConfigLink>("Configs/Transporter", TransporterConfig(c => c.defaultState.capacity = 200));
        var workplaceLink = Asset<WorkplaceConfigLink>("Configs/Workplace", WorkplaceConfig(workplace));
        // Quarry has to be registered before Reef, which stores its link as the parent zone.
        Quarry = Asset<ZoneConfigLink>("Zones/Quarry", ZoneConfig(factoryLink, transporterLink, workplaceLink, null));
        // With breakReef the zone points at an address for which nothing is registered here, so
        // that a test can watch Reef fail to load its workplace while Quarry keeps a proper one.
        var reef = ZoneConfig(factoryLink, transporterLink, breakReef ? Link.Create<WorkplaceConfigLink>("Configs/Missing") : workplaceLink, Quarry);
        Reef = Asset<ZoneConfigLink>("Zones/Reef", reef);
        var world = DataAsset.CreateInstance<WorldConfig>();
        world.softCurrency = Gold;
        world.startZone = Quarry;
        world.zones = [Quarry, Reef];
        Main = Asset<WorldConfigLink>("Worlds/Main", world);
        Game = DataAsset.CreateInstance<GameConfig>();
        Game.boostersConfig = Asset<BoosterManagerConfigLink>("Configs/Boosters", DataAsset.CreateInstance<BoosterManagerConfig>());
        Game.startWorld = Main;
        Game.worlds = [Main];
        Game.globalRevenueBooster = GlobalTarget;
        // Without events the list is empty, not null.
        Game.currentEvents = events ?? [];
    }

    /// <summary>
    /// Needs World to have run, as it takes Quarry and Main from it. The session stamp is the
    /// fixture clock's current time, 1000 unless the test has moved it.
    /// </summary>
    protected GameState NewState(ZoneConfigLink? active = null) => new()
    {
        boosters = new BoostersState(),
        activeZone = active ?? Quarry,
        activeWorld = Main,
        firstSessionTimestamp = Time.Now.Value,
    };

    /// <summary>
    /// The state must name an active world. Creation is stepped to its end by Value, which fails
    /// the test if it is rejected. With run set to false the game comes back created but not
    /// started, so a test can inspect it or subscribe first.
    /// </summary>
    protected TestGame Start(GameState state, bool run = true)
    {
        var created = GameController.Create<TestGame>(Game, state, Time, Rig.SeasonPass, state.activeWorld!);
        var game = Value(created);
        if (run)
        {
            game.Run();
        }

        return game;
    }

    protected static void Run(IGame game, int ticks, float delta = H)
    {
        // With the default delta of 0.02, 50 ticks make one second of game time; zero ticks do
        // nothing.
        for (var i = 0; i < ticks; i++)
        {
            game.Update(delta);
        }
    }

    private WorkplaceConfig WorkplaceConfig(Action<WorkplaceConfig>? edit)
    {
        var config = DataAsset.CreateInstance<WorkplaceConfig>();
        config.supervisor = FactoryTemplate;
        config.abilitiesHub = Asset<AbilitiesHubLink>("Hubs/WorkplaceAbilities", DataAsset.CreateInstance<AbilitiesHubConfig>());
        var hub = DataAsset.CreateInstance<WorkplaceBoostersHub>();
        hub.revenueMultiplier = RevenueTarget;
        config.boostersHub = Asset<BoostersHubLink>("Hubs/WorkplaceBoosters", hub);
        config.upgradeSettings.fundsSource = Gold;
        config.upgradeSettings.upgradeCostMultiplier = 1.1f;
        config.upgradeSettings.boostLevels = [new() { level = 100 }];
        // Resources equal the capacity, so a new workplace starts full and can be emptied by 1000
        // units.
        config.defaultState = new Workplace { resources = 1000, currentCapacity = 1000 };
        config.resourcesProgressMultiplier = 1.5f;
        config.skins = [Skin("Skins/Rock", "#rock"), Skin("Skins/Ice", "#ice"), Skin("Skins/Lava", "#lava")];
        // Applied after all the defaults, so a test's edit can replace any of them.
        edit?.Invoke(config);
        return config;
    }

    private WorkplaceSkinLink Skin(string address, string name)
    {
        var skin = DataAsset.CreateInstance<WorkplaceSkin>();
        skin.workPlaceNameKey = name;
        // The skin's fields are filled in before it is registered, so the link never stands for a
        // half-made asset.
        return Asset<WorkplaceSkinLink>(address, skin);
    }

    private static ZoneConfig ZoneConfig(FactoryConfigLink factory, TransporterConfigLink transporter, WorkplaceConfigLink workplace, ZoneConfigLink? parent)
    {
        var zone = DataAsset.CreateInstance<ZoneConfig>();
        zone.factory = factory;
        zone.transporter = transporter;
        zone.workplace = workplace;
        // A root zone keeps the parent field as the new asset has it; only Reef is given a parent.
        if (parent != null)
        {
            zone.parentZone = parent;
        }

        return zone;
    }
}

/// <summary>What a test hands the game it cannot construct itself.</summary>
public sealed class GameRig(IBoosterManager boosters)
{
    /// <summary>
    /// Settable, but the game reads it when its booster manager is created, so a replacement has to
    /// be assigned before Start.
    /// </summary>
    public IBoosterManager Boosters { get; set; } = boosters;

    public List<string> Ticks { get; } = [];

    /// <summary>
    /// Off by default, so long runs do not fill Ticks; switched on, it takes effect from the next
    /// update, because the stations check it each time.
    /// </summary>
    public bool LogTicks { get; set; }

    public float Prestige { get; set; } = 1f;

    /// <summary>The zone's prestige track; a fixed multiplier when none is given.</summary>
    public Func<ILink, IPrestigeController>? MakePrestige { get; set; }

    public FakeSeasonPass? SeasonPass { get; set; }
}

/// <summary>The concrete game of the tests: the test vehicle, the test workplace, recording factories.</summary>
public sealed class TestGame : GameController
{
    /// <summary>
    /// Every override below that uses it assumes it is set; only Log tolerates null.
    /// </summary>
    public static GameRig? Rig { get; set; }

    public GameState Saved => state;

    public SharedSupervisorsManager Roster => sharedSupervisors;

    /// <summary>
    /// The cast, like those for Workplace and Ship below, holds because the active zone is made by
    /// the real controller and its stations by the overrides in this class.
    /// </summary>
    public ZoneController Zone => (ZoneController)World.ActiveZone;

    public TestWorkplace Workplace => (TestWorkplace)World.ActiveZone.Workplace;

    public TestShip Ship => (TestShip)World.ActiveZone.Transporter;

    protected override IBoosterManager CreateBoosterManager(BoostersState boosters, BoosterManagerConfig settings) => Rig!.Boosters;

    /// <summary>
    /// A fixed multiplier is used both when no factory function is set and when the function
    /// returns null for a zone, so a test can give a prestige track to one zone only.
    /// </summary>
    protected override IPrestigeController? CreatePrestigeController(ILink zoneLink) => Rig!.MakePrestige?.Invoke(zoneLink) ?? new FixedPrestige(Rig!.Prestige);

    protected override IPromise<IWorkplace> CreateWorkplace(WorkplaceConfigLink link, Workplace workplace, IZone zone)
    {
        // The promise resolves with the controller only after the config has loaded and Init has
        // finished, so the zone does not get a workplace that is still starting. A failed load
        // rejects it.
        var result = Promise<IWorkplace>.Create();
        link.Load().Then(config =>
        {
            var controller = new TestWorkplace(sharedSupervisors, workplace, config, zone, Rig!);
            controller.Init().Then(() => result.Resolve(controller));
        }, e => result.Reject(e));
        return result;
    }

    protected override IPromise<ISoundController> CreateSoundController(SoundsConfigLink configLink) => Promise<ISoundController>.Resolved(new Silence());

    protected override IPromise<IProductionSpeed> CreateProductionSpeed(IZone zone) => Promise<IProductionSpeed>.Resolved(new SummedSpeed(zone));

    protected override IPromise<IFactory> CreateFactory(IFactory? previousFactory, Factory factory, FactoryConfigLink config, IZone zone, int orderIndex)
    {
        // Waits for the config and then for Init, and a failure of either one rejects the result,
        // so the caller sees the error instead of waiting.
        var result = Promise<IFactory>.Create();
        config.Load().Then(loaded =>
        {
            // The previous factory is passed on as given, which keeps the chain between
            // neighbouring slots that the real controller expects.
            var controller = new RecordingFactory(sharedSupervisors, previousFactory, factory, loaded, zone, orderIndex, Rig!);
            controller.Init().Then(() => result.Resolve(controller), e => result.Reject(e));
        }, e => result.Reject(e));
        return result;
    }

    protected override IPromise<ITransporter> CreateTransporter(Transporter transporter, TransporterConfigLink config, IZone zone)
    {
        var result = Promise<ITransporter>.Create();
        config.Load().Then(loaded =>
        {
            var ship = new TestShip(sharedSupervisors, transporter, loaded, zone);
            // Attached before Init so that the first update is already logged. The hook reads the
            // rig at the time of each tick, not now.
            ship.OnUpdate = () => Log("transporter");
            ship.Init().Then(() => result.Resolve(ship));
        }, e => result.Reject(e));
        return result;
    }

    private static void Log(string what)
    {
        // The pattern tests for a present rig and for logging at once, so a tick that arrives
        // after the rig was cleared is ignored.
        if (Rig is { LogTicks: true } rig)
        {
            rig.Ticks.Add(what);
        }
    }

    private sealed class Silence : ISoundController
    {
    }

    private sealed class SummedSpeed(IZone zone) : IProductionSpeed
    {
        /// <summary>
        /// Whole and fractional parts are summed apart and handed to Set together. Factories at 2 +
        /// 0.5 and 3 + 0.75 give a whole of 5 and a fraction of 1.25, so the fraction passed on may
        /// exceed one. No factories give zero, and each call returns a new object.
        /// </summary>
        public FracturedBigNumber GetProductionSpeed()
        {
            var whole = BigInteger.Zero;
            var fraction = 0f;
            foreach (var factory in zone.GetFactories())
            {
                whole += factory.ProductionSpeed.Value.Value.Value;
                fraction += factory.ProductionSpeed.FloatValue.Value;
            }

            var speed = new FracturedBigNumber(FracturedBigNumber.PRODUCTION_SPEED);
            speed.Set(whole, fraction);
            return speed;
        }
    }
}

/// <summary>
/// Behaves as the real factory controller and only notes its index first, so the tick log shows in
/// which order the factories were updated.
/// </summary>
public sealed class RecordingFactory(SharedSupervisorsManager shared, IFactory? previous, Factory state, FactoryConfig config, IZone zone, int index, GameRig rig)
    : FactoryController(shared, previous, state, config, zone, index)
{
    public override void Update(float delta)
    {
        if (rig.LogTicks)
        {
            // Written before the base update, so anything logged as a result of that update comes
            // after it.
            rig.Ticks.Add("factory " + OrderIndex);
        }

        base.Update(delta);
    }
}

/// <summary>A workplace that turns all its work force into credits while it has resources and reloads when emptied.</summary>
public sealed class TestWorkplace : WorkplaceController<WorkplaceConfig, AbilitiesHubConfig, WorkplaceBoostersHub>
{
    private readonly GameRig _rig;

    public TestWorkplace(SharedSupervisorsManager shared, Workplace state, WorkplaceConfig config, IZone zone, GameRig rig)
        : base(shared, state, config, zone)
    {
        _rig = rig;
    }

    /// <summary>
    /// Turn it off to keep an emptied workplace empty and look at that state.
    /// </summary>
    public bool AutoReload { get; set; } = true;

    /// <summary>
    /// Total taken out of the resources over the workplace's life; a reload does not reset it.
    /// </summary>
    public BigInteger ResourcesRemoved { get; private set; }

    public override void Update(float delta)
    {
        if (_rig.LogTicks)
        {
            _rig.Ticks.Add("workplace");
        }

        // IsReloading keeps a reload that spans several ticks from being started again on each of
        // them. The work below still checks HasResources for itself, so nothing is taken while the
        // workplace remains empty.
        if (!HasResources && AutoReload && !IsReloading)
        {
            Reload();
        }

        var force = WorkForce.Value.Value;
        if (force.Sign <= 0 || !HasResources)
        {
            return;
        }

        var before = Resources.Value.Value;
        // Takes the smaller of force and resources and converts it into credits. A force of 300
        // over 100 resources takes 100 and leaves a force of 200 for after the reload.
        var taken = TakeResources(BigInteger.Min(force, before), true);
        // Measured from the resources themselves, not from the amount asked for, so it records
        // what really left the store.
        ResourcesRemoved += before - Resources.Value.Value;
        SetWorkForce(force - BigInteger.Min(force, before));
        _ = taken;
    }

    /// <summary>
    /// Held at zero, because tests count the resources removed and do not look to this workplace
    /// for a speed.
    /// </summary>
    public override void UpdateProductionSpeed() => ProductionSpeed.Set(default, 0f);

    /// <summary>
    /// Ignores the given state and returns the live ProductionSpeed object, so a caller must not
    /// alter the result.
    /// </summary>
    public override FracturedBigNumber CalculateProductionSpeed(IUpgradableState state) => ProductionSpeed;

    protected override IUpgradeController CreateUpgradeController() =>
        new WorkplaceUpgrades(Config.upgradeSettings, State, GetUpgradeDiscount);

    private sealed class WorkplaceUpgrades(UpgradeSettings settings, Workplace state, Func<float> discount)
        : UpgradeController<Workplace, UpgradeSettings>(settings, state, discount)
    {
        /// <summary>
        /// Only the level rises; capacity and other values stay as they were, for the real record
        /// and for a copy alike.
        /// </summary>
        protected override void OnLevelUp(Workplace upgradable, long count, bool isCopy) => upgradable.level += count;

        protected override IEnumerable<ValueDelta> GetUpgradedValues(Workplace upgradable, Workplace upgradedCopy, long count) => [];
    }
}

/// <summary>
/// A prestige track that never moves: the current and the next step carry the same multiplier, and
/// an upgrade reports failure, so revenue tests can use one known factor.
/// </summary>
public sealed class FixedPrestige(float multiplier) : IPrestigeController
{
    public event Action OnPrestigeChanged = () => { };

    public IStatefulEvent<bool> IsAvailable { get; } = new StatefulEvent<bool>(false);

    public (float multiplier, PriceLink price, int level, RewardLink reward) GetNextPrestige() => (multiplier, new PriceLink(), 1, new RewardLink());

    public (float multiplier, PriceLink? price, int level) GetCurrentPrestige() => (multiplier, null, 0);

    public int GetMaxLevel() => 1;

    public IPromise<bool> UpgradePrestige()
    {
        // Raised although the upgrade is refused and nothing has changed, so a test can exercise
        // listeners to the event.
        OnPrestigeChanged();
        return Promise<bool>.Resolved(false);
    }

    public bool ShouldBeShown() => false;
}

/// <summary>A season pass that only counts the points it is given.</summary>
public sealed class FakeSeasonPass : DummyModule, ISeasonPass
{
    /// <summary>
    /// One entry per call, in order, so a test can tell two awards of 5 from one of 10.
    /// </summary>
    public List<int> Added { get; } = [];

    public IStatefulEvent<bool> PremiumPassPurchased { get; } = new StatefulEvent<bool>(false);

    public IStatefulEvent<int> CurrentMilestone { get; } = new StatefulEvent<int>(0);

    public IStatefulEvent<(int, int)> Points { get; } = new StatefulEvent<(int, int)>((0, 0));

    public float CurrentPointsProgress => 0f;

    public int MilestonesCount => 0;

    public long TimeTillStart => -1;

    public long TimeTillEnd => -1;

    /// <summary>
    /// Reports no season, in keeping with the negative times and the missing milestones of this
    /// fake.
    /// </summary>
    public bool TryGetCurrentSeason(out Plinth.SeasonPass.SeasonLink? season)
    {
        season = null;
        return false;
    }

    /// <summary>
    /// Claiming is rejected, not answered with an empty list, so a test that reaches it by mistake
    /// fails visibly.
    /// </summary>
    public IPromise<IEnumerable<RewardLink>> ClaimMilestoneRewards(int index, bool premium) => Promise<IEnumerable<RewardLink>>.Rejected(new InvalidOperationException());

    public void AddPoints(int amount) => Added.Add(amount);

    public bool IsMilestoneRewardClaimed(int index, bool premium) => false;

    public bool IsMilestoneRewardAvailable(int index, bool premium) => false;

    public ShopItemLink? GetPremiumPassOffer() => null;

    public IEnumerable<(Plinth.SeasonPass.Milestone milestone, float progress)> GetMilestones() => [];

    public (Plinth.SeasonPass.Milestone? milestone, float progress) GetMilestone(int index) => (null, 0f);

    public bool IsAnyRewardAvailable() => false;
}
