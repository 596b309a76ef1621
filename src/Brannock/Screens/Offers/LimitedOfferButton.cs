/*
 * Shows or hides one button according to the state of its offer rule, held in `trigger`. Setup
 * starts from a caller or, once the modules are ready, from a trigger already in the field.
 * OnSetUp then subscribes to the shop, reads the expiry and decides whether the button is visible.
 * After that, events drive it: a new firing of the rule repeats the setup, purchases becoming
 * available reveal a button held back for them, and a clock tick, expiry or purchase hides it.
 * Setup can run many times, so flags keep each subscription single.
 */
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>
/// A heads-up display button for one offer rule: shown while the offer is active, unbought and real-money purchases
/// are available, with the time left of a limited offer; a tap opens the offer's window.
/// </summary>
public class LimitedOfferButton : ElementFor<OfferTriggerLink>
{
    public OfferTriggerLink? trigger;

    public RichText? durationText;

    public Image? icon;

    private IShopManager? _shop;
    private IStatefulEvent<bool>? _available;
    private ClockTicks? _ticks;
    /// <summary>
    /// In the clock's seconds; -1 until a setup finds the offer active, and kept when the button
    /// hides later.
    /// </summary>
    private long _expireTimestamp = -1;
    /// <summary>
    /// Set when a setup passed its other checks and only unavailable purchases kept the button
    /// hidden.
    /// </summary>
    private bool _waitingForIAP;
    private bool _listening;
    private bool _followingTransactions;
    private bool _followingExpiry;

    public bool WaitingForIAP => _waitingForIAP;

    public long ExpireTimestamp => _expireTimestamp;

    protected override void OnStart()
    {
        base.OnStart();
        App.WaitForState(AppState.ModulesInitialized, () =>
        {
            // A caller may have set the button up before the modules were ready; the null check on
            // Value keeps the field's trigger from replacing that one.
            if (IsAlive && trigger is { HasValue: true } && Value == null)
            {
                SetUp(trigger);
            }
        });
    }

    protected override void OnSetUp(OfferTriggerLink value)
    {
        ArgumentNullException.ThrowIfNull(value);
        trigger = value;
        // Must come before the checks below: a button hidden because its offer is inactive still
        // hears OnOfferTriggered and can come back.
        Listen();
        var shop = _shop;
        var offer = value.Value?.offer;
        if (shop == null || offer is not { HasValue: true } || shop.IsPurchased(offer) || !shop.OfferTriggers.TryGetOfferState(value, out var expiry))
        {
            LeaveClock();
            Owner.SetActive(false);
            return;
        }

        _expireTimestamp = expiry;
        if (!_followingTransactions)
        {
            _followingTransactions = true;
            shop.OnTransactionCompleted += OnTransaction;
        }

        offer.Load().Then(
            item =>
            {
                // The load may end after the button was destroyed or given another trigger; a late
                // icon is then dropped.
                if (IsAlive && Equals(trigger, value))
                {
                    icon.SetSpriteAsync(item.icon);
                }
            },
            e => EngineLog.LogError("Offer " + offer + " cannot be shown: " + e.Message));

        if (value.Value!.limited)
        {
            if (!_followingExpiry)
            {
                _followingExpiry = true;
                shop.OfferTriggers.OnOfferExpired += OnExpired;
            }

            _ticks ??= new ClockTicks(OnTick);
            if (!_ticks.Following)
            {
                _ticks.Follow();
            }
        }
        else
        {
            LeaveClock();
            if (durationText != null)
            {
                durationText.Text = string.Empty;
            }
        }

        // A null _available, left so when the shop has no Purchases, also counts as unavailable.
        if (_available?.Value != true)
        {
            _waitingForIAP = true;
            Owner.SetActive(false);
            return;
        }

        _waitingForIAP = false;
        Owner.SetActive(true);
        if (value.Value.limited)
        {
            // Fills the countdown at once instead of leaving old text until the next tick, and
            // hides the button again if the time has already run out.
            OnTick(AppAccess.Current()?.Clock?.Now.Value ?? 0);
        }
    }

    protected override void OnClicked()
    {
        if (trigger?.Value?.offer is not { HasValue: true } offer || offer.Value is not SpecialOffer special)
        {
            EngineLog.LogError("The offer of " + trigger + " is not a special offer: it has no window.");
            return;
        }

        AppAccess.Current()?.GetModule<IWindowsManager>()?.Show<OfferWindow, ShopItemLink>(offer, special.window);
    }

    protected override void OnDestroy()
    {
        LeaveClock();
        if (_available != null)
        {
            _available.OnValueChanged -= OnAvailabilityChanged;
        }

        if (_shop != null)
        {
            _shop.OnTransactionCompleted -= OnTransaction;
            _shop.OfferTriggers.OnOfferTriggered -= OnTriggered;
            _shop.OfferTriggers.OnOfferExpired -= OnExpired;
        }

        base.OnDestroy();
    }

    private void Listen()
    {
        if (_listening)
        {
            return;
        }

        // Set before the shop is looked up, so a missing shop is not searched for again and later
        // setups hide the button.
        _listening = true;
        _shop = AppAccess.Current()?.GetModule<IShopManager>();
        if (_shop == null)
        {
            return;
        }

        _shop.OfferTriggers.OnOfferTriggered += OnTriggered;
        if (_shop.Purchases is { } purchases)
        {
            _available = purchases.PurchasesAvailable;
            _available.OnValueChanged += OnAvailabilityChanged;
        }
    }

    private void OnTriggered((OfferTriggerLink Trigger, long ExpireTimestamp) fired)
    {
        if (trigger != null && Equals(trigger, fired.Trigger))
        {
            SetUp(trigger);
        }
    }

    private void OnAvailabilityChanged(bool available)
    {
        if (available && _waitingForIAP && IsAlive)
        {
            _waitingForIAP = false;
            Owner.SetActive(true);
            if (trigger?.Value?.limited == true)
            {
                OnTick(AppAccess.Current()?.Clock?.Now.Value ?? 0);
            }
        }
    }

    private void OnTick(long now)
    {
        var left = _expireTimestamp - now;
        // Zero still counts as active: with an expiry of 1000, a tick at 940 shows one minute,
        // 1000 shows zero, and 1001 stops the clock and hides the button.
        if (left < 0)
        {
            LeaveClock();
            Owner.SetActive(false);
            return;
        }

        if (durationText != null)
        {
            durationText.SetTimerText(TimeSpan.FromSeconds(left));
        }
    }

    private void OnExpired(OfferTriggerLink expired)
    {
        if (trigger != null && Equals(trigger, expired) && IsAlive)
        {
            LeaveClock();
            Owner.SetActive(false);
        }
    }

    private void OnTransaction(ShopItemLink item, TransactionResult result)
    {
        // Reacts to the shop's event, not to this button's own tap, so a purchase made in the
        // offer's window hides it too.
        if (result == TransactionResult.Success && Equals(item, trigger?.Value?.offer) && IsAlive)
        {
            LeaveClock();
            Owner.SetActive(false);
        }
    }

    private void LeaveClock() => _ticks?.Leave();
}
