/*
 * Provides idle-game stations for tests without starting a whole game. The fixture makes factory
 * and vehicle configs, and its Zone method builds real factory controllers over copied records
 * inside a light test zone that is also its own world. Updating that zone ticks the factories,
 * then the vehicle, then the workplace. Booster totals come from a fake that looks them up by
 * target path, and the default workplace simply adds up what it receives. The supervisor roster is
 * shared by the stations and disposed with the fixture.
 */
using System.Numerics;
using Engine;
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Core.SharedData.Funds;
using Plinth.Core.Supervisors;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Controllers;
using Plinth.Gravelmoor.Model;
using Plinth.Tests.Economy;

namespace Plinth.Tests.Idle;

/// <summary>
/// Stations of one test zone over preloaded configs, hubs and prices, gold to pay with, booster totals the test sets,
/// and the modules counted as initialised.
/// </summary>
public abstract class IdleTest : SupervisorTest
{
    /// <summary>
    /// The default tick in seconds, so 50 ticks make one second.
    /// </summary>
    protected const float H = 0.02f;

    protected IdleTest()
    {
        // Set before anything else is built, so that code asking for the application's state finds
        // the modules initialised.
        Plinth.Core.App.SetState(AppState.ModulesInitialized);
        UseFakeLocalization();
        Boosters = new FakeBoosters();
        FactoryAbilities = DataAsset.CreateInstance<FactoryAbilitiesHub>();
        FactoryBoosters = DataAsset.CreateInstance<FactoryBoostersHub>();
        // Every target gets a path of its own. The fake keys its totals by path, so two targets
        // with the same path would share one multiplier.
        FactoryBoosters.forceMultiplier = Link.Create<BoosterTargetLink>("Targets/Force");
        FactoryBoosters.moveSpeedBooster = Link.Create<BoosterTargetLink>("Targets/FactoryMove");
        FactoryBoosters.batchSizeMultiplier = Link.Create<BoosterTargetLink>("Targets/Batch");
        FactoryBoosters.workerProductionSpeedMultiplier = Link.Create<BoosterTargetLink>("Targets/Production");
        TransporterAbilities = DataAsset.CreateInstance<TransporterAbilitiesHub>();
        TransporterBoosters = DataAsset.CreateInstance<TransporterBoostersHub>();
        TransporterBoosters.moveSpeedBooster = Link.Create<BoosterTargetLink>("Targets/TransporterMove");
        TransporterBoosters.loadingSpeedBooster = Link.Create<BoosterTargetLink>("Targets/Loading");
        // RosterState can be used here because property initialisers run before the constructor's
        // body; Time comes from the base constructor, which has also finished.
        Roster = new SharedSupervisorsManager(RosterState, Time);
        using (Content.Deferred())
        {
            // Gold is created by the base fixture, so the price can point at it already;
            // FactoryConfig clones this link for its purchase prices.
            SoftPrice = Asset<PriceLink>("Prices/Gold", GoldPrice());
            Unlocked = Asset<UnlockerLink>("Unlockers/Factory", UnlockedConfig());
        }
    }

    protected FakeBoosters Boosters { get; }

    protected FactoryAbilitiesHub FactoryAbilities { get; }

    protected FactoryBoostersHub FactoryBoosters { get; }

    protected TransporterAbilitiesHub TransporterAbilities { get; }

    protected TransporterBoostersHub TransporterBoosters { get; }

    protected SharedSupervisorsManagerState RosterState { get; } = new();

    protected SharedSupervisorsManager Roster { get; }

    protected PriceLink SoftPrice { get; }

    protected UnlockerLink Unlocked { get; }

    public override void Dispose()
    {
        // The roster goes first, while the base fixture and its clock are still in place.
        Roster.Dispose();
        base.Dispose();
    }

