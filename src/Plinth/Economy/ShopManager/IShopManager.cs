namespace Plinth.Core;

/// <summary>The shop: purchases, purchase records, subscription bonuses and transaction events.</summary>
public interface IShopManager : IModule
{
    /// <summary>Raised after every purchase attempt with the item and its result; Success comes after the purchase was recorded and granted.</summary>
    event Action<ShopItemLink, TransactionResult> OnTransactionCompleted;

    /// <summary>The offer scheduler.</summary>
    IOfferTriggerController OfferTriggers { get; }

    /// <summary>The real-money purchase service; none before the shop has initialised.</summary>
    IPurchaseService? Purchases { get; }

    /// <summary>Loads the item and pays its price; handlers on the promise run before <see cref="OnTransactionCompleted"/>.</summary>
    IPromise<TransactionResult> Buy(ShopItemLink item);

    /// <summary>Whether the item counts as bought.</summary>
    bool IsPurchased(ShopItemLink item);

    /// <summary>Whether the item is a subscription that the purchase service reports running.</summary>
    bool IsSubscribed(ShopItemLink item);

    void ClaimSubscriptionBonus(ShopItemLink item);

    bool CanClaimSubscriptionBonus(ShopItemLink item);

    /// <summary>Whole seconds from now to the next local midnight.</summary>
    long GetSecondsTillNextSubsriptionBonus();

    int GetSubscriptionBonusesAmount(ShopItemLink item);

    IEnumerable<OfferTriggerLink> GetOfferTriggers();
}
