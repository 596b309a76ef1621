/*
 * Runs one factory from purchase to stock. Each Update moves the workers under way, then advances
 * the production timer and, at the end of a cycle, makes a new batch; DeliverWorker adds a
 * worker's load to the stock and TakeWorkForce draws from it. Boosters, abilities and perks act
 * through four multiplier fields that UpdateMultipliers rebuilds and that the calculated speed
 * reads too. Stock and purchase flag are copied into the State record. Unlocker can be used once
 * Init has resolved, and Dispose ends the subscriptions on zone, supervisors and previous factory.
 */
using System.Numerics;
using Plinth.Core;
using Plinth.Core.Pooling;
using Plinth.Core.Supervisors;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Model;

namespace Plinth.Gravelmoor.Controllers;

/// <summary>
/// One factory of the active zone: turns time into batches of pooled workers that carry work force into its stock,
/// which the transporter takes. It also owns the factory's purchase, unlocker, upgrades and multipliers.
/// </summary>
public class FactoryController : SupervisedController<Factory, FactoryConfig, FactoryBoostersHub, FactoryAbilitiesHub>, IFactory
{
    /// <summary>
    /// First handlers of the events below, so that raising an event without subscribers needs no
    /// null test.
    /// </summary>
    private static readonly Action<BigNumber> _noAmount = static _ => { };
    private static readonly Action _nothing = static () => { };
    private static readonly Action<IWorkerTransport> _noWorker = static _ => { };

    private readonly FactoryUpgradeController _factoryUpgradeController;
    /// <summary>
    /// The live stock; its change handler copies each new value into the State record.
    /// </summary>
    private readonly StatefulEvent<BigNumber> _accumulatedWorkForce;
    private readonly StatefulEvent<FactoryStatus> _currentState = new(FactoryStatus.Idle);
    private readonly SimplePool<WorkerTransport> _workersPool;
    /// <summary>
    /// Workers of all batches still under way; Update removes each one when it reports that it has
    /// finished.
    /// </summary>
    private readonly List<WorkerTransport> _producedWorkers = [];
    /// <summary>
    /// The constructor sets the real status from the record and the previous factory.
    /// </summary>
    private readonly StatefulEvent<PurchaseStatus> _purchaseStatus = new(PurchaseStatus.Purchased);
    private readonly IFactory? _previousFactory;
    private readonly FactoryConfig.ConfigPerLevel _slot;
    private readonly ValueHanlder<BigNumber> _writeBack;
    /// <summary>
    /// This handler and the next are kept in fields because Dispose can only remove the same
    /// delegate instances that were added.
    /// </summary>
    private readonly ValueHanlder<PurchaseStatus> _previousStatusChanged;
    private readonly ValueHanlder<bool> _assignmentChanged;
    /// <summary>
    /// Production time already worked off in the current cycle, in seconds scaled by the production
    /// speed multiplier.
    /// </summary>
    private float _producingTimer;
    /// <summary>
    /// This and the next three multipliers are written by UpdateMultipliers alone; 1 means no
    /// effect.
    /// </summary>
    private long _batchSizeMultiplier = 1;
    private float _workForceMultiplier = 1f;
    private float _moveSpeedMultiplier = 1f;
    private long _workerProductionSpeedMultiplier = 1;
    /// <summary>
    /// Null until GetUnlocker is first called; afterwards it is shared by later callers.
    /// </summary>
    private IPromise<IUnlocker>? _unlockerPromise;

    public FactoryController(SharedSupervisorsManager sharedSupervisors, IFactory? previousFactory, Factory state, FactoryConfig config, IZone zone, int orderIndex)
        : base(zone.World.Funds, sharedSupervisors, state.subordinate, zone.State.supervisorsPool, state, config, zone)
    {
        // The index picks this factory's slot in the config: with three levels, 0 to 2 are valid.
        if (orderIndex < 0 || orderIndex >= config.levels.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(orderIndex), orderIndex, "The factory config has no slot for this factory.");
        }

