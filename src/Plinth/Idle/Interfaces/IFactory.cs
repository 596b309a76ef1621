/*
 * Joins the station controls with purchase, upgrades and a work-force stock, and gives
 * SeasonEventController the order index and level it matches against event tasks.
 */
using Plinth.Core;

namespace Plinth.Gravelmoor;

/// <summary>A factory of the active zone.</summary>
public interface IFactory : IController, ISubordinate, IUnlockable, IUpgradable
{
    float CurrentProductionTimeNormalized { get; }

    ViewLink WorkerTransportView { get; }

    ViewLink CustomView { get; }

    float WorkerTransportTime { get; }

    /// <summary>
    /// SeasonEventController passes this as the target of UpgradeFactory tasks, where a higher
    /// level also counts: level 12 satisfies a task target of 10.
    /// </summary>
    long Level { get; }

    IZone Zone { get; }

    IStatefulEvent<BigNumber> WorkForce { get; }

    event Action<IWorkerTransport> OnWorkerProduced;

    /// <summary>
    /// Carries no factory, so a shared listener has to capture which one it is; the zone's event of
    /// the same name passes it along.
    /// </summary>
    event Action OnFactoryPurchased;

    int ActiveWorkersAmount { get; }

    /// <summary>Takes up to the amount from the stock and returns what was taken.</summary>
    BigNumber TakeWorkForce(BigNumber amount);

    IStatefulEvent<FactoryStatus> CurrentState { get; }

    long OrderIndex { get; }

    string FactoryName { get; }

    IStatefulEvent<PurchaseStatus> CurrentPurchaseStatus { get; }

    IPromise<bool> Purchase(bool payWithSoft);

    PriceLink PriceSoftCurrency { get; }

    PriceLink PriceHardCurrency { get; }

    float GetPurchaseDiscount();

    /// <summary>
    /// Hides the Dispose inherited through IController, hence the new; one public Dispose() in a
    /// class implements both.
    /// </summary>
    new void Dispose();

    bool CanBeBoughtForHardCurrency { get; }

    long BatchSize { get; }

    long BatchSizeMultiplier { get; }

    float WorkForceMultiplier { get; }

    float MoveSpeedMultiplier { get; }

    long WorkerProductionSpeedMultiplier { get; }
}
