/*
 * Drives the upgrade screen for one station at a time. Init hooks up the choice switchers and the
 * two buttons, and OnStartShowing picks the station, subscribes to its funds and draws everything.
 * A new choice, a purchase, a finished ad or a change of funds then leads to Refresh, which reads
 * the controller afresh and stores the count it priced in _currentUpgradesCount, the count
 * OnUpgradeClick later buys. The small setters at the end write a widget only when its value
 * differs, which keeps frequent refreshes cheap. OnHidden ends the subscription.
 */
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>
/// Buys a station's levels: the player picks how many (fixed counts or as many as the funds allow) and sees the
/// price, the stats before and after and the progress toward the next boost. When one level is out of reach and the
/// station allows it, the levels are offered for a rewarded ad instead. The window follows the station's funds while
/// shown; a change of funds rewrites only what it changed.
/// </summary>
[AddrSingleton]
public class UpgradeWindow : WindowWithArgs<UpgradeWindow.Args>
{
    public const string LevelKey = "#level";
    /// <summary>
    /// Used for the boost label and the buy button at the level cap, and by the template for the
    /// caption of the last choice.
    /// </summary>
    public const string MaxKey = "#max";
    public const string NextBoostKey = "#nextboostat";
    public const string LevelUpKey = "#levelup";

    /// <summary>The price's colour when one level cannot be paid and the ad is offered instead.</summary>
    public static readonly Color UnaffordablePrice = WindowLook.Warning;

    /// <summary>The upgrade button's tint when the chosen count cannot be paid.</summary>
    public static readonly Color Greyed = new(0.6f, 0.6f, 0.6f, 1f);

    /// <summary>
    /// The widget fields from here on are assigned by UpgradeWindowTemplate. Refresh accepts null
    /// for them, so a layout may omit a label, a bar or a button.
    /// </summary>
    public ElementSet? upgradeStatsSet;

    public RichText? upgradableNameText;
    public RichText? levelText;
    public RichText? nextBoostLevelText;
    public RichText? upgradePriceText;
    public RichText? upgradeLevelsAmountText;
    public RichText? upgradeLevelsForAdsAmountText;

    public Image? iconImage;
    public Image? currencyIcon;
    public Image? boostProgressBar;
    public Image? nextBoostProgressBar;

    public Switcher[] upgradeCountSwitchers = [];

    public Button? upgradeButton;
    public Button? upgradeForAdsButton;

    public RewardIcon? rewardIcon;

    /// <summary>
    /// Added to and removed from the funds through this one field, so both ends of the subscription
    /// use the same delegate.
    /// </summary>
    private readonly ValueHanlder<BigNumber> _onFundsChanged;
    /// <summary>
    /// The count the player asked for, before any limit. It has no effect while
    /// _upgradeForMaxLevels is set; what is priced and bought is _currentUpgradesCount.
    /// </summary>
    private long _selectedUpgradesCount = 1;
    private bool _upgradeForMaxLevels;
    private long _currentUpgradesCount = 1;
    private IAdsManager? _adsManager;
    private IUpgradable? _upgradable;
    private IFundsSource? _funds;

    // What the stat rows and the reward were last laid out for: a change of funds alone must not lay them out again.
    private (IUpgradable? Station, long Level, long Count) _statsShown;
    /// <summary>
    /// The reward the badge was last set up with, or null after a refresh that found no reward,
    /// which makes the next one be set up again.
    /// </summary>
    private RewardLink? _rewardShown;

    public UpgradeWindow() => _onFundsChanged = OnFundsChanged;

    /// <summary>The station the window shows.</summary>
    public IUpgradable? Target => _upgradable;

    public long SelectedUpgradesCount => _selectedUpgradesCount;

    public bool UpgradeForMaxLevels => _upgradeForMaxLevels;

    /// <summary>The levels priced and bought by the next tap, as of the last refresh.</summary>
    public long CurrentUpgradesCount => _currentUpgradesCount;

    /// <summary>How many times the stat rows were laid out (they follow the level and the count, never the funds alone).</summary>
    public int StatLayouts { get; private set; }

    public override void Init(WindowsManager manager)
    {
        base.Init(manager);
        // Stays null when there is no running app; UpdateUpgradeButtons then never offers the ad.
        _adsManager = AppAccess.Current()?.GetModule<IAdsManager>();
        _selectedUpgradesCount = 1;
        _upgradeForMaxLevels = false;
        foreach (var switcher in upgradeCountSwitchers)
        {
            switcher.SetEnabled(false);
            switcher.OnActivated += OnUpgradeCountChanged;
        }

        if (upgradeCountSwitchers.Length > 0)
        {
            // The first switcher has to stand for one level and not for the maximum, because the
            // two fields above were reset to exactly that.
            upgradeCountSwitchers[0].SetEnabled(true);
        }

        upgradeButton?.OnClick.AddListener(OnUpgradeClick);
        upgradeForAdsButton?.OnClick.AddListener(OnUpgradeForAdsClick);
    }

