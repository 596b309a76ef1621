using Brannock.Screens;
using Engine;
using Plinth.Core;
using Plinth.Utils.UI;

namespace Brannock.Tests.Screens;

[Collection("Host")]
public sealed class BuyingTests : ShopScreensTest
{
    [Fact]
    public void An_affordable_price_buys_only_after_the_confirm_button_and_closing_buys_nothing()
    {
        // 500 covers the price of 100, so the tap has to open the confirmation instead of buying.
        Price.Balance = 500;
        var item = Item(100);
        var button = Button(item);
        var results = new List<TransactionResult>();
        button.OnPurchased += results.Add;

        Tap(button);
        Settle();
        var confirm = Open<ConfirmShopItemPurchaseWindow>();
        Assert.NotNull(confirm);
        Assert.Empty(Shop.Bought);
        Assert.Equal("100", confirm!.price!.priceText.Value!.Text);

        // Closing counts as a refusal: nothing reaches the shop, and the button is released so
        // that the next tap can ask again.
        confirm.HandleCloseButtonClick();
        Settle();
        Assert.Empty(Shop.Bought);
        Assert.False(button.Busy);

        Tap(button);
        Settle();
        Open<ConfirmShopItemPurchaseWindow>()!.OnConfirmClick();
        Settle();
        Assert.Equal([item], Shop.Bought);
        // Confirming merely starts the purchase; OnPurchased reports once the shop settles it.
        Shop.Settle(TransactionResult.Success);
        Assert.Equal([TransactionResult.Success], results);
        Assert.Null(Open<ConfirmShopItemPurchaseWindow>());
    }

    [Fact]
    public void An_unaffordable_price_skips_the_confirmation_and_reports_insufficient_funds_to_the_owner_and_the_handler()
    {
        // 50 against a price of 100. The purchase is still passed to the shop, so the refusal
        // arrives as an ordinary transaction result that listeners and handlers both see.
        Price.Balance = 50;
        var item = Item(100);
        var button = Button(item);
        var handler = button.Owner.AddComponent<RecordingHandler>();
        button.Owner.AddComponent<IIAPPurchaseHandler>();
        var results = new List<TransactionResult>();
        button.OnPurchased += results.Add;

        Tap(button);
        Assert.Equal([item], Shop.Bought);
        Assert.Null(Open<ConfirmShopItemPurchaseWindow>());
        Shop.Settle(TransactionResult.InsufficientFunds);

        Assert.Equal([TransactionResult.InsufficientFunds], results);
        Assert.Equal([(item, TransactionResult.InsufficientFunds)], handler.Seen);
    }

    [Fact]
    public void A_double_tap_buys_once_and_the_button_takes_taps_again_once_the_purchase_settled()
    {
        // With no balance there is no confirmation in between, so both taps aim directly at the
        // shop.
        Price.Balance = 0;
        var button = Button(Item(100));

        Tap(button);
        // The first purchase is still pending, so this tap has to be swallowed while Busy is set.
        Tap(button);
        Assert.Single(Shop.Bought);
        Assert.True(button.Busy);

        // A purchase that throws must also release the button, or it would stay dead for good; the
        // exception goes to the log.
        Shop.Fail(new InvalidOperationException("store gone"));
        Assert.False(button.Busy);
        // Text and exception message are joined, so the check holds whichever of them carries the
        // words.
        Assert.Contains(Log.Entries, e => (e.Text + e.Exception?.Message).Contains("store gone", StringComparison.Ordinal));

        Tap(button);
        Assert.Equal(2, Shop.Bought.Count);
    }

    [Fact]
    public void An_error_with_the_connection_handler_shows_the_shop_connect_toast()
    {
        Price.Balance = 0;
        var button = Button(Item(100));
        button.Owner.AddComponent<IIAPPurchaseHandler>();

        Tap(button);
        Shop.Settle(TransactionResult.Error);
        Settle();

        var toast = Open<PopUpMessage>();
        Assert.NotNull(toast);
        Assert.Equal("#shop_connect", toast!.messageText!.Text);
    }

    [Fact]
    public void The_bare_price_confirmation_asks_with_the_price_text_and_answers_once()
    {
        Price.Balance = 500;
        var price = Records.Hold<PriceLink>(Price);
        price.amount = 300;
        var answers = new List<bool>();
        // This window takes a bare price with no shop item and answers with a bool; it is the
        // caller that decides what to do with the answer.
        Windows.Show<ConfirmPurchaseWindow, PriceLink, bool>(price).Done(answers.Add);
        Settle();
        var window = Open<ConfirmPurchaseWindow>()!;
        Assert.Equal("purchase_confirmation_title:300", window.message!.Text);

        window.OnConfirmClick();
        Settle();
        Assert.Equal([true], answers);
    }

    [Fact]
    public void A_random_reward_rolls_at_the_tap_before_the_purchase_starts()
    {
        Price.Balance = 0;
        var reward = Records.Hold<RewardLink>(new Plinth.Core.SharedData.Funds.FundsReward { amount = 5 });
        var price = Records.Hold<PriceLink>(Price);
        price.amount = 100;
        // A single reward with chance 1 makes the roll predictable.
        var item = Records.Hold<ShopItemLink>(new RandomRewardShopItem { price = price, possibleRewards = [new RandomRewardShopItem.RandomReward { chance = 1f, link = reward }] });
        var row = SceneObject.CreateRect("Row");
        var view = row.AddComponent<RandomRewardShopItemView>();
        var button = Button(item);
        view.buyButton = button;
        view.Init();
        var rolledAtBuy = default(RewardLink);
        // The hook reads the rolled reward as the purchase reaches the shop. Reading it after the
        // tap would not prove that the roll came first.
        Shop.BeforeBuy = bought => rolledAtBuy = ((RandomRewardShopItem)bought.Value!).lastRolledReward;

        Tap(button);

        Assert.Equal(reward, rolledAtBuy);
    }

    [Fact]
    public void The_suggestion_offers_its_pack_and_closes_on_a_successful_purchase_only()
    {
        Price.Balance = 0;
        var small = Item(100);
        var large = Item(1000);
        var window = default(HardCurrencyPurchaseSuggestionWindow);
        // The window is fetched before it is shown, so its packs can be replaced before Show picks
        // one.
        Windows.GetWindow<HardCurrencyPurchaseSuggestionWindow>().Done(w => window = w);
        Settle();
        window!.itemsToSuggest = [new SuggestedItem { amount = 100, item = small }, new SuggestedItem { amount = 1000, item = large }];
        // For 120 missing the pack of 100 is too small, so the pack of 1000 is offered, while the
        // title keeps the needed amount.
        Windows.Show<HardCurrencyPurchaseSuggestionWindow, BigNumber>(120);
        Settle();
        Assert.Equal("get_needed_amount_here:120", window.titleText!.Text);
        Assert.Equal(large, window.itemView!.Value);

        Tap(window.itemView.buyButton!);
        // A failed purchase keeps the offer open for another try, which the second tap then makes.
        Shop.Settle(TransactionResult.Error);
        Settle();
        Assert.True(window.IsShown);

        Tap(window.itemView.buyButton!);
        Shop.Settle(TransactionResult.Success);
        Settle();
        Assert.False(window.IsShown);
    }

    /// <summary>
    /// Records the item and result passed to purchase handlers on the button's object.
    /// </summary>
    private sealed class RecordingHandler : Behaviour, IPurchaseTransactionHandler
    {
        public List<(ShopItemLink, TransactionResult)> Seen { get; } = [];

        public void HandlePurchaseTransaction(ShopItemLink item, TransactionResult result) => Seen.Add((item, result));
    }
}
