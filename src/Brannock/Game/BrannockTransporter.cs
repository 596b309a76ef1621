using System.Numerics;
using Plinth.Core;
using Plinth.Core.SharedData;
using Plinth.Core.Supervisors;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Controllers;
using Plinth.Gravelmoor.Model;

namespace Brannock.Core;

/// <summary>
/// The transport ship: flies to the factories with work force, loads (again, a few times, at a factory that keeps
/// producing), returns, goes through the portal to the planet, waits while the planet is empty or switching, unloads
/// there and comes back through the portal.
/// </summary>
public class BrannockTransporter : TransporterController<BrannockTransporterStatus>
{
    private static readonly Action _nothing = static () => { };

    private readonly Action<IFactory> _factoryPurchased;
    private readonly Action _gameCreated;
    private IIdleGameModule? _idleGame;
    private int _loadingAttempts;
    private bool _disposed;

    public BrannockTransporter(SharedSupervisorsManager sharedSupervisors, Transporter transporter, TransporterConfig config, IZone zone)
        : base(sharedSupervisors, transporter, config, zone)
    {
        _factoryPurchased = _ => UpdateProductionSpeed();
        _gameCreated = UpdateMultipliers;
        zone.OnFactoryPurchased += _factoryPurchased;
        App.WaitForState(AppState.ModulesInitialized, () =>
        {
            if (_disposed)
            {
                return;
            }

            _idleGame = AppAccess.Current()?.GetModule<IIdleGameModule>();
            if (_idleGame != null)
            {
                _idleGame.OnGameCreated += _gameCreated;
            }

            // The first game is created while the modules start, before this moment: its ship would miss that event.
            UpdateMultipliers();
        });
    }

    /// <summary>Raised when loading at a factory starts.</summary>
    public event Action OnLoadStarted = _nothing;

    /// <summary>The config as the ship's kind; none when it is of another kind.</summary>
    public BrannTransporterConfig? ShipConfig => Config as BrannTransporterConfig;

    /// <summary>Repeated loadings so far; it carries over between factories and starts over at the limit.</summary>
    public int LoadingAttempts => _loadingAttempts;

    public override bool IsLoading() => GetStatus<BrannockTransporterStatus>() == BrannockTransporterStatus.Loading;

    /// <summary>Production-speed estimate of the ship's round trip with every bought factory visited.</summary>
    public override FracturedBigNumber CalculateProductionSpeed(IUpgradableState state)
    {
        var record = state as Transporter ?? throw new ArgumentException("A ship's speed needs a transporter record.", nameof(state));
        var result = new FracturedBigNumber(FracturedBigNumber.PRODUCTION_SPEED);
        var ship = Settings;
        var prestige = Zone.PrestigeMultiplier;
        var c = record.capacity.Value.MultiplyByFloat(prestige, 1000);
        var s = record.loadingSpeed.Value.MultiplyByFloat(prestige, 1000);
        var loading = s.MultiplyByFloat(LoadSpeedMultiplier, 1000);
        var move = record.moveSpeed * MoveSpeedMultiplier;
        if (loading.Sign <= 0 || !(move > 0f) || !float.IsFinite(move))
        {
            // A ship that cannot load or fly carries nothing.
            result.Set(default, 0f);
            return result;
        }

        var l = 2f * (float)(c / loading);
        var n = Zone.ActiveFactoriesAmount;
        var legs = ship.travelTime + (ship.travelTimeBetweenFactories * n) + ship.travelTimeToFirstFactory + ship.turnAroundTime + ship.goToPlanetTime + ship.leaveThePlanetTime;
        var t = l + (ship.loadTime * n) + ship.unloadingTime + (legs / move);
        if (!float.IsFinite(t) || t <= 0f)
        {
            result.Set(default, 0f);
            return result;
        }

        BigNumber big = c.DivideByFloat(t, 1000);
        result.Set(big, big.FitsInFloat ? (float)c / t : 0f);
        return result;
    }

    public override void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Zone.OnFactoryPurchased -= _factoryPurchased;
        if (_idleGame != null)
        {
            _idleGame.OnGameCreated -= _gameCreated;
            _idleGame = null;
        }