    /// <summary>A factory config of <paramref name="count"/> slots, read back from content as the game reads it.</summary>
    protected FactoryConfig FactoryConfig(int count, Action<FactoryConfig>? edit = null)
    {
        var config = DataAsset.CreateInstance<FactoryConfig>();
        config.supervisor = FactoryTemplate;
        // Registers the fixture's own hub objects, so the targets a test reaches through
        // FactoryBoosters are the ones its factories use.
        config.abilitiesHub = Asset<AbilitiesHubLink>("Hubs/FactoryAbilities", FactoryAbilities);
        config.boostersHub = Asset<BoostersHubLink>("Hubs/FactoryBoosters", FactoryBoosters);
        config.upgradeConfig.fundsSource = Gold;
        config.upgradeConfig.upgradeCostMultiplier = 1.1f;
        config.upgradeConfig.boostLevels = [new() { level = 10 }, new() { level = 25 }, new() { level = 1000 }];
        // Each slot gets an id equal to its index and a record of its own; ToArray builds them
        // once, so later reads see the same objects. Both purchase prices are clones of the gold
        // price, 100 for the soft one and 1 for the hard one, so either is paid in gold.
        config.levels = Enumerable.Range(0, count).Select(i => new FactoryConfig.ConfigPerLevel
        {
            defaultState = new Factory { id = i, batchSize = 1, incomePerWorker = 10, productionTime = 1f, workerTransportTime = 0.5f },
            priceSoftCurrency = SoftPrice.CloneWithAmount(100),
            priceHardCurrency = SoftPrice.CloneWithAmount(1),
            unlockerConfig = Unlocked,
            overrideBaseUpgradeCost = 10,
        }).ToArray();
        // Runs once the levels exist, so an edit can change a single slot as well as the shared
        // settings.
        edit?.Invoke(config);
        return config;
    }

    /// <summary>
    /// Names the type argument outright, so that callers needing the plain config can pass a lambda
    /// without spelling it.
    /// </summary>
    protected TransporterConfig TransporterConfig(Action<TransporterConfig>? edit = null) => TransporterConfig<TransporterConfig>(edit);

    /// <summary>A vehicle config of <typeparamref name="T"/> with the test hubs, gold upgrades and a 100-unit default record.</summary>
    protected T TransporterConfig<T>(Action<T>? edit = null)
        where T : TransporterConfig
    {
        // Creates the requested type itself, so a test can use a derived vehicle config and fill
        // its extra fields in the edit.
        var config = DataAsset.CreateInstance<T>();
        config.supervisor = FactoryTemplate;
        config.abilitiesHub = Asset<AbilitiesHubLink>("Hubs/TransporterAbilities", TransporterAbilities);
        config.boostersHub = Asset<BoostersHubLink>("Hubs/TransporterBoosters", TransporterBoosters);
        config.upgradeSettings.fundsSource = Gold;
        config.upgradeSettings.upgradeCostMultiplier = 1.1f;
        config.upgradeSettings.capacityMultiplier = 1.5f;
        config.upgradeSettings.loadingRateMultiplier = 1.2f;
        config.upgradeSettings.moveSpeedMultiplier = 1.25f;
        config.upgradeSettings.boostLevels = [new() { level = 10 }, new() { level = 1000 }];
        config.unloadingTime = 1f;
        config.defaultState = new Transporter { capacity = 100, loadingSpeed = 50, moveSpeed = 1f };
        // Comes last, so that the edit overrides the defaults above.
        edit?.Invoke(config);
        return config;
    }

    /// <summary>A zone whose factories are built over new records from the config's defaults, in index order.</summary>
    protected TestZone Zone(FactoryConfig config, bool purchased = true)
    {
        var zone = new TestZone(ZoneA, Time, Gold.Value!, Boosters);
        IFactory? previous = null;
        for (var i = 0; i < config.levels.Length; i++)
        {
            // A deep copy keeps progress made in the test out of the config, whose defaults a
            // second zone may be built from.
            var record = config.levels[i].defaultState.DeepCopy();
            record.purchased = purchased;
            // The record enters the zone's state before its controller is built, so state and
            // controllers keep the same index.
            zone.State.factories.Add(record);
            var factory = new FactoryController(Roster, previous, record, config, zone, i);
            // Init has to be complete before the next factory receives this one as its
            // predecessor; a pending or failed start stops the test here.
            Assert.Equal(PromiseState.Resolved, Settled(factory.Init()));
            zone.Factories.Add(factory);
            // Factory 0 is built with null, factory 1 with factory 0, and so on along the chain.
            previous = factory;
        }

        return zone;
    }

