/*
 * Turns a zone record into a running production chain. Create only loads the config and constructs
 * the controller; CreateProductionLoop must follow to obtain the transporter, workplace, speed
 * calculator and factories, each requested from the previous one's promise callback. When the last
 * factory exists, WireSpeeds ties UpdateProductionSpeed to the speed of every part, so a change in
 * one of them refreshes the zone's total and the record. Undo actions for these subscriptions
 * gather in one list, which Dispose runs before it releases the parts.
 */
using Engine;
using Plinth.Core;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Model;

namespace Plinth.Gravelmoor.Controllers;

/// <summary>
/// The one active zone: builds its chain through the game's creation callbacks, ticks factories in index order, then
/// the transporter, then the workplace, keeps the zone's speed (copied into the record for offline revenue) and
/// forwards the workplace's revenue.
/// </summary>
public class ZoneController : IZone
{
    private static readonly Action _nothing = static () => { };
    private static readonly Action<BigNumber> _noAmount = static _ => { };
    private static readonly Action<IFactory> _noFactory = static _ => { };
    private static readonly Action<IController> _noController = static _ => { };

    private readonly float _prestigeMultiplier;
    private readonly WorkplaceHandler _workplaceResolver;
    private readonly TransporterHandler _transporterResolver;
    private readonly FactoryHandler _factoryResolver;
    private readonly ProductionSpeedHandler _productionSpeedResolver;
    private readonly List<IFactory> _factories = [];
    /// <summary>
    /// Held in a field so that Dispose removes the same delegate that was added. The lambda reads
    /// the event when called, so later subscribers are reached too.
    /// </summary>
    private readonly Action<BigNumber> _forwardCredits;
    private readonly Action _updateSpeed;
    /// <summary>
    /// Each action detaches one handler or group of handlers. The list fills up while the chain is
    /// built and is emptied by Dispose.
    /// </summary>
    private readonly List<Action> _unsubscribe = [];

