/*
 * Checks how PriceView and FundsPriceView draw a price and keep it current. Each test wires a
 * view, calls Init, and reads the text, button, icon and state objects from the parts. Changing a
 * balance or raising a counting price afterwards shows whether the view reacts without a second
 * Init. The shared "Host" collection keeps xUnit from running these tests in parallel with the
 * other classes in it.
 */
using Engine;
using Plinth.Core;

namespace Plinth.Tests.Presentation;

[Collection("Host")]
public sealed class PriceViewTests : PriceTest
{
    /// <summary>
    /// With a discount of 0.25, 400 becomes 300, while 9 becomes 6.75 and is shown as 6: the
    /// fraction is dropped, not rounded. The marks around the other texts prove that they went
    /// through the localization, and a kind that does not resolve falls back to the buy key.
    /// </summary>
    [Theory]
    [InlineData("Prices/Gold", 400, 0.25f, "300")]
    [InlineData("Prices/Gold", 9, 0.25f, "6")]
    [InlineData("Prices/Free", 400, 0f, "«#free»")]
    [InlineData("Prices/Ad", 1, 0f, "«#watch_video»")]
    [InlineData("Prices/Missing", 400, 0f, "«#buy_simple»")]
    public void A_price_view_shows_the_discounted_amount_the_localized_text_of_a_key_or_buy_simple(string kind, long amount, float discount, string text)
    {
        var parts = PriceView();

        parts.View!.Init(Price(kind, amount), () => { }, discount);

        Assert.Equal(text, Shown(parts));
    }

    [Fact]
    public void The_buy_button_shows_only_with_a_click_action_and_runs_the_current_one()
    {
        var parts = PriceView();
        var clicks = new List<string>();

        parts.View!.Init(Price("Prices/Gold", 10), null, 0f);
        Assert.False(parts.Button.Owner.ActiveSelf);
        Click(parts);
        Assert.Empty(clicks);

        parts.View.Init(Price("Prices/Gold", 10), () => clicks.Add("first"), 0f);
        Assert.True(parts.Button.Owner.ActiveSelf);
        // A repeated Init has to replace the action. If it only added one, the single click would
        // report "first" as well.
        parts.View.Init(Price("Prices/Gold", 10), () => clicks.Add("second"), 0f);
        Click(parts);
        Assert.Equal(["second"], clicks);
    }

    [Fact]
    public void Affordability_and_icon_follow_the_currency_of_the_price_kind()
    {
        var parts = PriceView();
        parts.View!.Init(Price("Prices/Gold", 300), () => { }, 0f);
        Assert.False(parts.View.CanAfford());
        Assert.True(parts.CannotAfford.ActiveSelf);
        Assert.False(parts.CanAfford.ActiveSelf);
        Assert.Same(GoldKind.Icon, parts.Icon.Sprite);

        // 299 leaves the balance one short and 1 more makes it equal to the price, which is
        // enough. No Init lies between, so the switch follows the currency's own change.
        Gold.Value!.Add(299);
        Assert.True(parts.CannotAfford.ActiveSelf);
        Gold.Value.Add(1);
        Assert.True(parts.CanAfford.ActiveSelf);
        Assert.False(parts.CannotAfford.ActiveSelf);
    }

    [Fact]
    public void A_view_follows_only_its_current_price_kind_and_lets_go_when_disabled_or_destroyed()
    {
        // A fresh link resolves to the shared kind at its address, so these are the same objects
        // the view subscribes to.
        var a = (CountingPrice)Price("Prices/CountingA", 1).Value!;
        var b = (CountingPrice)Price("Prices/CountingB", 1).Value!;
        var parts = PriceView();
        var view = parts.View!;

        // Each round passes a new link to the same kind; a view that did not let go first would
        // end with three listeners.
        for (var i = 0; i < 3; i++)
        {
            view.Init(Price("Prices/CountingA", 5), () => { }, 0f);
        }

        Assert.Equal(1, a.Listeners);
        view.Init(Price("Prices/CountingB", 7), () => { }, 0f);
        Assert.Equal((0, 1), (a.Listeners, b.Listeners));
        Assert.Equal("counted 7", Shown(parts));

        view.Owner.SetActive(false);
        Assert.Equal(0, b.Listeners);
        // Changed while nobody listens and not raised, so the view can only show it by reading the
        // kind again when enabled.
        b.Affordable = true;
        view.Owner.SetActive(true);
        Assert.Equal(1, b.Listeners);
        Assert.True(parts.CanAfford.ActiveSelf);

        b.Affordable = false;
        b.Raise();
        Assert.True(parts.CannotAfford.ActiveSelf);

        view.Unbind();
        Assert.Equal(0, b.Listeners);
        // Unbind is not final: Init binds again, which gives the destruction below a subscription
        // to release.
        view.Init(Price("Prices/CountingB", 7), () => { }, 0f);
        SceneObject.Destroy(view.Owner);
        Assert.Equal(0, b.Listeners);
    }

    [Fact]
    public void A_view_without_its_text_warns_and_still_draws_its_button_and_state()
    {
        var parts = PriceView(withText: false);

        parts.View!.Init(Price("Prices/Free", 1), () => { }, 0f);

        // The message ends with the name of the view's object, here the default "Price".
        Assert.True(Logged(LogLevel.Warning, "Price text reference is missing on Price"));
        Assert.True(parts.Button.Owner.ActiveSelf);
        Assert.True(parts.CanAfford.ActiveSelf);
    }

    [Fact]
    public void A_funds_price_view_is_affordable_from_equality_and_shows_the_plain_amount()
    {
        var root = SceneObject.CreateRect("Funds price");
        // Wired by hand because PriceView builds the other view type; the same inactive-first
        // order applies.
        root.SetActive(false);
        var parts = new PriceParts(root);
        var view = root.AddComponent<Plinth.Utils.UI.FundsPriceView>();
        view.priceText.SceneObject = parts.Text.Owner;
        view.cannotAffordState.SceneObject = parts.Switch.Owner;
        view.buyButton.SceneObject = parts.Button.Owner;
        root.SetActive(true);
        // Before Init there is no source, and the answer is false rather than an exception.
        Assert.False(view.CanAfford());

        view.Init(1500, Gold.Value!, null);
        Assert.Equal("1,5K", Shown(parts));
        Assert.False(parts.Button.Owner.ActiveSelf);
        Assert.True(parts.CannotAfford.ActiveSelf);

        Gold.Value!.Add(1500);
        Assert.True(view.CanAfford());
        Assert.True(parts.CanAfford.ActiveSelf);
        Gold.Value.Take(1);
        Assert.True(parts.CannotAfford.ActiveSelf);

        // The balance of Gems is empty, yet a price of 0 is affordable by the same equality rule.
        view.Init(0, Gems.Value!, () => { });
        Assert.Equal("0", Shown(parts));
        Gold.Value.Add(1);
        Assert.True(parts.CanAfford.ActiveSelf);
    }
}