        base.Dispose();
        GC.SuppressFinalize(this);
    }

    protected override void OnStateChanged(BrannockTransporterStatus oldValue, BrannockTransporterStatus newValue)
    {
    }

    protected override void MoveToFactory() => PhaseLoop.ForceState(BrannockTransporterStatus.MovingToFactory);

    protected override bool IsIdle() => GetStatus<BrannockTransporterStatus>() == BrannockTransporterStatus.Idle;

    /// <summary>Loads what the loading's start measured; work force the factory made meanwhile stays there.</summary>
    protected override void Load()
    {
        var loaded = LoadedAmount.Value.Value;
        if (Zone.GetFactory(TargetFactoryIndex) is not { } factory)
        {
            ClearedFactory = true;
            FinishLoading(loaded);
            return;
        }

        var taken = factory.TakeWorkForce(LastLoadedAmount).Value;
        SetLoadedAmount(BigInteger.Min(loaded + taken, Capacity.Value));
        ClearedFactory = factory.WorkForce.Value.Value.Sign <= 0;
        FinishLoading(LoadedAmount.Value);
    }

    /// <summary>
    /// Full: done. A factory that still has work force is loaded again, up to the attempt limit; then the next
    /// factory with work force, or home with what the ship has.
    /// </summary>
    protected override bool TryToFinishLoading()
    {
        if (LoadedAmount.Value >= Capacity)
        {
            return true;
        }

        if (!ClearedFactory && Capacity > LoadedAmount.Value)
        {
            if (_loadingAttempts < Settings.maximumLoadingAttempts)
            {
                PhaseLoop.ForceState(BrannockTransporterStatus.Loading);
                _loadingAttempts++;
                return false;
            }

            _loadingAttempts = 0;
        }

        ClearedFactory = false;
        var next = GetNextFactoryIndex(TargetFactoryIndex + 1);
        if (next >= Zone.FactoryCount)
        {
            return true;
        }

        TargetFactoryIndex = next;
        LastLoadedAmount = default;
        MoveToFactory();
        return false;
    }

    protected override float GetUnloadingTime()
    {
        var ship = Settings;
        var a = ExtentionMethods.DivideFloat(LoadedAmount.Value.Value, LoadingSpeed.Value, 1000);
        var t = MathF.Max(ship.minLoadTime, MathF.Min((a + ship.unloadingTime) * MoveSpeedMultiplier, ship.maxLoadTime));
        return t / LoadSpeedMultiplier;
    }

    /// <summary>
    /// The ten legs of a trip. Runs inside the base constructor: the lambdas read the config and the zone only when a
    /// phase starts.
    /// </summary>
    protected override IEnumerable<Phase<BrannockTransporterStatus>> GetPhases()
    {
        var move = State.moveSpeed * MoveSpeedMultiplier;
        return
        [
            new() { state = BrannockTransporterStatus.Idle, time = static () => 0f, speed = MoveSpeedMultiplier, completeCondition = CanMoveToNextFactory, onStart = () => LastLoadedAmount = default },
            new() { state = BrannockTransporterStatus.MovingToFactory, time = GetTravelTimeToFactory, speed = move },
            new() { state = BrannockTransporterStatus.Loading, time = GetTargetFactoryLoadingTime, speed = 1f, onStart = OnStartLoading, onComplete = Load, completeCondition = TryToFinishLoading },
            new() { state = BrannockTransporterStatus.TurningAround, time = () => Settings.turnAroundTime, speed = move },
            new() { state = BrannockTransporterStatus.ReturningToStartPoint, time = GetTravelTimeToStartPoint, speed = move, onStart = ReturnToStartPoint },
            new() { state = BrannockTransporterStatus.EnteringThePortal, time = () => Settings.useCommonTravelTime ? Settings.travelTime : Settings.travelToWorkplaceTime, speed = move },
            new() { state = BrannockTransporterStatus.GoingToPlanet, time = () => Settings.goToPlanetTime, speed = move, startCondition = PlanetReady },
            new() { state = BrannockTransporterStatus.Unloading, time = GetUnloadingTime, speed = 1f, onStart = StartUnloading, onComplete = Unload, startCondition = PlanetNotReloading },
            new() { state = BrannockTransporterStatus.ReturingFromPlanet, time = () => Settings.leaveThePlanetTime, speed = move },
            new() { state = BrannockTransporterStatus.GoingOutOfPortal, time = () => Settings.goingOutOfPortalTime, speed = move },
        ];
    }

    private BrannTransporterConfig Settings => Config as BrannTransporterConfig ?? throw new InvalidOperationException("The ship's transporter config is not a ship config.");

    private bool PlanetNotReloading() => !Zone.Workplace.IsReloading;

    private bool PlanetReady() => !Zone.Workplace.IsReloading && Zone.Workplace.Resources.Value.Value.Sign > 0;

    private void OnStartLoading()
    {
        LastLoadedAmount = GetTargetFactoryLoadAmount();
        OnLoadStarted();
    }
}
