/*
 * Checks the booster windows and the window of a cleared workplace by driving them as a player
 * would and reading their texts, bars and buttons. Booster makes a configuration, DemoBoosters
 * holds and runs it, and the helpers Inventory, Info and Cleared first set the window's links and
 * then show it. Time comes from the test clock and ads from ScreensAds, so a test decides when a
 * booster has run down and whether an ad pays out. Expected texts are localization keys followed
 * by a colon and their arguments, separated by bars. Settle and Frames let window changes and
 * delays take place, so they belong between an action and the check of its outcome.
 */
using System.Reflection;
using Brannock.Scenes;
using Brannock.Screens;
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Core.SharedData.Funds;
using Plinth.Gravelmoor;

namespace Brannock.Tests.Screens;

[Collection("Host")]
public sealed class BoosterScreensTests : SupervisorBoosterTest
{
    /// <summary>
    /// The target the windows treat as income. Booster uses it as the default, and tests that need
    /// another target replace it afterwards.
    /// </summary>
    private readonly BoosterTargetLink _income = Link.Create<BoosterTargetLink>("Targets/Income");
    private readonly DemoBoosters _boosters;
    private readonly ScreensAds _ads = new();

    public BoosterScreensTests()
    {
        // Reads the clock at each call instead of taking one value, so Time.Advance also moves the
        // boosters that are already running.
        _boosters = new DemoBoosters(() => Time.Now.Value);
        AddModule<IAdsManager>(_ads);
    }

    [Fact]
    public void With_nothing_running_the_inventory_reads_1x_no_boosts_and_offers_the_ad_booster()
    {
        var ad = Booster(BoosterType.Temporary, BoosterOperation.Multiplication, 2, 3600, max: 2, instantly: true);
        var window = Inventory(ad);

        Assert.Equal("1x", Text(window.totalMultiplierText));
        Assert.Equal("#no_active_boosts", Text(window.totalTimeLeftText));
        Assert.Equal("#inactive", Text(window.adBoosterTimeLeft));
        Assert.Equal("#watch_ad_to_double_boost", Text(window.adBoosterReminder));
        Assert.Equal(0f, window.AdBoosterFill);
        Assert.True(window.watchAdForBooster!.Interactable);
    }

    [Fact]
    public void Each_watched_ad_stacks_the_ad_booster_until_the_bar_is_full()
    {
        var ad = Booster(BoosterType.Temporary, BoosterOperation.Multiplication, 2, 3600, max: 2, instantly: true);
        var window = Inventory(ad);

        window.OnWatchAdForBoosterClick();
        Assert.Equal(["ad_booster_from_booster_menu"], _ads.Placements);
        // One of at most two boosters runs, so the bar stands at 1/2.
        Assert.Equal(0.5f, window.AdBoosterFill);
        Assert.Equal("#watch_ad_to_extend", Text(window.adBoosterReminder));
        Assert.Equal("01:00:00", Text(window.adBoosterTimeLeft));
        Assert.Equal("2x", Text(window.totalMultiplierText));
        Assert.Single(window.activeBoosters!.GetActiveElements<ActiveBoosterIcon>());

        window.OnWatchAdForBoosterClick();
        Assert.Equal(1f, window.AdBoosterFill);
        // Stacking adds up the time and not the multiplier: 2 x 3600 s give two hours.
        Assert.Equal("02:00:00", Text(window.adBoosterTimeLeft));
        Assert.Equal("02:00:00", Text(window.totalTimeLeftText));
        Assert.Equal("#completely_boosted", Text(window.adBoosterReminder));
        Assert.False(window.watchAdForBooster!.Interactable);

        _ads.Answer = false;
        // Forces the button back on, so that the refused ad is what is tested and not the disabled
        // button. The number of active boosters must stay at 2.
        window.watchAdForBooster.Interactable = true;
        window.OnWatchAdForBoosterClick();
        Assert.Equal(2, _boosters.GetActiveBoostersAmount(ad));

        // The clock moves the timers while the window is shown.
        Time.Advance(60);
        // 7200 s less 60 s leaves 7140 s, and the text follows without the window being shown
        // again.
        Assert.Equal("01:59:00", Text(window.adBoosterTimeLeft));
    }

