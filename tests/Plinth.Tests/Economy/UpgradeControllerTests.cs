/*
 * Checks the upgrade rules through StationUpgrades: level costs, limits, discounts, ad levels,
 * milestones and previews. Make builds the settings, the gold and a station at a given level, with
 * base cost 10 and multiplier 1.1 unless a test says otherwise. The highest level is one below the
 * last milestone, which the expected values throughout depend on. Applied lists the level changes
 * carried out, as a count and a flag that is true for a preview, so tests can see both that
 * something happened and that it happened once.
 */
using Engine;
using Plinth.Core;
using Plinth.Core.SharedData.Upgrades;

namespace Plinth.Tests.Economy;

[Collection("Host")]
public sealed class UpgradeControllerTests : EconomyTest
{
    /// <summary>
    /// Read through the delegate given in Make whenever a discount is needed, so a test may set it
    /// after building the upgrades.
    /// </summary>
    private float discount;

    /// <summary>
    /// Small costs are rounded up: 10 × 1.21 = 12.1 costs 13. At level 73 the power, about 1051.15,
    /// loses its fraction before the multiplication, which gives 10510 and not 10511.5.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(1, 11)]
    [InlineData(2, 13)]
    [InlineData(73, 10510)] // the float power's whole part, 1051, is above 1000
    [InlineData(74, 11560)] // m^73 passed 1000, so p comes from big integers: 1156
    public void Level_costs_follow_the_single_precision_rule(long level, int cost)
    {
        var upgrades = Make(level: 0, milestones: [1000]);

        Assert.Equal(new BigNumber(cost), upgrades.Cost(level));
        // The second query for the same level must not read the base cost again, so the cost has
        // to come from a cache.
        var reads = upgrades.BaseCostReads;
        Assert.Equal(new BigNumber(cost), upgrades.Cost(level));
        Assert.Equal(reads, upgrades.BaseCostReads);
    }

    /// <summary>
    /// The last milestone of 25 makes 24 the maximum, so from level 20 a request for 10 shrinks to
    /// 4.
    /// </summary>
    [Fact]
    public void A_count_past_the_maximum_buys_only_the_levels_left()
    {
        var upgrades = Make(level: 20, milestones: [10, 25], funds: 1_000_000);
        // Cost(n) is the price of going from level n to n + 1, so the four levels cost the sum
        // from 20 to 23.
        var four = upgrades.Cost(20).Value + upgrades.Cost(21).Value + upgrades.Cost(22).Value + upgrades.Cost(23).Value;
        var raised = 0;
        upgrades.OnLeveledUp += () => raised++;

        Assert.Equal(24, upgrades.GetMaxLevel());
        Assert.Equal(4, upgrades.AdjustCountToLimit(10));
        Assert.Equal(new BigNumber(four), upgrades.GetUpgradePrice(10));
        Assert.True(upgrades.LevelUp(10));

        Assert.Equal(24, upgrades.Record.level);
        Assert.Equal(new BigNumber(1_000_000 - four), upgrades.Funds!.Amount.Value);
        Assert.Equal(1, raised);
        // The four levels are applied in one step, and OnLeveledUp is likewise raised once and not
        // per level.
        Assert.Equal([(4L, false)], upgrades.Applied);
        Assert.True(upgrades.IsMaxLevel());
        Assert.False(upgrades.UpgradeAvailable.Value);
    }

    /// <summary>
    /// With a multiplier of 1 the full price is 100. The value 0.3f lies slightly above 0.3, which
    /// leaves just under 70, and the price comes out as 69. NaN needs its own handling, since an
    /// ordinary clamp lets it through; it counts as no discount.
    /// </summary>
    [Theory]
    [InlineData(0f, 100)]
    [InlineData(1f, 0)]
    [InlineData(0.3f, 69)]
    [InlineData(-0.5f, 100)] // a negative discount would charge more than the full price
    [InlineData(1.5f, 0)]
    [InlineData(float.NaN, 100)]
    public void The_discount_is_kept_between_none_and_everything(float given, int price)
    {
        var upgrades = Make(level: 0, milestones: [100], baseCost: 100, multiplier: 1f);
        discount = given;

        Assert.Equal(new BigNumber(price), upgrades.GetUpgradePrice(1));
        Assert.InRange(upgrades.GetDiscount(), 0f, 1f);
    }

