/*
 * Shows a shop item's booster and lets the player earn it by an ad or buy the item. Setting up a
 * row runs in two asynchronous steps, item to booster and booster to config, and each step stores
 * its result in a field that the display and the click handlers read. UpdateAmount paints from
 * those fields and does nothing until they are filled. Manager events, a watched ad and a purchase
 * go through Refresh, which repeats the whole set-up, while clock ticks only repaint. Init
 * attaches the button, the clock and the manager; OnDestroy lets go of the clock and the manager.
 */
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Core.SharedData.Boosters;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>
/// One booster earned by watching an ad: how many are stacked out of the allowed maximum (with a bar), the time left
/// while one runs, and the watch button, which stays off at the maximum. A row template may also sell the same item
/// for gems through <see cref="OnHardClicked"/>.
/// </summary>
public class BoosterForAdView : ElementFor<ShopItemLink>
{
    public const string AmountFormat = "{0}/{1}";

    public RichText? amountText;

    public RichText? descriptionText;

    public RichText? timerText;

    public Image? iconImage;

    public Button? watchButton;

    public Image? amountBarFiller;

    public Color limitReachedAmountCollor = new(0f, 1f, 0f, 1f);

    public Color limitNotReachedAmountColor = Color.White;

    private IBoosterManager? _boosterManager;
    /// <summary>
    /// Read when the item's booster is found and used only to suggest gems after a failed purchase;
    /// null means no suggestion.
    /// </summary>
    private PriceLink? _price;
    private BoosterConfigLink? _boosterLink;
    private BoosterConfig? _boosterConfig;
    /// <summary>
    /// Also marks that Init has run.
    /// </summary>
    private ClockTicks? _ticks;
    /// <summary>
    /// True from the gem click until the purchase is declined, settled or failed, so a second click
    /// cannot open another confirmation. Every way out of OnHardClicked after it is set has to
    /// clear it.
    /// </summary>
    private bool _buying;

    public BoosterConfigLink? BoosterLink => _boosterLink;

    public override void Init()
    {
        base.Init();
        // A second Init would add the click listener again, and one click would then ask for two
        // ads.
        if (_ticks != null)
        {
            return;
        }

        watchButton?.OnClick.AddListener(OnWatchClick);
        _ticks = new ClockTicks(OnTick);
        _ticks.Follow();
        // A manager handed over through UseManager before Init is kept.
        if (_boosterManager == null)
        {
            UseManager(CurrentBoosterManager());
        }
    }

    /// <summary>Reads and follows another booster manager than the running game's (a window that is given one passes it on).</summary>
    public void UseManager(IBoosterManager? manager)
    {
        // Without this, passing the same manager again would do a needless detach and attach.
        if (ReferenceEquals(manager, _boosterManager))
        {
            return;
        }

        // Leaves the old manager before taking the new one, or its events would keep refreshing
        // this row. Passing null only detaches, which is how OnDestroy uses it.
        if (_boosterManager != null)
        {
            _boosterManager.OnBoosterExpired -= OnBoosterExpired;
            _boosterManager.OnInventoryChanged -= Refresh;
        }

        _boosterManager = manager;
        if (_boosterManager != null)
        {
            _boosterManager.OnBoosterExpired += OnBoosterExpired;
            _boosterManager.OnInventoryChanged += Refresh;
        }
    }

    /// <summary>The booster of the item's first booster reward, in the order of its rewards; never settles for an item without one.</summary>
    public static IPromise<BoosterConfigLink> GetFirstBooster(ShopItemLink item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var found = Promise<BoosterConfigLink>.Create();
        // A failed load is logged here and leaves the promise pending, so callers are not told of
        // the failure.
        item.Load().Then(
            loaded => FindBooster(loaded.rewards ?? [], 0, found),
            e => EngineLog.LogError("Shop item " + item + " cannot be shown: " + e.Message));
        return found;
    }

    public void OnWatchClick()
    {
        // A click does nothing until the config has loaded, or when the app has no ads module.
        if (_boosterConfig == null || AppAccess.Current()?.GetModule<IAdsManager>() is not { } ads)
        {
            return;
        }

        ads.ShowRewardedWithLoadingWindow(_boosterConfig.descriptionKey ?? string.Empty).Then(
            watched =>
            {
                if (!watched || _boosterLink == null || _boosterManager == null)
                {
                    return;
                }

                _boosterManager.AddBoosterToInventory(_boosterLink, 1, null);
                // Saved straight after the unit is added, so a reward the player has already paid
                // for with an ad does not wait for a later save.
                AppAccess.Current()?.Storage?.Save(_boosterManager.State);
                Refresh();
            },
            e => EngineLog.LogWarning("The rewarded ad for a booster failed: " + e.Message));
    }

    /// <summary>Buys the row's item for its gem price after the player's yes; a shortfall suggests gems.</summary>
    public void OnHardClicked()
    {
        var app = AppAccess.Current();
        // All conditions are tested before _buying is set, so an early return cannot leave the row
        // locked.
        if (_buying || Value is not { } item || app?.GetModule<IWindowsManager>() is not { } windows || app.GetModule<IShopManager>() is not { } shop)
        {
            return;
        }

        _buying = true;
        windows.Show<ConfirmShopItemPurchaseWindow, ShopItemLink, bool>(item).Then(
            yes =>
            {
                if (!yes)
                {
                    _buying = false;
                    return;
                }

                // Success repaints the row, a shortfall with a known price suggests gems, and any
                // other result just unlocks the button.
                shop.Buy(item).Then(
                    result =>
                    {
                        _buying = false;
                        if (result == TransactionResult.Success)
                        {
                            Refresh();
                        }
                        else if (result == TransactionResult.InsufficientFunds && _price != null)
                        {
                            HardCurrencyPuchaseSuggester.Suggest(_price.amount);
                        }
                    },
                    e =>
                    {
                        _buying = false;
                        EngineLog.LogException(e);
                    });
            },
            e =>
            {
                _buying = false;
                EngineLog.LogError("The purchase confirmation failed: " + e.Message);
            });
    }