    /// <summary>
    /// Both rows make a full stack zero seconds long, 0 x 3600 and 2 x 0. A plain division by that
    /// would give NaN, so the bar's image is checked as well as the window's own value.
    /// </summary>
    [Theory]
    [InlineData(0, 3600)]
    [InlineData(2, 0)]
    public void An_ad_booster_without_a_stack_to_measure_leaves_the_bar_empty(int max, long duration)
    {
        var ad = Booster(BoosterType.Temporary, BoosterOperation.Multiplication, 2, duration, max);
        var window = Inventory(ad);

        Assert.Equal(0f, window.AdBoosterFill);
        Assert.False(float.IsNaN(window.adBoosterBar!.barImage!.FillAmount));
        Assert.Equal(0f, window.adBoosterBar.barImage.FillAmount);
    }

    [Fact]
    public void The_stock_lists_held_boosters_and_a_tap_opens_the_activation_for_one_to_all_units()
    {
        var ad = Booster(BoosterType.Temporary, BoosterOperation.Multiplication, 2, 3600, max: 2);
        var halfHour = Booster(BoosterType.Temporary, BoosterOperation.Multiplication, 3, 1800, max: 5);
        // Holds fewer units than the five that may run at once, so the stock is the limit in this
        // test.
        _boosters.Stock(halfHour, 3);
        var inventory = Inventory(ad);
        var icon = Assert.Single(inventory.Inventory!.GetActiveElements<BoosterIcon>());
        Assert.Equal("x 3", Text(icon.amountText));
        Assert.True(icon.DoesLinkMatch(halfHour));

        icon.OnPointerClick(null!);
        Settle();
        var window = Windows.GetWindowStack().OfType<BoosterActivationWindow>().Single();
        Assert.Equal("booster_income_desc:3|#minutes:30", Text(window.descriptionText));
        // One unit is the least that can be chosen, so going down from 1 changes nothing.
        window.Decrease();
        Assert.Equal(1, window.SelectedAmount);
        window.Increase();
        // Two units of 1800 s make one full hour, and the text changes from minutes to hours.
        Assert.Equal("booster_income_desc:3|#hours:1", Text(window.descriptionText));
        // The first step reaches 3 and the second finds no further unit in stock, so the choice
        // stays at 3.
        window.Increase();
        window.Increase();
        Assert.Equal(3, window.SelectedAmount);
        Assert.Equal("3", Text(window.selectedAmountText));
        // Three units run for 5400 s, yet the text names the same hour as for two: only the whole
        // hours are written.
        Assert.Equal("booster_income_desc:3|#hours:1", Text(window.descriptionText));
        Assert.Equal(1f, window.selectionBar!.barImage!.FillAmount);

        window.OnConfrimClick();
        // The three units go out in one activation with the amount 3, not as three activations of
        // one.
        Assert.Equal((halfHour, 3, (Link?)null), _boosters.Activations.Single());
        Settle();
        var announce = Windows.GetWindowStack().OfType<BoosterAnnounceWindow>().Single();
        Assert.True(announce.IsShown);
        Assert.False(window.IsShown);
        // The whole stock was used, so the inventory beneath must have dropped the icon.
        Assert.Empty(inventory.Inventory.GetActiveElements<BoosterIcon>());

        // The announcement closes by itself somewhere between 25 and 35 frames after this point;
        // changing its delay means changing both counts.
        Frames(25);
        Assert.True(announce.IsShown);
        Frames(10);
        Assert.False(announce.IsShown);
    }

    /// <summary>
    /// Two units are chosen in each row, so 1800 s become one hour. Income names the multiplier 2,
    /// another target names its own key, and another target with an empty key falls back to the
    /// income text. With a duration of 0 the time is left out.
    /// </summary>
    [Theory]
    [InlineData("Targets/Income", "booster", 1800, "booster_income_desc:2|#hours:1")]
    [InlineData("Targets/ShipMove", "#ship_rush", 1800, "#booster_effect_desc:#ship_rush|#hours:1")]
    [InlineData("Targets/ShipMove", "", 1800, "booster_income_desc:2|#hours:1")]
    // A booster with no running time lasts: never "for 0s".
    [InlineData("Targets/AutoReload", "#auto_reload_booster", 0, "#auto_reload_booster")]
    [InlineData("Targets/Income", "booster", 0, "#booster_income_forever:2")]
    public void A_boosters_activation_names_its_income_multiplier_only_on_income_its_own_effect_elsewhere_and_no_time_when_it_lasts(string target, string key, long seconds, string description)
    {
        // The type follows the duration: a booster without running time is made permanent.
        var booster = Booster(seconds > 0 ? BoosterType.Temporary : BoosterType.Permanent, BoosterOperation.Multiplication, 2, seconds, max: 5, key: key);
        booster.Value!.target = Link.Create<BoosterTargetLink>(target);
        _boosters.Stock(booster, 2);
        // The link is set on the window before it is shown, because the description depends on
        // whether the booster's target is the income.
        Windows.GetWindow<BoosterActivationWindow>().Done(w => w.incomeTarget = _income);
        Settle();
        var window = Show<BoosterActivationWindow, (BoosterConfigLink, IBoosterManager)>((booster, _boosters));
        window.Increase();
        Assert.Equal(description, Text(window.descriptionText));
    }

