using System.Diagnostics.CodeAnalysis;
using Plinth.Core.Supervisors;

namespace Plinth.Core;

/// <summary>
/// The supervisor slot of one station: buys supervisors into its pool, assigns one (bought or shared), unassigns and
/// sells, and answers for the current supervisor's ability and perk.
/// </summary>
public interface ISupervisorsManager : IDisposable
{
    /// <summary>The assignment or an ability state of this slot's managers changed.</summary>
    event Action OnAbilitiesChanged;

    /// <summary>The player activates the ability of a bought current supervisor (raised before the activation).</summary>
    event Action OnAbilityActivated;

    event Action OnPurchased;

    /// <summary>A supervisor was sold, with the penalty.</summary>
    event Action<float> OnSold;

    string Title { get; }

    SupervisorLink? Current { get; }

    IStatefulEvent<bool> IsAssigned { get; }

    /// <summary>The pool's content changed by a purchase or a sale.</summary>
    event Action OnInventoryChanged;

    /// <summary>Lazily: the shared supervisors of the slot's family not in its zone, then the pool's supervisors.</summary>
    IEnumerable<SupervisorLink> GetUnassigned();

    IPromise<bool> Assign(SupervisorLink supervisor);

    IPromise<bool> Unassign();

    IPromise<BigNumber> GetPrice();

    IPromise Sell(SupervisorLink supervisor, float penalty);

    IPromise<SupervisorLink> BuyNew();

    (IFundsSource FundsSource, BigNumber Price) GetTemplateSupervisorPrice();

    IEnumerable<AbilityLink> GetAllAbilities();

    IPromise Init();

    bool IsAbilityActive(AbilityLink ability, [NotNullWhen(true)] out AbilityState? abilityState);

    bool IsAnyAbilityActive();

    bool ReadyToUseAbility();

    IPromise<bool> ActivateCurrentAbility();

    ISharedSupervisorsManager Shared { get; }

    bool TryGetAbility(Link owner, [NotNullWhen(true)] out AbilityState? state);

    Link Zone { get; }

    SupervisorFamilyLink Family { get; }

    bool IsPerkActive(PerkLink perk, Link zone);

    IFundsSource FundsSource { get; }
}
