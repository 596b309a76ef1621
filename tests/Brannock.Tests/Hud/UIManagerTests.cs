/*
 * Checks the UI module over the test game: the sequence at the start of play, the top bar's swap
 * in the shop, the prestige and the prompt for instant boosters. The constructor starts the idle
 * module and subscribes to window and claim events, which write into one shared journal, so the
 * order of the start can be compared as a list of texts. Fakes, templates and away revenue must be
 * in place before StartUI, because that call makes the modules ready and lets play begin. Settle
 * then runs frames until the windows are at rest.
 */
using Brannock.Core;
using Brannock.Screens;
using Engine;
using Plinth.Core;
using Plinth.Utils.UI;

namespace Brannock.Tests.Hud;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests need that, since their
/// set-up changes static state such as the application's state and the localization provider.
/// </summary>
[Collection("Host")]
public sealed class UIManagerTests : HudTest
{
    /// <summary>
    /// Written to by the handlers below and by the fake daily reward, which is given this same
    /// list.
    /// </summary>
    private readonly List<string> _journal = [];

    public UIManagerTests()
    {
        World();
        StartModule();
        // The display is noted when it is about to be shown, the toast further down only once it
        // has been shown.
        Windows.OnWindowWillBeShown += w =>
        {
            if (w is GameHud)
            {
                _journal.Add("heads-up display");
            }
        };
        Windows.OnWindowShown += w =>
        {
            if (w is PopUpMessage toast)
            {
                _journal.Add("toast " + toast.messageText!.Text);
            }
        };
        Module.OnOfflineRevenueClaimed += claim => _journal.Add("offline x" + claim.Multiplier);
    }

    /// <summary>The active zone earned 5 a second for 100 s while the player was away.</summary>
    private void AwayWithRevenue(bool doubled)
    {
        // 5 a second over 100 s makes 500 waiting to be claimed. The doubled flag decides the
        // multiplier the claim reports, "offline x2" or "offline x1".
        var quarry = Module.State.GetZone(Quarry)!;
        quarry.idleProductionSpeed = new BigNumber(5);
        quarry.lastRevenueEarnTimestamp = Time.Now.Value - 100;
        Module.Doubled = doubled;
    }

    [Fact]
    public void Play_starts_with_the_display_then_the_daily_gift_then_the_offline_revenue_and_one_toast_when_it_was_doubled()
    {
        var daily = new FakeDailyReward { Journal = _journal };
        AddModule(daily);
        AwayWithRevenue(doubled: true);

        StartUI();
        Settle();
        // Runs on for another half second, so a second toast coming late would also reach the
        // journal and break the comparison.
        Host.Step(0.5f);
        Settle();

        Assert.Equal(["heads-up display", "daily reward", "offline x2", "toast #reward_doubled"], _journal);
        Assert.Equal(PromiseState.Resolved, UI.StartSequence.CurrentState);
        var hud = Get<GameHud>();
        Assert.True(hud.IsShown);
        Assert.False(hud.CanBeClosed);
        Assert.True(TopBar.IsShown);
    }

    public static TheoryData<string> BrokenDailyGifts => ["rejects", "throws", "absent"];

