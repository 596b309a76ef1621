/*
 * Covers what shop items grant and how they show their price, without a running shop: the items
 * are built in memory and asked directly. Plain items hand out their reward list, random items
 * need RollReward first and then keep its result, and subscriptions grant straight into the funds.
 */
using Engine;
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Core.SharedData.Funds;
using Plinth.ShopManager;

namespace Plinth.Tests.Economy;

[Collection("Host")]
public sealed class ShopItemTests : EconomyTest
{
    [Fact]
    public void A_plain_item_grants_its_rewards_in_order_and_prices_without_discount()
    {
        var gold = Currency("Funds/Gold", initial: 10);
        var first = Reward("Rewards/First", gold, 5);
        var second = Reward("Rewards/Second", gold, 7);
        var price = DataAsset.CreateInstance<FundsPrice>();
        price.source = gold;
        var item = DataAsset.CreateInstance<ShopItem>();
        item.rewards = [first, second];
        item.price = Asset<PriceLink>("Prices/Gold", price);
        // The amount sits on the link and not on the FundsPrice asset, which only names the
        // currency. 1500 is shown shortened, with a decimal comma.
        item.price.amount = 1500;

        Assert.Equal([first.Value, second.Value], item.GetAllRewards());
        Assert.Equal("1,5K", item.GetPriceString());
        Assert.Empty(item.GetOverlappingItems());
        Assert.Empty(DataAsset.CreateInstance<ShopItem>().GetAllRewards());
    }

    /// <summary>
    /// The first candidate whose chance is at or below the roll wins. A roll of 0.75 misses A at
    /// 0.9 and takes B at 0.6; a roll of 0.1 gets as far as C at 0. Chances therefore have to be
    /// authored from high to low, or an early low one hides those after it.
    /// </summary>
    [Theory]
    [InlineData(0.95f, "A")]
    [InlineData(0.9f, "A")] // a roll equal to a chance takes that candidate
    [InlineData(0.75f, "B")]
    [InlineData(0.6f, "B")]
    [InlineData(0.1f, "C")]
    public void Chances_are_thresholds_taken_in_authored_order(float roll, string expected)
    {
        var item = Random((0.9f, "A"), (0.6f, "B"), (0f, "C"));

        Assert.Equal("Rewards/" + expected, Pick(item, roll));
    }

    /// <summary>
    /// A roll of 0.2 reaches neither 0.8 nor 0.5. The fallback is the first candidate, not the last
    /// or nearest one.
    /// </summary>
    [Fact]
    public void With_every_chance_above_the_roll_the_first_candidate_is_taken()
    {
        var item = Random((0.8f, "A"), (0.5f, "B"));

        Assert.Equal("Rewards/A", Pick(item, 0.2f));
    }

    [Fact]
    public void A_roll_draws_from_the_shared_generator()
    {
        var item = Random((0.9f, "A"), (0.6f, "B"), (0f, "C"));
        ExtentionMethods.SeedRandom(11);
        var roll = ExtentionMethods.Generator.Value;
        // Seeded again because reading the value above moved the generator on. RollReward without
        // an argument then draws that same value, and must give the same reward as passing it in.
        ExtentionMethods.SeedRandom(11);

        Assert.Equal(item.RollReward(roll).GetPath(), Random((0.9f, "A"), (0.6f, "B"), (0f, "C")).RollReward().GetPath());
    }

    [Fact]
    public void A_random_item_grants_nothing_before_a_roll_and_the_rolled_reward_after()
    {
        var gold = Currency("Funds/Gold");
        var item = DataAsset.CreateInstance<RandomRewardShopItem>();
        item.possibleRewards = [new RandomRewardShopItem.RandomReward { chance = 0f, link = Reward("Rewards/Gold", gold, 5) }];

        Assert.Empty(item.GetAllRewards());
        Assert.True(Logged(LogLevel.Error, "Don't forget to Roll random reward before buying!"));

        var rolled = item.RollReward();
        Assert.Same(rolled, item.GetLastRolledReward());
        Assert.Equal(rolled.Value, Assert.Single(item.GetAllRewards()));
        // Asked twice on purpose: reading the rewards neither uses up the roll nor makes a new
        // one.
        Assert.Equal(rolled.Value, Assert.Single(item.GetAllRewards()));
    }

    [Fact]
    public void A_random_item_without_candidates_rolls_nothing_and_says_so()
    {
        var item = DataAsset.CreateInstance<RandomRewardShopItem>();

        // The result is a link without a value, so a caller has to check HasValue before using it.
        Assert.False(item.RollReward().HasValue);
        Assert.True(Logged(LogLevel.Error, "has no rewards to roll"));
    }

    [Fact]
    public void A_subscription_grants_its_whole_list_per_delivery_and_an_item_with_a_bonus_booster_only_its_rewards()
    {
        var gold = Currency("Funds/Gold");
        var reward = Reward("Rewards/Gold", gold, 5);
        var subscription = DataAsset.CreateInstance<Subscription>();
        subscription.rewards = [reward, reward];

        // Three deliveries of a list that holds the 5 gold reward twice give 3 × 2 × 5 = 30. The
        // duplicate entry counts, and zero deliveries add nothing.
        subscription.AddSubscriptionReward(3);
        subscription.AddSubscriptionReward(0);
        Assert.Equal(new BigNumber(30), gold.Value!.Amount.Value);

        var bonus = DataAsset.CreateInstance<ShopItemWithBonusBooster>();
        bonus.rewards = [reward];
        bonus.bonusBooster = Link.Create<BoosterConfigLink>("Boosters/Bonus");
        Assert.Equal([reward.Value], bonus.GetAllRewards());
    }

    private RewardLink Reward(string address, FundsSourceLink source, int amount)
    {
        var reward = DataAsset.CreateInstance<FundsReward>();
        reward.source = source;
        reward.amount = amount;
        return Asset<RewardLink>(address, reward);
    }

    /// <summary>
    /// The links carry only a path and no asset stands behind them, so tests compare paths and
    /// never read Value.
    /// </summary>
    private static RandomRewardShopItem Random(params (float Chance, string Name)[] candidates)
    {
        var item = DataAsset.CreateInstance<RandomRewardShopItem>();
        item.possibleRewards = candidates.Select(c => new RandomRewardShopItem.RandomReward { chance = c.Chance, link = Link.Create<RewardLink>("Rewards/" + c.Name) }).ToArray();
        return item;
    }

    private static string Pick(RandomRewardShopItem item, float roll) => item.RollReward(roll).GetPath();
}
