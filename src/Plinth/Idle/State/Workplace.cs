using Plinth.Core;
using Plinth.Core.Supervisors;

namespace Plinth.Gravelmoor.Model;

/// <summary>The workplace of a zone.</summary>
[SavedRecord]
public class Workplace : IDeepCopy<Workplace>, IUpgradableState
{
    public int id;

    /// <summary>Index of the current look in the config's skins.</summary>
    public int skinIndex;

    /// <summary>Reloads done.</summary>
    public int progressCounter;

    /// <summary>Resources left; also the cap of offline revenue.</summary>
    public BigNumber resources;

    /// <summary>Resources of a full workplace at the current reload.</summary>
    public BigNumber currentCapacity;

    public BigNumber workForceBandwidth;

    /// <summary>Delivered work force not yet turned into revenue.</summary>
    public BigNumber workForce;

    public int visibleWorkersAmount;

    public long level;

    public BigNumber productionSpeed;

    public BigNumber idleProductionSpeed;

    public float idleProductionSpeedFloat;

    public float workerMoveSpeed;

    public SubordinateState subordinate = new();

    public SupervisorsPool supervisorsPool = new();

    public long Level => level;

    public int Id => id;

    public Workplace DeepCopy() => new()
    {
        id = id,
        skinIndex = skinIndex,
        progressCounter = progressCounter,
        resources = resources,
        currentCapacity = currentCapacity,
        workForceBandwidth = workForceBandwidth,
        workForce = workForce,
        visibleWorkersAmount = visibleWorkersAmount,
        level = level,
        productionSpeed = productionSpeed,
        idleProductionSpeed = idleProductionSpeed,
        idleProductionSpeedFloat = idleProductionSpeedFloat,
        workerMoveSpeed = workerMoveSpeed,
        subordinate = subordinate.DeepCopy(),
        supervisorsPool = supervisorsPool.DeepCopy(),
    };
}
