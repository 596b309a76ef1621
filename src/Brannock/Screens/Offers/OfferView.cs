/*
 * Prepares a fixed offer panel once the app is initialized, or hides it when there is no item, no
 * shop or the offer is already bought. A visible panel hands its item to the buy button, opens the
 * offer's window on request, and listens to the shop for the purchase that hides it. Nothing here
 * makes the panel active again.
 */
using Engine;
using Engine.UI;
using Plinth.Core;

namespace Brannock.Screens;

/// <summary>
/// A panel that advertises one special offer: its buy button and a button that opens the offer's window. It hides for
/// good once the offer is bought.
/// </summary>
public class OfferView : AppListener
{
    public const string NotSpecialError = "Only special offers can be used in OfferView";

    public ShopItemLink? item;

    public BuyShopItemButton? buyButton;

    public Button? openOfferButton;

    private IShopManager? _shop;
    private IStatefulEvent<bool>? _available;

    public override void OnAppInitialized()
    {
        if (!IsAlive)
        {
            return;
        }

        _shop = AppAccess.Current()?.GetModule<IShopManager>();
        // Returning here leaves the panel without subscriptions, so a later change in the shop
        // does not bring it back.
        if (item is not { HasValue: true } || _shop == null || _shop.IsPurchased(item))
        {
            Owner.SetActive(false);
            return;
        }

        if (_shop.Purchases is { } purchases)
        {
            _available = purchases.PurchasesAvailable;
            _available.OnValueChanged += OnAvailabilityChanged;
        }

        _shop.OnTransactionCompleted += OnTransaction;
        buyButton?.SetUp(item);
        openOfferButton?.OnClick.AddListener(OpenOffer);
    }

    public void OpenOffer()
    {
        // Only a SpecialOffer names a window to open; a null item or one whose value is another
        // type ends in the logged error.
        if (item?.Value is not SpecialOffer offer)
        {
            EngineLog.LogError(NotSpecialError);
            return;
        }

        AppAccess.Current()?.GetModule<IWindowsManager>()?.Show<OfferWindow, ShopItemLink>(item, offer.window);
    }

    protected override void OnDestroy()
    {
        if (_available != null)
        {
            _available.OnValueChanged -= OnAvailabilityChanged;
        }

        if (_shop != null)
        {
            _shop.OnTransactionCompleted -= OnTransaction;
        }

        base.OnDestroy();
    }

    private void OnAvailabilityChanged(bool available)
    {
        if (available && item != null)
        {
            // Repeats the button's setup with the same item, because the first one may have run
            // while purchases were unavailable.
            buyButton?.SetUp(item);
        }
    }

    private void OnTransaction(ShopItemLink bought, TransactionResult result)
    {
        // Compares items because the shop reports every transaction through this event; failed
        // results and other items leave the panel alone.
        if (result == TransactionResult.Success && Equals(bought, item) && IsAlive)
        {
            Owner.SetActive(false);
        }
    }
}
