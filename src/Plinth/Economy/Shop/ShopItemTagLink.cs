/*
 * Narrows the generic link to badge assets, adding no members.
 */
namespace Plinth.Core;

public class ShopItemTagLink : LinkTo<ShopItemTag>
{
}
