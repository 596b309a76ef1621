using Engine;
using Plinth.Core;
using Plinth.Core.SharedData.Funds;
using Plinth.ShopManager;
using Sdk.Store;

namespace Plinth.Tests.Economy.Shop;

[Collection("Host")]
public sealed class SubscriptionBonusTests : ShopTest
{
    private static readonly TimeSpan _offset = TimeSpan.FromHours(2);
    private FundsSourceLink _gems = null!;
    private ShopItemLink _vip = null!;
    private ShopItemLink _chest = null!;

    private int Gems => (int)_gems.Value!.Amount.Value.Value;

    [Fact]
    public void Bonuses_accrue_once_per_new_local_day_while_subscribed_across_months_and_a_year_end()
    {
        StartAt(new DateTime(2024, 1, 30, 12, 0, 0), periodDays: 400);
        Assert.Equal(0, Shop.GetSubscriptionBonusesAmount(_vip));
        Assert.False(Shop.CanClaimSubscriptionBonus(_vip));
        Shop.ClaimSubscriptionBonus(_vip);
        Assert.Empty(Shop.State.subscriptionClaims);

        Assert.Equal(TransactionResult.Success, Outcome(Shop.Buy(_vip)));
        Assert.True(Shop.IsSubscribed(_vip));

        // The purchase opens the account with one bonus and no stamp, so the first look counts one more, then stamps.
        Assert.Equal(2, Shop.GetSubscriptionBonusesAmount(_vip));
        Assert.Equal(2, Shop.GetSubscriptionBonusesAmount(_vip));

        LocalTime(new DateTime(2024, 1, 31, 0, 30, 0));
        Assert.Equal(3, Shop.GetSubscriptionBonusesAmount(_vip));
        LocalTime(new DateTime(2024, 2, 1, 23, 0, 0));
        Assert.Equal(4, Shop.GetSubscriptionBonusesAmount(_vip));

        // The purchase itself grants the reward list once, as every purchase does; each claimed bonus grants it again.
        Shop.ClaimSubscriptionBonus(_vip);
        Assert.Equal(10 + 40, Gems);
        Assert.False(Shop.CanClaimSubscriptionBonus(_vip));

        // A clock set back adds nothing and keeps the stamp, so going forward again to the same day adds nothing either.
        LocalTime(new DateTime(2024, 1, 20, 9, 0, 0));
        Assert.Equal(0, Shop.GetSubscriptionBonusesAmount(_vip));
        LocalTime(new DateTime(2024, 2, 1, 23, 30, 0));
        Assert.False(Shop.CanClaimSubscriptionBonus(_vip));

        LocalTime(new DateTime(2024, 12, 31, 22, 0, 0));
        Shop.ClaimSubscriptionBonus(_vip);
        LocalTime(new DateTime(2025, 1, 1, 0, 0, 5));
        Assert.Equal(1, Shop.GetSubscriptionBonusesAmount(_vip));
        Assert.Equal("01/01/2025 00:00:05", Assert.Single(Shop.State.subscriptionClaims).lastClaimTimestamp);
    }

    [Fact]
    public void Without_a_subscription_no_bonus_accrues_and_bonuses_left_from_one_stay_claimable()
    {
        StartAt(new DateTime(2024, 1, 30, 12, 0, 0));
        Outcome(Shop.Buy(_vip));

        // A first look after the purchase day counts one day for the account that has no stamp yet, not the days since.
        LocalTime(new DateTime(2024, 2, 1, 12, 0, 0));
        Assert.Equal(2, Shop.GetSubscriptionBonusesAmount(_vip));

        // The subscription runs out after 7 days; the days after it never count.
        LocalTime(new DateTime(2024, 2, 20, 12, 0, 0));
        Assert.False(Shop.IsSubscribed(_vip));
        Assert.Equal(2, Shop.GetSubscriptionBonusesAmount(_vip));
        Assert.True(Shop.CanClaimSubscriptionBonus(_vip));
        Shop.ClaimSubscriptionBonus(_vip);
        Assert.Equal(10 + 20, Gems);
        LocalTime(new DateTime(2024, 2, 25, 12, 0, 0));
        Assert.False(Shop.CanClaimSubscriptionBonus(_vip));

        // A new subscription, days after the last look, counts from its own first day.
        LocalTime(new DateTime(2024, 3, 2, 12, 0, 0));
        Outcome(Shop.Buy(_vip));
        Assert.Equal(1, Shop.GetSubscriptionBonusesAmount(_vip));
        LocalTime(new DateTime(2024, 3, 3, 12, 0, 0));
        Assert.Equal(2, Shop.GetSubscriptionBonusesAmount(_vip));
    }

    [Fact]
    public void Other_items_cannot_be_subscribed_to_and_the_next_bonus_comes_at_local_midnight()
    {
        StartAt(new DateTime(2024, 1, 30, 23, 59, 30).AddMilliseconds(500));

        Assert.Equal(29, Shop.GetSecondsTillNextSubsriptionBonus());
        Assert.False(Shop.IsSubscribed(_chest));
        Assert.Equal(0, Shop.GetSubscriptionBonusesAmount(_chest));
        Assert.True(Logged(LogLevel.Warning, "Shop/Chest is not a SubscriptionShopItem. Cannot be subscribed to"));
    }

    private void StartAt(DateTime local, int periodDays = 7)
    {
        LocalTime(local, frames: false);
        _gems = Currency("Funds/Gems", 0);
        var tenGems = FundsRewardOf(_gems, 10, "Rewards/TenGems");
        _vip = Item<Subscription>("Shop/Vip", RealMoneyPrice<SubscriptionPrice>("Prices/Vip", "vip"), [tenGems]);
        _chest = Item("Shop/Chest", FundsPriceOf(_gems, 0), tenGems);
        StartWith(ShopLink(new ShopConfig { storeProducts = { new StoreProductEntry { productId = "vip", kind = ProductKind.Subscription, priceText = "$4.99", periodDays = periodDays } } }));
    }

    private void LocalTime(DateTime local, bool frames = true)
    {
        DeviceClock.Set(DateTime.SpecifyKind(local - _offset, DateTimeKind.Utc), _offset);
        if (frames)
        {
            Frames();
        }
    }
}
