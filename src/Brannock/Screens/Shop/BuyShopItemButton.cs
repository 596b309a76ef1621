using Engine;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>
/// Shows an item's price and buys it: after the player's yes when the price can be paid now, at once when it cannot
/// (the shop then reports the shortfall). One purchase at a time: while a confirmation or a purchase of this button is
/// open, further taps start nothing, so a double tap never buys twice.
/// </summary>
public class BuyShopItemButton : ElementFor<ShopItemLink>
{
    private static readonly Action<TransactionResult> _noResult = static _ => { };
    private static readonly Action<ShopItemLink> _noTap = static _ => { };

    public bool showConfirmationWindow = true;

    public PriceView? priceView;

    private bool _busy;

    public event Action<TransactionResult> OnPurchased = _noResult;

    /// <summary>Raised at a tap that starts a confirmation or a purchase, before either: owners that must act first (a roll) act here.</summary>
    public event Action<ShopItemLink> OnBeforePurchase = _noTap;

    /// <summary>Whether a confirmation or a purchase of this button is still open.</summary>
    public bool Busy => _busy;

    protected override void OnSetUp(ShopItemLink value)
    {
        ArgumentNullException.ThrowIfNull(value);
        value.Load().Then(
            item =>
            {
                if (IsAlive && priceView != null && ReferenceEquals(Value, value))
                {
                    priceView.Init(item.price, static () => { }, 0f);
                }
            },
            e => EngineLog.LogError("Shop item " + value + " cannot be shown: " + e.Message));
    }

    protected override void OnClicked()
    {
        if (_busy || Value is not { } item)
        {
            return;
        }

        _busy = true;
        OnBeforePurchase(item);
        var price = item.Value?.price;
        if (!showConfirmationWindow || price == null || !price.CanAfford(0f))
        {
            Purchase(item);
            return;
        }

        var windows = AppAccess.Current()?.GetModule<IWindowsManager>();
        if (windows == null)
        {
            EngineLog.LogError("No windows module: cannot ask to confirm buying " + item + "; nothing was bought.");
            _busy = false;
            return;
        }

        windows.Show<ConfirmShopItemPurchaseWindow, ShopItemLink, bool>(item).Then(
            yes =>
            {
                if (yes)
                {
                    Purchase(item);
                }
                else
                {
                    _busy = false;
                }
            },
            e =>
            {
                _busy = false;
                EngineLog.LogError("The purchase confirmation failed: " + e.Message);
            });
    }

    private void Purchase(ShopItemLink item)
    {
        var shop = AppAccess.Current()?.GetModule<IShopManager>();
        if (shop == null)
        {
            _busy = false;
            EngineLog.LogError("No shop module: " + item + " cannot be bought.");
            return;
        }

        shop.Buy(item).Then(
            result =>
            {
                _busy = false;
                OnPurchased(result);
                if (IsAlive && Owner.GetComponent<IPurchaseTransactionHandler>() is { } handler)
                {
                    handler.HandlePurchaseTransaction(item, result);
                }
            },
            e =>
            {
                _busy = false;
                EngineLog.LogException(e);
            });
    }
}