    [Fact]
    public void A_running_booster_on_another_target_is_listed_with_its_time_while_the_income_has_none()
    {
        var ad = Booster(BoosterType.Temporary, BoosterOperation.Multiplication, 2, 3600, max: 2);
        var ship = Booster(BoosterType.Temporary, BoosterOperation.Multiplication, 2, 1800, max: 5, key: "#ship_rush");
        ship.Value!.target = Link.Create<BoosterTargetLink>("Targets/ShipMove");
        _boosters.ActivateBooster(ship, 1, null);
        var window = Inventory(ad);

        var icon = Assert.Single(window.activeBoosters!.GetActiveElements<ActiveBoosterIcon>());
        Assert.Equal(ship, icon.Value.Link);
        // The multiplier counts income boosters only, so the ship's x2 leaves it at 1x, while the
        // time falls back to the ship's 1800 s.
        Assert.Equal("1x", Text(window.totalMultiplierText));
        Assert.Equal("30:00", Text(window.totalTimeLeftText));

        // With income boosted as well, the time is the income's.
        var income = Booster(BoosterType.Temporary, BoosterOperation.Multiplication, 3, 600, max: 5);
        _boosters.ActivateBooster(income, 1, null);
        // The window is already open, so its content is rebuilt by hand to take in the booster
        // just activated.
        window.SetContent();
        Assert.Equal(2, window.activeBoosters.GetActiveElements<ActiveBoosterIcon>().Count());
        Assert.Equal("3x", Text(window.totalMultiplierText));
        // Shows the income booster's 600 s although the ship's booster still has 30 minutes left:
        // income takes precedence over the longer time.
        Assert.Equal("10:00", Text(window.totalTimeLeftText));
    }

    [Fact]
    public void An_instant_boosters_activation_describes_the_income_it_gives()
    {
        var cash = Booster(BoosterType.Instant, BoosterOperation.Addition, 1, 600, max: 1);
        _boosters.Stock(cash, 2);
        var window = Show<BoosterActivationWindow, (BoosterConfigLink, IBoosterManager)>((cash, _boosters));
        window.Increase();
        // Two units of 600 s are worth 1200 s of income, hence 20 minutes.
        Assert.Equal("#instant_cash_booster_desc:#minutes:20", Text(window.descriptionText));
    }

    /// <summary>
    /// Pairs the running boosters with the rows expected as sign, title and duration. For "+2 +3
    /// x2" the additions come first and make a subtotal of 5, which x2 turns into 10. Without a
    /// multiplication there is no subtotal row: "+1 +2" goes straight to 3. With nothing running
    /// the result is 1.
    /// </summary>
    public static TheoryData<string, string[]> Calculations => new()
    {
        { string.Empty, ["|| ", "=|#income:1| "] },
        { "+2 +3 x2", ["|+2_overview| T", "+|| ", "|+3_overview| T", "=|#chipboost:5| ", "x|| ", "|x2_overview| T", "|| ", "=|#income:10| "] },
        { "P3", ["x|| ", "|P3_overview| #forever", "|| ", "=|#income:3| "] },
        { "+1 +2", ["|+1_overview| T", "+|| ", "|+2_overview| T", "|| ", "=|#income:3| "] },
    };

