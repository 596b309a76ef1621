using Brannock.Screens;
using Engine;
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;

namespace Brannock.Core;

/// <summary>
/// The mining game's idle-game module: loads the game's configs, hands every claimed offline revenue to the active
/// zone's planet, and at every pause schedules the notification of the planet running empty (or of it standing still).
/// </summary>
[RegisteredModule]
[Configurable(typeof(BrannockModuleConfig))]
public class BrannockGame : BaseIdleGame<BrannockController>
{
    private readonly Action _paused;
    private BrannockModuleConfig? _moduleConfig;
    private IBoot? _boot;

    public BrannockGame() => _paused = SchedulePlanetEmptiedNotification;

    /// <summary>The loaded module config; none before start-up loaded it.</summary>
    public BrannockModuleConfig? ModuleConfig => _moduleConfig;

    /// <summary>The live game controller; none while no game exists.</summary>
    public BrannockController? Controller => game as BrannockController;

    /// <summary>Runs after the save storage's own pause handler, so the save is already written.</summary>
    public void SchedulePlanetEmptiedNotification()
    {
        if (game?.World?.ActiveZone?.Workplace is { } workplace && _moduleConfig is { } config)
        {
            ScheduleOnPause(workplace, game.Boosters, config, Notifications());
        }
    }

    public void ScheduleNoSupervisorsNotification()
    {
        if (_moduleConfig is { } config)
        {
            Notifications()?.Schedule(config.notifications.noSupervisors, config.notifications.noSupervisorsDelay);
        }
    }

    /// <summary>
    /// The pause notification of a planet: when it digs nothing, the no-supervisors one; otherwise the planet-emptied
    /// one at the seconds its stock (and one larger planet per auto-switch booster) takes at its speed, unless that is
    /// beyond the configured longest delay. Absent notifications module: nothing.
    /// </summary>
    public static void ScheduleOnPause(IWorkplace workplace, IBoosterManager boosters, BrannockModuleConfig config, INotificationsManager? notifications)
    {
        ArgumentNullException.ThrowIfNull(workplace);
        ArgumentNullException.ThrowIfNull(boosters);
        ArgumentNullException.ThrowIfNull(config);
        if (notifications == null)
        {
            return;
        }

        var speed = workplace.ProductionSpeed;
        if (speed.IsZero)
        {
            notifications.Schedule(config.notifications.noSupervisors, config.notifications.noSupervisorsDelay);
            return;
        }

        // Exact integers throughout: a fast planet's rate times the division's precision no longer fits 32 bits.
        var seconds = speed.Divide(workplace.Resources.Value);
        var count = boosters.GetActiveBoostersAmount(config.autoWorkplaceSwitchBooster);
        var progress = workplace.ProgressCounter;
        for (var k = 1; k <= count; k++)
        {
            seconds += speed.Divide(workplace.GetResourcesCapacityAtProgress(progress + k));
        }

        if (seconds > config.notifications.maxNotificationDelay)
        {
            return;
        }

        notifications.Schedule(config.notifications.workPlaceCleared, (long)seconds);
    }

    protected override void OnInit()
    {
        base.OnInit();
        _boot = App.Boot;
        _boot.OnPaused += _paused;
    }

    /// <summary>The module config, then the game config it names; either failing rejects with a logged error.</summary>
    protected override IPromise<GameConfig> LoadConfig()
    {
        var result = Promise<GameConfig>.Create();
        void Fail(string what, Exception? error)
        {
            var failure = error ?? new InvalidOperationException(what);
            EngineLog.LogError(what + (error == null ? string.Empty : ": " + error.Message));
            if (result.CurrentState == PromiseState.Pending)
            {
                result.Reject(failure);
            }
        }

        GetModuleConfigAsync<BrannockModuleConfig>().Then(
            moduleConfig =>
            {
                if (moduleConfig == null)
                {
                    Fail("The game module's config is not a " + nameof(BrannockModuleConfig), null);
                    return;
                }

                _moduleConfig = moduleConfig;
                moduleConfig.gameConfig.Load().Then(
                    gameConfig =>
                    {
                        if (result.CurrentState == PromiseState.Pending)
                        {
                            result.Resolve(gameConfig);
                        }
                    },
                    e => Fail("The game config " + moduleConfig.gameConfig.GetPath() + " could not be loaded", e));
            },
            e => Fail("The game module's config could not be loaded", e));
        return result;
    }

    /// <summary>Every opening of the game stage asks for the heads-up display; while it is shown that changes nothing.</summary>
    protected override void OnGameStageOpened()
    {
        base.OnGameStageOpened();
        App.Windows?.Show<GameHud>();
    }

    /// <summary>
    /// Every claim, whatever zone it names, is dug out of the active zone's planet (a world claim from the map empties
    /// that one planet for all its zones); a short absence is handed over the same way. No game running: nothing.
    /// </summary>
    public void AbsorbOfflineRevenue(BigNumber amount, long duration)
    {
        if (game?.World?.ActiveZone?.Workplace is MinerController planet)
        {
            planet.HandleOfflineRevenueLogic((amount, duration));
        }
    }

    protected override void HandleOfflineRevenueClaimed(ILink zoneLink, BigNumber originalAmount, float multiplier, long duration, bool silent) =>
        AbsorbOfflineRevenue(originalAmount, duration);

    protected override IPromise<bool> ShowOfflineRevenueWindow(BigNumber revenue, FundsSourceLink funds, long seconds) =>
        App.Windows is { } windows
            ? windows.Show<OfflineRevenueWindow, (BigNumber, FundsSourceLink, long), bool>((revenue, funds, seconds))
            : base.ShowOfflineRevenueWindow(revenue, funds, seconds);

    protected override void OnDestroy()
    {
        if (_boot != null)
        {
            _boot.OnPaused -= _paused;
            _boot = null;
        }

        base.OnDestroy();
    }

    private INotificationsManager? Notifications() => App.GetModule<INotificationsManager>();
}