    [Fact]
    public void Too_little_money_refuses_a_level_up_and_changes_nothing()
    {
        var upgrades = Make(level: 0, milestones: [10], funds: 9);
        var raised = 0;
        upgrades.OnLeveledUp += () => raised++;

        Assert.False(upgrades.CanAffordLevelUp(1));
        Assert.False(upgrades.LevelUp(1));

        Assert.Equal(0, upgrades.Record.level);
        Assert.Equal(new BigNumber(9), upgrades.Funds!.Amount.Value);
        Assert.Equal(0, raised);
    }

    /// <summary>
    /// The 1000 gold would cover a level, so the refusal comes from the level limit or the count
    /// and not from the funds.
    /// </summary>
    [Theory]
    [InlineData(24, 1)] // at the maximum
    [InlineData(5, 0)]
    [InlineData(5, -3)]
    public void A_level_up_with_nothing_to_buy_returns_false_pays_nothing_and_raises_nothing(long level, long count)
    {
        var upgrades = Make(level, milestones: [10, 25], funds: 1000);
        var raised = 0;
        upgrades.OnLeveledUp += () => raised++;

        Assert.False(upgrades.LevelUp(count));

        Assert.Equal(level, upgrades.Record.level);
        Assert.Equal(new BigNumber(1000), upgrades.Funds!.Amount.Value);
        Assert.Equal(0, raised);
        Assert.Empty(upgrades.Applied);
    }

    /// <summary>
    /// From level 22 with a maximum of 24, the five ad levels shrink to two. The funds are 0, so a
    /// charge could not have been paid.
    /// </summary>
    [Fact]
    public void Ad_levels_are_granted_unpaid_up_to_the_maximum_and_not_offered_there()
    {
        var upgrades = Make(level: 22, milestones: [25], canUpgradeForAd: true, adLevels: 5);

        Assert.True(upgrades.CanUpgradeForAd());
        Assert.True(upgrades.LevelUpForAd());
        Assert.Equal(24, upgrades.Record.level);

        Assert.False(upgrades.CanUpgradeForAd());
        Assert.False(upgrades.LevelUpForAd());
        Assert.Equal([(2L, false)], upgrades.Applied);
    }

    [Fact]
    public void Availability_follows_every_change_of_the_funds()
    {
        var upgrades = Make(level: 0, milestones: [10], funds: 0);
        var seen = new List<bool>();
        upgrades.UpgradeAvailable.OnValueChanged += seen.Add;

        upgrades.Funds!.Add(10);
        upgrades.Funds.Add(0);
        upgrades.Funds.Take(5);
        // Adding 0 still raises the event with an unchanged value, so subscribers must cope with
        // repeats. The final 5 is below the cost of 10 and turns availability off.
        Assert.Equal([true, true, false], seen);

        upgrades.Dispose();
        upgrades.Funds.Add(100);
        Assert.Equal(3, seen.Count);
    }

    /// <summary>
    /// An answer of 1 does not mean that a level can be paid for: it is also given for no money at
    /// all. Callers have to ask CanAffordLevelUp for that.
    /// </summary>
    [Theory]
    [InlineData(10, 1)] // exactly the next level's cost: that level would use the funds up, so the floor answers
    [InlineData(0, 1)]
    [InlineData(22, 2)] // two levels (10 + 11) and one more
    [InlineData(21, 1)] // exactly two levels: the second is not counted
    public void The_most_affordable_levels_count_with_a_strict_inequality_and_never_fall_below_one(int funds, long expected)
    {
        var upgrades = Make(level: 0, milestones: [100], funds: funds);

        Assert.Equal(expected, upgrades.GetMaxPossibleUpgradeLevels());
    }

    /// <summary>
    /// With a milestone of 10 the maximum is 9, so nothing is left to buy. The price is then 0, yet
    /// CanAffordLevelUp must say no despite the million.
    /// </summary>
    [Fact]
    public void At_the_maximum_the_most_affordable_levels_is_still_one()
    {
        var upgrades = Make(level: 9, milestones: [10], funds: 1_000_000);

        Assert.Equal(0, upgrades.AdjustCountToLimit(5));
        Assert.Equal(new BigNumber(0), upgrades.GetUpgradePrice(5));
        Assert.False(upgrades.CanAffordLevelUp(1));
        Assert.Equal(1, upgrades.GetMaxPossibleUpgradeLevels());
    }