    public override void OnStartShowing(Args arguments)
    {
        base.OnStartShowing(arguments);
        // Has to run before _funds is overwritten below. If the window is shown again without
        // being hidden, the handler would otherwise stay on the previous station's funds.
        StopFollowingFunds();
        _upgradable = arguments.upgradable;
        // With no station, Refresh and both button handlers return at once, so the widgets keep
        // their earlier contents.
        if (_upgradable == null)
        {
            EngineLog.LogError("The upgrade window was shown without a station.");
            return;
        }

        var controller = _upgradable.UpgradeController;
        _funds = controller.Funds;
        if (_funds != null)
        {
            _funds.Amount.OnValueChanged += _onFundsChanged;
        }

        if (upgradableNameText != null)
        {
            upgradableNameText.Text = AppLocalization.Current.GetText(controller.UpgradableName);
        }

        iconImage.SetSpriteAsync(controller.UpgradeSettings.icon);
        if (_funds != null)
        {
            currencyIcon.SetSpriteAsync(_funds.Icon);
        }

        // The default key holds a null station, which no real one equals, so the Refresh below
        // lays out the rows even if the same station, level and count were shown last time.
        _statsShown = default;
        Refresh();
    }

    public override void OnHidden()
    {
        base.OnHidden();
        StopFollowingFunds();
    }

    public void OnUpgradeCountChanged(Switcher switcher)
    {
        ArgumentNullException.ThrowIfNull(switcher);
        foreach (var other in upgradeCountSwitchers)
        {
            // Only the others are switched off; the activated switcher is left as it is.
            if (other != switcher)
            {
                other.SetEnabled(false);
            }
        }

        _selectedUpgradesCount = switcher.amount;
        _upgradeForMaxLevels = switcher.isMax;
        Refresh();
    }

    public void OnUpgradeClick()
    {
        if (_upgradable == null)
        {
            return;
        }

        var controller = _upgradable.UpgradeController;
        // The button stays tappable when greyed, so the price is checked here again, for the count
        // set by the last refresh.
        if (!controller.CanAffordLevelUp(_currentUpgradesCount))
        {
            PopUpMessage.ShowNoGold();
            return;
        }

        controller.LevelUp(_currentUpgradesCount);
        // Called once LevelUp has returned, so level, count and price are read after the whole
        // purchase, whatever order the controller pays and raises the level in.
        Refresh();
    }

    public void OnUpgradeForAdsClick()
    {
        if (_upgradable == null || _adsManager == null)
        {
            return;
        }

        // Captured because the window may show another station by the time the ad ends. The levels
        // go to the station the ad was started for, even if the window is gone; only the redraw
        // depends on the window being alive and still on that station.
        var upgradable = _upgradable;
        _adsManager.ShowRewardedWithLoadingWindow(upgradable.UpgradeController.UpgradableName).Done(watched =>
        {
            if (!watched)
            {
                return;
            }

            upgradable.UpgradeController.LevelUpForAd();
            if (IsAlive && ReferenceEquals(upgradable, _upgradable))
            {
                Refresh();
            }
        });
    }

    /// <summary>Recomputes everything shown from the station and its funds.</summary>
    public void Refresh()
    {
        if (_upgradable == null)
        {
            return;
        }

        var localization = AppLocalization.Current;
        var controller = _upgradable.UpgradeController;
        var level = _upgradable.UpgradeState.Level;
        // Levels are stored from zero and shown from one: a stored 0 reads as 1.
        SetText(levelText, localization.GetText(LevelKey, level + 1));
        // Set first, since the price, the button text, the pale bar and the stat rows below are
        // derived from it. Under the max choice a change of funds can change this count, and then
        // the rows are laid out again too.
        _currentUpgradesCount = _upgradeForMaxLevels ? controller.GetMaxPossibleUpgradeLevels() : controller.AdjustCountToLimit(_selectedUpgradesCount);
        SetText(upgradePriceText, controller.GetUpgradePrice(_currentUpgradesCount).ToString());

        var isMax = controller.IsMaxLevel();
        if (isMax)
        {
            // At the cap there is no next boost to measure, so both bars are full and the
            // controller is not asked for one.
            SetFill(nextBoostProgressBar, 1f);
            SetFill(boostProgressBar, 1f);
            var max = localization.GetText(MaxKey);
            SetText(nextBoostLevelText, max);
            SetText(upgradeLevelsAmountText, max);
            SetActive(rewardIcon, false);
        }
        else
        {
            SetText(nextBoostLevelText, localization.GetText(NextBoostKey, controller.GetNextBoostLevel()));
            SetText(upgradeLevelsAmountText, localization.GetText(LevelUpKey, _currentUpgradesCount));
            SetFill(boostProgressBar, controller.GetBoostProgress(1));
            // The solid bar is asked for 1 whatever the choice, this one for the count plus 1.
            // With 10 levels that is 11 against 1, so the two bars differ by exactly the levels on
            // offer.
            SetFill(nextBoostProgressBar, controller.GetBoostProgress(_currentUpgradesCount + 1));
            ShowReward(controller.GetBoostReward());
        }

        var stats = (_upgradable, level, _currentUpgradesCount);
        // The station is compared by reference, the level and count by value. A funds change that
        // leaves all three alone skips the rows.
        if (upgradeStatsSet != null && stats != _statsShown)
        {
            _statsShown = stats;
            StatLayouts++;
            upgradeStatsSet.SetUp<DeltaInfo, ValueDelta>(controller.GetUpgradedValues(_currentUpgradesCount), static (value, row) => row.SetUp(value));
        }

        // Equality means the button is in the wrong state: at the cap (true) and still
        // interactable (true), it is switched off. In the right state nothing is written.
        if (upgradeButton != null && upgradeButton.Interactable == isMax)
        {
            upgradeButton.Interactable = !isMax;
        }

        UpdateUpgradeButtons(controller, isMax);
    }

