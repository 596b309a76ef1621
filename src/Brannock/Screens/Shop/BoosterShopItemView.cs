using Plinth.Core;
using Plinth.Core.SharedData.Boosters;

namespace Brannock.Screens;

/// <summary>A shop row selling a booster: the common row, and the booster's stock icon with the amount the item grants.</summary>
public class BoosterShopItemView : ShopItemView
{
    public BoosterIcon? boosterIcon;

    protected override void OnItemLoaded(ShopItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        ShowBooster(boosterIcon, item);
    }

    /// <summary>Sets the icon up with the booster and amount of the item's first reward, when that is a booster reward.</summary>
    internal static void ShowBooster(BoosterIcon? icon, ShopItem item)
    {
        if (icon != null && item.GetAllRewards().FirstOrDefault() is BoosterReward reward)
        {
            icon.SetUp((reward.booster, (int)System.Numerics.BigInteger.Clamp(reward.amount.Value, 0, int.MaxValue)));
        }
    }
}
