using Engine;

namespace Plinth.Core;

/// <summary>One kind of badge; the screens compare tags by link.</summary>
public abstract class ShopItemTag : DataAsset
{
}
