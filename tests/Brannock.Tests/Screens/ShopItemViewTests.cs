using Brannock.Screens;
using Engine;
using Plinth.Core;
using Plinth.Core.SharedData.Funds;
using Plinth.Core.Windows;
using Plinth.ShopManager;
using Plinth.Utils.UI;

namespace Brannock.Tests.Screens;

/// <summary>The random reward's result window, the subscription's daily bonus and the shop's relayout after a purchase.</summary>
[Collection("Host")]
public sealed class ShopItemViewTests : ShopScreensTest
{
    public ShopItemViewTests()
    {
        Content.Template<WindowLink>(typeof(RandomPurchaseResultWindow).ToAddress(), ShopItemRowsTemplate.BuildRandomResult);
        Price.Balance = 0;
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 49f)]
    public void A_price_amount_sits_beside_its_currency_icon_and_on_the_buttons_middle_without_one(bool withIcon, float x)
    {
        // An empty sprite link is how a price says it has no currency icon; the amount then stays
        // at x 0, and with an icon it moves 49 to the right.
        var kind = new TestPrice { Icon = withIcon ? Link.Create<SpriteLink>("Sprites/Gem") : new SpriteLink() };
        var price = Records.Hold<PriceLink>(kind);
        price.amount = 100;
        Windows.Show<ConfirmPurchaseWindow, PriceLink, bool>(price);
        Frames(3);

        var amount = Open<ConfirmPurchaseWindow>()!.Owner.GetComponentInChildren<PriceAmountPlacement>()!;
        Assert.Equal(withIcon, amount.icon!.ActiveSelf);
        Assert.Equal(x, amount.Owner.RectTransform!.AnchoredPosition.X);
        if (withIcon)
        {
            // However long the amount, it keeps a gap from the icon.
            var field = Engine.UI.UIGeometry.ScreenRect(amount.Owner.RectTransform);
            // Screen rectangles put both fields into one coordinate space, so their edges can be
            // compared whatever their parents are.
            var icon = Engine.UI.UIGeometry.ScreenRect(amount.icon.RectTransform!);
            Assert.True(field.XMin >= icon.XMax + 8f, $"the amount's field {field} starts at the icon {icon}");
        }
    }

    [Fact]
    public void A_bought_random_reward_shows_what_it_rolled_once_the_roll_is_over_and_buying_again_rolls_first()
    {
        var rewards = new[] { 5, 50 }.Select(a => Records.Hold<RewardLink>(new FundsReward { amount = a })).ToArray();
        var price = Records.Hold<PriceLink>(Price);
        price.amount = 100;
        // Both rewards are equally likely, so the test cannot know the outcome and compares the
        // text with lastRolledReward.
        var item = Records.Hold<ShopItemLink>(new RandomRewardShopItem
        {
            price = price,
            possibleRewards = [new RandomRewardShopItem.RandomReward { chance = 0.5f, link = rewards[0] }, new RandomRewardShopItem.RandomReward { chance = 0.5f, link = rewards[1] }],
        });
        var row = ShopItemRowsTemplate.BuildRandomRewardRow(900f).GetComponent<RandomRewardShopItemView>()!;
        row.Init();
        row.SetUp(item);
        Frames(1);

        // The tap only opens the purchase. The result window follows once Settle resolves it with
        // Success.
        Tap(row.buyButton!);
        Shop.Settle(TransactionResult.Success);
        Frames(3);
        // Three frames in, the roll is still running. Closing, buying again and the icon stay
        // hidden until it is over, which the 20 frames further down allow for.
        var window = Open<RandomPurchaseResultWindow>()!;
        Assert.True(window.Rolling);
        Assert.False(window.closeButton!.Owner.ActiveSelf);
        Assert.False(window.buyAgainButton!.Owner.ActiveSelf);
        Assert.False(window.itemIcon!.Owner.ActiveSelf);

        Frames(20);
        Assert.False(window.Rolling);
        Assert.True(window.closeButton.Owner.ActiveSelf);
        Assert.True(window.itemIcon.Owner.ActiveSelf);
        var rolled = ((RandomRewardShopItem)item.Value!).lastRolledReward;
        Assert.Equal(rolled.Value!.GetDescription(), window.rewardText!.Text);

        var rolledAtBuy = default(RewardLink);
        // BeforeBuy runs inside the shop's Buy before the purchase is recorded, so it catches the
        // item exactly as the window hands it over.
        Shop.BeforeBuy = bought => rolledAtBuy = ((RandomRewardShopItem)bought.Value!).lastRolledReward;
        ((RandomRewardShopItem)item.Value!).lastRolledReward = new RewardLink();
        // The last roll was emptied just above, so a value seen at the moment of buying proves
        // that the window rolled again before it called the shop.
        Tap(window.buyAgainButton);
        Assert.NotNull(rolledAtBuy);
        Assert.True(rolledAtBuy!.HasValue);
        Shop.Settle(TransactionResult.Success);
        Frames(1);
        Assert.True(window.Rolling);
    }

    [Fact]
    public void A_subscription_counts_down_to_the_next_bonus_offers_it_on_the_next_day_and_claims_it()
    {
        var reward = Records.Hold<RewardLink>(new FundsReward { amount = 20 });
        var item = Records.Hold<ShopItemLink>(new Subscription { rewards = [reward], price = Item(1).Value!.price, headerColor = Color.FromHex("#FF8800") });
        Shop.Subscribed = true;
        Shop.Bonuses = 1;
        Shop.SecondsTillNextBonus = 3_700;
        var view = ShopItemRowsTemplate.BuildSubscriptionRow(900f).GetComponent<SubscriptionView>()!;
        view.Init();
        view.SetUp(item);
        Frames(1);

        // A daily 20 over seven days makes 140 a week. The 3,700 seconds left are one hour, one
        // minute and 40 seconds.
        Assert.Equal("#totalweekly:140", Text(view.weeklyDeliveryAmountText));
        Assert.Equal(Color.FromHex("#FF8800"), view.headerImage!.Color);
        // One bonus has gathered, but while the subscription runs CanClaim decides, so the
        // countdown stands where the button would be.
        Assert.False(view.claimButton!.Owner.ActiveSelf);
        Assert.True(view.timerRoot!.ActiveSelf);
        Assert.Equal("01:01:40", Text(view.timeTillNextClaimText));

        Shop.SecondsTillNextBonus = 3_600;
        // Changing the shop's value does not notify the row, which reads it again at intervals; 11
        // frames are enough to reach the next reading.
        Frames(11);
        Assert.Equal("01:00:00", Text(view.timeTillNextClaimText));

        // The next local day: the row reads the shop again and offers what has gathered.
        Shop.CanClaim = true;
        Shop.Bonuses = 2;
        // 86,400 seconds are 24 hours, so the clock passes midnight whatever hour the test starts
        // at.
        Time.Advance(86_400);
        Frames(2);
        Assert.True(view.claimButton.Owner.ActiveSelf);
        Assert.False(view.timerRoot.ActiveSelf);
        // Two gathered bonuses of 20 each.
        Assert.Equal("40", Text(view.amountToClaimText));

        view.claimButton.OnClick.Invoke();
        Frames(1);
        Assert.Equal([item], Shop.Claims);
        Assert.False(view.claimButton.Owner.ActiveSelf);
    }

    [Fact]
    public void An_ended_subscription_with_bonuses_left_still_offers_the_claim()
    {
        var reward = Records.Hold<RewardLink>(new FundsReward { amount = 20 });
        var item = Records.Hold<ShopItemLink>(new Subscription { rewards = [reward], price = Item(1).Value!.price });
        // CanClaim keeps its default of false, so after the subscription's end the leftover
        // bonuses alone must bring up the button: 3 times 20 gives 60.
        Shop.Subscribed = false;
        Shop.Bonuses = 3;
        var view = ShopItemRowsTemplate.BuildSubscriptionRow(900f).GetComponent<SubscriptionView>()!;
        view.Init();
        view.SetUp(item);
        Frames(1);

        Assert.True(view.claimButton!.Owner.ActiveSelf);
        Assert.Equal("60", Text(view.amountToClaimText));

        Shop.Bonuses = 0;
        // SetUp runs again with the same item so that the row reads the emptied count; with
        // nothing gathered, both the button and the amount disappear.
        view.SetUp(item);
        Frames(1);
        Assert.False(view.claimButton.Owner.ActiveSelf);
        Assert.False(view.accumulatedRewardRoot!.ActiveSelf);
    }
}
