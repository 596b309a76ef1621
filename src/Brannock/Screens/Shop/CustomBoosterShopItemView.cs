using Plinth.Core;

namespace Brannock.Screens;

/// <summary>A booster row bound to one configured item: it sets itself up with that item each time it becomes visible.</summary>
public class CustomBoosterShopItemView : ShopItemView
{
    public BoosterIcon? boosterIcon;

    public ShopItemLink? shopItem;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (shopItem is { HasValue: true })
        {
            SetUp(shopItem);
        }
    }

    protected override void OnItemLoaded(ShopItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        BoosterShopItemView.ShowBooster(boosterIcon, item);
    }
}
