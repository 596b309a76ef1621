using Engine;

namespace Plinth.Core.SharedData.Inventory;

/// <summary>
/// A counted item whose live amount is an observable value and whose saved record sits under the item's link. The
/// record is read when the item is first linked and again after every load of a save, so an adopted save (cloud copy,
/// raw import) shows its own amounts; the live amount goes into the record only just before each write.
/// </summary>
public class InventoryItem : ScriptableController<InventoryItemState, InventoryItemLink>, IInventoryItem
{
    public SpriteLink icon = new();

    public BigNumber initialAmount;

    [NonSerialized]
    protected readonly StatefulEvent<BigNumber> amount = new(new BigNumber(0));

    public IStatefulEvent<BigNumber> Amount => amount;

    public SpriteLink Icon => icon;

    /// <summary>Adds the amount as it is: a negative one lowers the balance, below 0 if it is larger.</summary>
    public void Add(BigNumber amountToAdd) => amount.SetValue(amount.Value + amountToAdd);

    /// <summary>Lowers the amount when it covers <paramref name="amountToTake"/>; a negative amount is refused (logged).</summary>
    public bool Take(BigNumber amountToTake)
    {
        if (amountToTake.Value.Sign < 0)
        {
            EngineLog.LogError("Cannot take a negative amount (" + amountToTake.Value + ") from " + Describe() + ".");
            return false;
        }

        if (amountToTake > amount.Value)
        {
            return false;
        }

        amount.SetValue(amount.Value - amountToTake);
        return true;
    }

    /// <summary>The record names the item by a plain link, so the save holds its path alone.</summary>
    protected override InventoryItemState GetDefaultState() =>
        new() { link = Link is { } link ? global::Plinth.Core.Link.Create<global::Plinth.Core.Link>(link.GetPath()) : null, amount = initialAmount };

    protected override void OnSave() => state!.amount = amount.Value;

    protected override void OnLoaded(InventoryItemState loaded) => amount.SetValue(loaded.amount);

    private string Describe() => Link?.GetPath() ?? Name;
}
