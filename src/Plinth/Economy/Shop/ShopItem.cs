using Engine;

namespace Plinth.Core;

/// <summary>Something the shop sells: a price, the rewards one purchase grants, an icon and an optional badge.</summary>
[PrewarmAsset]
public class ShopItem : DataAsset
{
    public SpriteLink icon = new();

    public PriceLink price = new();

    public ShopItemTagLink tag = new();

    public RewardLink[] rewards = [];

    /// <summary>Items whose purchase also counts as a purchase of this one.</summary>
    public virtual IEnumerable<ShopItemLink> GetOverlappingItems() => [];

    /// <summary>The reward assets one purchase grants, read lazily in order.</summary>
    public virtual IEnumerable<IReward> GetAllRewards()
    {
        foreach (var reward in rewards ?? [])
        {
            if (reward?.Value is { } value)
            {
                yield return value;
            }
        }
    }

    public virtual string GetPriceString() => price.GetPriceString(0f);

    /// <summary>Called by the shop once the purchase is recorded and its rewards granted.</summary>
    public virtual void CompletePurchase()
    {
    }
}
