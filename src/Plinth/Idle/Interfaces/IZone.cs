/*
 * Ties the factories, transporter and workplace of one zone together over a shared saved state,
 * and repeats factory events at zone level so listeners need not subscribe to each factory.
 */
using Plinth.Core;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Model;

namespace Plinth.Gravelmoor;

/// <summary>The active zone and its production chain.</summary>
public interface IZone : IDisposable
{
    ZoneConfig Config { get; }

    ViewLink View { get; }

    /// <summary>
    /// ZonePrestige puts new transporter and workplace objects into a Zone, so references to those
    /// sub-states kept across an upgrade go stale; read them through the zone again.
    /// </summary>
    Zone State { get; }

    IClock Clock { get; }

    IWorld World { get; }

    event Action OnZoneCreated;

    event Action OnStateSync;

    event Action<BigNumber> OnCreditsProduced;

    event Action<IFactory> OnFactoryUnlocked;

    event Action<IFactory> OnFactoryPurchased;

    FracturedBigNumber ProductionSpeed { get; }

    int FactoryCount { get; }

    int ActiveFactoriesAmount { get; }

    float PrestigeMultiplier { get; }

    IWorkplace Workplace { get; }

    ITransporter Transporter { get; }

    /// <summary>None at or past <see cref="FactoryCount"/>.</summary>
    IFactory? GetFactory(int index);

    IBoosterManager Boosters { get; }

    /// <summary>
    /// Takes a plain object, so a wrong state type is not caught at compile time.
    /// </summary>
    void SyncState(object state);

    void Update(float delta);

    IPromise CreateProductionLoop();

    IEnumerable<IFactory> GetFactories();

    void ActivateAllSupervisors();

    ILink Link { get; }

    FracturedBigNumber TotalFactoryProductionSpeed { get; }
}
