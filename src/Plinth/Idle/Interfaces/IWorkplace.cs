/*
 * Describes a station with two separate stocks, work force and resources, each with its own event
 * for running out.
 */
using Plinth.Core;
using Plinth.Gravelmoor.Configs;

namespace Plinth.Gravelmoor;

/// <summary>The workplace of the active zone: turns delivered work force into soft currency.</summary>
public interface IWorkplace : IController, ISubordinate, IUpgradable
{
    event Action OnReloaded;

    event Action OnReloadBegin;

    IZone Zone { get; }

    WorkplaceConfig Config { get; }

    long RevenueMultiplier { get; }

    bool IsEmpty { get; }

    bool IsReloading { get; }

    event Action<BigNumber> OnCreditsProduced;

    event Action OnRanOutOfResources;

    event Action OnRanOutOfWorkForce;

    IStatefulEvent<BigNumber> WorkForce { get; }

    IStatefulEvent<BigNumber> Resources { get; }

    BigNumber CurrentCapacity { get; }

    void AddWorkForce(BigNumber amount);

    /// <summary>
    /// The constraint only limits T to WorkplaceSkin and its subclasses; the compiler cannot check
    /// that the current skin is a T.
    /// </summary>
    IPromise<T> GetCurrentSkin<T>()
        where T : WorkplaceSkin;

    /// <summary>
    /// Completion is reported by the promise, so code after the call must not assume the reload is
    /// done.
    /// </summary>
    IPromise Reload();

    BigNumber TakeResources(BigNumber amount, bool convertResourcesIntoCredits);

    BigNumber GetResourcesCapacityAtProgress(int progressIndex);

    int ProgressCounter { get; }
}