    /// <summary>A shared supervisor of the factory family whose perk has the multiplier (assets are not changed once made).</summary>
    protected (SupervisorLink Supervisor, PerkLink Perk) WithPerk(string name, float multiplier, AbilityLink? ability = null)
    {
        // The name serves both addresses, "Perks/" and "Supervisors/", so each call in a test
        // should use a different one.
        var perk = DataAsset.CreateInstance<Perk>();
        perk.multiplier = multiplier;
        var perkLink = Asset<PerkLink>("Perks/" + name, perk);
        var supervisor = DataAsset.CreateInstance<Supervisor>();
        supervisor.isShared = true;
        supervisor.level = 1;
        supervisor.family = Factories;
        // Speed is used when no ability is named, as for the fixture's own Ace.
        supervisor.ability = ability ?? Speed;
        supervisor.perk = perkLink;
        return (Asset<SupervisorLink>("Supervisors/" + name, supervisor), perkLink);
    }

    protected static void Run(TestZone zone, int ticks, float delta = H)
    {
        // The delta is the same for each tick, so the time simulated is ticks times delta: 100
        // ticks at the default make 2 seconds.
        for (var i = 0; i < ticks; i++)
        {
            zone.Update(delta);
        }
    }

    private FundsPrice GoldPrice()
    {
        var asset = DataAsset.CreateInstance<FundsPrice>();
        asset.source = Gold;
        return asset;
    }

    private static UnlockerConfig UnlockedConfig()
    {
        var config = DataAsset.CreateInstance<UnlockerConfig>();
        // Unlocked from the outset, so factory tests need not satisfy any condition before buying
        // a slot.
        config.defaultStatus = UnlockStatus.Unlocked;
        return config;
    }
}

/// <summary>A zone that ticks its stations as the zone controller does: factories by index, the transporter, the workplace.</summary>
public sealed class TestZone(Link link, IClock clock, IFundsSource funds, IBoosterManager boosters) : IZone, IWorld
{
    /// <summary>
    /// Starts with an empty handler, like the other events here, so they can be raised without a
    /// null check.
    /// </summary>
    public event Action OnZoneCreated = () => { };

    public event Action OnStateSync = () => { };

    public event Action<BigNumber> OnCreditsProduced = _ => { };

    public event Action<IFactory> OnFactoryUnlocked = _ => { };

    public event Action<IFactory> OnFactoryPurchased = _ => { };

    public event Action<IZone> OnZoneActivated = _ => { };

    public List<FactoryController> Factories { get; } = [];

    public ZoneConfig Config { get; set; } = DataAsset.CreateInstance<ZoneConfig>();

    public ViewLink View => new();

    public Zone State { get; } = new();

    public IClock Clock => clock;

    /// <summary>
    /// The zone answers for its own world, so stations that ask for funds or for the active zone
    /// come back to the values given to this object.
    /// </summary>
    public IWorld World => this;

    public FracturedBigNumber ProductionSpeed { get; } = new(FracturedBigNumber.PRODUCTION_SPEED);

    public int FactoryCount => Factories.Count;

    /// <summary>
    /// Counted afresh from the controllers' purchase status, so it follows a purchase made in the
    /// middle of a test.
    /// </summary>
    public int ActiveFactoriesAmount => Factories.Count(f => f.CurrentPurchaseStatus.Value == PurchaseStatus.Purchased);

    public float PrestigeMultiplier { get; set; } = 1f;

    public IWorkplace Workplace { get; set; } = new CollectingWorkplace();

    /// <summary>
    /// Null until a test assigns a vehicle. Update and Dispose reach it through a cast with a null
    /// check, so a zone of factories alone still works.
    /// </summary>
    public ITransporter Transporter { get; set; } = null!;

