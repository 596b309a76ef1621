namespace Plinth.Core.Supervisors;

/// <summary>
/// The bought supervisors of one pool (all factories of a zone share one; the transporter and the workplace have one
/// each): those not assigned, the ability states of all of them, and how many were bought, which prices the next.
/// </summary>
[SavedRecord]
public class SupervisorsPool : IDeepCopy<SupervisorsPool>
{
    public List<SupervisorLink> supervisors = new();

    public AbilityManagerState abilityState = new();

    /// <summary>Selling does not lower it.</summary>
    public int supervisorsPurchased;

    public SupervisorsPool DeepCopy() => new()
    {
        supervisors = new List<SupervisorLink>(supervisors),
        abilityState = abilityState.DeepCopy(),
        supervisorsPurchased = supervisorsPurchased,
    };

    /// <summary>
    /// Starts the pool over (a zone prestige): no supervisors, no purchases, a fresh ability record. The records of
    /// its bought supervisors, assigned ones included (each has an ability state here from its purchase on), are
    /// deleted from the save, which would otherwise keep them after nothing names them any more.
    /// </summary>
    public void Reset(ISaveStorage? storage)
    {
        if (storage != null)
        {
            foreach (var link in supervisors)
            {
                Delete(storage, link);
            }

            foreach (var ability in abilityState.abilities)
            {
                Delete(storage, ability.owner);
            }
        }

        supervisors = new List<SupervisorLink>();
        supervisorsPurchased = 0;
        abilityState = new AbilityManagerState();
    }

    private static void Delete(ISaveStorage storage, Link? link)
    {
        if (link is not null && link.IsGenerated())
        {
            storage.Delete<Supervisor>(link);
        }
    }
}
