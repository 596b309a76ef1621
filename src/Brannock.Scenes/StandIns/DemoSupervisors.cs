/*
 * Models one slot: a supervisor is either Current or waits in Candidates, and Assign, Unassign,
 * Sell and BuyNew move it between the two or out of them. SetCurrent is the one place that writes
 * Current, which keeps IsAssigned in step with it. Assigned, Sales and PendingSales are logs that
 * only grow here, so a caller can check afterwards what was asked of the slot.
 */
using System.Diagnostics.CodeAnalysis;
using Plinth.Core;
using Plinth.Core.Supervisors;

namespace Brannock.Scenes;

/// <summary>
/// A station's supervisor slot held in memory: candidates in the order the slot lists them, the current one, ability
/// states, and the calls made on it. Assignments and sales settle at once unless <see cref="HoldSales"/> is set, in
/// which case each sale waits in <see cref="PendingSales"/> until it is settled by hand.
/// </summary>
public sealed class DemoSupervisors : ISupervisorsManager
{
    private readonly StatefulEvent<bool> _isAssigned = new(false);

    public DemoSupervisors(IFundsSource funds, Link zone, SupervisorFamilyLink family)
    {
        FundsSource = funds;
        Zone = zone;
        Family = family;
    }

    public event Action OnAbilitiesChanged = static () => { };

    public event Action OnAbilityActivated = static () => { };

    public event Action OnPurchased = static () => { };

    public event Action<float> OnSold = static _ => { };

    public event Action OnInventoryChanged = static () => { };

    public string Title { get; set; } = "Ore Smelter";

    public SupervisorLink? Current { get; private set; }

    public IStatefulEvent<bool> IsAssigned => _isAssigned;

    public List<SupervisorLink> Candidates { get; } = new();

    public List<AbilityLink> Abilities { get; } = new();

    public Dictionary<SupervisorLink, AbilityState> AbilityStates { get; } = new();

    public BigNumber TemplatePrice { get; set; } = 2500;

    /// <summary>
    /// Supplies the supervisor that BuyNew hands out; while it is null, buying is rejected.
    /// </summary>
    public Func<SupervisorLink>? MakeNew { get; set; }

    public bool HoldSales { get; set; }

    public List<(SupervisorLink Link, float Penalty)> Sales { get; } = new();

    public List<Promise> PendingSales { get; } = new();

    public List<SupervisorLink> Assigned { get; } = new();

    public ISharedSupervisorsManager Shared { get; set; } = new DemoSharedSupervisors();

    public Link Zone { get; }

    public SupervisorFamilyLink Family { get; }

    public IFundsSource FundsSource { get; }

    /// <summary>
    /// Current is written before the event's value, so a handler of IsAssigned already reads the
    /// new supervisor. Candidates is not touched; callers that swap supervisors do that themselves.
    /// </summary>
    public void SetCurrent(SupervisorLink? link)
    {
        Current = link;
        _isAssigned.SetValue(link != null);
    }

    /// <summary>
    /// Hands out the live list, so calling Assign or Sell while enumerating it breaks the
    /// enumeration; copy it first.
    /// </summary>
    public IEnumerable<SupervisorLink> GetUnassigned() => Candidates;

    public IPromise<bool> Assign(SupervisorLink supervisor)
    {
        Assigned.Add(supervisor);
        Candidates.Remove(supervisor);
        // The previous supervisor has to go back before SetCurrent overwrites Current. With
        // candidates A, B and C in the slot, assigning A leaves B, C as candidates and A in the
        // slot.
        if (Current != null)
        {
            Candidates.Add(Current);
        }

        SetCurrent(supervisor);
        OnAbilitiesChanged();
        return Promise<bool>.Resolved(true);
    }

    public IPromise<bool> Unassign()
    {
        if (Current == null)
        {
            return Promise<bool>.Resolved(false);
        }

        Candidates.Add(Current);
        SetCurrent(null);
        OnAbilitiesChanged();
        return Promise<bool>.Resolved(true);
    }

    public IPromise<BigNumber> GetPrice() => Promise<BigNumber>.Resolved(TemplatePrice);

    /// <summary>
    /// The sale is logged and the candidate removed at once, even when sales are held; only the
    /// returned promise waits. No money is added to the funds here.
    /// </summary>
    public IPromise Sell(SupervisorLink supervisor, float penalty)
    {
        Sales.Add((supervisor, penalty));
        Candidates.Remove(supervisor);
        if (!HoldSales)
        {
            return Promise.Resolved();
        }

        var pending = Promise.Create();
        PendingSales.Add(pending);
        return pending;
    }

    public IPromise<SupervisorLink> BuyNew()
    {
        // MakeNew is checked first, so no price is taken when there is nothing to hand out. Take
        // itself refuses when the funds are short, and both cases end in the same rejection.
        if (MakeNew == null || !FundsSource.Take(TemplatePrice))
        {
            return Promise<SupervisorLink>.Rejected(new InvalidOperationException("Nothing to buy."));
        }

        var link = MakeNew();
        // A purchase fills an empty slot directly and otherwise joins the end of the candidates;
        // OnPurchased follows, so its handlers see it in place.
        if (Current == null)
        {
            SetCurrent(link);
        }
        else
        {
            Candidates.Add(link);
        }

        OnPurchased();
        return Promise<SupervisorLink>.Resolved(link);
    }

    public (IFundsSource FundsSource, BigNumber Price) GetTemplateSupervisorPrice() => (FundsSource, TemplatePrice);

    public IEnumerable<AbilityLink> GetAllAbilities() => Abilities;

    public IPromise Init() => Promise.Resolved();

    public bool IsAbilityActive(AbilityLink ability, [NotNullWhen(true)] out AbilityState? abilityState)
    {
        abilityState = null;
        return false;
    }

    public bool IsAnyAbilityActive() => false;

    public bool ReadyToUseAbility() => false;

    public IPromise<bool> ActivateCurrentAbility()
    {
        OnAbilityActivated();
        return Promise<bool>.Resolved(false);
    }

    /// <summary>
    /// An owner that is not a supervisor link, or has no entry in AbilityStates, gives a null state
    /// and false.
    /// </summary>
    public bool TryGetAbility(Link owner, [NotNullWhen(true)] out AbilityState? state) =>
        (state = owner is SupervisorLink supervisor ? AbilityStates.GetValueOrDefault(supervisor) : null) != null;

    public bool IsPerkActive(PerkLink perk, Link zone) => false;

    public void Dispose()
    {
    }
}