    /// <summary>
    /// A milestone counts as reached one level early, so level 9 has passed 10 and looks towards
    /// 25. Progress is (level + count - previous milestone) / distance: (9 + 7 - 10) / 15 = 0.4,
    /// and from level 3, (3 + 1 - 0) / 10 = 0.4.
    /// </summary>
    [Fact]
    public void Milestones_ten_and_twenty_five()
    {
        var upgrades = Make(level: 9, milestones: [10, 25]);
        var rewards = upgrades.UpgradeSettings.boostLevels;

        Assert.Equal(24, upgrades.GetMaxLevel());
        Assert.Equal(25, upgrades.GetNextBoostLevel());
        // At the level that reaches a milestone the reward is still that milestone's, although the
        // next boost level has already moved on to 25.
        Assert.Same(rewards[0].reward, upgrades.GetBoostReward());
        Assert.Equal(0f, upgrades.GetBoostProgress(1));
        Assert.Equal(0.4f, upgrades.GetBoostProgress(7), 5);

        upgrades.Record.level = 3;
        Assert.Equal(10, upgrades.GetNextBoostLevel());
        Assert.Same(rewards[0].reward, upgrades.GetBoostReward());
        Assert.Equal(0.4f, upgrades.GetBoostProgress(1), 5);

        upgrades.Record.level = 24;
        Assert.Same(rewards[1].reward, upgrades.GetBoostReward());
        // Zero means that no milestone is left, and progress then reads as complete.
        Assert.Equal(0, upgrades.GetNextBoostLevel());
        Assert.Equal(1f, upgrades.GetBoostProgress(1));
    }

    /// <summary>
    /// An empty milestone list sets the maximum to 1, so one purchase from level 0 succeeds and the
    /// next is refused.
    /// </summary>
    [Fact]
    public void Without_milestones_one_level_can_be_bought_and_progress_is_complete()
    {
        var upgrades = Make(level: 0, milestones: [], funds: 100);

        Assert.Equal(1, upgrades.GetMaxLevel());
        Assert.Equal(0, upgrades.GetNextBoostLevel());
        Assert.Null(upgrades.GetBoostReward());
        Assert.Equal(1f, upgrades.GetBoostProgress(1));
        Assert.True(upgrades.LevelUp(1));
        Assert.False(upgrades.LevelUp(1));
    }

    [Fact]
    public void A_preview_levels_a_copy_and_is_made_only_when_read()
    {
        var upgrades = Make(level: 3, milestones: [25]);

        // The rows are produced lazily: nothing is applied until Assert.Single enumerates them,
        // and each further enumeration would repeat the work.
        var rows = upgrades.GetUpgradedValues(5);
        Assert.Empty(upgrades.Applied);
        var row = Assert.Single(rows);

        Assert.Equal(new BigNumber(3), row.baseValue);
        Assert.Equal(new BigNumber(8), row.upgradeValue);
        Assert.Equal(3, upgrades.Record.level);
        // The five levels went to a copy, marked as a preview, while the record stays at 3. This
        // is checked before GetUpgradedCopy is called below.
        Assert.Equal([(5L, true)], upgrades.Applied);
        Assert.Equal(8, upgrades.GetUpgradedCopy(5).Level);
    }

    /// <summary>
    /// The level is written straight into the station, so a test can start anywhere without paying.
    /// Milestones become boost levels in the order given, each with a reward link named after its
    /// level.
    /// </summary>
    private StationUpgrades Make(
        long level,
        long[] milestones,
        int funds = 0,
        int baseCost = 10,
        float multiplier = 1.1f,
        bool canUpgradeForAd = false,
        long adLevels = 0)
    {
        var gold = Currency("Funds/Gold", initial: funds);
        var settings = new UpgradeSettings
        {
            upgrableName = "#factory",
            boostLevels = milestones.Select(l => new UpgradeSettings.LevelBoost { level = l, reward = Link.Create<RewardLink>("Rewards/" + l) }).ToArray(),
            upgradeCostMultiplier = multiplier,
            fundsSource = gold,
            baseUpgradeCost = baseCost,
            canUpgradeForAd = canUpgradeForAd,
            adUpgradesAmount = adLevels,
        };
        return new StationUpgrades(settings, new Station { level = level }, () => discount);
    }
}
