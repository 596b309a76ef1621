using Brannock.Scenes;
using Brannock.Screens;
using Engine;
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Core.SharedData.Boosters;
using Plinth.Core.SharedData.Funds;
using Plinth.Core.Windows;
using Plinth.ShopManager;
using Plinth.Utils.UI;

namespace Brannock.Tests.Screens;

/// <summary>The boosters-for-ads window, the booster widgets and the booster rows of the shop over a stand-in game.</summary>
[Collection("Host")]
public sealed class BoosterShopScreensTests : ShopScreensTest
{
    /// <summary>
    /// Held apart from the game as its concrete type, so tests can stack boosters and script the
    /// random draw directly.
    /// </summary>
    private readonly DemoBoosters _boosters;
    private readonly StandInIdleGame _game = new();
    private readonly ScreensAds _ads = new();
    private readonly ScreensPurchases _purchases = new();
    private readonly SpriteLink _gem = Link.Create<SpriteLink>("Sprites/Gem");

    public BoosterShopScreensTests()
    {
        // The manager gets a delegate instead of a number, so it can read the test clock afresh
        // after each Time.Advance.
        _boosters = new DemoBoosters(() => Time.Now.Value);
        _game.BoosterManager = _boosters;
        _game.Funds = Records.Hold<FundsSourceLink>(new DemoFunds(0, _gem));
        AddModule<IIdleGameModule>(_game);
        AddModule<IAdsManager>(_ads);
        Shop.Purchases = _purchases;
        // The window is found by an address derived from its type, so the template has to be
        // registered under that same address before a test shows it.
        Content.Template<WindowLink>(typeof(BoostersForAdsWindow).ToAddress(), BoostersForAdsTemplate.Build);
    }

    /// <summary>
    /// The rows cover an empty, a partly filled and a full stack of three. With one of three active
    /// the text is 1/3, the bar is a third full, another ad may be watched and the timer shows. At
    /// 3/3 the watch button is off and the text takes the limit colour. With nothing stacked there
    /// is no time to count, so the timer is hidden.
    /// </summary>
    [Theory]
    [InlineData(0, "0/3", false, 0f, true, false)]
    [InlineData(1, "1/3", false, 1f / 3f, true, true)]
    [InlineData(3, "3/3", true, 1f, false, true)]
    public void A_booster_for_ads_row_reads_its_stack_against_the_maximum(int stacked, string count, bool atLimit, float fill, bool canWatch, bool timerShown)
    {
        var booster = Booster(BoosterType.Temporary, 600, max: 3);
        for (var i = 0; i < stacked; i++)
        {
            // Stacking happens before the window is shown, so the row has to read the existing
            // stack when it is set up. Each activation adds a full duration: three of 600 seconds
            // leave 1800 on the timer.
            _boosters.ActivateBooster(booster, 1, null);
        }

        var row = ShowForAds(booster).Single();

        Assert.Equal(count, Text(row.amountText));
        Assert.Equal(atLimit ? row.limitReachedAmountCollor : row.limitNotReachedAmountColor, row.amountText!.Color);
        // Compared to three decimals, because a third has no exact float value.
        Assert.Equal(fill, row.amountBarFiller!.FillAmount, 3);
        Assert.Equal(canWatch, row.watchButton!.Interactable);
        Assert.Equal(timerShown, row.timerText!.Owner.ActiveSelf);
        Assert.Equal("#boost_desc", Text(row.descriptionText));
        if (timerShown)
        {
            Assert.Equal((stacked * 600L).ToTimerString(), Text(row.timerText));
        }
    }

    [Fact]
    public void A_watched_ad_stacks_one_more_and_an_unfinished_one_changes_nothing()
    {
        // With activateInstantly set, the reward of a watched ad joins the active stack at once,
        // and that stack is what the row counts.
        var booster = Booster(BoosterType.Temporary, 600, max: 3, instantly: true);
        var row = ShowForAds(booster).Single();

        row.OnWatchClick();
        // The ad placement is the booster's description key, so changing that key also changes the
        // placement passed to the ads module.
        Assert.Equal(["#boost_desc"], _ads.Placements);
        Assert.Equal("1/3", Text(row.amountText));

        // From here the ad reports that it was not finished. The row text and the manager's count
        // are both checked, so neither a stale label nor a silent grant can slip through.
        _ads.Answer = false;
        row.OnWatchClick();
        Assert.Equal("1/3", Text(row.amountText));
        Assert.Equal(1, _boosters.GetActiveBoostersAmount(booster));

        // The clock moves the time left while the row is shown.
        Time.Advance(60);
        // One booster of 600 seconds less the 60 just passed leaves 540, which reads 09:00.
        Assert.Equal("09:00", Text(row.timerText));
    }

