using Engine;
using Plinth.Core;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>A purchase that did not go through although it could be paid: the player is told to check the connection.</summary>
public class IIAPPurchaseHandler : Behaviour, IPurchaseTransactionHandler
{
    public const string ConnectKey = "#shop_connect";

    public void HandlePurchaseTransaction(ShopItemLink item, TransactionResult result)
    {
        if (result == TransactionResult.Error)
        {
            PopUpMessage.ShowLocalized(ConnectKey);
        }
    }
}