    [Theory]
    [MemberData(nameof(Calculations))]
    public void The_information_writes_the_multiplier_out_as_a_calculation(string boosters, string[] rows)
    {
        foreach (var part in boosters.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The first character picks type and operation and the rest is the number, so "P3" is
            // a permanent multiplication by 3. The default branch takes "x". The whole code also
            // serves as the key, which is why titles read like "P3_overview".
            var (type, operation) = part[0] switch
            {
                '+' => (BoosterType.Temporary, BoosterOperation.Addition),
                'P' => (BoosterType.Permanent, BoosterOperation.Multiplication),
                _ => (BoosterType.Temporary, BoosterOperation.Multiplication),
            };
            var link = Booster(type, operation, long.Parse(part[1..], System.Globalization.CultureInfo.InvariantCulture), type == BoosterType.Permanent ? 0 : 600, max: 1, key: part);
            _boosters.ActivateBooster(link, 1, null);
        }

        var window = Info();

        // A duration of 10:00, the full 600 s of a timed booster, is written as T to keep the
        // expected rows short.
        var shown = window.itemsSet!.GetActiveElements<BoosterOperationView>()
            .Select(v => Text(v.signText) + "|" + Text(v.titleText) + "| " + (Text(v.durationText) == "10:00" ? "T" : Text(v.durationText)));
        Assert.Equal(rows, shown);
    }

    [Fact]
    public void Information_rows_count_down_and_an_expiry_rebuilds_the_list_with_one_subscription()
    {
        var timed = Booster(BoosterType.Temporary, BoosterOperation.Multiplication, 2, 600, max: 1, key: "x2");
        _boosters.ActivateBooster(timed, 1, null);
        var window = Info();
        // Shows the window a second time on purpose: a subscription made at each showing would
        // leave two handlers.
        Info();
        Assert.Equal(1, _boosters.OnBoosterExpiredHandlers);

        var row = window.itemsSet!.GetActiveElements<BoosterOperationView>().ElementAt(2);
        Time.Advance(30);
        // 600 s less 30 s leaves 570 s.
        Assert.Equal("09:30", Text(row.durationText));

        // Together with the 30 s above this uses up the full 600 s. Expire then has the manager
        // report it, and the list shrinks to the two rows of an empty calculation.
        Time.Advance(570);
        _boosters.Expire();
        Assert.Equal(["", "="], window.itemsSet.GetActiveElements<BoosterOperationView>().Select(v => Text(v.signText)));
    }

    [Fact]
    public void With_auto_skip_running_the_cleared_window_closes_itself_and_reloads_once()
    {
        var skip = Booster(BoosterType.Temporary, BoosterOperation.Multiplication, 1, 600, max: 3, key: "#auto_skip");
        // Auto skip must be running before the window is shown, since that decides which of the
        // two popups appears.
        _boosters.ActivateBooster(skip, 1, null);
        var (workplace, demo) = DemoWorkplace.Create(_boosters);
        var window = Cleared(workplace, skip);

        Assert.True(window.autoSkipEnabledPopup!.Owner.ActiveSelf);
        Assert.False(window.autoSkipDisabledPopup!.Owner.ActiveSelf);
        Assert.Equal("#work_done_title:Planet 3", Text(window.autoSkipEnabledPopup.title));
        Assert.Equal("#work_report:125K", Text(window.autoSkipEnabledPopup.resourcesCollected));
        // Still open after 25 frames and closed after 35, without any click.
        Frames(25);
        Assert.True(window.IsShown);
        Frames(10);
        Settle();
        Assert.False(window.IsShown);
        Assert.Equal(1, demo.Reloads);
    }

    /// <summary>
    /// Each row closes the window by another route: the skip button's handler, the extra hide
    /// button, and the general close handler.
    /// </summary>
    [Theory]
    [InlineData("skip")]
    [InlineData("extra")]
    [InlineData("back")]
    public void Closing_the_cleared_window_any_way_reloads_the_workplace_once(string how)
    {
        var skip = Booster(BoosterType.Temporary, BoosterOperation.Multiplication, 1, 600, max: 3, key: "#auto_skip");
        var (workplace, demo) = DemoWorkplace.Create(_boosters);
        var window = Cleared(workplace, skip);

        switch (how)
        {
            case "skip":
                window.OnSkipClick();
                break;
            case "extra":
                window.extraHideButton!.OnClick.Invoke();
                break;
            default:
                window.HandleCloseButtonClick();
                break;
        }

        Settle();
        // Closes a second time after the window has gone, which must not reload the workplace
        // again.
        window.HandleCloseButtonClick();
        Settle();
        Assert.False(window.IsShown);
        Assert.Equal(1, demo.Reloads);
    }