    [Theory]
    [MemberData(nameof(BrokenDailyGifts))]
    public void A_daily_gift_that_fails_or_is_absent_is_logged_or_skipped_and_the_offline_revenue_still_comes(string gift)
    {
        // The three cases fail in different places: "rejects" returns a failed promise, "throws"
        // fails before there is a promise at all, and "absent" leaves no module to find.
        if (gift != "absent")
        {
            AddModule(new FakeDailyReward
            {
                Journal = _journal,
                Answer = gift == "rejects"
                    ? static () => Promise<bool>.Rejected(new InvalidOperationException("no gift today"))
                    : static () => throw new InvalidOperationException("the gift broke"),
            });
        }

        AwayWithRevenue(doubled: false);
        StartUI();
        Settle();

        // Claimed once at 1: nothing doubled, so no toast.
        Assert.Equal(gift == "absent" ? ["heads-up display", "offline x1"] : ["heads-up display", "daily reward", "offline x1"], _journal);
        Assert.Equal(PromiseState.Resolved, UI.StartSequence.CurrentState);
        // An error is expected for a gift that fails, and none for one that is merely absent.
        Assert.Equal(gift != "absent", Log.Entries.Any(e => e.Level == LogLevel.Error && e.Text.Contains("daily reward", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_heads_up_display_that_cannot_be_shown_is_logged_and_the_gift_and_revenue_still_come()
    {
        var daily = new FakeDailyReward { Journal = _journal };
        AddModule(daily);
        // Replaces the display's template with an object that has no window component, so showing
        // it fails. The journal below therefore has no display entry, yet the later steps are all
        // there.
        Content.Template<WindowLink>(typeof(GameHud).ToAddress(), static () => new SceneObject("Not a window"));
        AwayWithRevenue(doubled: true);

        StartUI();
        Settle();

        Assert.Equal(["daily reward", "offline x2", "toast #reward_doubled"], _journal);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("heads-up display", StringComparison.Ordinal));
    }

    public static TheoryData<string> WaysOutOfTheShop => ["close button", "back key", "hide all", "top bar close", "another full screen"];

    [Theory]
    [MemberData(nameof(WaysOutOfTheShop))]
    public void The_shop_swaps_the_speed_panel_for_the_close_button_and_every_way_out_swaps_it_back(string way)
    {
        AddModule(new FakeDailyReward());
        StartUI();
        Settle();
        Assert.False(TopBar.CloseButtonVisible);
        Assert.True(TopBar.productionSpeedBar!.ActiveSelf);

        UI.ShowShop(null);
        Settle();
        Assert.True(TopBar.CloseButtonVisible);
        Assert.False(TopBar.productionSpeedBar!.ActiveSelf);

        // A pop-up over the shop leaves the swap as it is.
        UI.ShowMessagePopup("#hello");
        Settle();
        Assert.True(TopBar.CloseButtonVisible);
        // Lets the pop-up's time pass, so that the way out taken below acts on the shop and not on
        // the pop-up.
        Host.Step(1.5f);
        Settle();

        switch (way)
        {
            case "close button":
                Get<ShopWindow>().closeButton!.OnClick.Invoke();
                break;
            case "back key":
                // The back key is scripted input and needs a frame to be read; the other ways act
                // through direct calls.
                Host.Script!.Back();
                Host.Step(Frame);
                break;
            case "hide all":
                Windows.HideAll();
                break;
            case "top bar close":
                TopBar.closeCurrentWindowButton!.OnClick.Invoke();
                break;
            default:
                // Only this case opens the production overview, so its template is registered
                // here.
                Content.Template<WindowLink>(typeof(ProductionOverviewWindow).ToAddress(), ProductionOverviewTemplate.Build);
                UI.ShowProductionOverview();
                break;
        }

        Settle();
        Assert.False(Get<ShopWindow>().IsShown);
        Assert.False(TopBar.CloseButtonVisible);
        Assert.True(TopBar.productionSpeedBar!.ActiveSelf);
    }

    /// <summary>
    /// Closing the window makes no upgrade call and no reload. An upgrade that answers false is one
    /// call and no reload. Only one that answers true reloads the zone.
    /// </summary>
    [Theory]
    [InlineData(false, true, 0, 0)]
    [InlineData(true, false, 1, 0)]
    [InlineData(true, true, 1, 1)]
    public void A_prestige_taken_and_paid_reloads_the_zone_behind_a_transition(bool take, bool upgrades, int upgradeCalls, int reloads)
    {
        AddModule(new FakeDailyReward());
        var prestige = new ScriptedPrestige(SoftPrice.CloneWithAmount(new BigNumber(10)), upgrades);
        // The constructor has already started the module, so the scripted track is set first and
        // the zone is then reloaded to build a game that uses it. That reload is called on the
        // module directly and adds nothing to Transitions, which is why two of the cases can
        // expect 0.
        Rig.MakePrestige = _ => prestige;
        // Exactly the price of 10, so the buy button can be paid for.
        Gold.Value!.Add(new BigNumber(10));
        StartUI();
        Module.ReloadActiveZone();
        Settle();
        // Taken after the set-up reload, so a different game at the end can only come from the
        // prestige.
        var before = Module.Game;

        UI.ShowPrestigeForCurrentZone();
        Settle();
        var window = Get<PrestigeWindow>();
        Assert.Same(prestige, window.Prestige);
        if (take)
        {
            ((ButtonWrapper)window.price!.buyButton.Value!).OnClick.Invoke();
        }
        else
        {
            window.closeButton!.OnClick.Invoke();
        }

        Settle();
        Assert.Equal(upgradeCalls, prestige.Upgrades);
        Assert.Equal(reloads, Transitions);
        // A reload replaces the Game object, so the reference must differ when one is expected and
        // stay the same when not.
        Assert.Equal(reloads == 1, !ReferenceEquals(before, Module.Game));
    }

    [Theory]
    [InlineData(Plinth.Core.Boosters.BoosterType.Instant, true)]
    [InlineData(Plinth.Core.Boosters.BoosterType.Temporary, false)]
    [InlineData(Plinth.Core.Boosters.BoosterType.Permanent, false)]
    public void Only_an_instant_booster_landing_in_the_inventory_asks_to_be_used(Plinth.Core.Boosters.BoosterType type, bool asks)
    {
        AddModule(new FakeDailyReward());
        Content.Template<WindowLink>(typeof(InstantGoldConfirmationWindow).ToAddress(), BoosterWindowsTemplate.BuildInstantConfirmation);
        StartUI();
        Settle();

        // Each game the module creates gets the handler once: a zone reload makes a new game.
        Module.ReloadActiveZone();
        // With the first game this makes three in a row, enough for handlers that pile up to show.
        Module.ReloadActiveZone();
        Settle();
        var config = DataAsset.CreateInstance<Plinth.Core.Boosters.BoosterConfig>();
        config.type = type;
        var link = Content.Asset<BoosterConfigLink>("Boosters/Added", config);

        Boosters.RaiseAddedToInventory(link);
        Settle();

        // Counted, not just looked for: a handler attached twice would ask twice and give 2
        // instead of 1.
        Assert.Equal(asks ? 1 : 0, Shown.OfType<InstantGoldConfirmationWindow>().Count());
    }
}
