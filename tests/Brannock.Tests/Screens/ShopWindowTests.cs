/*
 * Tests the shop window's scrolling, offline state, closing and relayout, plus the choice of a
 * suggested currency pack. The constructor fills four sections with items and registers a window
 * template that swaps the built sections for those records when the window is created. Tests then
 * open the shop on the boosters section and advance frames by hand, since scrolling and the second
 * relayout need time to pass. Purchases and availability are driven through Shop and _purchases,
 * not through the window.
 */
using Brannock.Screens;
using Engine;
using Plinth.Core;
using Plinth.Core.Windows;

namespace Brannock.Tests.Screens;

/// <summary>
/// Tests of one xUnit collection never run in parallel, which matters because the fixture sets the
/// static AppLocalization.Provider.
/// </summary>
[Collection("Host")]
public sealed class ShopWindowTests : ShopScreensTest
{
    /// <summary>
    /// Keyed by the path of the template's section link, so the template callback can find the
    /// record that replaces it.
    /// </summary>
    private readonly Dictionary<string, ShopSectionLink> _sections = new(StringComparer.Ordinal);
    private readonly ScreensPurchases _purchases = new();

    public ShopWindowTests()
    {
        Shop.Purchases = _purchases;
        Price.Balance = 1000;
        // The counts 4, 4, 6 and 1 come back in the item counts asserted by the second-tab test;
        // change them together.
        foreach (var (link, count) in new[] { (ShopWindowsTemplate.SoftCurrencySection, 4), (ShopWindowsTemplate.HardCurrencySection, 4), (ShopWindowsTemplate.BoostersSection, 6), (ShopWindowsTemplate.MysterySection, 1) })
        {
            var items = Enumerable.Range(0, count).Select(_ => Item(10)).ToList();
            _sections[link.GetPath()] = Records.Hold<ShopSectionLink>(new ShopSection { items = items });
        }

        // The template names the content's sections; the test's records stand in for them.
        Content.Template<WindowLink>(typeof(ShopWindow).ToAddress(), () =>
        {
            var root = ShopWindowsTemplate.BuildShop();
            // Inactive panels are included so none keeps its content link. The random boosters
            // section is left out because no record was made for it, and the dictionary lookup
            // throws on an unknown path.
            foreach (var panel in root.GetComponentsInChildren<ShopSectionPanel>(includeInactive: true).Where(p => p is not RandomBoostersSection))
            {
                panel.section = _sections[panel.section.GetPath()];
            }

            // Tabs must get the same links as the panels, as the tests find a tab by comparing its
            // section with an entry of _sections.
            foreach (var button in root.GetComponentsInChildren<SectionButton>(includeInactive: true))
            {
                button.section = _sections[button.section.GetPath()];
            }

            return root;
        });
    }

    private ShopSectionLink Boosters => _sections[ShopWindowsTemplate.BoostersSection.GetPath()];

    [Fact]
    public void Opening_on_a_section_scrolls_it_to_the_anchor_in_a_third_of_a_second_of_real_time_also_while_the_game_is_paused()
    {
        var window = Show<ShopWindow, ShopSectionLink>(Boosters);
        Assert.True(window.Scrolling);
        var button = window.Sections.Single(b => b.section == Boosters);

        // Three steps make 0.3 s, just short of a third of a second; the fourth makes 0.4 s and
        // ends the scroll. Scaled time stays 0, so only unscaled time can move it.
        Frames(3, unscaled: 0.1f, scaled: 0f);
        Assert.True(window.Scrolling);
        Assert.False(window.scroll!.Enabled);

        Frames(1, unscaled: 0.1f, scaled: 0f);
        Assert.False(window.Scrolling);
        Assert.True(window.scroll.Enabled);
        var content = window.scroll.Content!;
        // The furthest the content can scroll. A section near the bottom may be unable to reach
        // the anchor, so stopping here counts as well.
        var end = content.Rect.Height - window.scroll.Viewport!.Rect.Height;
        var atAnchor = MathF.Abs(button.sectionRect!.Position.Y - window.anchor!.Position.Y) < 1f;
        Assert.True(atAnchor || MathF.Abs(content.AnchoredPosition.Y - end) < 1f, "The section stands at the anchor or the content at its bottom end.");
        Assert.True(content.AnchoredPosition.Y > 0f);
    }