    [Fact]
    public void The_auto_skip_ad_counts_up_to_the_maximum_and_a_refused_ad_changes_nothing()
    {
        var skip = Booster(BoosterType.Temporary, BoosterOperation.Multiplication, 1, 600, max: 2, key: "#auto_skip");
        var (workplace, _) = DemoWorkplace.Create(_boosters);
        var window = Cleared(workplace, skip);
        Assert.Equal("0/2", Text(window.skipCounter));
        Assert.True(window.enableAutoSkipButton!.Interactable);

        // A refused ad must leave the counter at 0/2.
        _ads.Answer = false;
        window.OnEnableAutoSkipClick();
        Assert.Equal("0/2", Text(window.skipCounter));

        _ads.Answer = true;
        window.OnEnableAutoSkipClick();
        Assert.Equal("1/2", Text(window.skipCounter));
        Assert.True(window.enableAutoSkipButton.Interactable);
        window.OnEnableAutoSkipClick();
        Assert.Equal("2/2", Text(window.skipCounter));
        // With two of two running there is nothing left to gain, so the button is switched off.
        Assert.False(window.enableAutoSkipButton.Interactable);
        // Three requests for two boosters: the refused ad was asked for as well. The booster's key
        // serves as the placement.
        Assert.Equal(["#auto_skip", "#auto_skip", "#auto_skip"], _ads.Placements);
    }

    [Fact]
    public void The_delayed_cleared_window_waits_for_the_daily_reward_the_offline_revenue_and_a_free_screen()
    {
        var skip = Booster(BoosterType.Temporary, BoosterOperation.Multiplication, 1, 600, max: 2, key: "#auto_skip");
        var (workplace, _) = DemoWorkplace.Create(_boosters);
        var daily = new StatefulEvent<bool>(false);
        var idle = Game(offlineProcessed: false);
        AddModule(DailyReward(daily));
        AddModule(idle.Module);
        Windows.GetWindow<WorkplaceClearedWindow>().Done(w => w.autoSkipBoosterLink = skip);
        Settle();
        // Opens an unrelated window first, so that the screen is taken when the delayed one asks
        // for its turn.
        var activation = Show<BoosterActivationWindow, (BoosterConfigLink, IBoosterManager)>((skip, _boosters));

        WorkplaceClearedWindow.ShowDelayed(workplace);
        Frames(5);
        Assert.True(WorkplaceClearedWindow.WaitingToShow);
        daily.SetValue(true);
        idle.Proxy.OfflineRevenueProcessed = true;
        Frames(5);
        // Both modules are done by now, so the open activation window alone keeps the cleared
        // window waiting.
        Assert.True(WorkplaceClearedWindow.WaitingToShow);

        // Freeing the screen removes the last obstacle. The frames let the wait notice it, and the
        // second Settle lets the window appear.
        activation.Hide();
        Settle();
        Frames(3);
        Settle();
        Assert.False(WorkplaceClearedWindow.WaitingToShow);
        Assert.True(Windows.GetWindowStack().OfType<WorkplaceClearedWindow>().Single().IsShown);
    }

    [Fact]
    public void The_instant_booster_question_shows_its_reward_and_uses_it_now_or_keeps_it()
    {
        var reward = Records.Hold<RewardLink>(new FundsReward { amount = 250_000 });
        // The amount shown comes from this handler's reward, so 250,000 is written as 250K; the
        // booster's own multiplier of 1 does not appear.
        var handler = Records.Hold<InstantBoosterHandlerLink>(new InstantRewardBoosterHandler { rewards = [reward] });
        var instant = Booster(BoosterType.Instant, BoosterOperation.Addition, 1, 3600, max: 1);
        instant.Value!.instantBoosterHandler = handler;
        // The stand hands _boosters out as the current manager, which is how "use now" reaches the
        // object whose activations are checked.
        AddModule(Game(offlineProcessed: true, boosters: _boosters).Module);

        var window = Show<InstantGoldConfirmationWindow, BoosterConfigLink>(instant);
        Assert.Equal("#instant_booster_question:250K", Text(window.questionText));
        Assert.Equal("250K", Text(window.amountText));
        window.useLaterButton!.OnClick.Invoke();
        Settle();
        Assert.False(window.IsShown);
        // Keeping the booster closes the window without activating anything; the same question can
        // then be asked again.
        Assert.Empty(_boosters.Activations);

        window = Show<InstantGoldConfirmationWindow, BoosterConfigLink>(instant);
        window.OnUseNowClick();
        Settle();
        Assert.False(window.IsShown);
        Assert.Equal((instant, 1, (Link?)null), _boosters.Activations.Single());
    }

