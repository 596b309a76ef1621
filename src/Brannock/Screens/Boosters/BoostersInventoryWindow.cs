using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>
/// The boosters of the running game: every timed booster now running (a faster ship as well as more income), the
/// combined multiplier of the window's target, and the time left of the target's boosters, or of the longest running
/// other one while the target has none; the ones held in stock (a tap opens the activation), the ad booster stacked by rewarded ads, and the way
/// to the boosters shop. It follows the booster manager's events, and the clock for its timers while shown.
/// </summary>
public class BoostersInventoryWindow : WindowWithArgs<BoostersInventoryWindow.Args>
{
    public const string AdPlacement = "ad_booster_from_booster_menu";
    public const string InactiveKey = "#inactive";
    public const string WatchToDoubleKey = "#watch_ad_to_double_boost";
    public const string WatchToExtendKey = "#watch_ad_to_extend";
    public const string CompletelyBoostedKey = "#completely_boosted";
    public const string NoActiveBoostsKey = "#no_active_boosts";

    public BoosterTargetLink boosterTarget = new();

    public BoosterConfigLink adBooster = new();

    public ImageFillProgressBar? adBoosterBar;

    public Button? watchAdForBooster;

    public ScrollView? activeBoostersScroll;

    public ScrollView? inventoryScroll;

    public ElementSet? activeBoosters;

    public ElementSet? inventory;

    public Button? shopButton;

    /// <summary>Opens how the running boosters make up the multiplier (the arguments' information handler).</summary>
    public Button? infoButton;

    public RichText? totalMultiplierText;

    public RichText? totalTimeLeftText;

    public RichText? adBoosterTimeLeft;

    public RichText? adBoosterReminder;

    public RectTransform? tutorialStep;

    private IBoosterManager? _manager;
    private IClock? _clock;
    private float _adBoosterFill;

    public RectTransform? TutorialStep => tutorialStep;

    public ElementSet? Inventory => inventory;

    /// <summary>The ad booster bar's fill: the part of the largest possible stack still to run (0 when there can be no stack).</summary>
    public float AdBoosterFill => _adBoosterFill;

    public override void Init(WindowsManager manager)
    {
        base.Init(manager);
        shopButton?.OnClick.AddListener(OnShopClick);
        infoButton?.OnClick.AddListener(OnInfoClick);
        watchAdForBooster?.OnClick.AddListener(OnWatchAdForBoosterClick);
    }

    public override void OnStartShowing(Args arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        base.OnStartShowing(arguments);
        if (_clock != null)
        {
            _clock.Now.OnValueChanged -= OnTick;
        }

        _clock = AppAccess.Current()?.Clock;
        if (_clock != null)
        {
            _clock.Now.OnValueChanged += OnTick;
        }

        if (_manager != null && _manager != arguments.manager)
        {
            Unsubscribe(_manager);
        }

        _manager = arguments.manager;
        Unsubscribe(_manager);
        _manager.OnBoosterActivated += OnBoosterChanged;
        _manager.OnBoosterExpired += OnBoosterChanged;
        _manager.OnInventoryChanged += SetContent;
        SetContent();
        AppAccess.Current()?.Timer?.WaitForNextFrame().Done(ScrollToStart);
    }

    public override void OnHidden()
    {
        base.OnHidden();
        if (_clock != null)
        {
            _clock.Now.OnValueChanged -= OnTick;
            _clock = null;
        }
    }

    public void SetContent()
    {
        if (_manager is not { } manager || !IsAlive)
        {
            return;
        }

        activeBoosters?.SetUp<ActiveBoosterIcon, (BoosterConfigLink Link, IBoosterManager Manager)>(
            manager.GetActiveBoostersAllOfType(BoosterType.Temporary).Select(b => (b.link, manager)).ToList());
        inventory?.SetUp<BoosterIcon, (BoosterConfigLink Link, int Amount)>(
            manager.GetBoostersInInventory().Select(static s => (s.link, s.amount)).ToList(), OnBoosterClick);
        if (totalMultiplierText != null)
        {
            totalMultiplierText.Text = manager.GetTotalMultiplier(boosterTarget) + "x";
        }

        UpdateTimers();
    }

