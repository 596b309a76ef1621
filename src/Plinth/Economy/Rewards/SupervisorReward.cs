using Engine;
using Plinth.Core.Supervisors;

namespace Plinth.Core.SharedData.Boosters;

/// <summary>A shared supervisor added to the running game's roster.</summary>
[PrewarmAsset]
public class SupervisorReward : DataAsset, IReward
{
    public SupervisorLink supervisor = new();

    public SpriteLink Icon => supervisor.Value?.skin.Value?.icon ?? new SpriteLink();

    public bool IsAvailable() => true;

    /// <summary>A key made from the supervisor's asset name; the screens localize it.</summary>
    public string GetDescription() => "#" + supervisor.GetName() + "_shop_desc";

    public BigNumber GetAmount() => 1;

    /// <summary>Rejects, granting nothing, while no game runs.</summary>
    public IPromise AddReward() => SharedSupervisorGrant.Acquire(supervisor);
}
