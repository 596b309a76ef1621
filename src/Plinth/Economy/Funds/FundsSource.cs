using Plinth.Core.SharedData.Inventory;

namespace Plinth.Core.SharedData.Funds;

/// <summary>A currency: an inventory item with the localization key of its reward text ({0} = the amount).</summary>
public class FundsSource : InventoryItem, IFundsSource
{
    public string descirptionKey = string.Empty;

    public string DescriptionKey
    {
        get => descirptionKey;
        set => descirptionKey = value;
    }

    public IPromise<bool> Withdraw(BigNumber price) => Promise<bool>.Resolved(Take(price));
}
