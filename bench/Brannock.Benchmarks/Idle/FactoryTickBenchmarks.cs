using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Core.Supervisors;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Controllers;
using Plinth.Gravelmoor.Model;

namespace Brannock.Benchmarks.Idle;

/// <summary>
/// One fixed step (0.02 s) of a zone's ten supervised factories, each making batches of 50 workers times a batch
/// booster of 10 (500 workers a second, about 750 on their way at once), with the stocks collected every step as the
/// transporter would. Steady state: the worker pools have grown before measuring.
/// </summary>
[MemoryDiagnoser]
public class FactoryTickBenchmarks
{
    private const float Step = 0.02f;

    private readonly List<FactoryController> _factories = [];
    private BenchZone _zone = null!;
    private SharedSupervisorsManager _roster = null!;

    /// <summary>Income per worker: small amounts stay below 2^31 in every stock; large ones are around 10^30.</summary>
    [Params("1", "1000000000000000000000000000000")]
    public string Income { get; set; } = "1";

    [GlobalSetup]
    public void Setup()
    {
        var records = new Records();
        // Installed before any factory is built, so that a link followed during construction
        // already finds its record.
        LinkRecords.Source = records;
        // The same link goes to the hub and to the boosters below, which is how the batch size
        // gets its multiplier of 10 while other targets get 1.
        var batchTarget = Link.Create<BoosterTargetLink>("Targets/Batch");
        var hub = DataAsset.CreateInstance<FactoryBoostersHub>();
        hub.batchSizeMultiplier = batchTarget;
        var template = DataAsset.CreateInstance<SupervisorTemplate>();
        var config = DataAsset.CreateInstance<FactoryConfig>();
        config.boostersHub = records.Add<BoostersHubLink>(hub);
        config.abilitiesHub = records.Add<AbilitiesHubLink>(DataAsset.CreateInstance<FactoryAbilitiesHub>());
        config.supervisor = records.Add<SupervisorTemplateLink>(template);
        // Half of one 0.02 s step, so the delay is shorter than the time a single update covers.
        config.spawningDelay = 0.01f;
        config.levels = Enumerable.Range(0, 10).Select(_ => new FactoryConfig.ConfigPerLevel()).ToArray();

        // Neither Setup nor Tick moves this clock, so the factories advance only by the step
        // passed to Update.
        var clock = new ManualClock(1_700_000_000);
        _roster = new SharedSupervisorsManager(new SharedSupervisorsManagerState(), clock);
        _zone = new BenchZone(clock, new BenchBoosters(batchTarget, 10));
        IFactory? previous = null;
        for (var i = 0; i < 10; i++)
        {
            // Each factory gets a supervisor of its own under a newly generated link, while the
            // config, with its hubs and template, is shared by all ten.
            var supervisor = DataAsset.CreateInstance<Supervisor>();
            var record = new Factory
            {
                id = i,
                batchSize = 50,
                incomePerWorker = new BigNumber(Income),
                productionTime = 1f,
                workerTransportTime = 0.5f,
                purchased = true,
                subordinate = new SubordinateState { assignedSupervisor = records.Add<SupervisorLink>(supervisor) },
            };
            // The factory is built before it joins the zone's list, so during construction the
            // zone knows only the earlier ones. The first has no previous factory; each later one
            // receives its neighbour.
            var factory = new FactoryController(_roster, previous, record, config, _zone, i);
            _factories.Add(factory);
            _zone.Factories.Add(factory);
            previous = factory;
        }

        // 500 steps of 0.02 s make 10 s of game time, or ten production times of 1 s, enough for
        // workers to be both leaving and arriving before measurement starts.
        for (var i = 0; i < 500; i++)
        {
            Tick();
        }
    }

    /// <summary>
    /// Factories go before the roster they were built with. The record source is static, so it is
    /// cleared last and does not outlive this run.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var factory in _factories)
        {
            factory.Dispose();
        }

