namespace Plinth.Core.SharedData.Inventory;

/// <summary>The saved amount of one inventory item, kept under the item's own link.</summary>
public class InventoryItemState
{
    public global::Plinth.Core.Link? link;

    public BigNumber amount;
}