        OrderIndex = orderIndex;
        _slot = config.levels[orderIndex];
        _workersPool = new SimplePool<WorkerTransport>(() => new WorkerTransport(this));

        // The stock starts from the record; only later changes are written back.
        _accumulatedWorkForce = new StatefulEvent<BigNumber>(state.accumulatedWorkForce);
        _writeBack = value => State.accumulatedWorkForce = value;
        _accumulatedWorkForce.OnValueChanged += _writeBack;

        // GetUpgradeDiscount is passed as a method, so the upgrade controller can ask for the
        // discount in force at that moment.
        _factoryUpgradeController = new FactoryUpgradeController(state, config, config.upgradeConfig, zone, GetUpgradeDiscount);

        zone.Boosters.OnMultipliersUpdated += UpdateMultipliers;
        Supervisors.OnAbilitiesChanged += UpdateMultipliers;
        _assignmentChanged = _ => UpdateProductionSpeed();
        Supervisors.IsAssigned.OnValueChanged += _assignmentChanged;

        _previousFactory = previousFactory;
        // Buying the previous factory makes this one available; the second test keeps a factory
        // that is already bought from falling back to that state.
        _previousStatusChanged = status =>
        {
            if (status == PurchaseStatus.Purchased && _purchaseStatus.Value != PurchaseStatus.Purchased)
            {
                _purchaseStatus.SetValue(PurchaseStatus.Available);
            }
        };
        if (previousFactory != null)
        {
            previousFactory.CurrentPurchaseStatus.OnValueChanged += _previousStatusChanged;
        }

        // A bought factory stays bought whatever its neighbour's state. Otherwise the zone's first
        // factory, or one whose predecessor is bought, is available, and the rest are locked.
        _purchaseStatus.SetValue(
            state.purchased ? PurchaseStatus.Purchased
            : previousFactory == null || previousFactory.CurrentPurchaseStatus.Value == PurchaseStatus.Purchased ? PurchaseStatus.Available
            : PurchaseStatus.Locked);

