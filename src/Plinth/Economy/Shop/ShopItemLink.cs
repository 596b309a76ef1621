/*
 * Fixes the generic link's target to shop items, adding no members.
 */
namespace Plinth.Core;

public class ShopItemLink : LinkTo<ShopItem>
{
}
