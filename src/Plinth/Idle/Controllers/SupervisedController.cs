using Plinth.Core;
using Plinth.Core.Supervisors;
using Plinth.Gravelmoor.Configs;

namespace Plinth.Gravelmoor.Controllers;

/// <summary>
/// The common base of the stations of the active zone: binds the saved record, the config and the live zone, owns the
/// station's supervisor slot, resolves its hubs and keeps the upgrade discount the supervisor grants. Production is
/// the subclass's business.
/// </summary>
/// <remarks>
/// The supervisor slot is built inside this constructor and asks the station for its template and, when that cannot be
/// read, for <see cref="SupervisorsTitle"/>; both run before the subclass's constructor body. An override of
/// <see cref="SupervisorsTitle"/> may read <see cref="Config"/>, <see cref="Zone"/> and <see cref="State"/> (set
/// before the slot is built) and nothing the subclass's own constructor sets.
/// </remarks>
public abstract class SupervisedController<TState, TConfig, TBoosters, TAbilities> : IController, ISubordinate, IUpgradable
    where TState : class, IUpgradableState
    where TConfig : ControllerConfig
    where TBoosters : BoostersHubConfig
    where TAbilities : AbilitiesHubConfig
{
    private readonly SupervisorsManager _supervisors;
    private bool _listensToLevels;

    protected SupervisedController(
        IFundsSource fundsSource,
        SharedSupervisorsManager sharedSupervisors,
        SubordinateState subordinateState,
        SupervisorsPool supervisorsPool,
        TState state,
        TConfig config,
        IZone zone)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(zone);
        ArgumentNullException.ThrowIfNull(state);
        ProductionSpeed = new FracturedBigNumber(FracturedBigNumber.PRODUCTION_SPEED);
        Config = config;
        Zone = zone;
        State = state;
        _supervisors = new SupervisorsManager(fundsSource, zone.Link as Link ?? Link.CreateNull<Link>(), sharedSupervisors, supervisorsPool, subordinateState, this, zone.Clock);
        abilities = config.abilitiesHub.Value as TAbilities;
        boosters = config.boostersHub.Value as TBoosters;
        _supervisors.OnAbilitiesChanged += ComputeUpgradeDiscount;
        App.WaitForState(AppState.ModulesInitialized, () =>
        {
            _supervisors.Init();
            ComputeUpgradeDiscount();
        });
    }

    public event Action OnActivated = () => { };

    public event Action OnBoosted = () => { };

    public TConfig Config { get; }

    public IZone Zone { get; }

    public ISupervisorsManager Supervisors => _supervisors;

    /// <summary>One object for the controller's life: subclasses overwrite its value in place.</summary>
    public FracturedBigNumber ProductionSpeed { get; }

    public abstract ViewLink View { get; }

    public abstract string Title { get; }

    public virtual bool ReadyToWork => _supervisors.IsAssigned.Value;

    public abstract IUpgradeController UpgradeController { get; }

    public abstract string SupervisorsTitle { get; }

    public IUpgradableState UpgradeState => State;

    /// <summary>The saved record itself, not a copy.</summary>
    protected TState State { get; }

    /// <summary>The fraction (0 to 1) taken off upgrade prices.</summary>
    protected float upgradeDiscount { get; private set; }

    /// <summary>None when the config's link holds a hub of another class.</summary>
    protected TAbilities? abilities { get; }

    /// <summary>None when the config's link holds a hub of another class.</summary>
    protected TBoosters? boosters { get; }

    public SupervisorTemplateLink GetSupervisorTemplate() => Config.supervisor;

    public void Activate()
    {
        OnActivate();
        OnActivated();
    }

    public void Boost()
    {
        OnBoost();
        OnBoosted();
    }

    /// <summary>The speed is computed before level-ups are followed, so it is current before the first one.</summary>
    public virtual IPromise Init()
    {
        UpdateProductionSpeed();
        if (!_listensToLevels)
        {
            _listensToLevels = true;
            UpgradeController.OnLeveledUp += OnLeveledUp;
        }

        return Promise.Resolved();
    }

    public abstract void SyncState();

    public abstract void Update(float delta);

    public abstract void UpdateProductionSpeed();

    public abstract FracturedBigNumber CalculateProductionSpeed(IUpgradableState state);

    /// <summary>Sets <see cref="ProductionSpeed"/> to the record's speed while <paramref name="working"/>, else to none.</summary>
    protected void SetProductionSpeed(bool working)
    {
        if (working)
        {
            var speed = CalculateProductionSpeed(State);
            ProductionSpeed.Set(speed.Value.Value, speed.FloatValue.Value);
        }
        else
        {
            ProductionSpeed.Set(default, 0f);
        }
    }

    public virtual void Dispose()
    {
        _supervisors.OnAbilitiesChanged -= ComputeUpgradeDiscount;
        _supervisors.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Handed to the upgrade controller as its discount.</summary>
    protected virtual float GetUpgradeDiscount() => upgradeDiscount;

    protected virtual void OnActivate()
    {
    }

    protected virtual void OnBoost()
    {
    }

    private void OnLeveledUp() => UpdateProductionSpeed();

    private void ComputeUpgradeDiscount()
    {
        var discount = 0f;
        if (abilities is not null)
        {
            foreach (var link in abilities.upgradeDiscountAbility)
            {
                if (_supervisors.IsAbilityActive(link, out var abilityState))
                {
                    discount += abilityState.power / 100f;
                }
            }

            if (_supervisors.IsPerkActive(abilities.upgradeDiscountPerk, Zone.Link as Link ?? Link.CreateNull<Link>()) && abilities.upgradeDiscountPerk.Value is { } perk)
            {
                discount += perk.multiplier;
            }
        }

        upgradeDiscount = discount > 1f ? 1f : discount;
    }
}
