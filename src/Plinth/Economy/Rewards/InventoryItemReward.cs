/*
 * Adds the amount to the linked inventory item once that item has loaded, and rejects with the
 * load error otherwise.
 */
using Engine;

namespace Plinth.Core.SharedData.Inventory;

/// <summary>An amount of an inventory item; one unless the asset says otherwise.</summary>
public class InventoryItemReward : DataAsset, IReward
{
    public string descKey = string.Empty;

    public InventoryItemLink item = new();

    public BigNumber amount = new(1);

    public SpriteLink Icon => item.Value?.Icon ?? new SpriteLink();

    public bool IsAvailable() => true;

    /// <summary>
    /// Returns the key itself, unlocalized and without the amount, unlike the currency reward,
    /// which returns finished text.
    /// </summary>
    public string GetDescription() => descKey;

    public BigNumber GetAmount() => amount;

    public IPromise AddReward()
    {
        var result = Promise.Create();
        item.Load().Then(
            inventory =>
            {
                inventory.Add(amount);
                result.Resolve();
            },
            e => result.Reject(e));
        return result;
    }
}
