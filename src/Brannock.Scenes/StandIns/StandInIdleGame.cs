/*
 * Plays the module, the game and the map with one object, so whatever the caller puts into its
 * properties is seen the same way through each interface. Queries read those properties, and the
 * claim and zone-change calls add to lists or raise events without running any game logic. Members
 * with no sensible fixed answer throw, and others return a constant or a resolved promise. Links
 * are compared by path through Same, except in the two dictionaries, which use the links' own
 * equality.
 */
using Brannock.Core;
using Plinth.Core;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Model;

namespace Brannock.Scenes;

/// <summary>
/// A stand-in of the idle-game module, the running game and the world-map stage for the screens that read them
/// before the game is built (the preview scenes and the screen tests): zones, their revenue and prestige tracks are
/// what the caller puts in; claims and zone changes are recorded. Everything else is not supported.
/// </summary>
public sealed class StandInIdleGame : IIdleGameModule, IGame, IIdleWorldMap
{
    public Dictionary<ILink, BigNumber> ZoneRevenue { get; } = new();

    public Dictionary<ILink, IPrestigeController> Prestige { get; } = new();

    public List<Zone> Zones { get; } = new();

    public List<(ILink World, long Multiplier)> WorldClaims { get; } = new();

    public List<ILink> ZonesEntered { get; } = new();

    public int Reloads { get; private set; }

    /// <summary>
    /// The default paths of the active and the main world differ, so the active world is not the
    /// main one until the caller makes them match.
    /// </summary>
    public ILink ActiveWorld { get; set; } = Plinth.Core.Link.Create<WorldConfigLink>("Worlds/Active");

    public WorldConfigLink MainWorld { get; set; } = Plinth.Core.Link.Create<WorldConfigLink>("Worlds/Main");

    public ILink ActiveZone { get; set; } = Plinth.Core.Link.Create<ZoneConfigLink>("Zones/Active");

    public FundsSourceLink Funds { get; set; } = new();

    public IStatefulEvent<Zone?> SelectedZone { get; } = new StatefulEvent<Zone?>();

    /// <summary>
    /// The module is its own running game, so a screen that goes through Game comes back to the
    /// same state.
    /// </summary>
    public IIdleGameModule? Game => this;

    public bool Active { get; set; }

    public int InitialPoolCapacity => 1;

    public event Action OnSeasonEventFinished = static () => { };

    public event Action OnMapOpened = static () => { };

    public event Action<ILink> OnZoneUnlocked = static _ => { };

    public event Action OnZoneChanged = static () => { };

    public event Action OnGameCreated = static () => { };

    public event Action OnSessionStarted = static () => { };

    public event Action<(ILink Zone, long Multiplier)> OnOfflineRevenueClaimed = static _ => { };

    public event Action<(ILink Zone, long Level)> OnPrestigeChanged = static _ => { };

    public event Action<BigNumber> OnRevenueGenerated = static _ => { };

    public long FirstSessionTimestamp => 0;

    public long SecondsSpentInGame => 0;

    /// <summary>
    /// Throws until the Funds link has a value, so a scene that shows soft currency must set Funds
    /// first.
    /// </summary>
    public IFundsSource SoftFunds => Funds.Value ?? throw new NotSupportedException();

    public IFundsSource HardFunds => HardFundsSource ?? throw new NotSupportedException();

    /// <summary>The hard currency; none unless the caller puts one in.</summary>
    public IFundsSource? HardFundsSource { get; set; }

    public FracturedBigNumber ProductionSpeed { get; } = new(FracturedBigNumber.PRODUCTION_SPEED);

    public ISharedSupervisorsManager SharedSupervisors => throw new NotSupportedException();

    public IStageManager StageManager => throw new NotSupportedException();

    public bool OfflineRevenueProcessed { get; set; } = true;

    public bool RanOutOfWorkplaceResources { get; set; }

    public IClock GlobalClock => throw new NotSupportedException();

    public long LastSession => 0;

    public IWorld World => throw new NotSupportedException();

