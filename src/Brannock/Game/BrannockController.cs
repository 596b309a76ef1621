using Engine;
using Plinth.Core;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Controllers;
using Plinth.Gravelmoor.Model;

namespace Brannock.Core;

/// <summary>
/// The game controller of the active zone: the planet, the ship, the zone's speed calculator, the sound controller
/// and the zones' prestige tracks. A station config that cannot be loaded fails the zone's construction with a logged
/// error, so the framework can fall back to another zone.
/// </summary>
public class BrannockController : GameController
{
    /// <summary>The saved game this controller runs.</summary>
    public GameState GameState => state;

    public override void Dispose()
    {
        (Sound as IDisposable)?.Dispose();
        base.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>None (with a warning) for a zone that is not unlocked: its track would have no record to live in.</summary>
    /// <summary>
    /// Starts loading, side by side, the configs the build reads one after another (the boosters, the sounds, the
    /// active zone's stations and its factories' unlockers) and the templates of the views shown next (the zone's,
    /// its stations', its workers'): the build and the render keep their order, and each step then finds what it
    /// reads loaded instead of waiting a frame for it. A failure is the build's to report.
    /// </summary>
    protected override void LoadAheadOfBuild(GameState gameState) => LoadAhead(Config, gameState.activeZone);

    /// <summary>
    /// What <see cref="LoadAheadOfBuild"/> loads for <paramref name="config"/> and <paramref name="zoneLink"/>, through
    /// the config's own links, which keep what they load: a build over the same config later finds it loaded.
    /// </summary>
    public static void LoadAhead(GameConfig config, ZoneConfigLink? zoneLink)
    {
        ArgumentNullException.ThrowIfNull(config);
        config.boostersConfig.Preload();
        config.soundConfig.Preload();
        config.gameView.Preload();
        if (zoneLink is not { HasValue: true })
        {
            return;
        }

        zoneLink.Preload().Then(() =>
        {
            if (zoneLink.Value is not { } zone)
            {
                return;
            }

            zone.view.Preload();
            zone.factoryWorkerView.Preload();
            zone.workplaceWorkerView.Preload();
            zone.workplace.Preload().Then(() => zone.workplace.Value?.view.Preload());
            zone.transporter.Preload().Then(() => zone.transporter.Value?.view.Preload());
            zone.factory.Preload().Then(() =>
            {
                foreach (var level in zone.factory.Value?.levels ?? [])
                {
                    level.unlockerConfig.Preload();
                    level.sharedView.Preload();
                    level.customView.Preload();
                }
            });
        });
    }

    protected override IPrestigeController? CreatePrestigeController(ILink zoneLink)
    {
        var link = zoneLink as ZoneConfigLink;
        var record = link == null ? null : state.zones.FirstOrDefault(z => z.link != null && z.link == link);
        if (record == null || link!.Value is not { } config)
        {
            EngineLog.LogWarning("Zone " + zoneLink?.GetPath() + " has no prestige track: it is not unlocked or its config is not loaded.");
            return null;
        }

        return new ZonePrestige(record, config.prestige);
    }

    protected override IPromise<IWorkplace> CreateWorkplace(WorkplaceConfigLink link, Workplace workplace, IZone zone)
    {
        var result = Promise<IWorkplace>.Create();
        link.Load().Then(
            config =>
            {
                var planet = new MinerController(sharedSupervisors, workplace, config, zone);
                planet.Init().Then(() => result.Resolve(planet), e => Fail(result, "The planet could not start", e));
            },
            e => Fail(result, "The planet config " + link.GetPath() + " could not be loaded", e));
        return result;
    }

    protected override IPromise<ISoundController> CreateSoundController(SoundsConfigLink configLink)
    {
        var result = Promise<ISoundController>.Create();
        configLink.Load().Then(
            config => result.Resolve(new SoundController(this, config)),
            e => Fail(result, "The sounds config " + configLink.GetPath() + " could not be loaded", e));
        return result;
    }

    protected override IPromise<IProductionSpeed> CreateProductionSpeed(IZone zone) =>
        Promise<IProductionSpeed>.Resolved(new ProductionSpeedController(zone));

    protected override IPromise<ITransporter> CreateTransporter(Transporter transporter, TransporterConfigLink config, IZone zone)
    {
        var result = Promise<ITransporter>.Create();
        config.Load().Then(
            loaded =>
            {
                var ship = new BrannockTransporter(sharedSupervisors, transporter, loaded, zone);
                ship.Init().Then(() => result.Resolve(ship), e => Fail(result, "The ship could not start", e));
            },
            e => Fail(result, "The ship config " + config.GetPath() + " could not be loaded", e));
        return result;
    }

    private static void Fail<T>(Promise<T> result, string what, Exception error)
    {
        EngineLog.LogError(what + ": " + error.Message);
        if (result.CurrentState == PromiseState.Pending)
        {
            result.Reject(error);
        }
    }
}
