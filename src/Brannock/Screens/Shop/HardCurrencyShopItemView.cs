/*
 * Prints the first reward's amount whenever the row's item loads, and repeats the whole set-up
 * when the store's availability turns true. Init subscribes to that change and OnDestroy ends the
 * subscription, with _available holding the event between them.
 */
using System.Globalization;
using Engine.UI;
using Plinth.Core;

namespace Brannock.Screens;

/// <summary>A pack of gems: its amount in plain digits; set up again when real-money purchases come back, so the store's price shows.</summary>
public class HardCurrencyShopItemView : ShopItemView
{
    public RichText? amount;

    private IStatefulEvent<bool>? _available;

    public override void Init()
    {
        base.Init();
        // A filled field keeps a repeated Init from subscribing twice; if the purchases were not
        // there yet, it stays null and a later Init tries again.
        if (_available == null && AppAccess.Current()?.GetModule<IShopManager>()?.Purchases is { } purchases)
        {
            _available = purchases.PurchasesAvailable;
            _available.OnValueChanged += OnAvailabilityChanged;
        }
    }

    protected override void OnItemLoaded(ShopItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (amount != null)
        {
            amount.Text = item.GetAllRewards().FirstOrDefault() is { } reward
                ? reward.GetAmount().Value.ToString(CultureInfo.InvariantCulture)
                : string.Empty;
        }
    }

    protected override void OnDestroy()
    {
        if (_available != null)
        {
            _available.OnValueChanged -= OnAvailabilityChanged;
        }

        base.OnDestroy();
    }

    private void OnAvailabilityChanged(bool available)
    {
        // Before the first SetUp there is no link to show again.
        if (available && Value != null)
        {
            SetUp(Value);
        }
    }
}
