using Engine;
using Plinth.Core;

namespace Brannock.Screens;

/// <summary>A badge ("best value", "popular") shown exactly while the item carries its tag.</summary>
public class ShopItemTagView : Behaviour
{
    public ShopItemTagLink itemTag = new();

    public void SetUp(ShopItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        Owner.SetActive(itemTag == item.tag);
    }
}
