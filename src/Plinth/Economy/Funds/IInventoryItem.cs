namespace Plinth.Core;

/// <summary>A counted thing the player owns: its observable amount and the only two ways to change it.</summary>
[PrewarmAsset]
public interface IInventoryItem
{
    /// <summary>The link the item was first bound to; its saved record lives under it.</summary>
    ILink? Link { get; }

    IStatefulEvent<BigNumber> Amount { get; }

    void Add(BigNumber amount);

    /// <summary>False, with nothing changed, when the amount does not cover it.</summary>
    bool Take(BigNumber amount);

    SpriteLink Icon { get; }
}
