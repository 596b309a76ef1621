using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Engine;
using Plinth.Core.Abilities;

namespace Plinth.Core.Supervisors;

/// <summary>
/// The supervisor slot of one station of the active zone, over the station's saved slot and the pool it buys into
/// (neither owned). It is built with its station's controller and disposed with it.
/// </summary>
public class SupervisorsManager : ISupervisorsManager
{
    private const string PaymentFailed = "Cannot pay for the supervisor. Payment failed: {0}";

    private readonly SubordinateState _state;
    private readonly ISubordinate _subordinate;
    private readonly SupervisorsPool _pool;
    private readonly AbilityManager _abilityManager;
    private readonly SharedSupervisorsManager _sharedSupervisors;
    private readonly StatefulEvent<bool> _isAssigned = new(false);
    private readonly IFundsSource _fundsSource;
    private readonly Action _forwardAbilities;
    private bool _disposed;

    public SupervisorsManager(IFundsSource fundsSource, Link zone, SharedSupervisorsManager sharedSupervisors, SupervisorsPool pool, SubordinateState state, ISubordinate subordinate, IClock clock)
    {
        ArgumentNullException.ThrowIfNull(fundsSource);
        ArgumentNullException.ThrowIfNull(sharedSupervisors);
        ArgumentNullException.ThrowIfNull(pool);
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(subordinate);
        _fundsSource = fundsSource;
        Zone = zone;
        _sharedSupervisors = sharedSupervisors;
        _pool = pool;
        _state = state;
        _subordinate = subordinate;

        // Each slot over a shared pool record ends only its own supervisor's abilities.
        _abilityManager = new AbilityManager(pool.abilityState, clock, checkAbilityOwner: true, () => Current);
        if (subordinate.GetSupervisorTemplate()?.Value is { } template)
        {
            Family = template.family;
        }
        else
        {
            EngineLog.LogError("The supervisor template of " + subordinate.SupervisorsTitle + " cannot be read; the slot serves no family.");
            Family = Link.CreateNull<SupervisorFamilyLink>();
        }

        _forwardAbilities = () => OnAbilitiesChanged();
        _abilityManager.OnStateChanged += _forwardAbilities;
        _sharedSupervisors.Abilities.OnStateChanged += _forwardAbilities;
        ValidateAssignment();
    }

    public event Action OnInventoryChanged = delegate { };

    public event Action OnPurchased = delegate { };

    public event Action<float> OnSold = delegate { };

    public event Action OnAbilitiesChanged = delegate { };

    public event Action OnAbilityActivated = delegate { };

    public SupervisorFamilyLink Family { get; }

    public Link Zone { get; }

    public string Title => _subordinate.SupervisorsTitle;

    public SupervisorLink? Current => _state.assignedSupervisor is { HasValue: true } assigned ? assigned : null;

    public IStatefulEvent<bool> IsAssigned => _isAssigned;

    public ISharedSupervisorsManager Shared => _sharedSupervisors;

    public IFundsSource FundsSource => _fundsSource;

    /// <summary>The slot's own ability manager, over its pool's record.</summary>
    public IAbilityManager Abilities => _abilityManager;

    public IPromise Init() => Promise.Resolved();

    public IEnumerable<SupervisorLink> GetUnassigned()
    {
        foreach (var entry in _sharedSupervisors.GetSupervisors(Family))
        {
            if (entry.supervisor is { } supervisor && entry.assginedZone != Zone)
            {
                yield return supervisor;
            }
        }

        foreach (var supervisor in _pool.supervisors)
        {
            yield return supervisor;
        }
    }

    public IEnumerable<AbilityLink> GetAllAbilities() => Template?.abilitiesPool ?? Enumerable.Empty<AbilityLink>();

    public IPromise<BigNumber> GetPrice()
    {
        var result = Promise<BigNumber>.Create();
        LoadTemplate(result, template => result.Resolve(template.GetPrice(_pool.supervisorsPurchased)));
        return result;
    }

    public (IFundsSource FundsSource, BigNumber Price) GetTemplateSupervisorPrice() =>
        (_fundsSource, Template?.GetPrice(_pool.supervisorsPurchased) ?? default);

