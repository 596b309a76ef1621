using Engine;
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Core.Supervisors;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Controllers;
using Plinth.Gravelmoor.Model;

namespace Plinth.Gravelmoor;

/// <summary>
/// One run of the simulation for the active zone: the boosters, the shared supervisors, the running season event, the
/// world with its live zone and the zones' prestige tracks. It ticks the zone, pays all revenue into the world's
/// funds and keeps the game-wide production speed. The concrete game supplies the stations.
/// </summary>
public abstract class GameController : IGame
{
    private static readonly Action _nothing = static () => { };
    private static readonly Action<BigNumber> _noAmount = static _ => { };

    private readonly Dictionary<ILink, IPrestigeController> _prestigeControllers = new(new LinkComparer());
    private readonly ZoneStatuses _zoneStatuses = new();
    private readonly Action<BigNumber> _creditsProduced;
    private readonly Action _speedChanged;
    private IZone? _wiredZone;
    private bool _isRunning;
    private ISeasonPass? _seasonPass;
    private ISaveStorage? _storage;

    protected GameController()
    {
        _creditsProduced = OnCreditsProduced;
        _speedChanged = UpdateProductionSpeed;
    }

    public event Action OnGameCreated = _nothing;

    public event Action<BigNumber> OnRevenueGenerated = _noAmount;

    /// <summary>Raised after a raw (cloud) save was adopted while this game ran.</summary>
    public event Action OnRawSaveLoaded = _nothing;

    public IBoosterManager Boosters { get; private set; } = null!;

    public IClock GlobalClock { get; private set; } = null!;

    public IWorld World { get; private set; } = null!;

    public ISeasonEvent? SeasonEvent { get; private set; }

    public ISoundController? Sound { get; private set; }

    public FracturedBigNumber ProductionSpeed { get; } = new(FracturedBigNumber.PRODUCTION_SPEED);

    public GameConfig Config { get; private set; } = null!;

    public long LastSession => state.lastSessionTimestamp;

    public BoosterTargetLink GlobalRevenueBooster => Config.globalRevenueBooster;

    public ISharedSupervisorsManager SharedSupervisors => sharedSupervisors;

    /// <summary>The saved game; the subclass reads it.</summary>
    protected GameState state { get; private set; } = null!;

    /// <summary>Handed to every station the subclass creates.</summary>
    protected SharedSupervisorsManager sharedSupervisors { get; private set; } = null!;

    /// <summary>Seconds since the last booster expiry check.</summary>
    protected float boosterUpdateTimer { get; private set; }

    /// <summary>A new T, initialised over the state for the world; rejects with the initialisation's error.</summary>
    public static IPromise<T> Create<T>(GameConfig config, GameState state, IClock clock, ISeasonPass? seasonPass, WorldConfigLink world)
        where T : GameController, new()
    {
        var result = Promise<T>.Create();
        var game = new T();
        game.Init(config, clock, seasonPass);
        game.InitWithState(world, state).Then(() => result.Resolve(game), e => result.Reject(e));
        return result;
    }

    public void Init(GameConfig config, IClock clock, ISeasonPass? seasonPass)
    {
        GlobalClock = clock;
        _seasonPass = seasonPass;
        Config = config;
    }

    /// <summary>Builds everything for the world and the state; a world that cannot be made falls back (records are kept).</summary>
    public IPromise InitWithState(WorldConfigLink worldLink, GameState gameState)
    {
        var result = Promise.Create();
        var tried = new List<string>();
        Build(worldLink, gameState, result, tried);
        return result;
    }

    public IPromise Run()
    {
        _isRunning = true;
        return Promise.Resolved();
    }

    /// <summary>The active zone's tick, then the booster expiry check once a whole second has gathered (the rest is dropped).</summary>
    public void Update(float delta)
    {
        if (!_isRunning || World?.ActiveZone is not { } zone)
        {
            return;
        }

        zone.Update(delta);
        boosterUpdateTimer += delta;
        if (boosterUpdateTimer >= 1f)
        {
            Boosters.CheckExpiredBoosters();
            boosterUpdateTimer = 0f;
        }
    }