    private static IDailyRewardManager DailyReward(IStatefulEvent<bool> processed)
    {
        // The proxy is both the interface and a Stand, but the compiler sees only the interface,
        // hence the cast through object.
        var proxy = DispatchProxy.Create<IDailyRewardManager, Stand>();
        ((Stand)(object)proxy).Answers["get_Processed"] = processed;
        return proxy;
    }

    /// <summary>
    /// Returns one object under two types: the module to register, and the stand through which a
    /// test changes its answers later.
    /// </summary>
    private static (IIdleGameModule Module, GameStand Proxy) Game(bool offlineProcessed, IBoosterManager? boosters = null)
    {
        var module = DispatchProxy.Create<IIdleGameModule, GameStand>();
        var stand = (GameStand)(object)module;
        stand.OfflineRevenueProcessed = offlineProcessed;
        stand.Boosters = boosters;
        return (module, stand);
    }

    private BoostersInventoryWindow Inventory(BoosterConfigLink ad)
    {
        // Links are set when the window has been fetched and before it is shown. The activation
        // window gets its income target here too, because a tap on an inventory icon opens it.
        Windows.GetWindow<BoostersInventoryWindow>().Done(w =>
        {
            w.boosterTarget = _income;
            w.adBooster = ad;
        });
        Windows.GetWindow<BoosterActivationWindow>().Done(w => w.incomeTarget = _income);
        Settle();
        return Show<BoostersInventoryWindow, BoostersInventoryWindow.Args>(new BoostersInventoryWindow.Args(_boosters, null, null));
    }

    private BoostersInfoWindow Info()
    {
        Windows.GetWindow<BoostersInfoWindow>().Done(w => w.boosterTarget = _income);
        Settle();
        return Show<BoostersInfoWindow, IBoosterManager>(_boosters);
    }

    private WorkplaceClearedWindow Cleared(IWorkplace workplace, BoosterConfigLink skip)
    {
        Windows.GetWindow<WorkplaceClearedWindow>().Done(w => w.autoSkipBoosterLink = skip);
        Settle();
        return Show<WorkplaceClearedWindow, IWorkplace>(workplace);
    }

    /// <summary>
    /// Wraps the configuration in a link through Records.Hold, so windows and managers can look it
    /// up as they would a shipped one. Callers change the target or the instant handler through
    /// Value, before the booster is used.
    /// </summary>
    private BoosterConfigLink Booster(BoosterType type, BoosterOperation operation, long multiplier, long duration, int max, bool instantly = false, string key = "booster") =>
        Records.Hold<BoosterConfigLink>(new BoosterConfig
        {
            type = type,
            operation = operation,
            multiplier = multiplier,
            durationSeconds = duration,
            maxActiveBoostersAmount = max,
            activateInstantly = instantly,
            descriptionKey = key,
            target = _income,
        });

    /// <summary>A module that answers the members a test names and nothing else.</summary>
    public class Stand : DispatchProxy
    {
        /// <summary>
        /// Keyed by method name, so a property is answered under its getter's name, as in
        /// "get_Processed".
        /// </summary>
        public Dictionary<string, object?> Answers { get; } = new();

        /// <summary>
        /// A member without an answer throws, so a screen that starts to use another one fails by
        /// that member's name and does not go on with a null.
        /// </summary>
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) =>
            Answers.TryGetValue(targetMethod!.Name, out var answer) ? answer : throw new NotSupportedException(targetMethod.Name);
    }

    /// <summary>The idle-game module as the workplace screens read it: the offline revenue step and the current boosters.</summary>
    public class GameStand : DispatchProxy
    {
        public bool OfflineRevenueProcessed { get; set; }

        public IBoosterManager? Boosters { get; set; }

        /// <summary>
        /// Reads the properties at each call, so a test can change OfflineRevenueProcessed while a
        /// window is waiting for it. Members other than these two throw.
        /// </summary>
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) => targetMethod!.Name switch
        {
            "get_OfflineRevenueProcessed" => OfflineRevenueProcessed,
            "GetCurrentBoosterManager" => Boosters,
            _ => throw new NotSupportedException(targetMethod.Name),
        };
    }
}