        // The subscriptions above report only later changes, so the multipliers in force now are
        // read once here.
        UpdateMultipliers();
    }

    /// <summary>
    /// Carries the amount really taken, which can be less than the amount asked for.
    /// </summary>
    public event Action<BigNumber> OnWorkForceTaken = _noAmount;

    /// <summary>
    /// Raised both when a request gets nothing and when a request empties the stock.
    /// </summary>
    public event Action OnRanOutOfWorkForce = _nothing;

    /// <summary>
    /// Raised once per worker, after the worker has joined the list.
    /// </summary>
    public event Action<IWorkerTransport> OnWorkerProduced = _noWorker;

    public event Action OnFactoryPurchased = _nothing;

    public long OrderIndex { get; }

    /// <summary>
    /// Null until the load begun by GetUnlocker has finished, so callers wait for Init or
    /// GetUnlocker first.
    /// </summary>
    public IUnlocker Unlocker { get; private set; } = null!;

    public override ViewLink View => _slot.sharedView;

    public ViewLink CustomView => _slot.customView;

    public ViewLink WorkerTransportView => Zone.Config.factoryWorkerView;

    /// <summary>
    /// Players count from 1: the factory at index 0 is shown as number 1.
    /// </summary>
    public override string Title => AppLocalization.Current.GetText("factory_with_index", OrderIndex + 1);

    public override string SupervisorsTitle => AppLocalization.Current.GetText("factory_supervisor", OrderIndex + 1);

    public string FactoryName => Config.factoryName;

    public long Level => State.level;

    /// <summary>
    /// The record's own size; a batch really has this many times BatchSizeMultiplier workers.
    /// </summary>
    public long BatchSize => State.batchSize;

    /// <summary>Seconds, not scaled by any multiplier.</summary>
    public float WorkerTransportTime => State.workerTransportTime;

    /// <summary>Not clamped.</summary>
    public float CurrentProductionTimeNormalized => _producingTimer / ProductionTime;

    public IStatefulEvent<BigNumber> WorkForce => _accumulatedWorkForce;

    public IStatefulEvent<FactoryStatus> CurrentState => _currentState;

    public IStatefulEvent<PurchaseStatus> CurrentPurchaseStatus => _purchaseStatus;

    /// <summary>
    /// Includes workers of a batch whose staggered start has not come yet, as a whole batch joins
    /// the list at once.
    /// </summary>
    public int ActiveWorkersAmount => _producedWorkers.Count;

    public int WorkersAmount => _producedWorkers.Count;

    public PriceLink PriceSoftCurrency => _slot.priceSoftCurrency;

    public PriceLink PriceHardCurrency => _slot.priceHardCurrency;

    public bool CanBeBoughtForHardCurrency => _slot.canBeBoughtForHardCurrency;

    public long BatchSizeMultiplier => _batchSizeMultiplier;

    public float WorkForceMultiplier => _workForceMultiplier;

    public float MoveSpeedMultiplier => _moveSpeedMultiplier;

    public long WorkerProductionSpeedMultiplier => _workerProductionSpeedMultiplier;

    public override IUpgradeController UpgradeController => _factoryUpgradeController;

    public BigNumber OneLevelUpgradePrice => _factoryUpgradeController.GetUpgradePrice(1);

    private bool IsPurchased => _purchaseStatus.Value == PurchaseStatus.Purchased;

    /// <summary>
    /// The slot's factor scales the record's time: 4 s at factor 0.5 gives 2 s. The speed
    /// multiplier is left out because Update applies it to the timer.
    /// </summary>
    private float ProductionTime => State.productionTime * _slot.productionTimeFactor;

    /// <summary>Resolves once the unlocker exists and the base is initialised; rejects when the unlocker cannot be made.</summary>
    public override IPromise Init() => Promise.All([GetUnlocker().Then(), base.Init()]);

    /// <summary>One unlocker per factory, kept under the unlocker config's path followed by the factory's index.</summary>
    public IPromise<IUnlocker> GetUnlocker()
    {
        // The promise is stored before the load ends, so calls made meanwhile share it and no
        // second unlocker is made.
        if (_unlockerPromise != null)
        {
            return _unlockerPromise;
        }

        var promise = Promise<IUnlocker>.Create();
        _unlockerPromise = promise;
        var link = _slot.unlockerConfig;
        link.Load().Then(
            config =>
            {
                // The index sets apart factories that share one unlocker config: for index 2 the
                // link's path ends in 2.
                var unlocker = new Unlocker(Link.Create<UnlockerLink>(link.GetPath() + OrderIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)), config, GetPurchaseDiscount);
                Unlocker = unlocker;
                promise.Resolve(unlocker);
            },
            e => promise.Reject(e));
        return promise;
    }

    /// <summary>
    /// Workers move before production runs, so a batch made in this call takes its first step in
    /// the next one.
    /// </summary>
    public override void Update(float delta)
    {
        // Walked from the end so that delivered workers leave the list in place.
        var step = _moveSpeedMultiplier * delta;
        for (var i = _producedWorkers.Count - 1; i >= 0; i--)
        {
            _producedWorkers[i].Process(step, out var finished);
            if (finished)
            {
                _producedWorkers.RemoveAt(i);
            }
        }

        // A factory that is not bought produces nothing, whether tapped or supervised.
        if (!IsPurchased)
        {
            return;
        }

        // An idle factory starts by itself only when ReadyToWork holds; otherwise it waits for
        // OnActivate. The new cycle gains its first time in the next call.
        if (_currentState.Value == FactoryStatus.Idle)
        {
            if (ReadyToWork)
            {
                StartProducing();
            }

            return;
        }

        // The multiplier speeds up the timer instead of shortening the target, so a change in
        // mid-cycle affects only the time still to come: 4 s at multiplier 2 pass in 2 s.
        _producingTimer += _workerProductionSpeedMultiplier * delta;
        if (_producingTimer < ProductionTime)
        {
            return;
        }

        // A call makes at most one batch, and time past the end is not carried over: a timer at
        // 4.3 of 4 s restarts from 0.
        ProduceBatch();
        if (ReadyToWork)
        {
            _producingTimer = 0f;
            StartProducing();
        }
        else
        {
            // The timer keeps its last value while idle, until StartProducing clears it.
            _currentState.SetValue(FactoryStatus.Idle);
        }
    }

    /// <summary>A new cycle: observers hear of it even when the factory was producing already.</summary>
    public void StartProducing()
    {
        _producingTimer = 0f;
        _currentState.SetValue(FactoryStatus.Producing);
    }

    /// <summary>The multiplier in force at arrival applies, not the one when the worker was made.</summary>
    public void DeliverWorker(WorkerTransport worker)
    {
        ArgumentNullException.ThrowIfNull(worker);
        // Power already contains the prestige multiplier from ProduceBatch, so only the work force
        // multiplier is applied here.
        SetStock(_accumulatedWorkForce.Value.Value + worker.Power.Value.MultiplyByFloat(_workForceMultiplier, 1000));
    }

    /// <summary>Takes at most the stock: asking for more than there is gives what there is.</summary>
    public BigNumber TakeWorkForce(BigNumber amountToTake)
    {
        var stock = _accumulatedWorkForce.Value.Value;
        var amount = amountToTake.Value;
        // Nothing can be handed out, so the stock stays as it is and OnWorkForceTaken is not
        // raised.
        if (amount.Sign <= 0 || stock.Sign <= 0)
        {
            OnRanOutOfWorkForce();
            return default;
        }

        if (amount > stock)
        {
            amount = stock;
        }

        // The stock is lowered before the event, so handlers see what is left. Asking for 80 of 50
        // takes 50, reports 50 and then reports that the stock ran out.
        SetStock(stock - amount);
        OnWorkForceTaken(amount);
        // Read again rather than reused, because a handler of OnWorkForceTaken may have changed
        // the stock.
        if (_accumulatedWorkForce.Value.Value.Sign <= 0)
        {
            SetStock(BigInteger.Zero);
            OnRanOutOfWorkForce();
        }

        return amount;
    }

    public IPromise<bool> Purchase(bool payWithSoft)
    {
        // The same discount applies to either currency, and it is worked out when the purchase is
        // requested.
        var price = payWithSoft ? PriceSoftCurrency : PriceHardCurrency;
        var result = Promise<bool>.Create();
        price.Pay(GetPurchaseDiscount()).Then(
            paid =>
            {
                if (paid)
                {
                    // The record is set before the status, so status listeners, among them the
                    // next factory, already find it bought. The speed follows last because it
                    // depends on the status.
                    State.purchased = true;
                    _purchaseStatus.SetValue(PurchaseStatus.Purchased);
                    UpdateProductionSpeed();
                    OnFactoryPurchased();
                }

                result.Resolve(paid);
            },
            _ => result.Resolve(false));
        // A failed payment resolves to false like a declined one, so callers need no rejection
        // handler for it.
        return result;
    }

    /// <summary>The first factory of the zone whose supervisor has the unlock-price perk gives its multiplier.</summary>
    public float GetPurchaseDiscount()
    {
        // Without an abilities hub there is no perk to look for, hence no discount.
        if (abilities is not { } hub)
        {
            return 0f;
        }

        var zoneLink = Zone.Link as Link ?? Link.CreateNull<Link>();
        // By index: the zone's list behind the interface would box its enumerator at each call.
        for (var i = 0; i < Zone.FactoryCount; i++)
        {
            var factory = Zone.GetFactory(i)!;
            if (factory.Supervisors.IsPerkActive(hub.factoryUnlockPricePerk, zoneLink))
            {
                // The search ends at the first match, so the perks of several supervisors do not
                // add up. A perk link without a value counts as no discount.
                return hub.factoryUnlockPricePerk.Value?.multiplier ?? 0f;
            }
        }

        return 0f;
    }

    /// <summary>Zero without a supervisor, and for a factory that is not bought, which produces nothing.</summary>
    public override void UpdateProductionSpeed() => SetProductionSpeed(ReadyToWork && IsPurchased);

    /// <summary>Work force per second of the record with the live multipliers; the upgrade window passes upgraded copies.</summary>
    public override FracturedBigNumber CalculateProductionSpeed(IUpgradableState state)
    {
        var factory = state as Factory ?? throw new ArgumentException("A factory's speed needs a factory record.", nameof(state));
        // Multiplied as BigInteger, so a large batch cannot overflow a long here.
        var n = new BigInteger(_batchSizeMultiplier) * factory.batchSize;
        var perWorker = factory.incomePerWorker.Value.MultiplyByFloat(Zone.PrestigeMultiplier, 1000).MultiplyByFloat(_workForceMultiplier, 1000);
        var perBatch = n * perWorker;
        // Production and transport time are added, each divided by its own multiplier. With 8
        // workers of 10 each, 3 s at speed 2 and 2 s at speed 4 make 1.5 + 0.5 = 2 s, so 80 per
        // batch gives 40 per second.
        var cycle = (factory.productionTime * _slot.productionTimeFactor / _workerProductionSpeedMultiplier) + (factory.workerTransportTime / _moveSpeedMultiplier);
        var result = new FracturedBigNumber(FracturedBigNumber.PRODUCTION_SPEED);
        // A multiplier of 0 makes the float division infinite or NaN, and a zero time leaves
        // nothing to divide by; such cases count as no speed.
        if (!float.IsFinite(cycle) || cycle <= 0f)
        {
            result.Set(default, 0f);
            return result;
        }

        BigNumber value = perBatch.DivideByFloat(cycle, 1000);
        // The float keeps the fraction that a whole number loses: 5 per 2 s is 2.5. Where the
        // value is too big for a float, 0 is passed instead.
        result.Set(value, value.FitsInFloat ? (float)perBatch / cycle : 0f);
        return result;
    }

    /// <summary>
    /// Takes the stock over from the record after the record was changed elsewhere; the change
    /// handler then stores the same amount again.
    /// </summary>
    public override void SyncState() => _accumulatedWorkForce.SetValue(State.accumulatedWorkForce);

    public override void Dispose()
    {
        base.Dispose();
        _workersPool.Dispose();
        _factoryUpgradeController.Dispose();
        (Unlocker as IDisposable)?.Dispose();
        // The previous factory, the zone and the supervisors hold delegates to this controller,
        // and would go on calling it if these were not removed.
        if (_previousFactory != null)
        {
            _previousFactory.CurrentPurchaseStatus.OnValueChanged -= _previousStatusChanged;
        }

        Zone.Boosters.OnMultipliersUpdated -= UpdateMultipliers;
        Supervisors.OnAbilitiesChanged -= UpdateMultipliers;
        Supervisors.IsAssigned.OnValueChanged -= _assignmentChanged;
        GC.SuppressFinalize(this);
    }

    protected override void OnActivate()
    {
        // A cycle that is already running is left alone, since StartProducing would set its timer
        // back to 0.
        if (_currentState.Value == FactoryStatus.Idle && IsPurchased)
        {
            StartProducing();
        }
    }

    protected override void OnBoost()
    {
    }

    private void ProduceBatch()
    {
        // With booster multiplier 3 and a record size of 4, the batch has 12 workers.
        var n = _batchSizeMultiplier * State.batchSize;
        var productionTime = ProductionTime;
        var spacing = Config.spawningDelay;
        // Squeezes the batch into one production time: 10 workers 0.5 s apart need 5 s, so in a 3
        // s cycle they come every 0.3 s, the last at 2.7 s. A batch of 0 skips the division.
        if (productionTime < spacing * n)
        {
            spacing = productionTime / n;
        }

        // Prestige is fixed in the worker's power at this point, while the work force multiplier
        // waits until delivery.
        BigNumber power = State.incomePerWorker.Value.MultiplyByFloat(Zone.PrestigeMultiplier, 1000);
        for (long k = 0; k < n; k++)
        {
            var worker = _workersPool.Take();
            // The count is read before the worker is added, so it equals the worker's own position
            // in the list at that moment.
            worker.BeginWork(spacing * k, power, State.workerTransportTime, _producedWorkers.Count, k);
            _producedWorkers.Add(worker);
            OnWorkerProduced(worker);
        }
    }

    private void SetStock(BigInteger amount) => _accumulatedWorkForce.SetValue(amount);

    private void UpdateMultipliers()
    {
        // Starts afresh from the booster totals at each call, so an expired booster or ability
        // drops out without being undone. Without a booster hub the four values start at 1.
        var totals = Zone.Boosters;
        var hub = boosters;
        _workForceMultiplier = hub is null ? 1f : totals.GetTotalMultiplier(hub.forceMultiplier);
        _moveSpeedMultiplier = hub is null ? 1f : totals.GetTotalMultiplier(hub.moveSpeedBooster);
        _batchSizeMultiplier = hub is null ? 1 : totals.GetTotalMultiplier(hub.batchSizeMultiplier);
        _workerProductionSpeedMultiplier = hub is null ? 1 : totals.GetTotalMultiplier(hub.workerProductionSpeedMultiplier);
        if (abilities is { } skills)
        {
            var zoneLink = Zone.Link as Link ?? Link.CreateNull<Link>();
            if (Supervisors.IsAbilityActive(skills.moveSpeedAbility, out var move))
            {
                _moveSpeedMultiplier *= move.power;
            }

            if (Supervisors.IsAbilityActive(skills.productionSpeedAbility, out var production))
            {
                _workerProductionSpeedMultiplier *= production.power;
            }

            foreach (var link in skills.workForceAmountAbilities)
            {
                if (Supervisors.IsAbilityActive(link, out var force))
                {
                    _workForceMultiplier *= force.power;
                }
            }

            // Speeds up production and transport alike, so the whole cycle shrinks by the same
            // factor: at power 2, 1.5 s + 0.5 s become 1 s.
            if (Supervisors.IsAbilityActive(skills.totalSpeedAbility, out var total))
            {
                _workerProductionSpeedMultiplier *= total.power;
                _moveSpeedMultiplier *= total.power;
            }

            if (ActivePerk(skills.moveSpeedPerk, zoneLink) is { } movePerk)
            {
                _moveSpeedMultiplier *= movePerk.multiplier;
            }

            foreach (var link in skills.batchSizeAbilities)
            {
                if (Supervisors.IsAbilityActive(link, out var batch))
                {
                    _batchSizeMultiplier *= batch.power;
                }
            }

            // This perk adds; a half goes to the even neighbour.
            if (ActivePerk(skills.batchSizePerk, zoneLink) is { } batchPerk)
            {
                // Runs after the multiplying steps, so the bonus itself is not multiplied. Booster
                // 2 and ability 3 give 6; a perk of 1.5 makes 7.5, rounded to 8, while 0.5 makes
                // 6.5, rounded to 6.
                _batchSizeMultiplier = (long)MathF.Round(batchPerk.multiplier + _batchSizeMultiplier, MidpointRounding.ToEven);
            }

            if (ActivePerk(skills.workForceAmountPerk, zoneLink) is { } forcePerk)
            {
                _workForceMultiplier *= forcePerk.multiplier;
            }
        }

        // Comes last because the speed is calculated from the finished multipliers.
        UpdateProductionSpeed();
    }

    /// <summary>
    /// Null stands for an inactive perk as well as for a link without a value, so callers cover
    /// both with one test.
    /// </summary>
    private Perk? ActivePerk(PerkLink perk, Link zoneLink) => Supervisors.IsPerkActive(perk, zoneLink) ? perk.Value : null;
}