    /// <summary>The active zone's speed times the game-wide revenue booster; also when only the booster totals change.</summary>
    public void UpdateProductionSpeed()
    {
        if (World?.ActiveZone is not { } zone)
        {
            return;
        }

        var m = Boosters.GetTotalMultiplier(Config.globalRevenueBooster);
        ProductionSpeed.Set(zone.ProductionSpeed.Value.Value.Value * m, zone.ProductionSpeed.FloatValue.Value * m);
    }

    /// <summary>Zones whose parent links form a loop count as locked; the loop is reported once.</summary>
    public ZoneStatus GetZoneStatus(ZoneConfigLink link) => _zoneStatuses.Get(state, link);

    public bool IsWorldUnlocked(WorldConfigLink link)
    {
        var zones = link?.Value?.zones ?? [];
        return zones.Count(z => state.GetZone(z) is not null) == zones.Count;
    }

    public IPrestigeController? GetZonePrestige(ILink zoneLink)
    {
        ArgumentNullException.ThrowIfNull(zoneLink);
        if (!_prestigeControllers.TryGetValue(zoneLink, out var controller))
        {
            // None for a zone that has no track yet (not unlocked); it is asked again once it has one.
            controller = CreatePrestigeController(zoneLink);
            if (controller != null)
            {
                _prestigeControllers[zoneLink] = controller;
            }
        }

        return controller;
    }

    /// <summary>The zone becomes active and every shared supervisor serving it is unassigned.</summary>
    public void HandlePrestigeChanged(ILink zone)
    {
        ArgumentNullException.ThrowIfNull(zone);
        state.activeZone = zone as ZoneConfigLink;
        foreach (var entry in sharedSupervisors.GetAllSupervisors().ToList())
        {
            if (entry.assginedZone is { } assigned && assigned.GetPath() == zone.GetPath() && entry.supervisor is { } supervisor)
            {
                sharedSupervisors.Unassign(supervisor);
            }
        }
    }

    /// <summary>
    /// The event that should run now: the saved active one while it exists; else the first running one in list order;
    /// else the upcoming one that starts first.
    /// </summary>
    public SeasonEventLink? GetCurrentEvent() => GetCurrentEvent(null);

    public IPromise<ISeasonEvent?> CreateSeasonEvent(SeasonEventLink? eventLink)
    {
        // An ended event with nothing to claim is replaced by the next. Each event is tried once: in an event's last
        // second the time rule still picks it while it already reports itself ended, which would otherwise never end.
        var tried = new HashSet<string>(StringComparer.Ordinal);
        var link = eventLink;
        while (link is { HasValue: true } && tried.Add(link.GetPath()))
        {
            state.activeEvent = link;
            var controller = new SeasonEventController(link, _seasonPass);
            if (!controller.HasEnded || controller.IsRewardAvailable())
            {
                ReplaceSeasonEvent(controller);
                controller.OnEventCleared += OnEventCleared;
                TryListenToWorldEvents();
                return Promise<ISeasonEvent?>.Resolved(controller);
            }

            controller.Dispose();
            state.activeEvent = null;
            link = GetCurrentEvent(tried);
        }

        ReplaceSeasonEvent(null);
        return Promise<ISeasonEvent?>.Resolved(null);
    }

    public void TryListenToWorldEvents()
    {
        if (SeasonEvent is { } seasonEvent && World is { } world && seasonEvent.CurrentEventLink.Value is { } config && config.world.GetPath() == world.Link.GetPath())
        {
            seasonEvent.ListenToWorldEvents(world);
        }
    }

    public void SyncSave()
    {
        if (_storage?.Load<GameState>() is { } loaded)
        {
            InitWithState(state.activeWorld!, loaded);
        }
    }

