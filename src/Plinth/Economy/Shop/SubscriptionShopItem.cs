using Plinth.Core;

namespace Plinth.ShopManager;

/// <summary>An item whose rewards are delivered again and again while the subscription runs.</summary>
public abstract class SubscriptionShopItem : ShopItem
{
    public SpriteLink miniIcon = new();

    public abstract void AddSubscriptionReward(int count);
}