        _roster.Dispose();
        LinkRecords.Source = null;
    }

    [Benchmark]
    public int Tick()
    {
        var workers = 0;
        foreach (var factory in _factories)
        {
            factory.Update(Step);
            // Takes exactly what is in stock after the update, so stock does not pile up from step
            // to step and make later steps work on larger amounts.
            factory.TakeWorkForce(factory.WorkForce.Value);
            workers += factory.ActiveWorkersAmount;
        }

        // Returning the sum keeps the result in use, so the work behind it cannot be optimized
        // away.
        return workers;
    }

    private sealed class Records : ILinkRecordSource
    {
        private readonly Dictionary<string, object> _records = new(StringComparer.Ordinal);

        /// <summary>
        /// Stores the record under a generated path and returns the link type the config field
        /// needs. The record's type is not checked here but on loading.
        /// </summary>
        public TLink Add<TLink>(object record)
            where TLink : Link, new()
        {
            var link = Link.Generate<TLink>();
            _records[link.GetPath()] = record;
            return link;
        }

        /// <summary>
        /// An unknown path or a record that is not a T gives null instead of an exception. The
        /// batch target is such a path, since it is created by name and not added here.
        /// </summary>
        public T? Load<T>(ILink asked)
            where T : class => _records.TryGetValue(asked.GetPath(), out var record) ? record as T : null;
    }

    /// <summary>
    /// Plays both the zone and the world, so World and ActiveZone lead back to this object. The
    /// events start with empty handlers and can be raised without a null check.
    /// </summary>
    private sealed class BenchZone(IClock clock, IBoosterManager boosters) : IZone, IWorld
    {
        public event Action OnZoneCreated = () => { };

        public event Action OnStateSync = () => { };

        public event Action<BigNumber> OnCreditsProduced = _ => { };

        public event Action<IFactory> OnFactoryUnlocked = _ => { };

        public event Action<IFactory> OnFactoryPurchased = _ => { };

        public event Action<IZone> OnZoneActivated = _ => { };

        public List<IFactory> Factories { get; } = [];

        public ZoneConfig Config { get; } = DataAsset.CreateInstance<ZoneConfig>();

        public ViewLink View => new();

        public Zone State { get; } = new();

        public IClock Clock => clock;

        public IWorld World => this;

        public FracturedBigNumber ProductionSpeed { get; } = new(FracturedBigNumber.PRODUCTION_SPEED);

        public int FactoryCount => Factories.Count;

        public int ActiveFactoriesAmount => Factories.Count;

        public float PrestigeMultiplier => 1f;

        /// <summary>
        /// Throws, as Transporter and Game do, so a step that came to depend on one of them would
        /// stop the run instead of measuring a made-up answer.
        /// </summary>
        public IWorkplace Workplace => throw new NotSupportedException();

        public ITransporter Transporter => throw new NotSupportedException();

        public IBoosterManager Boosters => boosters;

        public ILink Link { get; } = Plinth.Core.Link.Create<ZoneConfigLink>("Zones/Bench");

        public FracturedBigNumber TotalFactoryProductionSpeed { get; } = new(FracturedBigNumber.PRODUCTION_SPEED);

        public IGame Game => throw new NotSupportedException();

        public IFundsSource Funds { get; } = new BenchFunds();

        public IZone ActiveZone => this;

        WorldConfigLink IWorld.Link => new();

        /// <summary>
        /// An index past the end gives null: with ten factories, 9 is the last one and 10 gives
        /// null. A negative index is not covered and throws.
        /// </summary>
        public IFactory? GetFactory(int index) => index < Factories.Count ? Factories[index] : null;

        public IEnumerable<IFactory> GetFactories() => Factories;

        public IEnumerable<Zone> GetZones() => [State];

        /// <summary>
        /// Ignores the state it is given and only tells the listeners.
        /// </summary>
        public void SyncState(object state) => OnStateSync();

        public void Update(float delta)
        {
        }

        /// <summary>
        /// Already resolved, so nothing that waits on the loop is held up.
        /// </summary>
        public IPromise CreateProductionLoop() => Promise.Resolved();

        public void ActivateAllSupervisors()
        {
        }

        public void Dispose()
        {
            OnZoneCreated();
            OnCreditsProduced(default);
            OnFactoryUnlocked(null!);
            OnFactoryPurchased(null!);
            OnZoneActivated(this);
        }
    }

    /// <summary>
    /// Starts from the default amount. Add raises it, while Take and Withdraw refuse and leave it
    /// unchanged.
    /// </summary>
    private sealed class BenchFunds : IFundsSource
    {
        private readonly StatefulEvent<BigNumber> _amount = new(default);

        public ILink? Link => null;

        public IStatefulEvent<BigNumber> Amount => _amount;

        public SpriteLink Icon { get; } = new();

        public string DescriptionKey => string.Empty;

        public void SetLink(Link link)
        {
        }

        public void Add(BigNumber amount) => _amount.SetValue(_amount.Value + amount);

        public bool Take(BigNumber amount) => false;

        public IPromise<bool> Withdraw(BigNumber amount) => Promise<bool>.Resolved(false);
    }

    private sealed class BenchBoosters(BoosterTargetLink target, long total) : IBoosterManager
    {
        public event Action<Booster> OnBoosterActivated = _ => { };

        public event Action<Booster> OnBoosterExpired = _ => { };

        public event Action<Booster> OnBoosterDeactivated = _ => { };

        public event Action OnMultipliersUpdated = () => { };

        public event Action OnInventoryChanged = () => { };

        public event Action<BoosterConfigLink> OnBoosterAddedToInventory = _ => { };

        public BoostersState State { get; } = new();

        public BoosterManagerConfig Config => throw new NotSupportedException();

        /// <summary>
        /// Returns the total for the one boosted target and 1, which changes nothing in a product,
        /// for others. With a batch size of 50 and a total of 10, a batch has 500 workers.
        /// </summary>
        public long GetTotalMultiplier(BoosterTargetLink asked) => asked == target ? total : 1;

        /// <summary>
        /// The context is ignored, so a boost applies equally to each factory that asks.
        /// </summary>
        public long GetTotalMultiplier(BoosterTargetLink asked, Link? context) => GetTotalMultiplier(asked);

        public long GetActiveBoostersAmount(BoosterConfigLink configLink) => 0;

        public long GetActiveBoostersAmount(BoosterTargetLink asked) => 0;

        public long GetTotalSecondsLeft(BoosterConfigLink configLink) => 0;

        public long GetTotalSecondsLeft(BoosterTargetLink asked) => 0;

        public long GetExpirationTimeStamp(BoosterConfigLink configLink) => 0;

        /// <summary>
        /// Agrees with IsActive and the zero amounts and times: no booster is ever reported as
        /// running, although the multiplier above still applies.
        /// </summary>
        public bool IsExpired(BoosterConfigLink booster) => true;

        public bool IsActive(BoosterConfigLink configLink) => false;

        public void ActivateBooster(BoosterConfigLink config, int amount, Link? context)
        {
        }

        public bool TryDeactivateBooster(BoosterConfigLink config) => false;

        public BoosterConfigLink? GenerateBooster(BoosterTemplateLink template) => null;

        public void AddBoosterToInventory(BoosterConfigLink config, int amount, Link? context)
        {
        }

        public void ForceExpire(BoosterTargetLink asked, long count)
        {
        }

        public void ForceExpire(BoosterConfigLink config, Link? context)
        {
        }

        /// <summary>
        /// Raises the events without looking for expired boosters; those that carry a booster or
        /// link pass null.
        /// </summary>
        public void CheckExpiredBoosters()
        {
            OnBoosterActivated(null!);
            OnBoosterExpired(null!);
            OnBoosterDeactivated(null!);
            OnMultipliersUpdated();
            OnInventoryChanged();
            OnBoosterAddedToInventory(null!);
        }

        public IEnumerable<Booster> GetActiveBoosters(BoosterType type, BoosterTargetLink? asked) => [];

        public IEnumerable<Booster> GetActiveBoosters(BoosterType type, BoosterOperation operation, BoosterTargetLink? asked) => [];

        public IEnumerable<Booster> GetActiveBoostersAllOfType(BoosterType type) => [];

        public IEnumerable<(BoosterConfigLink link, int amount)> GetBoostersInInventory() => [];

        public int GetBoosterAmountInInventory(BoosterConfigLink link) => 0;

        public BoosterConfig? TryGetConfig(BoosterConfigLink? configLink) => null;

        public IEnumerable<ShopItemLink> GetRandomBoosters() => [];

        public long GetTimeUntilRandomBoostersChange() => 0;
    }
}