    public ZoneController(IClock clock, IBoosterManager boosters, IWorld world, Zone state, ZoneConfig config, WorkplaceHandler workplaceResolver, FactoryHandler factoryResolver, TransporterHandler transporterResolver, ProductionSpeedHandler productionSpeedResolver)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(state);
        Clock = clock;
        World = world;
        Boosters = boosters;
        State = state;
        Config = config ?? throw new ArgumentNullException(nameof(config));
        _workplaceResolver = workplaceResolver;
        _factoryResolver = factoryResolver;
        _transporterResolver = transporterResolver;
        _productionSpeedResolver = productionSpeedResolver;
        _forwardCredits = amount => OnCreditsProduced(amount);
        _updateSpeed = UpdateProductionSpeed;
        // Read once, so a later prestige change does not reach this controller. Without a link, or
        // without a prestige for it, the multiplier is 1 and leaves values unscaled.
        _prestigeMultiplier = state.link is { } link && world.Game.GetZonePrestige(link) is { } prestige ? prestige.GetCurrentPrestige().multiplier : 1f;
    }

    public event Action<BigNumber> OnCreditsProduced = _noAmount;

    public event Action OnZoneCreated = _nothing;

    public event Action OnStateSync = _nothing;

    /// <summary>Raised for the transporter, the workplace and every factory as each is created.</summary>
    public event Action<IController> OnControllerCreated = _noController;

    public event Action<IFactory> OnFactoryUnlocked = _noFactory;

    public event Action<IFactory> OnFactoryPurchased = _noFactory;

    public IClock Clock { get; }

    public IWorld World { get; }

    public IBoosterManager Boosters { get; }

    public Zone State { get; private set; }

    public IProductionSpeed? ProductionSpeedController { get; private set; }

    /// <summary>
    /// Null until CreateProductionLoop has received its transporter, despite the declared type; the
    /// same holds for Workplace.
    /// </summary>
    public ITransporter Transporter { get; private set; } = null!;

    public IWorkplace Workplace { get; private set; } = null!;

    /// <summary>
    /// One instance for the controller's whole life: UpdateProductionSpeed writes into it instead
    /// of replacing it, so references to it stay current.
    /// </summary>
    public FracturedBigNumber ProductionSpeed { get; } = new(FracturedBigNumber.PRODUCTION_SPEED);

    /// <summary>Filled by the concrete game's production-speed calculator.</summary>
    public FracturedBigNumber TotalFactoryProductionSpeed { get; } = new(FracturedBigNumber.PRODUCTION_SPEED);

    public ZoneConfig Config { get; }

    public ViewLink View => Config.view;

    public ILink Link => State.link!;

    public int FactoryCount => _factories.Count;

    public int ActiveFactoriesAmount
    {
        get
        {
            // Counted afresh on each read, so no counter has to follow purchases.
            var count = 0;
            foreach (var factory in _factories)
            {
                if (factory.CurrentPurchaseStatus.Value == PurchaseStatus.Purchased)
                {
                    count++;
                }
            }

            return count;
        }
    }

    public float PrestigeMultiplier => _prestigeMultiplier;

    /// <summary>Loads the zone's config and builds the controller; the chain is built by <see cref="CreateProductionLoop"/>.</summary>
    public static IPromise<ZoneController> Create(IClock clock, IBoosterManager boosters, IWorld world, Zone state, WorkplaceHandler workplaceResolver, FactoryHandler factoryResolver, TransporterHandler transporterResolver, ProductionSpeedHandler productionSpeedResolver)
    {
        ArgumentNullException.ThrowIfNull(state);
        var result = Promise<ZoneController>.Create();
        // A record without a usable link rejects the promise, whereas a null record throws
        // straight away.
        if (state.link is not { HasValue: true } link)
        {
            result.Reject(new InvalidOperationException("The zone record names no zone."));
            return result;
        }

        link.Load().Then(
            config =>
            {
                // The constructor throws on missing arguments; inside this callback that has to
                // become a rejection, or the caller's promise would stay pending.
                try
                {
                    result.Resolve(new ZoneController(clock, boosters, world, state, config, workplaceResolver, factoryResolver, transporterResolver, productionSpeedResolver));
                }
                catch (Exception e)
                {
                    result.Reject(e);
                }
            },
            e => result.Reject(e));
        return result;
    }

    /// <summary>A fresh record from the zone's configs: copies of their default states, one factory record per slot.</summary>
    public static IPromise<Zone> CreateZone(ZoneConfigLink zoneLink)
    {
        ArgumentNullException.ThrowIfNull(zoneLink);
        var result = Promise<Zone>.Create();
        // Shared by each nested load: the first failure rejects the result, and the half-filled
        // record is never handed out.
        void Fail(Exception e) => result.Reject(e);
        zoneLink.Load().Then(
            config =>
            {
                var zone = new Zone { link = zoneLink };
                config.workplace.Load().Then(
                    workplace =>
                    {
                        // Play changes the record, so it needs its own copy; otherwise the
                        // config's default state would change with it.
                        zone.workplace = workplace.defaultState.DeepCopy();
                        config.transporter.Load().Then(
                            transporter =>
                            {
                                zone.transporter = transporter.defaultState.DeepCopy();
                                zone.prestige = config.defaultPrestige.DeepCopy();
                                config.factory.Load().Then(
                                    factories =>
                                    {
                                        for (var i = 0; i < factories.levels.Length; i++)
                                        {
                                            var record = factories.levels[i].defaultState.DeepCopy();
                                            // The id is the slot's position, whatever the default
                                            // state holds: three levels give ids 0, 1 and 2.
                                            // CreateFactory looks records up by the same position.
                                            record.id = i;
                                            zone.factories.Add(record);
                                        }

                                        result.Resolve(zone);
                                    },
                                    Fail);
                            },
                            Fail);
                    },
                    Fail);
            },
            Fail);
        return result;
    }

    /// <summary>Builds the transporter, the workplace, the speed calculator and the factories one after another.</summary>
    public IPromise CreateProductionLoop()
    {
        var chain = Promise.Create();
        // Every failure is logged, but the promise is rejected only while pending, so a chain that
        // is already settled is left alone.
        void Fail(Exception e)
        {
            EngineLog.LogError("Cannot build the production chain of zone " + State.link + ": " + e.Message);
            if (chain.CurrentState == PromiseState.Pending)
            {
                chain.Reject(e);
            }
        }

        // The nesting fixes the order. Each callback gets this zone with the earlier parts
        // assigned: the workplace's can read Transporter, and the factories' can also read
        // Workplace and ProductionSpeedController.
        _transporterResolver(State.transporter, Config.transporter, this).Then(
            transporter =>
            {
                Transporter = transporter;
                OnControllerCreated(transporter);
                _workplaceResolver(Config.workplace, State.workplace, this).Then(
                    workplace =>
                    {
                        Workplace = workplace;
                        OnControllerCreated(workplace);
                        workplace.OnCreditsProduced += _forwardCredits;
                        // CreateFactory finds the previous factory by list position, so the list
                        // must start empty.
                        _factories.Clear();
                        _productionSpeedResolver(this).Then(
                            calculator =>
                            {
                                ProductionSpeedController = calculator;
                                // Registered before the first factory is requested, hence before
                                // the chain can resolve. Speed changes during the build do not
                                // trigger a recalculation through these handlers.
                                chain.Then(WireSpeeds);
                                CreateFactory(0, chain, Fail);
                            },
                            Fail);
                    },
                    Fail);
            },
            Fail);
        return chain;
    }

    /// <summary>Factories by index (the count read at every step), then the transporter, then the workplace; no allocation.</summary>
    public void Update(float delta)
    {
        // A foreach would throw if a tick changed the list; with an index, a factory appended
        // meanwhile still gets this tick.
        for (var i = 0; i < _factories.Count; i++)
        {
            _factories[i].Update(delta);
        }

        // The null checks allow ticking before the chain is complete.
        Transporter?.Update(delta);
        Workplace?.Update(delta);
    }

    /// <summary>
    /// Expects a Zone record. It is swapped in before the parts sync, and OnStateSync comes last,
    /// so its handlers find the parts already synced. The speed is not recalculated here; the new
    /// record receives it when UpdateProductionSpeed next runs.
    /// </summary>
    public void SyncState(object state)
    {
        State = (state as Zone)!;
        foreach (var factory in _factories)
        {
            factory.SyncState();
        }

        Workplace?.SyncState();
        Transporter?.SyncState();
        OnStateSync();
    }

    /// <summary>The calculator's speed, copied into the record for offline revenue.</summary>
    public void UpdateProductionSpeed()
    {
        // Without a calculator the speed saved in the record stays untouched.
        if (ProductionSpeedController is not { } calculator)
        {
            return;
        }

        var speed = calculator.GetProductionSpeed();
        ProductionSpeed.Set(speed.Value.Value, speed.FloatValue.Value);
        // Taken from ProductionSpeed after Set, not from the calculator's result, so the record
        // holds the same pair that the zone exposes.
        State.idleProductionSpeed = ProductionSpeed.Value.Value;
        State.idleProductionSpeedFloat = ProductionSpeed.FloatValue.Value;
    }

    /// <summary>
    /// Any index outside the list gives null: with three factories, both -1 and 3 do.
    /// </summary>
    public IFactory? GetFactory(int index) => index >= 0 && index < _factories.Count ? _factories[index] : null;

    /// <summary>
    /// This is the live list, not a copy, so a caller's foreach throws if a factory is added during
    /// the walk.
    /// </summary>
    public IEnumerable<IFactory> GetFactories() => _factories;

    public void ActivateAllSupervisors()
    {
        Transporter?.Supervisors.ActivateCurrentAbility();
        Workplace?.Supervisors.ActivateCurrentAbility();
        foreach (var factory in _factories)
        {
            factory.Supervisors.ActivateCurrentAbility();
        }
    }

    public bool HasAtLeastOneReadyInactiveSupervisorAbility()
    {
        // Comparing with true makes a part that does not exist yet count as not ready.
        if (Transporter?.Supervisors.ReadyToUseAbility() == true || Workplace?.Supervisors.ReadyToUseAbility() == true)
        {
            return true;
        }

        foreach (var factory in _factories)
        {
            if (factory.Supervisors.ReadyToUseAbility())
            {
                return true;
            }
        }

        return false;
    }

    public void Dispose()
    {
        // Must run first: the action from WireSpeeds walks _factories and reads Transporter and
        // Workplace, so clearing the list earlier would leave factory handlers attached.
        foreach (var unsubscribe in _unsubscribe)
        {
            unsubscribe();
        }

        _unsubscribe.Clear();
        if (Workplace != null)
        {
            Workplace.OnCreditsProduced -= _forwardCredits;
        }

        Transporter?.Dispose();
        Workplace?.Dispose();
        foreach (var factory in _factories)
        {
            factory.Dispose();
        }

        _factories.Clear();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Builds one slot and, from its callback, calls itself for the next. With three levels,
    /// indexes 0 and 1 each start another step and index 2 resolves the chain; a failure at any
    /// slot ends the sequence through fail.
    /// </summary>
    private void CreateFactory(int index, Promise chain, Action<Exception> fail)
    {
        Config.factory.Load().Then(
            config =>
            {
                // The recursion checks the length before going on, so this normally catches only a
                // config with no levels, at index 0.
                if (index >= config.levels.Length)
                {
                    fail(new InvalidOperationException("The factory config " + Config.factory.GetPath() + " has no factory slots."));
                    return;
                }

                var previous = index == 0 ? null : _factories[index - 1];
                Factory record;
                // A record with fewer factories than the config is extended: with two saved and
                // three levels, index 2 gets a copy of its default state, and Add places it at
                // exactly that index.
                if (index < State.factories.Count)
                {
                    record = State.factories[index];
                }
                else
                {
                    record = config.levels[index].defaultState.DeepCopy();
                    State.factories.Add(record);
                }

                record.id = index;
                _factoryResolver(previous, record, Config.factory, this, index).Then(
                    factory =>
                    {
                        // Raised before the factory joins the list, so a handler calling
                        // GetFactory with this index still gets null.
                        OnControllerCreated(factory);
                        // Kept in a local because the undo action must remove this very delegate;
                        // a second, identical lambda would not match it.
                        Action purchased = () => OnFactoryPurchased(factory);
                        factory.OnFactoryPurchased += purchased;
                        _unsubscribe.Add(() => factory.OnFactoryPurchased -= purchased);
                        if (factory.Unlocker is { } unlocker)
                        {
                            ValueHanlder<UnlockStatus> unlocked = status =>
                            {
                                // Only a change to Unlocked is passed on; other statuses are
                                // dropped.
                                if (status == UnlockStatus.Unlocked)
                                {
                                    OnFactoryUnlocked(factory);
                                }
                            };
                            unlocker.UnlockStatus.OnValueChanged += unlocked;
                            _unsubscribe.Add(() => unlocker.UnlockStatus.OnValueChanged -= unlocked);
                        }

                        // Must precede the next step, which reads this entry as its previous
                        // factory.
                        _factories.Add(factory);
                        if (index + 1 < config.levels.Length)
                        {
                            CreateFactory(index + 1, chain, fail);
                        }
                        else
                        {
                            chain.Resolve();
                        }
                    },
                    fail);
            },
            fail);
    }

    private void WireSpeeds()
    {
        Transporter.ProductionSpeed.OnValueChanged += _updateSpeed;
        Workplace.ProductionSpeed.OnValueChanged += _updateSpeed;
        foreach (var factory in _factories)
        {
            factory.ProductionSpeed.OnValueChanged += _updateSpeed;
        }

        // One action detaches all speed handlers. It reads the parts and the list when it runs,
        // not when it is added.
        _unsubscribe.Add(() =>
        {
            Transporter.ProductionSpeed.OnValueChanged -= _updateSpeed;
            Workplace.ProductionSpeed.OnValueChanged -= _updateSpeed;
            foreach (var factory in _factories)
            {
                factory.ProductionSpeed.OnValueChanged -= _updateSpeed;
            }
        });
        // The handlers react only to later changes, so the first total is calculated here;
        // otherwise the record would keep its old speed until some part changed.
        UpdateProductionSpeed();
    }
}