    [Fact]
    public void An_item_without_a_booster_reward_leaves_its_row_unset()
    {
        // A funds reward where the row expects a booster reward. ShowForAds would wrap a booster,
        // so this test builds the item and the config by hand. The row still appears in the set,
        // but with a null link and an empty amount.
        var gold = Records.Hold<RewardLink>(new FundsReward { amount = 5, source = _game.Funds });
        var item = Records.Hold<ShopItemLink>(new ShopItem { rewards = [gold] });
        var config = new BoosterManagerConfig { boostersForAds = [item] };
        var window = Show<BoostersForAdsWindow, BoosterManagerConfig>(config);
        var row = window.boostersViewSet!.GetActiveElements<BoosterForAdView>().Single();

        Assert.Null(row.BoosterLink);
        Assert.Equal(string.Empty, Text(row.amountText));
    }

    [Fact]
    public void A_booster_icon_shows_forever_the_multiplier_text_and_an_instant_boosters_first_reward()
    {
        var icon = BoosterShopRow().boosterIcon!;
        // The tuple carries the booster and its amount. A permanent booster shows the Forever text
        // in place of a duration, and the amount 5 reads x 5.
        icon.SetUp((Booster(BoosterType.Permanent, 0, max: 1), 5));
        Frames(1);
        Assert.Equal(BoosterIcon.Forever, Text(icon.durationText));
        Assert.Equal("x 5", Text(icon.amountText));
        Assert.False(icon.instantRewardHolder!.ActiveSelf);

        var cash = Records.Hold<RewardLink>(new FundsReward { amount = 2500, source = _game.Funds });
        var instant = Booster(BoosterType.Instant, 0, max: 1);
        // An instant booster keeps its rewards inside a handler, and the icon has to look there to
        // find the first one, here 2500 of the game's funds.
        instant.Value!.instantBoosterHandler = Records.Hold<InstantBoosterHandlerLink>(new InstantRewardBoosterHandler { rewards = [cash] });
        // The same icon is set up again on purpose: the x 5 from the permanent booster has to be
        // cleared when the new amount is 0.
        icon.SetUp((instant, 0));
        Frames(1);
        Assert.True(icon.instantRewardHolder.ActiveSelf);
        // The expected text goes through BigNumber too, so the check follows its number format and
        // pins just the plus sign and the value.
        Assert.Equal("+" + new BigNumber(2500).ToString(), Text(icon.instantRewardAmount));
        Assert.Equal(string.Empty, Text(icon.amountText));
        Assert.True(icon.DoesLinkMatch(instant));
    }

    [Fact]
    public void A_booster_row_shows_the_booster_sold_and_the_bonus_part_only_for_a_bonus_booster_item()
    {
        var booster = Booster(BoosterType.Temporary, 1800, max: 5);
        var row = BoosterShopRow();
        row.SetUp(BoosterItem(booster, 3));
        Frames(1);
        Assert.True(row.boosterIcon!.DoesLinkMatch(booster));
        Assert.Equal("x 3", Text(row.boosterIcon.amountText));

        // The host is an ordinary hard-currency row with a bonus part beneath it. BonusBoosterView
        // sits on that part and fills the booster row built above.
        var host = ShopWindowsTemplate.BuildItemRow(900f, Color.White);
        var hostView = host.GetComponent<HardCurrencyShopItemView>()!;
        var part = WindowLook.Rect(host.RectTransform!, "Bonus", default, default, new System.Numerics.Vector2(100f, 100f));
        var bonus = part.Owner.AddComponent<BonusBoosterView>();
        bonus.boosterView = row;
        Frames(1);

        // A plain item hides the bonus part alone; the host row around it has to stay visible.
        hostView.SetUp(Item(10));
        Frames(1);
        Assert.False(part.Owner.ActiveSelf);
        Assert.True(host.ActiveSelf);

        var other = Booster(BoosterType.Temporary, 600, max: 2);
        // The bonus booster travels in its own field of the item, next to the rewards and price.
        // The booster row then receives the whole item as its value, not a separate one made for
        // the bonus.
        var withBonus = Records.Hold<ShopItemLink>(new ShopItemWithBonusBooster { bonusBooster = other, rewards = BoosterItem(other, 2).Value!.rewards, price = Item(10).Value!.price });
        hostView.SetUp(withBonus);
        Frames(1);
        Assert.True(part.Owner.ActiveSelf);
        Assert.Equal(withBonus, row.Value);
        Assert.True(row.boosterIcon.DoesLinkMatch(other));
    }