    public ISeasonEvent? SeasonEvent { get; set; }

    /// <summary>Whether the active zone counts as a season event's zone.</summary>
    public bool InSeasonEventZone { get; set; }

    /// <summary>The booster manager of the running game; none unless the caller puts one in.</summary>
    public IBoosterManager? BoosterManager { get; set; }

    public BoosterTargetLink GlobalRevenueBooster => new();

    /// <summary>A zone is unlocked: it joins the map's zones and the module says so.</summary>
    public void Unlock(Zone zone)
    {
        ArgumentNullException.ThrowIfNull(zone);
        // The zone is added before the event, so a handler that asks IsZoneUnlocked or GetZone
        // already finds it. Unlocking the same zone twice lists it twice.
        Zones.Add(zone);
        OnZoneUnlocked(zone.link!);
    }

    /// <summary>
    /// A zone without an entry earns 0, and the time away is reported as 0 seconds in either case.
    /// </summary>
    public (BigNumber Amount, FundsSourceLink Funds, long Seconds) GetOfflineRevenue(ILink zoneLink, bool ignoreActiveZone) =>
        (ZoneRevenue.TryGetValue(zoneLink, out var amount) ? amount : new BigNumber(0), Funds, 0);

    public (BigNumber Amount, FundsSourceLink Funds) GetWorldOfflineRevenue(ILink worldLink)
    {
        var sum = new BigNumber(0);
        // All the revenue held belongs to the active world: zones with 100 and 250 give 350 for
        // it, and any other world gives 0.
        if (Same(worldLink, ActiveWorld))
        {
            foreach (var amount in ZoneRevenue.Values)
            {
                sum += amount;
            }
        }

        return (sum, Funds);
    }

    public void ClaimWorldOfflineRevenue(ILink worldLink, long multiplier)
    {
        // The claim is logged for any world, with the multiplier kept but not applied. Only a
        // claim on the active world empties the revenue, after which GetWorldOfflineRevenue
        // returns 0 for it.
        WorldClaims.Add((worldLink, multiplier));
        if (Same(worldLink, ActiveWorld))
        {
            ZoneRevenue.Clear();
        }
    }

    public ILink GetActiveWorld() => ActiveWorld;

    public ILink GetActiveZone() => ActiveZone;

    public WorldConfigLink GetMainWorld() => MainWorld;

    /// <summary>
    /// Logs the request and raises the event but leaves ActiveZone as the caller set it; a scene
    /// that needs the new zone to be active sets that property itself.
    /// </summary>
    public IPromise SetActiveZone(ILink zoneLink)
    {
        ZonesEntered.Add(zoneLink);
        OnZoneChanged();
        return Promise.Resolved();
    }

    public IPromise ReloadActiveZone()
    {
        Reloads++;
        return Promise.Resolved();
    }

    /// <summary>
    /// Gives this object when it implements the requested type, otherwise null.
    /// </summary>
    public T? GetGameController<T>()
        where T : class => this as T;

    public IPrestigeController? GetZonePrestige(ILink zoneLink) => Prestige.TryGetValue(zoneLink, out var prestige) ? prestige : null;

    /// <summary>
    /// Zones without a link are skipped before the filter sees them, and ToList takes a snapshot,
    /// so a caller may unlock zones while walking the result.
    /// </summary>
    public IEnumerable<Zone> GetActiveZones(Func<ZoneConfigLink, bool>? filter = null) => Zones.Where(z => z.link != null && (filter == null || filter(z.link))).ToList();

    /// <summary>
    /// The cast holds because SelectedZone has no setter and its initializer creates a
    /// StatefulEvent.
    /// </summary>
    public void Select(Zone zone) => ((StatefulEvent<Zone?>)SelectedZone).SetValue(zone);

    public Zone? GetZone(ZoneConfigLink link) => Zones.FirstOrDefault(z => Same(z.link, link));

    public IPromise CloseStage(IStageManager stageManager) => Promise.Resolved();

    public IPromise OpenStage(IStageManager stageManager) => Promise.Resolved();

