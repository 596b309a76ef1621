/*
 * Plays the shop by scripted taps against a local store that answers only when its scheduler is
 * advanced. The constructor puts this store in the static LocalStore.Current and Dispose puts the
 * previous one back. A test starts with Boot, opens a section with OpenShop and brings a row into
 * view with ScrollInto before tapping it. Wherever the store has to answer, StoreFrames must be
 * used, because stepping the host alone leaves the store's time standing.
 */
using Brannock.Core;
using Brannock.Screens;
using Brannock.Testing;
using Engine;
using Plinth.Core;
using Plinth.Core.Windows;
using Sdk.Ads;
using Sdk.Store;

namespace Brannock.Tests.Hud;

/// <summary>The shipped shop played by taps, its store answering when the test lets it.</summary>
[Collection("Host")]
public sealed class ShippedShopTests : GameHostTest
{
    /// <summary>
    /// Field initializers run before the base constructor and this class's constructor body, so
    /// this holds the store that was current before the test's own replaced it.
    /// </summary>
    private readonly LocalStore _previousStore = LocalStore.Current;
    private readonly ManualAdScheduler _storeScheduler = new();
    private readonly LocalStore _store;

    public ShippedShopTests()
    {
        _store = new LocalStore(new StoreOptions { Scheduler = _storeScheduler });
        LocalStore.Current = _store;
    }

    private IWindowsManager Windows => Root.Main.Windows!;

    public override void Dispose()
    {
        // The base goes first, while the test's store is still current and usable. The static is
        // put back before the store is disposed, so it is not left pointing at a disposed one.
        base.Dispose();
        LocalStore.Current = _previousStore;
        _store.Dispose();
    }

    [Fact]
    public void A_supervisor_the_gems_do_not_cover_suggests_the_pack_that_does_and_its_button_buys_it()
    {
        var (game, player) = Boot();
        var gems = game.HardFunds;
        // Adds the difference, which brings the balance to 55 whatever it was: from 40 it adds 15,
        // from 60 it adds -5.
        gems.Add(new BigNumber(55) - gems.Amount.Value);
        var shop = OpenShop(ShopWindowsTemplate.BoostersSection);
        var nova = shop.Owner.GetComponentsInChildren<ShopItemView>().Single(v => v.Value?.GetPath() == "Shop/Items/Nova");
        ScrollInto(shop, nova);

        player.Tap(nova.buyButton!);
        var suggestion = Shown<HardCurrencyPurchaseSuggestionWindow>();
        StoreFrames(10);
        var pack = (HardCurrencyShopItemView)suggestion.itemView!;
        // 55 held and 245 missing means a price of 300, which the 550 pack covers.
        Assert.Equal("You need 245 more gems. Get them here!", suggestion.titleText!.Text);
        Assert.Equal("Shop/Items/GemsMedium", pack.Value!.GetPath());
        Assert.Equal("550", pack.amount!.Text);
        Assert.Equal("$4.99", pack.buyButton!.priceView!.priceText.Value!.Text);
        Assert.NotNull(pack.iconImage!.Sprite);

        player.Tap(pack.buyButton);
        var confirm = Shown<ConfirmShopItemPurchaseWindow>();
        player.Tap((Component)confirm.price!.buyButton.Value!);
        StoreFrames(120);

        // 55 + 550 = 605: the pack was credited once and nothing was spent on the supervisor.
        Assert.Equal(new BigNumber(55 + 550), gems.Amount.Value);
        Assert.False(suggestion.IsShown);
        Assert.Empty(Log.AtLevel(LogLevel.Error));
    }

    [Fact]
    public void The_free_booster_is_taken_once_and_its_row_is_gone_from_then_on()
    {
        var (game, player) = Boot();
        var shop = OpenShop(ShopWindowsTemplate.BoostersSection);
        var free = shop.Owner.GetComponentsInChildren<ShopItemView>().Single(v => v.Value?.GetPath() == "Shop/Items/ShipRushFree");
        ScrollInto(shop, free);

        player.Tap(free.buyButton!);
        // The tap may or may not lead to a confirmation; it is answered only when another window
        // has come over the shop.
        if (Windows.GetTopWindow() is not ShopWindow)
        {
            var confirm = Shown<ConfirmShopItemPurchaseWindow>();
            player.Tap((Component)confirm.price!.buyButton.Value!);
        }

        StepFrames(60);
        Assert.True(Root.Main.Shop!.IsPurchased(free.Value!));
        Assert.False(free.Owner.ActiveSelf);
        Windows.GetTopWindow()!.Hide();
        RunUntil(() => Windows.GetTopWindow() is GameHud && !Windows.IsShowingAnimation());

        shop = OpenShop(ShopWindowsTemplate.BoostersSection);
        StepFrames(10);
        Assert.DoesNotContain(shop.Owner.GetComponentsInChildren<ShopItemView>(), v => v.Value?.GetPath() == "Shop/Items/ShipRushFree");
        Assert.Empty(Log.AtLevel(LogLevel.Error));
    }

    private (BrannockGame Game, ScreenPlayer Player) Boot()
    {
        var game = BootShippedGame();
        ClaimStartGift();
        // Gives the store half a second of its own time, so that purchases can become available
        // before the check below.
        StoreFrames(30);
        Assert.True(Root.Main.Shop!.Purchases!.PurchasesAvailable.Value);
        return (game, new ScreenPlayer(Host));
    }

    private ShopWindow OpenShop(ShopSectionLink section)
    {
        Windows.Show<ShopWindow, ShopSectionLink>(section);
        var shop = Shown<ShopWindow>();
        // Rows must have stopped moving before ScrollInto measures them.
        RunUntil(() => !shop.Scrolling);
        return shop;
    }

    /// <summary>Turns the mouse wheel over the shop's list until the row is wholly in view.</summary>
    private void ScrollInto(ShopWindow shop, Component row)
    {
        var viewport = Engine.UI.UIGeometry.ScreenRect(shop.scroll!.Viewport!);
        // The row is measured again each pass because it moves, while the viewport is measured
        // once. A row whose bottom edge is below the view turns the wheel by -1, otherwise by +1.
        // After 60 turns the test fails; a row taller than the viewport would end there too.
        for (var i = 0; i < 60; i++)
        {
            var rect = Engine.UI.UIGeometry.ScreenRect((Engine.RectTransform)row.Transform);
            if (rect.YMin >= viewport.YMin && rect.YMax <= viewport.YMax)
            {
                return;
            }

            Host.Script!.Move(viewport.Center).ScrollBy(rect.YMin < viewport.YMin ? -1f : 1f);
            StepFrames(2);
        }

        Assert.Fail($"{row.Owner.Name} did not scroll into view");
    }

    /// <summary>
    /// Looks only at the top window, so a window covered by another keeps this waiting.
    /// </summary>
    private T Shown<T>()
        where T : Window
    {
        RunUntil(() => Windows.GetTopWindow() is T { IsShown: true } && !Windows.IsShowingAnimation());
        return (T)Windows.GetTopWindow()!;
    }

    /// <summary>
    /// Store and host advance together by a sixtieth of a second a frame: 120 frames are two
    /// seconds for both.
    /// </summary>
    private void StoreFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _storeScheduler.Advance(1d / 60d);
            Host.Step(1f / 60f);
        }
    }
}