    [Fact]
    public void A_second_tab_during_a_scroll_replaces_it_and_lists_every_item_of_each_section()
    {
        var window = Show<ShopWindow, ShopSectionLink>(Boosters);
        // One frame leaves the boosters scroll under way when the second tab is clicked.
        Frames(1);
        var soft = window.Sections.Single(b => b.section == _sections[ShopWindowsTemplate.SoftCurrencySection.GetPath()]);
        window.OnSectionClick(soft);
        Frames(5);

        Assert.False(window.Scrolling);
        Assert.True(MathF.Abs(soft.sectionRect!.Position.Y - window.anchor!.Position.Y) < 1f);
        var counts = window.Owner.GetComponentsInChildren<ShopSectionPanel>().Where(p => p is not RandomBoostersSection).Select(p => p.shopItemsSet!.ActiveElementsCount);
        Assert.Equal([4, 4, 6, 1], counts);
    }

    [Fact]
    public void While_purchases_are_unavailable_the_offline_message_stands_in_and_each_showing_asks_for_a_retry()
    {
        _purchases.Available.SetValue(false);
        var window = Show<ShopWindow, ShopSectionLink>(Boosters);
        Assert.False(window.onlineContent!.ActiveSelf);
        Assert.True(window.offlineMessage!.ActiveSelf);
        Assert.Equal(1, _purchases.Retries);

        window.Hide();
        Settle();
        // The returned window is not kept: the checks below go on with the first reference, whose
        // content must swap as soon as availability changes, without another showing.
        Show<ShopWindow, ShopSectionLink>(Boosters);
        Assert.Equal(2, _purchases.Retries);

        _purchases.Available.SetValue(true);
        Assert.True(window.onlineContent.ActiveSelf);
        Assert.False(window.offlineMessage.ActiveSelf);
    }

    [Fact]
    public void The_shop_draws_no_close_button_of_its_own_and_the_back_key_still_closes_it()
    {
        // The top bar's close button is the shop's one way out on screen.
        var window = Show<ShopWindow, ShopSectionLink>(Boosters);
        Frames(5);
        Assert.DoesNotContain(window.Owner.GetComponentsInChildren<Engine.UI.Button>(), b => b.Owner.Name == "Close Button");

        Host.Script!.Back();
        // The step gives the window a frame to handle the key, and Settle lets the hide finish
        // before IsShown is read.
        Host.Step(Frame);
        Settle();
        Assert.False(window.IsShown);
    }

    [Fact]
    public void A_purchase_anywhere_lays_the_open_shop_out_at_once_and_again_on_the_next_frame()
    {
        var window = Show<ShopWindow, ShopSectionLink>(Boosters);
        Frames(5);
        // Read after five frames, so that relayouts caused by opening are not counted.
        var before = window.Relayouts;
        // Bought straight from the shop with an item that belongs to no section, so the window can
        // only learn of it from the shop.
        Shop.Buy(Item(10));

        Shop.Settle(TransactionResult.Success);
        Assert.Equal(before + 1, window.Relayouts);
        Frames(1);
        Assert.Equal(before + 2, window.Relayouts);
        Frames(3);
        Assert.Equal(before + 2, window.Relayouts);
    }

    /// <summary>
    /// With packs of 100, 250 and 1000, a need of 120 skips 100 and takes 250, an exact 100 is
    /// covered by 100, and 5000 exceeds them all and falls back to 1000. An empty list gives null.
    /// </summary>
    [Theory]
    [InlineData(120, 250)]
    [InlineData(100, 100)]
    [InlineData(5000, 1000)]
    public void The_suggestion_offers_the_smallest_pack_that_covers_the_price_and_the_last_when_none_does(int needed, int offered)
    {
        var packs = new[] { 100, 250, 1000 }.Select(a => new SuggestedItem { amount = a }).ToArray();

        Assert.Equal(new BigNumber(offered), HardCurrencyPurchaseSuggestionWindow.Pick(packs, needed)!.amount);
        Assert.Null(HardCurrencyPurchaseSuggestionWindow.Pick([], needed));
    }
}
