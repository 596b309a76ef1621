using Engine;
using Plinth.Core;

namespace Plinth.ShopManager;

/// <summary>A subscription card: its text, colour and picture, granting the whole reward list per delivery.</summary>
public class Subscription : SubscriptionShopItem
{
    public string descKey = string.Empty;

    public Color headerColor = new(1f, 1f, 1f, 1f);

    public SpriteLink mainIcon = new();

    /// <summary>Grants every reward <paramref name="count"/> times, without waiting on the grants.</summary>
    public override void AddSubscriptionReward(int count)
    {
        for (var i = 0; i < count; i++)
        {
            foreach (var reward in GetAllRewards())
            {
                reward.AddReward();
            }
        }
    }
}
