using Engine;

namespace Plinth.Core;

/// <summary>The items of one shop section, in display order.</summary>
public class ShopSection : DataAsset
{
    public List<ShopItemLink> items = new();
}