    /// <summary>
    /// Runs at the end of each set-up and on every clock tick, so the watch button comes back by
    /// itself once a stack runs down. With 2 active of 5 it shows "2/5", a bar at 0.4 and the
    /// button on; at 5 of 5 the colour changes, the bar is full and the button is off. A maximum of
    /// 0 counts as reached, as 0 &lt; 0 is false.
    /// </summary>
    public void UpdateAmount()
    {
        if (_boosterConfig == null || _boosterLink == null || _boosterManager == null)
        {
            return;
        }

        var active = _boosterManager.GetActiveBoostersAmount(_boosterLink);
        var max = _boosterConfig.maxActiveBoostersAmount;
        if (amountText != null)
        {
            amountText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, AmountFormat, active, max);
            amountText.Color = active < max ? limitNotReachedAmountColor : limitReachedAmountCollor;
        }

        if (amountBarFiller != null)
        {
            // A maximum of 0 would divide by zero; such a booster never stacks, so its bar stays empty.
            amountBarFiller.FillAmount = max > 0 ? (float)active / max : 0f;
        }

        if (watchButton != null)
        {
            watchButton.Interactable = active < max;
        }

        if (timerText != null)
        {
            // The timer is hidden when nothing runs and for boosters without a running time, which
            // have no seconds to count down.
            var shown = active > 0 && _boosterConfig.IsTimed;
            timerText.Owner.SetActive(shown);
            if (shown)
            {
                timerText.Text = _boosterManager.GetTotalSecondsLeft(_boosterLink).ToTimerString();
            }
        }
    }

    protected override void OnClicked()
    {
    }

    protected override void OnSetUp(ShopItemLink value)
    {
        ArgumentNullException.ThrowIfNull(value);
        GetFirstBooster(value).Done(booster =>
        {
            // The load may end after the row was destroyed or given another item; its late answer
            // must not overwrite the newer one.
            if (!IsAlive || !Equals(Value, value))
            {
                return;
            }

            _boosterLink = booster;
            _price = value.Value?.price;
            booster.Load().Then(
                config =>
                {
                    // The same check for the second step, this time against the booster, because
                    // the config loads separately.
                    if (!IsAlive || !Equals(_boosterLink, booster))
                    {
                        return;
                    }

                    _boosterConfig = config;
                    iconImage.SetSpriteAsync(config.icon);
                    if (descriptionText != null)
                    {
                        descriptionText.Text = AppLocalization.Current.GetText(config.descriptionKey ?? string.Empty);
                    }

                    UpdateAmount();
                },
                e => EngineLog.LogWarning("A booster for ads cannot be shown: " + e.Message));
        });
    }

    /// <summary>
    /// Detaches from the clock and the manager first, so neither calls into a destroyed row.
    /// </summary>
    protected override void OnDestroy()
    {
        _ticks?.Leave();
        UseManager(null);
        base.OnDestroy();
    }

    private static IBoosterManager? CurrentBoosterManager()
    {
        // These two exceptions count as "no game is running": the row then has no manager, and
        // UpdateAmount leaves the display as it is. Other exceptions pass through.
        try
        {
            return AppAccess.Current()?.GetModule<IIdleGameModule>()?.GetCurrentBoosterManager();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException)
        {
            EngineLog.LogWarning("Boosters for ads without a running game: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Tests one reward at a time and starts the next only when the last has answered, so list
    /// order decides and not loading speed. For a currency reward followed by boosters A and B,
    /// index 0 is passed over, index 1 resolves with A, and B is never loaded. Past the end it
    /// returns with the promise unsettled.
    /// </summary>
    private static void FindBooster(RewardLink[] rewards, int index, Promise<BoosterConfigLink> found)
    {
        if (index >= rewards.Length)
        {
            return;
        }

        // Null entries and empty links are passed over without loading.
        if (rewards[index] is not { HasValue: true } link)
        {
            FindBooster(rewards, index + 1, found);
            return;
        }

        link.Load().Then(
            reward =>
            {
                if (reward is BoosterReward booster)
                {
                    found.Resolve(booster.booster);
                }
                else
                {
                    FindBooster(rewards, index + 1, found);
                }
            },
            _ => FindBooster(rewards, index + 1, found));
    }

    private void OnBoosterExpired(Booster booster) => Refresh();

    /// <summary>
    /// Manager events can arrive before the row has an item, and OnSetUp throws on null, hence the
    /// test.
    /// </summary>
    private void Refresh()
    {
        if (Value != null && IsAlive)
        {
            OnSetUp(Value);
        }
    }

    private void OnTick(long now)
    {
        // Needs no config, so the time can already count down while the config is loading;
        // UpdateAmount below waits for it.
        if (_boosterLink != null && _boosterManager != null && Owner.ActiveInHierarchy && _boosterManager.IsActive(_boosterLink) && timerText != null)
        {
            timerText.Text = _boosterManager.GetTotalSecondsLeft(_boosterLink).ToTimerString();
        }

        UpdateAmount();
    }
}
