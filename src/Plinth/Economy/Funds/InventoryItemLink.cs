/*
 * Targets the IInventoryItem interface, so currencies fit as well as items.
 */
namespace Plinth.Core;

public class InventoryItemLink : LinkToScriptable<IInventoryItem>
{
}