    public virtual void Dispose()
    {
        UnwireZone();
        if (_storage != null)
        {
            _storage.OnRawSaveLoaded -= StorageOnOnRawSaveLoaded;
        }

        if (Boosters != null)
        {
            Boosters.OnMultipliersUpdated -= _speedChanged;
        }

        ReplaceSeasonEvent(null);
        World?.Dispose();
        sharedSupervisors?.Dispose();
        (Boosters as IDisposable)?.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>The zone's prestige track; none when the zone cannot have one (no saved record).</summary>
    protected abstract IPrestigeController? CreatePrestigeController(ILink zoneLink);

    /// <summary>The booster manager over the saved boosters.</summary>
    protected virtual IBoosterManager CreateBoosterManager(BoostersState boosters, BoosterManagerConfig settings) =>
        new BoosterManager(boosters, settings, GlobalClock);

    protected abstract IPromise<IWorkplace> CreateWorkplace(WorkplaceConfigLink link, Workplace workplace, IZone zone);

    protected abstract IPromise<ISoundController> CreateSoundController(SoundsConfigLink configLink);

    protected abstract IPromise<IProductionSpeed> CreateProductionSpeed(IZone zone);

    /// <summary>The default factory: a <see cref="FactoryController"/> over the loaded config, handed over once initialised.</summary>
    protected virtual IPromise<IFactory> CreateFactory(IFactory? previousFactory, Factory factory, FactoryConfigLink config, IZone zone, int orderIndex)
    {
        var result = Promise<IFactory>.Create();
        config.Load().Then(
            loaded =>
            {
                var controller = new FactoryController(sharedSupervisors, previousFactory, factory, loaded, zone, orderIndex);
                controller.Init().Then(() => result.Resolve(controller), e => result.Reject(e));
            },
            e => result.Reject(e));
        return result;
    }

    protected abstract IPromise<ITransporter> CreateTransporter(Transporter transporter, TransporterConfigLink config, IZone zone);

    /// <summary>
    /// Called as the build starts, before its first load: a game can start loading, side by side, what the build and
    /// the first render then read one after another. Nothing by default.
    /// </summary>
    protected virtual void LoadAheadOfBuild(GameState gameState)
    {
    }

    private void Build(WorldConfigLink worldLink, GameState gameState, Promise result, List<string> tried)
    {
        state = gameState;
        sharedSupervisors?.Dispose();
        sharedSupervisors = new SharedSupervisorsManager(gameState.sharedSupervisors, GlobalClock);
        _zoneStatuses.ReportLoops(Config.worlds.Append(Config.startWorld));
        LoadAheadOfBuild(gameState);
        Config.boostersConfig.Load().Then(
            settings =>
            {
                gameState.boosters ??= new BoostersState();
                if (Boosters != null)
                {
                    Boosters.OnMultipliersUpdated -= _speedChanged;
                }

                Boosters = CreateBoosterManager(gameState.boosters, settings);
                Boosters.OnMultipliersUpdated += _speedChanged;
                CreateSeasonEvent(GetCurrentEvent()).Then(_ =>
                    WorldController.Create(Boosters, this, gameState, CreateWorkplace, CreateFactory, CreateTransporter, worldLink, CreateProductionSpeed).Then(
                        world =>
                        {
                            World = world;
                            Finish(result);
                        },
                        e => FallBack(gameState, result, tried, e)));
            },
            e => Fail(result, "Cannot load the booster settings " + Config.boostersConfig.GetPath(), e));
    }

    /// <summary>
    /// A zone that cannot be built (an asset that did not load) keeps its saved record: this run moves on to the start
    /// zone, or another unlocked zone, each tried once; when none can be built the initialisation fails.
    /// </summary>
    private void FallBack(GameState gameState, Promise result, List<string> tried, Exception error)
    {
        var failed = gameState.activeZone?.GetPath() ?? "none";
        tried.Add(failed);
        EngineLog.LogError("Cannot build zone " + failed + " (its saved record is kept): " + error.Message);
        foreach (var (zone, world) in FallbackZones(gameState))
        {
            if (tried.Contains(zone.GetPath()))
            {
                continue;
            }

            EngineLog.LogWarning("Playing zone " + zone.GetPath() + " of world " + world.GetPath() + " for this run instead.");
            gameState.activeZone = zone;
            gameState.activeWorld = world;
            Build(world, gameState, result, tried);
            return;
        }

        Fail(result, "No zone can be built (tried " + string.Join(", ", tried) + ")", error);
    }

    private IEnumerable<(ZoneConfigLink Zone, WorldConfigLink World)> FallbackZones(GameState gameState)
    {
        if (Config.startWorld.Value?.startZone is { HasValue: true } start)
        {
            yield return (start, Config.startWorld);
        }

        foreach (var saved in gameState.zones)
        {
            if (saved.link is not { HasValue: true } link)
            {
                continue;
            }

            foreach (var world in Config.worlds.Append(Config.startWorld))
            {
                if (world?.Value?.zones.Contains(link) == true)
                {
                    yield return (link, world);
                    break;
                }
            }
        }
    }

    private void Finish(Promise result)
    {
        CreateSoundController(Config.soundConfig).Then(
            sound =>
            {
                Sound = sound;
                World.ActiveZone.CreateProductionLoop().Then(
                    () =>
                    {
                        UnwireZone();
                        _wiredZone = World.ActiveZone;
                        UpdateProductionSpeed();
                        _wiredZone.ProductionSpeed.OnValueChanged += _speedChanged;
                        _wiredZone.OnCreditsProduced += _creditsProduced;
                        result.Resolve();
                        _storage = AppAccess.Current()?.Storage;
                        if (_storage != null)
                        {
                            _storage.OnRawSaveLoaded -= StorageOnOnRawSaveLoaded;
                            _storage.OnRawSaveLoaded += StorageOnOnRawSaveLoaded;
                        }

                        OnGameCreated();
                        TryListenToWorldEvents();
                    },
                    e => Fail(result, "Cannot build the production chain", e));
            },
            e => Fail(result, "Cannot create the sound controller", e));
    }

    private static void Fail(Promise result, string what, Exception error)
    {
        EngineLog.LogError(what + ": " + error.Message);
        if (result.CurrentState == PromiseState.Pending)
        {
            result.Reject(error);
        }
    }

    private SeasonEventLink? GetCurrentEvent(HashSet<string>? skip)
    {
        if (skip is null && state.activeEvent is { HasValue: true } active && active.Value is not null)
        {
            return active;
        }

        var now = GlobalClock.Now.Value;
        SeasonEventLink? upcoming = null;
        long upcomingStart = long.MaxValue;
        foreach (var link in Config.currentEvents)
        {
            if (link?.Value is not { } config || (skip?.Contains(link.GetPath()) ?? false))
            {
                continue;
            }

            if (config.startTime.timestampSeconds <= now && now <= config.endTime.timestampSeconds)
            {
                return link;
            }

            if (now < config.endTime.timestampSeconds && config.startTime.timestampSeconds < upcomingStart)
            {
                upcoming = link;
                upcomingStart = config.startTime.timestampSeconds;
            }
        }

        return upcoming;
    }

    private void ReplaceSeasonEvent(SeasonEventController? next)
    {
        if (SeasonEvent is SeasonEventController current && !ReferenceEquals(current, next))
        {
            current.OnEventCleared -= OnEventCleared;
            current.Dispose();
        }

        SeasonEvent = next;
    }

    private void OnEventCleared()
    {
        state.activeEvent = null;
        CreateSeasonEvent(GetCurrentEvent());
    }

    private void OnCreditsProduced(BigNumber amount)
    {
        OnRevenueGenerated(amount);
        World.Funds.Add(amount);
    }

    private void UnwireZone()
    {
        if (_wiredZone != null)
        {
            _wiredZone.ProductionSpeed.OnValueChanged -= _speedChanged;
            _wiredZone.OnCreditsProduced -= _creditsProduced;
            _wiredZone = null;
        }
    }

    /// <summary>A player who brings a cloud save has played before: the tutorial counts as done.</summary>
    private void StorageOnOnRawSaveLoaded()
    {
        AppAccess.Current()?.GetModule<ITutorialController>()?.ForceComplete();
        OnRawSaveLoaded();
    }

    private sealed class LinkComparer : IEqualityComparer<ILink>
    {
        public bool Equals(ILink? x, ILink? y) => x?.GetPath() == y?.GetPath();

        public int GetHashCode(ILink obj) => StringComparer.Ordinal.GetHashCode(obj?.GetPath() ?? string.Empty);
    }
}
