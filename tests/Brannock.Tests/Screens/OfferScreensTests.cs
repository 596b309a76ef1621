/*
 * Tests special offers from trigger to purchase: the offer window, the panel and button that lead
 * to it, and LimitedOfferWindowTrigger, which opens the window by itself. Shop.Offers fires and
 * expires triggers by hand, and the test clock drives countdowns and the minimum gaps between
 * automatic offers. An automatic offer stays pending until the screen is free, so the tests hold
 * it back through the daily reward, the game, the purchases or an open window. Shown counts how
 * often an offer appeared, using the arguments recorded at each showing.
 */
using Brannock.Scenes;
using Brannock.Screens;
using Engine;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Brannock.Tests.Screens;

[Collection("Host")]
public sealed class OfferScreensTests : ShopScreensTest
{
    private readonly ScreensPurchases _purchases = new();
    private readonly StandInIdleGame _game = new();
    /// <summary>
    /// Starts as done, so the daily reward does not hold back automatic offers unless a test sets
    /// it to false.
    /// </summary>
    private readonly StatefulEvent<bool> _dailyRewardDone = new(true);
    private readonly List<ShopItemLink> _shows = [];

    public OfferScreensTests()
    {
        Shop.Purchases = _purchases;
        AddModule<IIdleGameModule>(_game);
        AddModule<IDailyRewardManager>(StandIn.Of<IDailyRewardManager>(new() { ["Processed"] = _ => _dailyRewardDone }));
        Content.Template<WindowLink>(typeof(OfferWindow).ToAddress(), OfferWindowsTemplate.BuildOffer);
        // An unaffordable price skips the purchase confirmation, so taps on the offer window reach
        // the shop directly.
        Price.Balance = 0;
        // The offer is noted as the window is shown. Counting open windows later would miss those
        // already closed again.
        Windows.OnWindowShown += w =>
        {
            if (w is OfferWindow offer)
            {
                _shows.Add(offer.Arguments);
            }
        };
    }

    [Fact]
    public void Buying_from_the_offer_window_closes_it_after_a_success_only_and_hides_the_offer_view_and_the_offer_button()
    {
        var offer = Offer();
        var trigger = Trigger(offer, limited: false);
        Shop.Offers.Fire(trigger);
        var view = new SceneObject("Offer Panel").AddComponent<OfferView>();
        view.item = offer;
        view.openOfferButton = view.Owner.AddComponent<Engine.UI.Button>();
        var button = OfferButton(trigger);
        // The view and the button get their item and trigger first and a frame afterwards, so they
        // start with the right data.
        Frames(1);
        Assert.True(view.Owner.ActiveSelf);
        Assert.True(button.Owner.ActiveSelf);

        view.OpenOffer();
        Settle();
        var window = Open<OfferWindow>()!;
        Assert.Equal(offer, window.buyButton!.Value);
        Assert.Equal("100", window.buyButton.priceView!.priceText.Value!.Text);

        Tap(window.buyButton);
        // An error leaves the window open for another try, so both taps reach the shop, but just
        // the second ends up in Purchased.
        Shop.Settle(TransactionResult.Error);
        Settle();
        Assert.True(window.IsShown);

        Tap(window.buyButton);
        Shop.Settle(TransactionResult.Success);
        Settle();
        Assert.False(window.IsShown);
        Assert.Equal([offer, offer], Shop.Bought);
        Assert.Contains(offer.GetPath(), Shop.Purchased);
        // The panel and the button both disappear with the purchase, without being told by the
        // window or by the test.
        Assert.False(view.Owner.ActiveSelf);
        Assert.False(button.Owner.ActiveSelf);
    }

    [Fact]
    public void An_offer_view_of_an_item_that_is_not_a_special_offer_logs_the_error_and_opens_nothing_and_a_bought_one_hides()
    {
        var view = new SceneObject("Offer Panel").AddComponent<OfferView>();
        // A plain shop item has no offer window of its own, so OpenOffer logs an error and opens
        // nothing.
        view.item = Item(100);
        Frames(1);
        view.OpenOffer();
        Settle();
        Assert.Null(Open<OfferWindow>());
        Assert.Contains(Log.Entries, e => e.Text.Contains(OfferView.NotSpecialError, StringComparison.Ordinal));

        var bought = Offer();
        // Marked as bought before the view exists, so the view has to check this as it starts, not
        // just react to a later purchase.
        Shop.Purchased.Add(bought.GetPath());
        var hidden = new SceneObject("Bought Panel").AddComponent<OfferView>();
        hidden.item = bought;
        Frames(1);
        Assert.False(hidden.Owner.ActiveSelf);
    }

