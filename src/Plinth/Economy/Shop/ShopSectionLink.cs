/*
 * Binds the generic link to shop sections, adding no members.
 */
namespace Plinth.Core;

public class ShopSectionLink : LinkTo<ShopSection>
{
}
