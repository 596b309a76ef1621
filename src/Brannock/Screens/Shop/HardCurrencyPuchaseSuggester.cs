using Engine;
using Plinth.Core;
using Plinth.Core.SharedData.Funds;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>A gem price the player could not pay: suggests a gem pack, or says there are not enough gems while the store is away.</summary>
public class HardCurrencyPuchaseSuggester : Behaviour, IPurchaseTransactionHandler
{
    public const string NotEnoughKey = "#not_enough_hard_currency";

    public void HandlePurchaseTransaction(ShopItemLink item, TransactionResult result)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (result != TransactionResult.InsufficientFunds || item.Value?.price is not { } price)
        {
            return;
        }

        var app = AppAccess.Current();
        var hard = app?.GetModule<IIdleGameModule>()?.HardFunds;
        if (hard == null || price.Value is not FundsPrice funds || !funds.source.HasValue || !ReferenceEquals(funds.source.Value, hard))
        {
            return;
        }

        Suggest(price.amount);
    }

    /// <summary>Gems were missing for <paramref name="amount"/>: a gem pack while the store can sell one, else the toast that gems are short.</summary>
    public static void Suggest(BigNumber amount)
    {
        var app = AppAccess.Current();
        if (app?.GetModule<IShopManager>()?.Purchases?.PurchasesAvailable.Value != true)
        {
            PopUpMessage.ShowLocalized(NotEnoughKey);
            return;
        }

        app.GetModule<IWindowsManager>()?.Show<HardCurrencyPurchaseSuggestionWindow, BigNumber>(amount);
    }
}
