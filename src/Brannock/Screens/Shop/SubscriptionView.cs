/*
 * Draws one subscription row of the shop and keeps it current. Init finds the shop and hooks the
 * claim button; OnItemLoaded then fills the labels and decides from the shop's answers whether the
 * claim button, the countdown or neither is shown. Claim and the day check in OnUpdate both go
 * back through SetUp, so the bonus state is read from the shop again instead of being adjusted
 * here.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.ShopManager;

namespace Brannock.Screens;

/// <summary>
/// A subscription's daily bonus: what a week brings, what has gathered to claim, the claim button while a bonus is
/// due and the countdown to the next local midnight otherwise. A bonus left from an ended subscription can still be
/// claimed. The row reads the shop again after a claim and when the day changes.
/// </summary>
public class SubscriptionView : ShopItemView
{
    public const string WeeklyKey = "#totalweekly";

    public RichText? weeklyDeliveryAmountText;

    public RichText? rewardDesc;

    public RichText? amountToClaimText;

    public RichText? timeTillNextClaimText;

    public SceneObject? timerRoot;

    public SceneObject? accumulatedRewardRoot;

    public Button? claimButton;

    public Image? mainIcon;

    public Image? headerImage;

    /// <summary>
    /// Unscaled seconds since OnUpdate last rewrote the countdown. It goes on growing while the
    /// timer is hidden, so a countdown that reappears after a second or more is refreshed on the
    /// next update.
    /// </summary>
    public float updateTime;

    public int day;

    private IShopManager? _shop;
    private Subscription? _subscription;
    private bool _claimHooked;

    public override void Init()
    {
        base.Init();
        _shop ??= AppAccess.Current()?.GetModule<IShopManager>();
        // Init may run more than once on the same row; without the flag each run would add another
        // listener and one tap would claim several times.
        if (!_claimHooked && claimButton != null)
        {
            _claimHooked = true;
            claimButton.OnClick.AddListener(Claim);
        }
    }

    /// <summary>Today's day of the month on the local clock, read from the application's time.</summary>
    public static int Today() =>
        DateTimeOffset.FromUnixTimeSeconds(AppAccess.Current()?.Clock?.Now.Value ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds()).ToLocalTime().Day;

    public void Claim()
    {
        if (Value == null || _shop == null)
        {
            return;
        }

        _shop.ClaimSubscriptionBonus(Value);
        SetUp(Value);
    }

    protected override void OnItemLoaded(ShopItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        _subscription = item as Subscription;
        if (_subscription == null || Value is not { } link)
        {
            EngineLog.LogError("A subscription row was given " + Value + ", which is not a subscription.");
            return;
        }

        mainIcon.SetSpriteAsync(_subscription.mainIcon);
        if (headerImage != null)
        {
            headerImage.Color = _subscription.headerColor;
        }

        var reward = item.GetAllRewards().FirstOrDefault();
        // A subscription without rewards counts as zero, so the totals below still work and show
        // 0.
        var amount = reward?.GetAmount() ?? new BigNumber(0);
        if (rewardDesc != null)
        {
            rewardDesc.Text = reward == null ? string.Empty : AppLocalization.Current.GetText(reward.GetDescription());
        }

        if (weeklyDeliveryAmountText != null)
        {
            weeklyDeliveryAmountText.Text = AppLocalization.Current.GetText(WeeklyKey, (amount * 7).ToString());
        }

        day = Today();
        // All three start hidden because the row may still show an earlier state. The paths below
        // only switch on what applies, and a missing shop or an ended subscription with nothing
        // left keeps them hidden.
        claimButton?.Owner.SetActive(false);
        timerRoot?.SetActive(false);
        accumulatedRewardRoot?.SetActive(false);
        if (_shop == null)
        {
            return;
        }

        var bonuses = _shop.GetSubscriptionBonusesAmount(link);
        // One bonus is one day's amount: 100 a day with 3 bonuses gathered gives 300.
        var toClaim = (amount * bonuses).Value.ToString(CultureInfo.InvariantCulture);
        if (_shop.IsSubscribed(link))
        {
            var canClaim = _shop.CanClaimSubscriptionBonus(link);
            SetText(amountToClaimText, toClaim);
            claimButton?.Owner.SetActive(canClaim);
            timerRoot?.SetActive(!canClaim);
            accumulatedRewardRoot?.SetActive(true);
            if (!canClaim)
            {
                SetText(timeTillNextClaimText, _shop.GetSecondsTillNextSubsriptionBonus().ToTimerString());
            }
        }
        else if (bonuses > 0)
        {
            // The subscription has ended but bonuses remain, so the button is offered without
            // asking CanClaimSubscriptionBonus, and no countdown is shown.
            SetText(amountToClaimText, toClaim);
            claimButton?.Owner.SetActive(true);
            accumulatedRewardRoot?.SetActive(true);
        }
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (timeTillNextClaimText == null || _subscription == null || Value == null)
        {
            return;
        }

        var today = Today();
        if (today != day)
        {
            // Stored before SetUp so that the next frame already sees the new day and does not
            // start another set-up.
            day = today;
            SetUp(Value);
        }
        else if (updateTime >= 1f && timeTillNextClaimText.Owner.ActiveInHierarchy && _shop != null)
        {
            timeTillNextClaimText.Text = _shop.GetSecondsTillNextSubsriptionBonus().ToTimerString();
            updateTime = 0f;
        }

        updateTime += Time.UnscaledDeltaTime;
    }

    private static void SetText(RichText? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
