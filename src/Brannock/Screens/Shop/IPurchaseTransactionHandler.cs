using Plinth.Core;

namespace Brannock.Screens;

/// <summary>Answers the result of a purchase started by a buy button on the same object.</summary>
public interface IPurchaseTransactionHandler
{
    void HandlePurchaseTransaction(ShopItemLink item, TransactionResult result);
}