    [Fact]
    public void A_limited_offer_button_counts_down_reads_zero_in_its_last_second_and_hides_on_the_first_tick_after_expiry()
    {
        var trigger = Trigger(Offer(), limited: true);
        // Expires 90 seconds from now, which the button reads as 01:30.
        Shop.Offers.Fire(trigger, Time.Now.Value + 90);
        var button = OfferButton(trigger);
        Frames(1);
        Assert.True(button.Owner.ActiveSelf);
        Assert.Equal("01:30", Text(button.durationText));

        Time.Advance(89);
        Assert.Equal("00:01", Text(button.durationText));
        // At the expiry time itself nothing is left, yet the button still shows 00:00. It takes
        // the next tick to hide it.
        Time.Advance(1);
        Assert.Equal("00:00", Text(button.durationText));
        Assert.True(button.Owner.ActiveSelf);
        Time.Advance(1);
        Assert.False(button.Owner.ActiveSelf);
    }

    [Fact]
    public void An_unlimited_offer_button_has_no_countdown_and_waits_hidden_until_real_money_purchases_are_available()
    {
        _purchases.Available.SetValue(false);
        var trigger = Trigger(Offer(), limited: false);
        var button = OfferButton(trigger);
        Frames(1);
        Assert.False(button.Owner.ActiveSelf);

        // The offer is now active, but purchases are not available, so the button notes that it is
        // waiting and stays hidden.
        Shop.Offers.Fire(trigger);
        Assert.False(button.Owner.ActiveSelf);
        Assert.True(button.WaitingForIAP);

        // Availability alone reveals the waiting button, with no frame in between.
        _purchases.Available.SetValue(true);
        Assert.True(button.Owner.ActiveSelf);
        Assert.Equal(string.Empty, Text(button.durationText));
    }

    [Fact]
    public void A_tap_on_the_offer_button_opens_the_offer_window()
    {
        var offer = Offer();
        var trigger = Trigger(offer, limited: false);
        Shop.Offers.Fire(trigger);
        var button = OfferButton(trigger);
        Frames(1);

        button.OnPointerClick(new Engine.UI.PointerEventData());
        Settle();

        Assert.Equal(offer, Open<OfferWindow>()?.Arguments);
    }

    /// <summary>
    /// Four hours are 14,400 seconds. One second less holds the second offer back; exactly that
    /// long lets it through.
    /// </summary>
    [Theory]
    [InlineData(14_399, 1)]
    [InlineData(14_400, 2)]
    public void Offline_revenue_claims_show_at_most_one_automatic_offer_in_four_hours(long apart, int windows)
    {
        var offer = Offer();
        // The trigger has no window of its own, so the showings counted here come from the revenue
        // claims.
        Shop.Offers.Fire(Trigger(offer, limited: false, window: false));
        var automatic = Automatic();
        // Moves the last showing far into the past, so the first claim is not held back.
        automatic.showTime = 0;

        _game.ClaimOfflineRevenue(_game.ActiveZone, 1);
        Frames(2);
        Settle();
        Assert.Equal(1, Shown(offer));
        // An open window keeps the screen busy, so the first offer has to be closed before the
        // second claim.
        Open<OfferWindow>()!.Hide();
        Settle();

        Time.Advance(apart);
        _game.ClaimOfflineRevenue(_game.ActiveZone, 2);
        Frames(2);
        Settle();
        Assert.Equal(windows, Shown(offer));
    }

    [Fact]
    public void A_trigger_without_a_window_is_ignored_within_ten_seconds_and_later_restarts_both_gaps()
    {
        var offer = Offer();
        var quiet = Trigger(offer, limited: false, window: false);
        var automatic = Automatic();
        // Five seconds ago lies inside the ten-second gap, so the first firing must leave the
        // stamp untouched.
        automatic.showTime = Time.Now.Value - 5;

        Shop.Offers.Fire(quiet);
        Assert.Equal(Time.Now.Value - 5, automatic.showTime);

        Time.Advance(5);
        // Now ten seconds have passed, and the firing renews the stamp although it shows no
        // window.
        Shop.Offers.Fire(quiet);
        Settle();
        Assert.Equal(Time.Now.Value, automatic.showTime);
        Assert.Equal(0, Shown(offer));

        // The stamp also holds back the offline-revenue offer for four hours.
        _game.ClaimOfflineRevenue(_game.ActiveZone, 1);
        Settle();
        Assert.Equal(0, Shown(offer));
        // The held-back offer is dropped, not queued; a queued one would pop up later, unasked.
        Assert.Equal(0, automatic.PendingCount);
    }

