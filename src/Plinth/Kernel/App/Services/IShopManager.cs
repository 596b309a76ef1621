namespace Plinth.Core;

/// <summary>The shop: purchases, purchase records, subscription bonuses and transaction events.</summary>
public interface IShopManager : IModule
{
    /// <summary>Raised after every purchase attempt with the item and its result; Success comes after the purchase was recorded and granted.</summary>
    event Action<ShopItemLink, TransactionResult> OnTransactionCompleted;

    /// <summary>Whether the item counts as bought.</summary>
    bool IsPurchased(ShopItemLink item);
}