    public IBoosterManager Boosters => boosters;

    public ILink Link => link;

    public FracturedBigNumber TotalFactoryProductionSpeed { get; } = new(FracturedBigNumber.PRODUCTION_SPEED);

    /// <summary>
    /// Throws, so that code which needs a whole game fails at once here instead of running on a
    /// null.
    /// </summary>
    IGame IWorld.Game => throw new NotSupportedException();

    IFundsSource IWorld.Funds => funds;

    IZone IWorld.ActiveZone => this;

    WorldConfigLink IWorld.Link => new();

    /// <summary>
    /// An index below zero or past the end gives null, so asking for the neighbour of the last
    /// factory is allowed.
    /// </summary>
    public IFactory? GetFactory(int index) => index >= 0 && index < Factories.Count ? Factories[index] : null;

    public IEnumerable<IFactory> GetFactories() => Factories;

    IEnumerable<Zone> IWorld.GetZones() => [State];

    /// <summary>
    /// Only raises the event; the state passed in is not applied.
    /// </summary>
    public void SyncState(object state) => OnStateSync();

    public void Update(float delta)
    {
        // Runs over the live list, so adding or removing a factory from within an update would
        // break the enumeration.
        foreach (var factory in Factories)
        {
            factory.Update(delta);
        }

        (Transporter as IController)?.Update(delta);
        // Last, so work force delivered by the vehicle in this tick is there when the workplace
        // updates.
        Workplace.Update(delta);
    }

    public IPromise CreateProductionLoop() => Promise.Resolved();

    public void ActivateAllSupervisors()
    {
    }

    public void Dispose()
    {
        foreach (var factory in Factories)
        {
            factory.Dispose();
        }

        (Transporter as IDisposable)?.Dispose();
    }

    /// <summary>
    /// Fires five of the events at once with empty arguments, so listeners receive null factories
    /// and a default amount. OnStateSync is left out; SyncState raises that one.
    /// </summary>
    public void Raise()
    {
        OnZoneCreated();
        OnCreditsProduced(default);
        OnFactoryUnlocked(null!);
        OnFactoryPurchased(null!);
        OnZoneActivated(this);
    }
}

/// <summary>Booster totals by target path, 1 where none is set, as the booster manager answers them.</summary>
public sealed class FakeBoosters : IBoosterManager
{
    /// <summary>
    /// Multipliers set by the test, kept apart from the running counts below, so setting one does
    /// not affect the other. Paths are compared exactly, including case.
    /// </summary>
    private readonly Dictionary<string, long> _totals = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> _active = new(StringComparer.Ordinal);

    public event Action<Booster> OnBoosterActivated = _ => { };

    public event Action<Booster> OnBoosterExpired = _ => { };

    public event Action<Booster> OnBoosterDeactivated = _ => { };

    public event Action OnMultipliersUpdated = () => { };

    public event Action OnInventoryChanged = () => { };

    public event Action<BoosterConfigLink> OnBoosterAddedToInventory = _ => { };

    public int ExpiryChecks { get; private set; }

    public BoostersState State { get; } = new();

    /// <summary>As the manager does when a booster starts running.</summary>
    public void RaiseActivated(Booster booster) => OnBoosterActivated(booster);

    public void RaiseExpired(Booster booster) => OnBoosterExpired(booster);

    public void RaiseDeactivated(Booster booster) => OnBoosterDeactivated(booster);

    /// <summary>As the manager does when a booster lands in the stock.</summary>
    public void RaiseAddedToInventory(BoosterConfigLink config) => OnBoosterAddedToInventory(config);

    public BoosterManagerConfig Config => throw new NotSupportedException();

    public void Set(BoosterTargetLink target, long total)
    {
        // Stored before the event goes out, because listeners recompute at once and must read the
        // new total.
        _totals[target.GetPath()] = total;
        OnMultipliersUpdated();
    }

