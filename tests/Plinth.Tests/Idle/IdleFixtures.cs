/*
 * Stands in for a zone when a station is tested, so that no world or real zone has to be built.
 * Link and clock come from the constructor, and a test can set Config, State and
 * PrestigeMultiplier. Factory lookups answer as for a zone without factories, while World,
 * Workplace, Transporter and Boosters throw if they are read.
 */
using Plinth.Core;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Model;

namespace Plinth.Tests.Idle;

/// <summary>The least of a zone a station reads while it is built: its link, clock and record.</summary>
internal sealed class StubZone(Link link, IClock clock) : IZone
{
    /// <summary>
    /// The events start with an empty handler, so they can be raised without a null check.
    /// </summary>
    public event Action OnZoneCreated = () => { };

    public event Action OnStateSync = () => { };

    public event Action<BigNumber> OnCreditsProduced = _ => { };

    public event Action<IFactory> OnFactoryUnlocked = _ => { };

    public event Action<IFactory> OnFactoryPurchased = _ => { };

    public ZoneConfig Config { get; set; } = Engine.DataAsset.CreateInstance<ZoneConfig>();

    public ViewLink View => new();

    public Zone State { get; set; } = new();

    public IClock Clock => clock;

    public IWorld World => throw new NotSupportedException();

    public FracturedBigNumber ProductionSpeed { get; } = new(FracturedBigNumber.PRODUCTION_SPEED);

    public int FactoryCount => 0;

    public int ActiveFactoriesAmount => 0;

    public float PrestigeMultiplier { get; set; } = 1f;

    public IWorkplace Workplace => throw new NotSupportedException();

    public ITransporter Transporter => throw new NotSupportedException();

    public IBoosterManager Boosters => throw new NotSupportedException();

    public ILink Link => link;

    public FracturedBigNumber TotalFactoryProductionSpeed { get; } = new(FracturedBigNumber.PRODUCTION_SPEED);

    public IFactory? GetFactory(int index) => null;

    /// <summary>
    /// The argument is ignored and State stays as it is; only the event goes out.
    /// </summary>
    public void SyncState(object state) => OnStateSync();

    public void Update(float delta)
    {
    }

    /// <summary>
    /// Already resolved, so a caller that waits on it is not held up.
    /// </summary>
    public IPromise CreateProductionLoop() => Promise.Resolved();

    public IEnumerable<IFactory> GetFactories() => [];

    public void ActivateAllSupervisors()
    {
    }

    public void Dispose()
    {
    }

    /// <summary>
    /// C# lets only the declaring class invoke its events, so a test raises them through this
    /// method.
    /// </summary>
    public void Raise()
    {
        OnZoneCreated();
        OnCreditsProduced(default);
    }
}
