using System.Numerics;
using Plinth.Core;
using Plinth.Core.Supervisors;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Model;

namespace Plinth.Gravelmoor.Controllers;

/// <summary>
/// The end of a zone's chain: holds the delivered work force and a finite stock of resources that become credits,
/// scaled by the revenue boosters, and reloads onto its next look with a larger stock. How work force is spent is
/// the concrete workplace's.
/// </summary>
/// <remarks>
/// <see cref="CreateUpgradeController"/> is called inside this constructor, before the subclass's constructor body:
/// it may read the record, the config and the zone, and nothing the subclass's own constructor sets.
/// </remarks>
public abstract class WorkplaceController<TConfig, TAbilities, TBoosters> : SupervisedController<Workplace, WorkplaceConfig, TBoosters, TAbilities>, IWorkplace
    where TConfig : WorkplaceConfig
    where TAbilities : AbilitiesHubConfig
    where TBoosters : WorkplaceBoostersHub
{
    private static readonly Action _nothing = static () => { };
    private static readonly Action<BigNumber> _noAmount = static _ => { };

    private readonly IUpgradeController _upgradeController;
    private readonly IZone _zone;
    private readonly StatefulEvent<BigNumber> _workForce;
    private readonly StatefulEvent<BigNumber> _resources;

    protected WorkplaceController(SharedSupervisorsManager sharedSupervisors, Workplace state, WorkplaceConfig config, IZone zone)
        : base(zone.World.Funds, sharedSupervisors, state.subordinate, state.supervisorsPool, state, config, zone)
    {
        _zone = zone;
        customConfig = config as TConfig;
        if (state.resources > state.currentCapacity)
        {
            state.resources = state.currentCapacity;
        }

        _upgradeController = CreateUpgradeController();
        zone.Boosters.OnMultipliersUpdated += UpdateRevenueMultiplier;
        _workForce = new StatefulEvent<BigNumber>(state.workForce);
        _workForce.OnValueChanged += value => State.workForce = value;
        _resources = new StatefulEvent<BigNumber>(state.resources);
        _resources.OnValueChanged += value => State.resources = value;
        UpdateRevenueMultiplier();
    }

    public event Action OnRanOutOfResources = _nothing;

    public event Action OnRanOutOfWorkForce = _nothing;

    public event Action<BigNumber> OnCreditsProduced = _noAmount;

    public event Action OnReloaded = _nothing;

    public event Action OnReloadBegin = _nothing;

    /// <summary>The product of the workplace's revenue booster total and the game-wide one.</summary>
    public long RevenueMultiplier { get; private set; } = 1;

    public bool IsReloading { get; protected set; }

    public IStatefulEvent<BigNumber> WorkForce => _workForce;

    public IStatefulEvent<BigNumber> Resources => _resources;

    public BigNumber CurrentCapacity => State.currentCapacity;

    public int ProgressCounter => State.progressCounter;

    /// <summary>About the work force; <see cref="HasResources"/> is about the stock.</summary>
    public bool IsEmpty => _workForce.Value.Value.IsZero;

    public bool HasResources => _resources.Value.Value.Sign > 0;

    public override ViewLink View => Config.view;

    public override string Title => AppLocalization.Current.GetText("#workplace");

    public override string SupervisorsTitle => AppLocalization.Current.GetText("workplace_supervisors");

    public override IUpgradeController UpgradeController => _upgradeController;

    IZone IWorkplace.Zone => _zone;

    WorkplaceConfig IWorkplace.Config => Config;

    /// <summary>The config as the concrete workplace's kind; none when it is of another kind.</summary>
    protected TConfig? customConfig { get; }

    public override void SyncState()
    {
    }

    public override void Update(float delta)
    {
    }

    public virtual IPromise<T> GetCurrentSkin<T>()
        where T : WorkplaceSkin
    {
        var result = Promise<T>.Create();
        var skins = Config.skins;
        if (skins.Length == 0)
        {
            result.Reject(new InvalidOperationException("The workplace config lists no skins."));
            return result;
        }

        if (State.skinIndex >= skins.Length || State.skinIndex < 0)
        {
            State.skinIndex = 0;
        }

        skins[State.skinIndex].Load(skin => result.Resolve((skin as T)!), null);
        return result;
    }

    public virtual void AddWorkForce(BigNumber amount) => _workForce.SetValue(_workForce.Value + amount);

    public virtual void SetWorkForce(BigNumber amount) => _workForce.SetValue(amount);

    /// <summary>Sets the stock as it is, raising nothing beyond the value's own change; the concrete workplace's catch-up uses it.</summary>
    protected void SetResources(BigNumber amount) => _resources.SetValue(amount);

    /// <summary>
    /// The only way resources become credits. The revenue multiplier enlarges what leaves the stock and the credits
    /// alike, and nothing beyond the stock is ever paid.
    /// </summary>
    public virtual BigNumber TakeResources(BigNumber amount, bool convertResourcesIntoCredits)
    {
        var stock = _resources.Value.Value;
        var taken = BigInteger.Min(amount.Value, stock);
        if (RevenueMultiplier > 1)
        {
            taken *= RevenueMultiplier;
        }

        if (taken > stock)
        {
            taken = stock;
        }

        _resources.SetValue(stock - taken);
        if (_resources.Value.Value.Sign <= 0)
        {
            OnRanOutOfResources();
        }

        if (taken.Sign <= 0)
        {
            return default;
        }

        if (convertResourcesIntoCredits)
        {
            OnCreditsProduced(taken);
        }

        return taken;
    }

    /// <summary>Never beyond the resources left.</summary>
    public virtual BigNumber TakeWorkforce(BigNumber amount)
    {
        var taken = BigInteger.Min(amount.Value, _workForce.Value.Value);
        if (taken > _resources.Value.Value)
        {
            taken = _resources.Value.Value;
        }

        _workForce.SetValue(_workForce.Value - taken);
        if (taken.Sign > 0 && _workForce.Value.Value.Sign <= 0)
        {
            OnRanOutOfWorkForce();
        }

        return BigInteger.Max(taken, BigInteger.Zero);
    }

    /// <summary>The default resources grown by the progress multiplier once per step, each step rounded by itself.</summary>
    public BigNumber GetResourcesCapacityAtProgress(int progressIndex)
    {
        var r = Config.defaultState.resources.Value;
        for (var i = 0; i < progressIndex; i++)
        {
            r = r.MultiplyByFloat(Config.resourcesProgressMultiplier, 1000);
        }

        return r;
    }

    /// <summary>Moves to the next look and a larger stock, whatever was left; the work force stays.</summary>
    public IPromise Reload()
    {
        IsReloading = true;
        State.skinIndex++;
        State.progressCounter++;
        if (State.skinIndex >= Config.skins.Length)
        {
            State.skinIndex = 0;
        }

        var capacity = GetResourcesCapacityAtProgress(State.progressCounter);
        State.currentCapacity = capacity;
        _resources.SetValue(capacity);
        OnReloadBegin();
        return GetReloadPromise().Then(() => OnReloaded());
    }

    public override void Dispose()
    {
        base.Dispose();
        _zone.Boosters.OnMultipliersUpdated -= UpdateRevenueMultiplier;
        (_upgradeController as IDisposable)?.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>The concrete workplace's level rules, made during construction.</summary>
    protected abstract IUpgradeController CreateUpgradeController();

    /// <summary>Ends the reload; an override must clear <see cref="IsReloading"/> before it resolves.</summary>
    protected virtual IPromise GetReloadPromise()
    {
        IsReloading = false;
        return Promise.Resolved();
    }

    private void UpdateRevenueMultiplier()
    {
        var own = boosters is null ? 1 : _zone.Boosters.GetTotalMultiplier(boosters.revenueMultiplier);
        var global = _zone.World.Game.GlobalRevenueBooster is { } target ? _zone.Boosters.GetTotalMultiplier(target) : 1;
        RevenueMultiplier = own * global;
    }
}
