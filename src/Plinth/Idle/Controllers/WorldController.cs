/*
 * Opens a world from the saved game state and keeps its single live zone. Create constructs the
 * world, gets the active zone's record through GetActiveZone, wraps it in a ZoneController and
 * resolves only after SetActiveZone has run. Records of newly entered zones are added to the
 * shared GameState, which GetZones and IsCompletelyUnlocked read back.
 */
using Plinth.Core;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Model;

namespace Plinth.Gravelmoor.Controllers;

/// <summary>The active world: its config and soft currency, the one live zone, and the world's unlocked zones.</summary>
public class WorldController : IWorld
{
    private static readonly Action<IZone> _noZone = static _ => { };

    private readonly GameState _state;

    public WorldController(GameState state, IGame game, WorldConfigLink configLink)
    {
        _state = state ?? throw new ArgumentNullException(nameof(state));
        Link = configLink ?? throw new ArgumentNullException(nameof(configLink));
        Game = game;
        // The link and its soft currency must be loaded beforehand, since nothing is loaded here;
        // Create turns these exceptions into a rejection.
        Config = configLink.Value ?? throw new InvalidOperationException("The world config " + configLink.GetPath() + " is not loaded.");
        Funds = Config.softCurrency.Value ?? throw new InvalidOperationException("The soft currency " + Config.softCurrency.GetPath() + " of world " + configLink.GetPath() + " is not loaded.");
    }

    public event Action<IZone> OnZoneActivated = _noZone;

    public IGame Game { get; set; }

    public WorldConfig Config { get; set; }

    public IFundsSource Funds { get; set; }

    public IZone ActiveZone { get; set; } = null!;

    public WorldConfigLink Link { get; set; }

    /// <summary>Builds the world and the controller of the active zone (not its chain); rejects when either cannot be made.</summary>
    public static IPromise<WorldController> Create(IBoosterManager boosters, IGame game, GameState state, WorkplaceHandler workplaceResolver, FactoryHandler factoryResolver, TransporterHandler transporterResolver, WorldConfigLink worldLink, ProductionSpeedHandler productionSpeedResolver)
    {
        ArgumentNullException.ThrowIfNull(game);
        var result = Promise<WorldController>.Create();
        WorldController world;
        try
        {
            world = new WorldController(state, game, worldLink);
        }
        catch (Exception e)
        {
            result.Reject(e);
            return result;
        }

        world.GetActiveZone().Then(
            zone => ZoneController.Create(game.GlobalClock, boosters, world, zone, workplaceResolver, factoryResolver, transporterResolver, productionSpeedResolver).Then(
                controller =>
                {
                    // The zone is set before the promise resolves, so whoever receives the world
                    // finds ActiveZone filled. OnZoneActivated has by then already been raised for
                    // this first zone.
                    world.SetActiveZone(controller);
                    result.Resolve(world);
                },
                e => result.Reject(e)),
            e => result.Reject(e));
        return result;
    }

    /// <summary>The record of the active zone; a zone entered for the first time gets a fresh one, stamped now.</summary>
    public IPromise<Zone> GetActiveZone()
    {
        // A saved record is returned as it is, keeping its old revenue timestamp.
        if (_state.FindActiveZone() is { } saved)
        {
            return Promise<Zone>.Resolved(saved);
        }

        var result = Promise<Zone>.Create();
        if (_state.activeZone is not { HasValue: true } link)
        {
            result.Reject(new InvalidOperationException("The game has no active zone."));
            return result;
        }

        ZoneController.CreateZone(link).Then(
            zone =>
            {
                zone.lastRevenueEarnTimestamp = Game.GlobalClock.Now.Value;
                _state.AddZone(zone);
                // The record is looked up again in the state, and the fresh one is handed out only
                // if that lookup finds none.
                result.Resolve(_state.GetZone(link) ?? zone);
            },
            e => result.Reject(e));
        return result;
    }

    /// <summary>The previous zone is disposed before the new one is announced.</summary>
    public void SetActiveZone(IZone zone)
    {
        ActiveZone?.Dispose();
        ActiveZone = zone;
        OnZoneActivated(zone);
    }

    /// <summary>The world's saved zones in saved order, read while walked.</summary>
    public IEnumerable<Zone> GetZones()
    {
        // The outer loop sets the saved order. A saved zone whose link is not in this world's
        // config is skipped.
        foreach (var zone in _state.zones)
        {
            foreach (var link in Config.zones)
            {
                if (zone.link == link)
                {
                    yield return zone;
                }
            }
        }
    }

    /// <summary>
    /// Compares counts only: two saved zones out of three configured give false, and a world with
    /// no configured zones gives true.
    /// </summary>
    public bool IsCompletelyUnlocked() => GetZones().Count() == Config.zones.Count;

    public void Dispose()
    {
        ActiveZone?.Dispose();
        // Clearing the reference keeps a second call from disposing the zone again.
        ActiveZone = null!;
        GC.SuppressFinalize(this);
    }
}