    /// <summary>
    /// A null target or a path with no entry gives 1, the neutral factor, so stations run at their
    /// plain values until a test sets something.
    /// </summary>
    public long GetTotalMultiplier(BoosterTargetLink target) => target is not null && _totals.TryGetValue(target.GetPath() ?? string.Empty, out var total) ? total : 1;

    /// <summary>
    /// The context is ignored: a total set for a target counts in every zone.
    /// </summary>
    public long GetTotalMultiplier(BoosterTargetLink target, Link? context) => GetTotalMultiplier(target);

    /// <summary>
    /// Only counts the call, letting a test see how often expiry is checked without anything
    /// expiring.
    /// </summary>
    public void CheckExpiredBoosters() => ExpiryChecks++;

    public long GetActiveBoostersAmount(BoosterConfigLink configLink) => 0;

    /// <summary>
    /// Falls back to 0, not 1, since this is a count and not a factor.
    /// </summary>
    public long GetActiveBoostersAmount(BoosterTargetLink target) => target is not null && _active.TryGetValue(target.GetPath() ?? string.Empty, out var n) ? n : 0;

    /// <summary>Boosters counted as running for the target; a forced expiry takes them away one by one.</summary>
    public void SetActive(BoosterTargetLink target, long amount) => _active[target.GetPath()] = amount;

    /// <summary>Every forced expiry, as (target path, count).</summary>
    public List<(string Target, long Count)> Expired { get; } = [];

    /// <summary>
    /// One is taken off for the empty handler the event starts with: two subscribers make a list of
    /// three and give 2. After all have let go it returns to 0, which shows that nothing leaked.
    /// </summary>
    public int MultiplierHandlers => OnMultipliersUpdated.GetInvocationList().Length - 1;

    public long GetTotalSecondsLeft(BoosterConfigLink configLink) => 0;

    public long GetTotalSecondsLeft(BoosterTargetLink target) => 0;

    public long GetExpirationTimeStamp(BoosterConfigLink configLink) => 0;

    /// <summary>
    /// Agrees with IsActive below and with the zero times above: by config link, no booster is ever
    /// running here.
    /// </summary>
    public bool IsExpired(BoosterConfigLink booster) => true;

    public bool IsActive(BoosterConfigLink configLink) => false;

    /// <summary>
    /// Activation is not imitated; a test states the outcome directly with Set or SetActive.
    /// </summary>
    public void ActivateBooster(BoosterConfigLink config, int amount, Link? context) => throw new NotSupportedException();

    public bool TryDeactivateBooster(BoosterConfigLink config) => false;

    public BoosterConfigLink? GenerateBooster(BoosterTemplateLink template) => null;

    public void AddBoosterToInventory(BoosterConfigLink config, int amount, Link? context) => throw new NotSupportedException();

    public void ForceExpire(BoosterTargetLink target, long count)
    {
        // Logged even when nothing is running for the target, so a test sees every request.
        Expired.Add((target.GetPath(), count));
        if (_active.TryGetValue(target.GetPath(), out var n))
        {
            // Held at zero: with 3 running, a count of 2 leaves 1 and a count of 5 leaves 0. No
            // event is raised and the multiplier total stays, so a test that needs those changes
            // makes them itself.
            _active[target.GetPath()] = Math.Max(0, n - count);
        }
    }

    public void ForceExpire(BoosterConfigLink config, Link? context)
    {
    }

    public IEnumerable<Booster> GetActiveBoosters(BoosterType type, BoosterTargetLink? target) => [];

    public IEnumerable<Booster> GetActiveBoosters(BoosterType type, BoosterOperation operation, BoosterTargetLink? target) => [];

    public IEnumerable<Booster> GetActiveBoostersAllOfType(BoosterType type) => [];

    public IEnumerable<(BoosterConfigLink link, int amount)> GetBoostersInInventory() => [];

    public int GetBoosterAmountInInventory(BoosterConfigLink link) => 0;

    public BoosterConfig? TryGetConfig(BoosterConfigLink? configLink) => null;

    public IEnumerable<ShopItemLink> GetRandomBoosters() => [];