    [Fact]
    public void A_custom_booster_row_sets_itself_up_with_its_own_item_each_time_it_is_shown()
    {
        var booster = Booster(BoosterType.Temporary, 900, max: 2);
        var row = ShopWindowsTemplate.BuildBoosterRow(900f);
        var standard = row.GetComponent<BoosterShopItemView>()!;
        // The row is switched off while the custom view is added and given its widgets and item.
        // Otherwise the view could become active before shopItem is assigned, and it is activation
        // that makes it set itself up.
        row.SetActive(false);
        var custom = row.AddComponent<CustomBoosterShopItemView>();
        custom.boosterIcon = standard.boosterIcon;
        custom.buyButton = standard.buyButton;
        custom.shopItem = BoosterItem(booster, 4);

        // SetUp is not called by the test; showing the row is the trigger.
        row.SetActive(true);
        Frames(1);
        Assert.Equal(custom.shopItem, custom.Value);
        Assert.True(custom.boosterIcon!.DoesLinkMatch(booster));
        Assert.Equal("x 4", Text(custom.boosterIcon.amountText));
    }

    // A gold pack grants the income reward itself; an instant booster wraps it in its handler. Both must show the amount.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_instant_soft_currency_row_reads_its_amount_again_when_it_becomes_visible(bool direct)
    {
        // Thirty minutes are 1800 seconds, so at a production speed of 10 the reward is worth
        // 18,000, and at 20 it is worth 36,000.
        var soft = Records.Hold<RewardLink>(new InstantSoftCurrencyReward { minutes = 30 });
        var booster = Booster(BoosterType.Instant, 0, max: 1);
        booster.Value!.instantBoosterHandler = Records.Hold<InstantBoosterHandlerLink>(new InstantRewardBoosterHandler { rewards = [soft] });
        var item = BoosterItem(booster, 1);
        // In the direct case the item grants the income reward itself, replacing the booster
        // reward that wraps it.
        if (direct)
        {
            item.Value!.rewards = [soft];
        }

        _game.ProductionSpeed.Set(new BigNumber(10), 0f);
        var root = ShopWindowsTemplate.BuildItemRow(900f, Color.White);
        var view = root.AddComponent<InstantSoftCurrencyShopItemView>();
        view.amountText = WindowLook.Text(root.RectTransform!, string.Empty, 30f, Color.White);
        view.durationText = WindowLook.Text(WindowLook.Stretched(root.RectTransform!, "Duration"), string.Empty, 30f, Color.White);
        view.buyButton = root.GetComponent<HardCurrencyShopItemView>()!.buyButton;
        view.SetUp(item);
        Frames(1);
        Assert.Equal("+" + new BigNumber(18_000).ToString(), Text(view.amountText));

        _game.ProductionSpeed.Set(new BigNumber(20), 0f);
        // A changed speed is picked up when the row is shown again, with no new SetUp call. No
        // frame follows, so the amount has to be read during activation itself.
        root.SetActive(false);
        root.SetActive(true);
        Assert.Equal("+" + new BigNumber(36_000).ToString(), Text(view.amountText));
    }