    [Fact]
    public void Automatic_offers_wait_for_a_free_screen_and_appear_once_it_is()
    {
        var offer = Offer();
        var trigger = Trigger(offer, limited: true, window: true);
        var automatic = Automatic();
        _dailyRewardDone.SetValue(false);
        _game.RanOutOfWorkplaceResources = true;
        _purchases.Available.SetValue(false);
        var blocker = Show<PopUpMessage, string>("#busy");
        // Long enough that the message does not go away by itself and free the screen early.
        blocker.showDuration = 1000f;

        Shop.Offers.Fire(trigger, Time.Now.Value + 3600);
        Frames(3);
        Assert.Equal(1, automatic.PendingCount);

        // Each pass lifts one obstacle and checks that the offer still waits. The open message
        // remains after all three, so the screen is not free until it is hidden below.
        foreach (var free in new Action[] { () => _dailyRewardDone.SetValue(true), () => _game.RanOutOfWorkplaceResources = false, () => _purchases.Available.SetValue(true) })
        {
            Assert.False(automatic.IsScreenFree());
            free();
            Frames(3);
            Assert.Equal(0, Shown(offer));
        }

        blocker.Hide();
        Settle();
        Frames(2);
        Settle();
        Assert.Equal(1, Shown(offer));
        Assert.Equal(0, automatic.PendingCount);
    }

    [Fact]
    public void A_pending_automatic_offer_is_cancelled_when_its_offer_ends_or_the_component_goes()
    {
        var offer = Offer();
        var trigger = Trigger(offer, limited: true, window: true);
        var automatic = Automatic();
        // Keeps the fired offer pending, so that its cancellation can be observed.
        _purchases.Available.SetValue(false);

        Shop.Offers.Fire(trigger, Time.Now.Value + 60);
        Assert.Equal(1, automatic.PendingCount);
        Shop.Offers.Expire(trigger);
        Assert.Equal(0, automatic.PendingCount);

        // Puts the second firing beyond the ten-second gap, so it is queued afresh.
        Time.Advance(20);
        Shop.Offers.Fire(trigger, Time.Now.Value + 60);
        Assert.Equal(1, automatic.PendingCount);
        SceneObject.Destroy(automatic.Owner);
        Frames(1);

        // The obstacle is lifted after the component is gone; an offer still waiting would appear
        // now.
        _purchases.Available.SetValue(true);
        Frames(3);
        Settle();
        Assert.Equal(0, Shown(offer));
    }

    private ShopItemLink Offer()
    {
        var price = Records.Hold<PriceLink>(Price);
        price.amount = 100;
        // The offer names its own window, which is how the panel, the button and the automatic
        // trigger know what to open.
        return Records.Hold<ShopItemLink>(new SpecialOffer { price = price, window = Link.Create<WindowLink>(typeof(OfferWindow).ToAddress()) });
    }

    /// <summary>
    /// By default firing just makes the offer active; with window set, the trigger also asks for
    /// the offer window to open.
    /// </summary>
    private OfferTriggerLink Trigger(ShopItemLink offer, bool limited, bool window = false) =>
        Records.Hold<OfferTriggerLink>(new OfferTrigger { offer = offer, limited = limited, showOfferWindowOnTrigger = window });

    /// <summary>
    /// The caller has to run a frame after this, so the button starts with its trigger already
    /// assigned.
    /// </summary>
    private static LimitedOfferButton OfferButton(OfferTriggerLink trigger)
    {
        var button = OfferWindowsTemplate.BuildLimitedOfferButton().GetComponent<LimitedOfferButton>()!;
        button.trigger = trigger;
        return button;
    }

    /// <summary>
    /// Runs a frame so the component is listening before the test fires a trigger or claims
    /// revenue. Offers fired earlier are already active by then.
    /// </summary>
    private LimitedOfferWindowTrigger Automatic()
    {
        var automatic = new SceneObject("Offer Windows").AddComponent<LimitedOfferWindowTrigger>();
        Frames(1);
        return automatic;
    }

    /// <summary>How many times an offer window has been shown with the offer.</summary>
    private int Shown(ShopItemLink offer) => _shows.Count(o => Equals(o, offer));
}