    public long GetTimeUntilRandomBoostersChange() => 0;

    /// <summary>
    /// Raises the booster and inventory events together, the last with a null link.
    /// OnMultipliersUpdated is not among them; Set raises it.
    /// </summary>
    public void Raise(Booster booster)
    {
        OnBoosterActivated(booster);
        OnBoosterExpired(booster);
        OnBoosterDeactivated(booster);
        OnInventoryChanged();
        OnBoosterAddedToInventory(null!);
    }
}

/// <summary>A workplace that only sums the work force delivered to it.</summary>
public sealed class CollectingWorkplace : IWorkplace
{
    public event Action OnActivated = () => { };

    public event Action OnBoosted = () => { };

    public event Action OnReloaded = () => { };

    public event Action OnReloadBegin = () => { };

    public event Action<BigNumber> OnCreditsProduced = _ => { };

    public event Action OnRanOutOfResources = () => { };

    public event Action OnRanOutOfWorkForce = () => { };

    /// <summary>
    /// The sum of all amounts received, kept as a big integer so that large deliveries do not
    /// overflow.
    /// </summary>
    public BigInteger Delivered { get; private set; }

    public int Deliveries { get; private set; }

    public ViewLink View => new();

    public bool ReadyToWork => false;

    public FracturedBigNumber ProductionSpeed { get; } = new(FracturedBigNumber.PRODUCTION_SPEED);

    public string Title => string.Empty;

    /// <summary>
    /// Members that only a real workplace can answer throw, so a test leaning on one of them stops
    /// at that point.
    /// </summary>
    public IZone Zone => throw new NotSupportedException();

    public WorkplaceConfig Config => throw new NotSupportedException();

    public long RevenueMultiplier => 1;

    public bool IsEmpty => false;

    public bool IsReloading => false;

    /// <summary>
    /// Stays at its default: deliveries go into Delivered and do not show up here.
    /// </summary>
    public IStatefulEvent<BigNumber> WorkForce { get; } = new StatefulEvent<BigNumber>(default);

    public IStatefulEvent<BigNumber> Resources { get; } = new StatefulEvent<BigNumber>(default);

    public BigNumber CurrentCapacity => default;

    public int ProgressCounter => 0;

    public string SupervisorsTitle => string.Empty;

    public ISupervisorsManager Supervisors => throw new NotSupportedException();

    public IUpgradeController UpgradeController => throw new NotSupportedException();

    public IUpgradableState UpgradeState => throw new NotSupportedException();

    public void AddWorkForce(BigNumber amount)
    {
        // The count beside the sum tells one delivery of 10 from two of 5; a delivery of zero is
        // counted too.
        Delivered += amount.Value;
        Deliveries++;
    }

    public void Activate() => OnActivated();

    public void Boost() => OnBoosted();

    public void SyncState()
    {
    }

    public void Update(float delta)
    {
    }

    public IPromise Init() => Promise.Resolved();

    public void UpdateProductionSpeed()
    {
    }

    public FracturedBigNumber CalculateProductionSpeed(IUpgradableState state) => ProductionSpeed;

    public IPromise<T> GetCurrentSkin<T>()
        where T : WorkplaceSkin => throw new NotSupportedException();

    /// <summary>
    /// Resolved at once and without raising the reload events, which fire only on disposal.
    /// </summary>
    public IPromise Reload() => Promise.Resolved();

    /// <summary>
    /// Gives nothing whatever is asked, so no credits arise from this workplace.
    /// </summary>
    public BigNumber TakeResources(BigNumber amount, bool convertResourcesIntoCredits) => default;

    public BigNumber GetResourcesCapacityAtProgress(int progressIndex) => default;

    public SupervisorTemplateLink GetSupervisorTemplate() => new();

    public void Dispose()
    {
        // Disposal raises the events that nothing else here raises, so a listener still attached
        // at that point is called five more times.
        OnReloaded();
        OnReloadBegin();
        OnCreditsProduced(default);
        OnRanOutOfResources();
        OnRanOutOfWorkForce();
    }
}