    [Fact]
    public void The_random_boosters_follow_the_clock_while_visible_and_show_the_renewed_ones_when_their_time_is_up()
    {
        var first = BoosterItem(Booster(BoosterType.Temporary, 600, max: 2), 1);
        // The renewed list differs from the first in length, durations and amounts, so leftover
        // rows would show up in the comparison.
        var renewed = new[] { BoosterItem(Booster(BoosterType.Temporary, 900, max: 2), 2), BoosterItem(Booster(BoosterType.Temporary, 300, max: 2), 1) }.ToList();
        _boosters.RandomBoosters = [first];
        _boosters.RandomBoostersChangeAt = Time.Now.Value + 5;
        // The next change time is computed when the draw runs, not here. Drawn at the fifth
        // second, it lies 3600 seconds after that moment, so one more second leaves 59:59.
        _boosters.DrawRandomBoosters = () => (renewed, Time.Now.Value + 3600);
        var shop = ShopWindowsTemplate.BuildShop();
        // Inactive objects are searched too, so the section is found whether or not the shop
        // starts with it shown.
        var section = shop.GetComponentsInChildren<RandomBoostersSection>(includeInactive: true).Single();
        section.Init();
        Frames(1);
        Assert.Equal([first], section.shopItemsSet!.GetActiveElements<BoosterShopItemView>().Select(v => v.Value));
        Assert.Equal("00:05", Text(section.timer));

        // This reaches the change time exactly, and the new boosters have to be listed without
        // waiting for a frame.
        Time.Advance(5);
        Assert.Equal(renewed, section.shopItemsSet.GetActiveElements<BoosterShopItemView>().Select(v => v.Value));
        Time.Advance(1);
        Assert.Equal("59:59", Text(section.timer));

        // Once hidden, the section stops following the clock: ten more seconds leave its text at
        // 59:59.
        section.Owner.SetActive(false);
        Time.Advance(10);
        Assert.Equal("59:59", Text(section.timer));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_gem_price_short_of_gems_suggests_a_pack_while_the_store_sells_and_says_gems_are_short_otherwise(bool storeOpen)
    {
        // Ten gems against a price of 300, so the balance falls short in both cases and the
        // store's availability alone decides the outcome.
        var gems = Records.Hold<FundsSourceLink>(new DemoFunds(10, _gem));
        _game.HardFundsSource = gems.Value;
        Content.Template<WindowLink>(typeof(HardCurrencyPurchaseSuggestionWindow).ToAddress(), ShopWindowsTemplate.BuildSuggestion);
        _purchases.Available.SetValue(storeOpen);
        var price = Records.Hold<PriceLink>(new FundsPrice { source = gems });
        price.amount = 300;
        var item = Records.Hold<ShopItemLink>(new ShopItem { price = price });
        var button = Button(item);
        // The suggester sits on the button's own object and reacts to the transaction result
        // settled below.
        button.Owner.AddComponent<HardCurrencyPuchaseSuggester>();

        Tap(button);
        Shop.Settle(TransactionResult.InsufficientFunds);
        Settle();

        Assert.Equal(storeOpen, Open<HardCurrencyPurchaseSuggestionWindow>() != null);
        // The message and the suggestion exclude each other: while the store sells, no message
        // window may be open, hence the expected null.
        Assert.Equal(storeOpen ? null : HardCurrencyPuchaseSuggester.NotEnoughKey, Open<PopUpMessage>()?.messageText?.Text);
    }

    /// <summary>
    /// Wraps each booster in an item of amount one, shows the window and returns its active rows
    /// after a frame, so the rows have been set up by the time a test reads them.
    /// </summary>
    private List<BoosterForAdView> ShowForAds(params BoosterConfigLink[] boosters)
    {
        var config = new BoosterManagerConfig { boostersForAds = boosters.Select(b => BoosterItem(b, 1)).ToList() };
        var window = Show<BoostersForAdsWindow, BoosterManagerConfig>(config);
        Frames(1);
        return window.boostersViewSet!.GetActiveElements<BoosterForAdView>().ToList();
    }

    private BoosterConfigLink Booster(BoosterType type, long duration, int max, bool instantly = false) => Records.Hold<BoosterConfigLink>(new BoosterConfig
    {
        type = type,
        operation = BoosterOperation.Multiplication,
        multiplier = 2,
        durationSeconds = duration,
        maxActiveBoostersAmount = max,
        descriptionKey = "#boost_desc",
        icon = _gem,
        activateInstantly = instantly,
    });

    /// <summary>
    /// The amount is set on the price link, not on the shared Price record, so items with different
    /// prices can use the same record.
    /// </summary>
    private ShopItemLink BoosterItem(BoosterConfigLink booster, int amount)
    {
        var reward = Records.Hold<RewardLink>(new BoosterReward { booster = booster, amount = amount });
        var price = Records.Hold<PriceLink>(Price);
        price.amount = 50;
        return Records.Hold<ShopItemLink>(new ShopItem { rewards = [reward], price = price });
    }

    private static BoosterShopItemView BoosterShopRow() => ShopWindowsTemplate.BuildBoosterRow(900f).GetComponent<BoosterShopItemView>()!;
}
