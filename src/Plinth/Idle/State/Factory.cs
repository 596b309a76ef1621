using Plinth.Core;
using Plinth.Core.Supervisors;

namespace Plinth.Gravelmoor.Model;

/// <summary>One factory of a zone.</summary>
[SavedRecord]
public class Factory : IUpgradableState, IDeepCopy<Factory>
{
    /// <summary>The position in the zone, from 0.</summary>
    public int id;

    public long level;

    /// <summary>Work force one worker delivers, before the zone's prestige multiplier.</summary>
    public BigNumber incomePerWorker;

    public long batchSize;

    /// <summary>Work force waiting for the transporter.</summary>
    public BigNumber accumulatedWorkForce;

    public long unlockTimestamp;

    /// <summary>Seconds to produce one batch.</summary>
    public float productionTime;

    public bool purchased;

    /// <summary>Seconds one worker travels from the factory.</summary>
    public float workerTransportTime;

    public SubordinateState subordinate = new();

    public long Level => level;

    public int Id => id;

    public Factory DeepCopy() => new()
    {
        id = id,
        level = level,
        incomePerWorker = incomePerWorker,
        batchSize = batchSize,
        accumulatedWorkForce = accumulatedWorkForce,
        unlockTimestamp = unlockTimestamp,
        productionTime = productionTime,
        purchased = purchased,
        workerTransportTime = workerTransportTime,
        subordinate = subordinate.DeepCopy(),
    };
}