    public IPromise UnloadStage(IStageManager stageManager) => Promise.Resolved();

    public void Process(float deltaTime)
    {
    }

    public Engine.SceneObject GetRoot() => throw new NotSupportedException();

    public void Init(Plinth.Core.Pooling.IPool pool)
    {
    }

    public void TakeFromPool()
    {
    }

    public void ReturnToPool()
    {
    }

    /// <summary>
    /// Goes through SetActiveZone, so entering from the map is logged in ZonesEntered and raises
    /// OnZoneChanged too.
    /// </summary>
    public void Enter(Zone zone) => SetActiveZone(zone?.link!);

    public T? GetState<T>()
        where T : class => null;

    public IBoosterManager GetCurrentBoosterManager() => BoosterManager ?? throw new NotSupportedException();

    public bool IsZoneUnlocked(ILink zoneLink) => Zones.Any(z => Same(z.link, zoneLink));

    public bool TrySetSeasonEventActive() => false;

    public long GetZoneRevenueMultiplier(ILink zoneLink) => 1;

    /// <summary>
    /// Only raises the event: ZoneRevenue keeps its amount and WorldClaims gets no entry, unlike a
    /// claim on the whole world.
    /// </summary>
    public void ClaimOfflineRevenue(ILink zoneLink, long multiplier) => OnOfflineRevenueClaimed((zoneLink, multiplier));

    public IPromise<bool> UnlockZone(ILink zoneLink) => Promise<bool>.Resolved(false);

    public IPromise<long> TryShowCurrentZoneOfflineRevenue() => Promise<long>.Resolved(0);

    public bool IsSeasonEventZoneActive() => InSeasonEventZone;

    /// <summary>Enters or leaves the event's zone and says the zone changed.</summary>
    public void SetInSeasonEventZone(bool inside)
    {
        // Set before the event, so handlers that call IsSeasonEventZoneActive get the new answer.
        InSeasonEventZone = inside;
        OnZoneChanged();
    }

    /// <summary>Says a new game was made, with the season event it runs (none for none).</summary>
    public void CreateGame(ISeasonEvent? seasonEvent)
    {
        // The season event is stored first because handlers of OnGameCreated may read it from
        // here.
        SeasonEvent = seasonEvent;
        OnGameCreated();
    }

    public bool IsPrestigeAvailableForCurrentZone() => false;

    public IPromise OpenSeasonPass() => Promise.Resolved();

    public IPromise OpenMap()
    {
        OnMapOpened();
        return Promise.Resolved();
    }

    public IPromise OpenGameStage() => Promise.Resolved();

    public void SkipTutorial()
    {
    }

    /// <summary>
    /// This overload passes the zone and level on to OnPrestigeChanged; the one without a level
    /// does nothing.
    /// </summary>
    public void HandlePrestigeChanged(ILink zone, long level) => OnPrestigeChanged((zone, level));

    public void HandlePrestigeChanged(ILink zone)
    {
    }

    public bool IsWorldUnlocked(WorldConfigLink link) => true;

    public ZoneStatus GetZoneStatus(ZoneConfigLink link) => throw new NotSupportedException();

    public void Update(float delta)
    {
    }

    public IPromise Run() => Promise.Resolved();

    public IPromise Init() => Promise.Resolved();

    public void Unload()
    {
    }

    public IEnumerable<ModuleLink?> GetDependencies() => [];

    public void SetUp(IApp app)
    {
    }

    public void Dispose()
    {
    }

    /// <summary>
    /// Two links made separately match when their paths are equal, so callers need not pass the
    /// same instance. Two nulls also match, while a null and a link with a path do not.
    /// </summary>
    private static bool Same(ILink? a, ILink? b) => a?.GetPath() == b?.GetPath();

    // Keeps the analyzers content: the events of the module's life are part of its face but never raised here.
    internal void RaiseUnused()
    {
        OnSeasonEventFinished();
        OnSessionStarted();
        OnRevenueGenerated(new BigNumber(0));
    }
}