    public void UpdateTimers()
    {
        if (_manager is not { } manager)
        {
            return;
        }

        var localization = AppLocalization.Current;
        var total = manager.GetTotalSecondsLeft(boosterTarget);
        if (total <= 0)
        {
            foreach (var running in manager.GetActiveBoostersAllOfType(BoosterType.Temporary))
            {
                total = Math.Max(total, manager.GetTotalSecondsLeft(running.link));
            }
        }

        var adLeft = manager.GetTotalSecondsLeft(adBooster);
        var adActive = manager.GetActiveBoostersAmount(adBooster);
        var config = manager.TryGetConfig(adBooster);
        var max = config?.maxActiveBoostersAmount ?? 0;
        SetText(adBoosterTimeLeft, adLeft > 0 ? adLeft.ToTimerString() : localization.GetText(InactiveKey));
        SetText(adBoosterReminder, localization.GetText(adLeft == 0 ? WatchToDoubleKey : adActive < max ? WatchToExtendKey : CompletelyBoostedKey));
        SetText(totalTimeLeftText, total > 0 ? total.ToTimerString() : localization.GetText(NoActiveBoostsKey));
        if (watchAdForBooster != null)
        {
            watchAdForBooster.Interactable = adActive < max;
        }

        // A booster with no duration or no stack has no largest stack to measure against: the bar stays empty.
        var largest = (double)(config?.durationSeconds ?? 0) * max;
        _adBoosterFill = largest > 0 ? (float)Math.Clamp(adLeft / largest, 0d, 1d) : 0f;
        adBoosterBar?.SetUp(_adBoosterFill);
    }

    public void OnWatchAdForBoosterClick()
    {
        var ads = AppAccess.Current()?.GetModule<IAdsManager>();
        if (ads == null || _manager is not { } manager)
        {
            return;
        }

        ads.ShowRewardedWithLoadingWindow(AdPlacement).Then(
            watched =>
            {
                if (watched)
                {
                    manager.AddBoosterToInventory(adBooster, 1, null);
                }
            },
            e => EngineLog.LogWarning("The rewarded ad for a booster failed: " + e.Message));
    }

    public void OnShopClick() => Arguments?.openShopHandler?.Invoke();

    public void OnInfoClick() => Arguments?.showInfoHandler?.Invoke();

    private static void SetText(RichText? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    private void OnBoosterClick(ElementFor<(BoosterConfigLink Link, int Amount)> icon)
    {
        if (_manager is { } manager)
        {
            WindowsManager?.Show<BoosterActivationWindow, (BoosterConfigLink, IBoosterManager)>((icon.Value.Link, manager));
        }
    }

    private void OnBoosterChanged(Booster booster) => SetContent();

    private void OnTick(long now) => UpdateTimers();

    private void Unsubscribe(IBoosterManager manager)
    {
        manager.OnBoosterActivated -= OnBoosterChanged;
        manager.OnBoosterExpired -= OnBoosterChanged;
        manager.OnInventoryChanged -= SetContent;
    }

    private void ScrollToStart()
    {
        if (!IsAlive)
        {
            return;
        }

        if (activeBoostersScroll != null)
        {
            activeBoostersScroll.HorizontalNormalizedPosition = 0f;
        }

        if (inventoryScroll != null)
        {
            inventoryScroll.HorizontalNormalizedPosition = 0f;
        }
    }

    /// <summary>The booster manager shown, and what the shop and information buttons of the game open.</summary>
    public sealed class Args
    {
        public Args(IBoosterManager manager, Action? openShopHandler, Action? showInfoHandler)
        {
            this.manager = manager;
            this.openShopHandler = openShopHandler;
            this.showInfoHandler = showInfoHandler;
        }

        public IBoosterManager manager;

        public Action? openShopHandler;

        public Action? showInfoHandler;
    }
}