    private void UpdateUpgradeButtons(IUpgradeController controller, bool isMax)
    {
        if (isMax)
        {
            SetButtons(upgrade: true, ad: false, redPrice: false);
            return;
        }

        if (!controller.CanUpgradeForAd() || _adsManager == null)
        {
            SetActive(upgradeForAdsButton, false);
            UpdateUpgradeButtonColor(controller);
            return;
        }

        // Tests one level, not the chosen count. With ten chosen and funds for three, the buy
        // button stays, greyed, and no ad is offered.
        if (controller.CanAffordLevelUp(1))
        {
            SetButtons(upgrade: true, ad: false, redPrice: false);
            // Must follow SetButtons, which has just made the price white; this turns it red again
            // when the chosen count is too dear.
            UpdateUpgradeButtonColor(controller);
            return;
        }

        SetButtons(upgrade: false, ad: true, redPrice: true);
        // The ad grants a number of levels set by the controller, regardless of the player's
        // choice.
        SetText(upgradeLevelsForAdsAmountText, AppLocalization.Current.GetText(LevelUpKey, controller.GetUpgradesAmountForAd()));
    }

    private void UpdateUpgradeButtonColor(IUpgradeController controller)
    {
        var affordable = controller.CanAffordLevelUp(_currentUpgradesCount);
        if (upgradeButton?.TargetGraphic is { } graphic)
        {
            var color = affordable ? Color.White : Greyed;
            if (graphic.Color != color)
            {
                graphic.Color = color;
            }
        }

        // A price that cannot be paid reads red, whether or not an ad offers the levels instead.
        if (upgradePriceText != null)
        {
            var price = affordable ? Color.White : UnaffordablePrice;
            if (upgradePriceText.Color != price)
            {
                upgradePriceText.Color = price;
            }
        }
    }

    private void SetButtons(bool upgrade, bool ad, bool redPrice)
    {
        SetActive(upgradeButton, upgrade);
        SetActive(upgradeForAdsButton, ad);
        if (upgradePriceText != null)
        {
            var color = redPrice ? UnaffordablePrice : Color.White;
            if (upgradePriceText.Color != color)
            {
                upgradePriceText.Color = color;
            }
        }
    }

    private void ShowReward(RewardLink? reward)
    {
        if (rewardIcon == null)
        {
            return;
        }

        if (reward is not { HasValue: true })
        {
            SetActive(rewardIcon, false);
            _rewardShown = null;
            return;
        }

        SetActive(rewardIcon, true);
        // Setting up the icon again is skipped while the reward is unchanged, as it is for most
        // changes of funds.
        if (_rewardShown == null || _rewardShown != reward)
        {
            _rewardShown = reward;
            rewardIcon.SetUp(reward);
        }
    }

    /// <summary>
    /// The amount is ignored because Refresh gets affordability from the controller.
    /// </summary>
    private void OnFundsChanged(BigNumber amount) => Refresh();

    private void StopFollowingFunds()
    {
        // Clearing the field makes a second call harmless; both showing and hiding call this.
        if (_funds != null)
        {
            _funds.Amount.OnValueChanged -= _onFundsChanged;
            _funds = null;
        }
    }

    private static void SetText(RichText? label, string text)
    {
        if (label != null && label.Text != text)
        {
            label.Text = text;
        }
    }

    private static void SetFill(Image? image, float fill)
    {
        // Exact comparison is enough here: it only skips writing the same value twice.
        if (image != null && image.FillAmount != fill)
        {
            image.FillAmount = fill;
        }
    }

    private static void SetActive(Component? component, bool active)
    {
        if (component != null && component.Owner.ActiveSelf != active)
        {
            component.Owner.SetActive(active);
        }
    }

    /// <summary>What the window is shown with: the station to upgrade.</summary>
    public struct Args
    {
        public IUpgradable upgradable;
    }
}
