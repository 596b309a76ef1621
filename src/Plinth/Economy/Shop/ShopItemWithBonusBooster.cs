namespace Plinth.Core;

/// <summary>An item that names a bonus booster for its screens; a purchase grants only the item's rewards.</summary>
public class ShopItemWithBonusBooster : ShopItem
{
    public BoosterConfigLink bonusBooster = new();
}