    /// <summary>
    /// Pays the next price, then generates a supervisor into the pool: a first one (level 1, the first ability and
    /// skin) while the pool holds none, else a rolled one. An empty slot takes it at once.
    /// </summary>
    public IPromise<SupervisorLink> BuyNew()
    {
        var result = Promise<SupervisorLink>.Create();
        LoadTemplate(result, template =>
        {
            if (AppAccess.Current()?.Storage is not { } storage)
            {
                // A bought supervisor lives only in the save: without one it could not be read back.
                result.Reject(new InvalidOperationException("Cannot buy a supervisor: there is no save storage to keep it in."));
                return;
            }

            var price = template.GetPrice(_pool.supervisorsPurchased);
            _fundsSource.Withdraw(price).Done(paid =>
            {
                if (!paid)
                {
                    result.Reject(new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, PaymentFailed, price.ToString())));
                    return;
                }

                var link = Generate(template, price, first: _pool.supervisors.Count == 0, storage, out var supervisor);
                _pool.supervisors.Add(link);
                _abilityManager.AddAbility(link, supervisor.ability);
                _pool.supervisorsPurchased++;
                OnInventoryChanged();
                OnPurchased();
                if (_isAssigned.Value)
                {
                    result.Resolve(link);
                    return;
                }

                Assign(link).Always(_ => result.Resolve(link));
            });
        });
        return result;
    }

    /// <summary>Unassigns the current supervisor first, then takes this one; a shared one now serves this zone.</summary>
    public IPromise<bool> Assign(SupervisorLink supervisor)
    {
        ArgumentNullException.ThrowIfNull(supervisor);
        var result = Promise<bool>.Create();
        Unassign().Always(_ => LoadSupervisor(
            supervisor,
            asset =>
            {
                _state.assignedSupervisor = supervisor;
                _pool.supervisors.RemoveAll(l => l == supervisor);
                _isAssigned.SetValue(true);
                if (asset.isShared)
                {
                    _sharedSupervisors.Assign(supervisor, Zone);
                }

                OnAbilitiesChanged();
                result.Resolve(true);
            },
            e =>
            {
                EngineLog.LogError("Cannot assign supervisor " + supervisor + ": " + e.Message);
                result.Resolve(false);
            }));
        return result;
    }

    /// <summary>
    /// Ends the current supervisor's running ability (its cooldown starts again from now) and empties the slot; a
    /// bought one goes back into the pool. False when the slot is empty.
    /// </summary>
    public IPromise<bool> Unassign()
    {
        if (Current is not { } current)
        {
            return Promise<bool>.Resolved(false);
        }

        var asset = current.Value;
        if (asset is { isShared: true })
        {
            _isAssigned.SetValue(false);
            _state.assignedSupervisor = null;
            OnAbilitiesChanged();
            return _sharedSupervisors.Unassign(current);
        }

        var result = Promise<bool>.Create();
        var disabled = asset != null ? _abilityManager.DisableAbility(current, asset.ability) : Promise.Resolved();
        disabled.Always(() =>
        {
            _pool.supervisors.Add(current);
            _state.assignedSupervisor = null;
            _isAssigned.SetValue(false);
            OnAbilitiesChanged();
            result.Resolve(true);
        });
        return result;
    }

    /// <summary>
    /// Refunds a bought supervisor of this slot (its current one or one in its pool) less the penalty, and forgets it
    /// and its record. Anything else is refused with an error: a shared supervisor was never paid for with this
    /// currency, and a bought one serving another station of the pool is that station's.
    /// </summary>
    public IPromise Sell(SupervisorLink supervisor, float penalty)
    {
        ArgumentNullException.ThrowIfNull(supervisor);
        var result = Promise.Create();
        var isCurrent = supervisor == Current;
        string? refusal = null;
        if (supervisor.Value is { isShared: true })
        {
            refusal = "it is a shared supervisor";
        }
        else if (!isCurrent && !_pool.supervisors.Contains(supervisor))
        {
            refusal = "it is neither this station's supervisor nor in its pool";
        }

        if (refusal != null)
        {
            var error = new InvalidOperationException("Cannot sell supervisor " + supervisor + ": " + refusal + ".");
            EngineLog.LogError(error.Message);
            result.Reject(error);
            return result;
        }

        if (isCurrent)
        {
            Unassign().Always(_ => CompleteSale(supervisor, penalty, result));
        }
        else
        {
            CompleteSale(supervisor, penalty, result);
        }

        return result;
    }

    public bool IsAbilityActive(AbilityLink ability, [NotNullWhen(true)] out AbilityState? abilityState)
    {
        if (Current is not { } current)
        {
            abilityState = null;
            return false;
        }

        return ServingManager(current).IsAbilityActive(current, ability, out abilityState);
    }

    public bool IsAnyAbilityActive() => Current is { } current && ServingManager(current).IsAbilityActive(current);

    public bool ReadyToUseAbility() => Current is { } current && ServingManager(current).ReadyToUseAbility(current);

    /// <summary>A bought supervisor's activation is announced first, whatever its outcome; a shared one's is not.</summary>
    public IPromise<bool> ActivateCurrentAbility()
    {
        if (Current is not { } current || current.Value is not { } asset)
        {
            return Promise<bool>.Resolved(false);
        }

        if (asset.isShared)
        {
            return _sharedSupervisors.Abilities.ActivateAbility(current, asset.ability, asset.level);
        }

        OnAbilityActivated();
        return _abilityManager.ActivateAbility(current, asset.ability, asset.level);
    }

    /// <summary>Any owner: the roster's manager answers for shared supervisors, the slot's for the others.</summary>
    public bool TryGetAbility(Link owner, [NotNullWhen(true)] out AbilityState? state)
    {
        var manager = owner is not null && IsShared(owner) ? _sharedSupervisors.Abilities : _abilityManager;
        return manager.TryGetAbility(owner!, out state);
    }

    /// <summary>Bought supervisors never have an active perk.</summary>
    public bool IsPerkActive(PerkLink perk, Link zone) => Current is { } current && _sharedSupervisors.IsPerkActive(current, perk, zone);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _abilityManager.Dispose();
        _abilityManager.OnStateChanged -= _forwardAbilities;
        _sharedSupervisors.Abilities.OnStateChanged -= _forwardAbilities;
        GC.SuppressFinalize(this);
    }

    private SupervisorTemplate? Template => _subordinate.GetSupervisorTemplate()?.Value;

    private static bool IsShared(Link owner) =>
        (owner as SupervisorLink ?? Link.Create<SupervisorLink>(owner.GetPath())).Value is { isShared: true };

    /// <summary>A random name of the pool, one no supervisor of the slot has yet while there are such.</summary>
    private static string RandomName(List<string> pool, HashSet<string> taken)
    {
        var fresh = pool.Where(n => !taken.Contains(n)).ToList();
        return (fresh.Count > 0 ? fresh : pool).Random() ?? string.Empty;
    }

    private void GiveRandomNames(Supervisor supervisor, SupervisorTemplate template)
    {
        List<string> firstNames = template.namesPool;
        if (template.enableGender)
        {
            firstNames = supervisor.skin.Value is { isFemale: true } ? template.femaleNamePool : template.maleNamePool;
        }

        // Three supervisors of one station all called Tove read as one: names repeat only once the pool is used up.
        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach (var owned in _pool.supervisors.Append(_state.assignedSupervisor))
        {
            if (owned is { HasValue: true, Value: { } other })
            {
                taken.Add(other.nameKey);
            }
        }

        supervisor.nameKey = RandomName(firstNames, taken);
        supervisor.lastNameKey = RandomName(template.lastNamesPool, []);
    }

    private IAbilityManager ServingManager(SupervisorLink current) =>
        current.Value is { isShared: true } ? _sharedSupervisors.Abilities : _abilityManager;

    private void ValidateAssignment()
    {
        if (_state.assignedSupervisor is not { HasValue: true } assigned)
        {
            return;
        }

        if (assigned.Value is not { } supervisor)
        {
            EngineLog.LogWarning("The supervisor assigned to " + _subordinate.SupervisorsTitle + " (" + assigned + ") no longer exists; the slot is empty.");
            _state.assignedSupervisor = null;
            _isAssigned.SetValue(false);
            return;
        }

        // A shared supervisor stays only while the roster names this zone: it may have moved to another meanwhile.
        if (supervisor.isShared && _sharedSupervisors.GetSupervisorState(assigned) is { } entry && entry.assginedZone != Zone)
        {
            _isAssigned.SetValue(false);
            _state.assignedSupervisor = null;
            return;
        }

        _isAssigned.SetValue(true);
    }

    private void LoadTemplate<T>(Promise<T> result, Action<SupervisorTemplate> then)
    {
        var link = _subordinate.GetSupervisorTemplate();
        if (link is null)
        {
            result.Reject(new InvalidOperationException("The station " + _subordinate.SupervisorsTitle + " has no supervisor template."));
            return;
        }

        link.Load().Then(then, e => result.Reject(new InvalidOperationException("Cannot load supervisor template " + link + ": " + e.Message, e)));
    }

    /// <summary>A generated link whose record is gone loads as none: that is a failure here too.</summary>
    private static void LoadSupervisor(SupervisorLink link, Action<Supervisor> loaded, Action<Exception> failed) => link.Load().Then(
        asset =>
        {
            if (asset is null)
            {
                failed(new InvalidOperationException("Supervisor " + link + " has no record."));
                return;
            }

            loaded(asset);
        },
        failed);

    private SupervisorLink Generate(SupervisorTemplate template, BigNumber price, bool first, ISaveStorage storage, out Supervisor supervisor)
    {
        supervisor = DataAsset.CreateInstance<Supervisor>();
        supervisor.ability = first ? template.firstAbility : template.abilitiesPool.Random() ?? new AbilityLink();
        supervisor.price = price;
        if (first)
        {
            supervisor.level = 1;
            supervisor.skin = template.GetFirstSupervisorSkin();
        }
        else
        {
            template.RollLevel(out supervisor.level, out supervisor.skin);
        }

        GiveRandomNames(supervisor, template);
        supervisor.family = template.family;
        supervisor.isShared = false;
        supervisor.perk = new PerkLink();
        var link = Link.Generate<SupervisorLink>();
        storage.Save(supervisor, link);
        return link;
    }

    private void CompleteSale(SupervisorLink supervisor, float penalty, Promise result) => LoadSupervisor(
        supervisor,
        asset =>
        {
            var price = asset.price;
            _fundsSource.Add(price - price.Value.MultiplyByFloat(penalty, 1000));
            _pool.supervisors.RemoveAll(l => l == supervisor);
            if (supervisor.IsGenerated())
            {
                AppAccess.Current()?.Storage?.Delete<Supervisor>(supervisor);
            }

            _abilityManager.RemoveAbility(supervisor);
            OnInventoryChanged();
            OnSold(penalty);
            result.Resolve();
        },
        e =>
        {
            EngineLog.LogError("Cannot sell supervisor " + supervisor + ": " + e.Message);
            result.Reject(e);
        });
}
