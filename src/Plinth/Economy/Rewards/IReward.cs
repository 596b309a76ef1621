namespace Plinth.Core;

/// <summary>Something the player receives; screens show its icon, description and amount.</summary>
[PrewarmAsset]
public interface IReward
{
    bool IsAvailable();

    string GetDescription();

    BigNumber GetAmount();

    /// <summary>Resolves once granted; rejects when it cannot be granted.</summary>
    IPromise AddReward();

    SpriteLink Icon { get; }
}
