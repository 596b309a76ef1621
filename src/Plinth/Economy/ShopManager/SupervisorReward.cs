using Engine;
using Plinth.Core.Supervisors;
using Plinth.Core;

namespace Plinth.ShopManager;

/// <summary>One shared supervisor, sold in the shop with a picture and text of its own.</summary>
public class SupervisorReward : DataAsset, IReward
{
    public SpriteLink icon = new();

    public SupervisorLink supervisor = new();

    public string descKey = string.Empty;

    public SpriteLink Icon => icon;

    public bool IsAvailable() => true;

    public string GetDescription() => AppLocalization.Current.GetText(descKey);

    public BigNumber GetAmount() => 1;

    /// <summary>Rejects, granting nothing, while no game runs.</summary>
    public IPromise AddReward() => SharedSupervisorGrant.Acquire(supervisor);
}
