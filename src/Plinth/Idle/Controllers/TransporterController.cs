using System.Numerics;
using System.Runtime.CompilerServices;
using Plinth.Core;
using Plinth.Core.SharedData;
using Plinth.Core.Supervisors;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Model;

namespace Plinth.Gravelmoor.Controllers;

/// <summary>
/// The zone's one vehicle: visits the factories with work force in index order, loads up to its capacity, carries the
/// cargo to the workplace and unloads it. Its trip is a phase loop whose phases the concrete vehicle supplies.
/// </summary>
/// <remarks>
/// <see cref="GetPhases"/> is called inside this constructor, before the subclass's own constructor body runs: the phase
/// list it builds may read only the record, the config and the multipliers of this class, and read anything of the
/// subclass only inside its durations and hooks, which run later.
/// </remarks>
public abstract class TransporterController<S> : SupervisedController<Transporter, TransporterConfig, TransporterBoostersHub, TransporterAbilitiesHub>, ITransporter
    where S : struct, Enum
{
    private static readonly Action<BigNumber> _noAmount = static _ => { };
    private static readonly Action<(BigNumber Amount, float Time)> _noUnload = static _ => { };
    private static readonly Action _nothing = static () => { };
    private static readonly Action<int> _noStatus = static _ => { };

    private readonly TransporterUpgradeController _upgradeController;
    private readonly IZone _zone;
    private readonly PhaseLoop<S> _phaseLoop = new();
    private readonly StatefulEvent<BigNumber> _loadedAmount = new(default);
    private readonly ValueHanlder<bool> _assignmentChanged;
    private int _currentFactoryIndex;
    private float _moveSpeedMultiplier = 1f;
    private float _loadSpeedMultiplier = 1f;
    private float _capacityMultiplier = 1f;
    private bool _clearedFactory;

    protected TransporterController(SharedSupervisorsManager sharedSupervisors, Transporter transporter, TransporterConfig config, IZone zone)
        : base(zone.World.Funds, sharedSupervisors, transporter.subordinate, transporter.supervisorsPool, transporter, config, zone)
    {
        _upgradeController = new TransporterUpgradeController(transporter, config, config.upgradeSettings, zone, GetUpgradeDiscount);
        _zone = zone;
        _upgradeController.OnLeveledUp += UpdateMultipliers;
        _loadedAmount.SetValue(default);
        _phaseLoop.State.OnValueChangedDelta += OnPhaseChanged;
        _phaseLoop.SetLoop(GetPhases(), () => ReadyToWork);
        _assignmentChanged = OnAssignmentChanged;
        Supervisors.IsAssigned.OnValueChanged += _assignmentChanged;
        Supervisors.OnAbilitiesChanged += UpdateMultipliers;
        zone.Boosters.OnMultipliersUpdated += UpdateMultipliers;
    }

    public event Action<BigNumber> OnUnloaded = _noAmount;

    public event Action<BigNumber> OnLoaded = _noAmount;

    public event Action<(BigNumber Amount, float Time)> OnUnloadStarted = _noUnload;

    public event Action OnMoveToStart = _nothing;

    public event Action<int> OnStatusChanged = _noStatus;

    public int TargetFactoryIndex { get; protected set; }

    /// <summary>Work force loaded since the current factory stop began.</summary>
    public BigNumber LastLoadedAmount { get; protected set; }

    public override ViewLink View => Config.view;

    public override string Title => AppLocalization.Current.GetText("#transporter");

    public override string SupervisorsTitle => AppLocalization.Current.GetText("transporter_supervisor");

    public override IUpgradeController UpgradeController => _upgradeController;

    public BigNumber Capacity => State.capacity.Value.MultiplyByFloat(_capacityMultiplier * _zone.PrestigeMultiplier, 1000);

    public BigNumber LoadingSpeed => State.loadingSpeed.Value.MultiplyByFloat(_loadSpeedMultiplier * _zone.PrestigeMultiplier, 1000);

    public IStatefulEvent<BigNumber> LoadedAmount => _loadedAmount;

    public float TimeNormalized => _phaseLoop.TimeNormalized;

    public int CurrentIteration => _phaseLoop.CurrentIteration;

    public float MoveSpeedMultiplier => _moveSpeedMultiplier;

    public float LoadSpeedMultiplier => _loadSpeedMultiplier;

    public float CapacityMultiplier => _capacityMultiplier;

    IZone ITransporter.Zone => _zone;

    protected PhaseLoop<S> PhaseLoop => _phaseLoop;

    /// <summary>The factory just loaded has no work force left.</summary>
    protected bool ClearedFactory
    {
        get => _clearedFactory;
        set => _clearedFactory = value;
    }

    public T GetStatus<T>()
    {
        var state = _phaseLoop.State.Value;
        if (typeof(T) == typeof(S))
        {
            return Unsafe.As<S, T>(ref state);
        }

        // The game's own status enum over the same numbers: read in place, as this is asked every frame.
        var number = ToInt(state);
        return typeof(T).IsEnum && Unsafe.SizeOf<T>() == sizeof(int) ? Unsafe.As<int, T>(ref number) : (T)Enum.ToObject(typeof(T), number);
    }

    public abstract bool IsLoading();

    public override void SyncState()
    {
    }

    public override void Update(float delta)
    {
        if (IsIdle() && Supervisors.IsAssigned.Value && CanMoveToNextFactory())
        {
            _phaseLoop.Activate();
        }

        _phaseLoop.Update(delta);
    }

    /// <summary>The smaller of the target factory's stock and the room left (0 or less when full).</summary>
    public BigNumber GetTargetFactoryLoadAmount()
    {
        var room = Capacity.Value - _loadedAmount.Value.Value;
        return _zone.GetFactory(TargetFactoryIndex) is { } factory ? BigInteger.Min(factory.WorkForce.Value.Value, room) : BigInteger.Min(BigInteger.Zero, room);
    }

    /// <summary>
    /// The move-speed multiplier multiplies the unclamped time here, as the vehicle's authored timing has it, and the
    /// clamp comes before the division by the load-speed multiplier. No loading speed reads as no load part.
    /// </summary>
    public float GetTargetFactoryLoadingTime()
    {
        var a = ExtentionMethods.DivideFloat(GetTargetFactoryLoadAmount().Value, LoadingSpeed.Value, 1000);
        var t = MathF.Max(Config.minLoadTime, MathF.Min((a + Config.loadTime) * _moveSpeedMultiplier, Config.maxLoadTime));
        return t / _loadSpeedMultiplier;
    }

    public override void UpdateProductionSpeed() => SetProductionSpeed(Supervisors.IsAssigned.Value);

    /// <summary>
    /// Work force per second a supervised vehicle with the record delivers. A record without loading speed or move speed
    /// delivers nothing: its estimate is 0.
    /// </summary>
    public override FracturedBigNumber CalculateProductionSpeed(IUpgradableState state)
    {
        var record = state as Transporter ?? throw new ArgumentException("A transporter's speed needs a transporter record.", nameof(state));
        var result = new FracturedBigNumber(FracturedBigNumber.PRODUCTION_SPEED);
        var prestige = _zone.PrestigeMultiplier;
        var cap = record.capacity.Value.MultiplyByFloat(prestige, 1000);
        var loading = record.loadingSpeed.Value.MultiplyByFloat(prestige, 1000).MultiplyByFloat(_loadSpeedMultiplier, 1000);
        var move = record.moveSpeed * _moveSpeedMultiplier;
        if (loading.Sign <= 0 || !(move > 0f) || !float.IsFinite(move))
        {
            result.Set(default, 0f);
            return result;
        }

        var loadPart = 2f * (float)(cap / loading);
        var factories = _zone.ActiveFactoriesAmount;
        var cycle = loadPart + (Config.loadTime * factories) + Config.unloadingTime + ((Config.travelTime + (Config.travelTimeBetweenFactories * factories)) / move);
        if (!float.IsFinite(cycle) || cycle <= 0f)
        {
            result.Set(default, 0f);
            return result;
        }

        BigNumber value = cap.DivideByFloat(cycle, 1000);
        result.Set(value, value.FitsInFloat ? (float)cap / cycle : 0f);
        return result;
    }

    public override void Dispose()
    {
        base.Dispose();
        Supervisors.IsAssigned.OnValueChanged -= _assignmentChanged;
        Supervisors.OnAbilitiesChanged -= UpdateMultipliers;
        _zone.Boosters.OnMultipliersUpdated -= UpdateMultipliers;
        _upgradeController.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Called on every phase entry, after <see cref="OnStatusChanged"/>.</summary>
    protected abstract void OnStateChanged(S oldValue, S newValue);

    /// <summary>Forces the loop into the phase that travels to <see cref="TargetFactoryIndex"/>.</summary>
    protected abstract void MoveToFactory();

    /// <summary>The trip cycle, built afresh on every call.</summary>
    protected abstract IEnumerable<Phase<S>> GetPhases();

    protected abstract bool IsIdle();

    /// <summary>One load at the target factory: as much as it holds, up to the room left.</summary>
    protected virtual void Load()
    {
        if (_zone.GetFactory(TargetFactoryIndex) is not { } factory)
        {
            _clearedFactory = true;
            FinishLoading(default);
            return;
        }

        var amount = BigInteger.Min(factory.WorkForce.Value.Value, Capacity.Value - _loadedAmount.Value.Value);
        var taken = factory.TakeWorkForce(amount);
        _loadedAmount.SetValue(_loadedAmount.Value + taken);
        LastLoadedAmount += taken;
        _clearedFactory = factory.WorkForce.Value.Value.Sign <= 0;
        FinishLoading(taken);
    }

    /// <summary>
    /// Whether the loading phase may end: full, or no factory further on has work force. Otherwise the vehicle is sent
    /// on and the answer is false, so that the loop stays where the move put it.
    /// </summary>
    protected virtual bool TryToFinishLoading()
    {
        if (_loadedAmount.Value >= Capacity)
        {
            return true;
        }

        var start = TargetFactoryIndex;
        if (_clearedFactory)
        {
            _clearedFactory = false;
            start++;
        }

        var next = GetNextFactoryIndex(start);
        if (next >= _zone.FactoryCount)
        {
            return true;
        }

        TargetFactoryIndex = next;
        LastLoadedAmount = default;
        MoveToFactory();
        return false;
    }

    protected virtual float GetTravelTimeToFactory()
    {
        if (TargetFactoryIndex == 0)
        {
            return Config.useCommonTravelTime ? Config.travelTime : Config.travelTimeToFirstFactory;
        }

        var step = Config.useCommonTravelTime ? Config.travelTime : Config.travelTimeBetweenFactories;
        return step * (TargetFactoryIndex - _currentFactoryIndex + 1);
    }

    /// <summary>Picks the first factory with work force as the target; false, changing nothing, when there is none.</summary>
    protected virtual bool CanMoveToNextFactory()
    {
        var next = GetNextFactoryIndex(0);
        if (next >= _zone.FactoryCount)
        {
            return false;
        }

        TargetFactoryIndex = next;
        return true;
    }

    protected virtual float GetUnloadingTime() => Config.unloadingTime / _loadSpeedMultiplier;

    /// <summary>A tap or an assigned supervisor: starts a trip when some factory has work force.</summary>
    protected override void OnActivate()
    {
        if (CanMoveToNextFactory())
        {
            _phaseLoop.Activate();
        }
    }

    protected override void OnBoost()
    {
    }

    protected void UpdateMultipliers()
    {
        var totals = _zone.Boosters;
        _moveSpeedMultiplier = boosters is null ? 1f : totals.GetTotalMultiplier(boosters.moveSpeedBooster);
        _loadSpeedMultiplier = boosters is null ? 1f : totals.GetTotalMultiplier(boosters.loadingSpeedBooster);
        _capacityMultiplier = 1f;
        if (abilities is { } skills)
        {
            if (Supervisors.IsAbilityActive(skills.moveSpeedAbility, out var move))
            {
                _moveSpeedMultiplier += move.power;
            }

            if (Supervisors.IsAbilityActive(skills.loadSpeedAbility, out var load))
            {
                _loadSpeedMultiplier += load.power;
            }

            if (Supervisors.IsAbilityActive(skills.totalSpeedAbility, out var total))
            {
                _loadSpeedMultiplier += total.power;
                _moveSpeedMultiplier += total.power;
            }

            if (Supervisors.IsPerkActive(skills.moveSpeedPerk, _zone.Link as Link ?? Link.CreateNull<Link>()) && skills.moveSpeedPerk.Value is { } perk)
            {
                _moveSpeedMultiplier *= perk.multiplier;
            }

            if (Supervisors.IsAbilityActive(skills.capacityAbility, out var capacity))
            {
                _capacityMultiplier *= capacity.power;
            }
        }

        _phaseLoop.UpdatePhases(GetPhases());
        UpdateProductionSpeed();
    }

    /// <summary>The first factory from <paramref name="current"/> on that is bought and holds work force; the factory count when none does.</summary>
    protected int GetNextFactoryIndex(int current)
    {
        _currentFactoryIndex = current;
        var count = _zone.FactoryCount;
        for (var i = Math.Max(current, 0); i < count; i++)
        {
            if (_zone.GetFactory(i) is { } factory
                && factory.CurrentPurchaseStatus.Value == PurchaseStatus.Purchased
                && !factory.WorkForce.Value.Value.IsZero)
            {
                return i;
            }
        }

        return count;
    }

    protected void ReturnToStartPoint()
    {
        LastLoadedAmount = _loadedAmount.Value;
        OnMoveToStart();
    }

    protected void FinishLoading(BigNumber amount) => OnLoaded(amount);

    /// <summary>For a concrete vehicle's own loading rule; the cargo is otherwise changed only by loading and unloading.</summary>
    protected void SetLoadedAmount(BigNumber amount) => _loadedAmount.SetValue(amount);

    /// <summary>The cargo reads 0 before the workplace receives it.</summary>
    protected void Unload()
    {
        var amount = _loadedAmount.Value;
        _loadedAmount.SetValue(default);
        _zone.Workplace.AddWorkForce(amount);
        OnUnloaded(amount);
    }

    protected void StartUnloading() => OnUnloadStarted((_loadedAmount.Value, GetUnloadingTime()));

    protected float GetTravelTimeToStartPoint() =>
        TargetFactoryIndex == 0 ? Config.travelTimeToFirstFactory : Config.travelTime * (TargetFactoryIndex + 1);

    private void OnPhaseChanged(S oldValue, S newValue)
    {
        OnStatusChanged(ToInt(newValue));
        OnStateChanged(oldValue, newValue);
    }

    // Without boxing: a phase change must not allocate.
    private static int ToInt(S value) => Unsafe.SizeOf<S>() switch
    {
        1 => Unsafe.As<S, byte>(ref value),
        2 => Unsafe.As<S, short>(ref value),
        4 => Unsafe.As<S, int>(ref value),
        _ => (int)Unsafe.As<S, long>(ref value),
    };

    private void OnAssignmentChanged(bool assigned)
    {
        if (assigned)
        {
            Activate();
        }

        UpdateProductionSpeed();
    }
}
