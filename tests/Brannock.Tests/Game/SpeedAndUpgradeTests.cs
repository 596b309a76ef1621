/*
 * Checks the figures the game derives: the zone's speed from its stations, the planet's upgrades
 * and their preview, and the delay of the notifications scheduled on pause. Speeds carry a big
 * whole part and a float part side by side, and several tests set them apart to show which one is
 * used. Station speeds are written directly after Start, and the result is read without updating
 * the game in between. Notifications supplies a fake manager whose list fills up when
 * ScheduleOnPause calls it.
 */
using Brannock.Core;
using Engine;
using Plinth.Core;
using Plinth.Core.SharedData.Funds;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Model;
using Plinth.Tests.LiveOps.Analytics;

namespace Brannock.Tests.Game;

/// <summary>The zone's speed from its stations, the planet's levels and previews, and the pause notification delays.</summary>
[Collection("Host")]
public sealed class SpeedAndUpgradeTests : MiningTest
{
    /// <summary>
    /// The zone's speed is the smaller of ship and bought factories, plus the planet: min(20 + 30,
    /// 30) + 20 = 50, and min(50, 80) + 20 = 70. The unbought third factory's 100 never counts. A
    /// planet at 0 brings the whole zone to 0, whereas factories at 0 still leave the planet's 20.
    /// </summary>
    [Theory]
    // factory speeds (the third is never bought), ship, planet -> zone speed, the factories' total
    [InlineData(20, 30, 100, 30, 20, 50, 50)]
    [InlineData(20, 30, 100, 80, 20, 70, 50)]
    [InlineData(20, 30, 100, 80, 0, 0, 50)]
    [InlineData(0, 0, 100, 80, 20, 20, 0)]
    public void The_zone_makes_what_the_ship_carries_of_the_bought_factories_output_plus_the_planet(int f0, int f1, int f2, int ship, int planet, int zone, int factories)
    {
        World(factories: 3, factory: c => c.levels[0].defaultState.purchased = c.levels[1].defaultState.purchased = true);
        var game = Start();
        Set(game.Zone.GetFactory(0)!.ProductionSpeed, f0);
        Set(game.Zone.GetFactory(1)!.ProductionSpeed, f1);
        Set(game.Zone.GetFactory(2)!.ProductionSpeed, f2);
        Set(game.Ship.ProductionSpeed, ship);
        Set(game.Planet.ProductionSpeed, planet);

        var speed = new ProductionSpeedController(game.Zone).GetProductionSpeed();

        Assert.Equal(zone, speed.Value.Value.Value);
        Assert.Equal(zone, speed.FloatValue.Value);
        Assert.Equal(factories, game.Zone.TotalFactoryProductionSpeed.Value.Value.Value);
        Assert.Equal(zone, game.Zone.ProductionSpeed.Value.Value.Value);
    }

    /// <summary>
    /// The minimum is taken separately for each part. Big: min(0, 3) + 0 = 0. Float: min(0.5 +
    /// 0.25, 2) + 1.5 = 2.25. The ship's larger big part has no influence on the float result.
    /// </summary>
    [Fact]
    public void Float_parts_are_summed_and_limited_part_by_part()
    {
        World(factories: 2, factory: c => c.levels[0].defaultState.purchased = c.levels[1].defaultState.purchased = true);
        var game = Start();
        game.Zone.GetFactory(0)!.ProductionSpeed.Set(0, 0.5f);
        game.Zone.GetFactory(1)!.ProductionSpeed.Set(0, 0.25f);
        game.Ship.ProductionSpeed.Set(3, 2f);
        game.Planet.ProductionSpeed.Set(0, 1.5f);

        var speed = new ProductionSpeedController(game.Zone).GetProductionSpeed();

        Assert.Equal(0, speed.Value.Value.Value);
        Assert.Equal(2.25f, speed.FloatValue.Value);
    }

    /// <summary>
    /// A milestone set at 10 takes effect on reaching level 9, so 8 levels change nothing and 9
    /// double the digging; 24 and 49 behave the same for 25 and 50. Passing several milestones in
    /// one purchase grants each reward, while OnLeveledUp is raised once per purchase and not once
    /// per level.
    /// </summary>
    [Theory]
    // levels bought in one go from level 0, digging amount after, rewards granted
    [InlineData(8, 1, 0)]
    [InlineData(9, 2, 1)]
    [InlineData(23, 2, 1)]
    [InlineData(24, 4, 2)]
    [InlineData(49, 8, 3)]
    public void Every_level_speeds_the_bots_and_the_level_before_each_milestone_doubles_the_digging_and_grants_its_reward(int levels, int digging, int rewards)
    {
        var gems = Currency("Funds/Gems");
        World(planet: c => c.upgradeSettings.boostLevels =
            [new() { level = 10, reward = Reward(gems, 1) }, new() { level = 25, reward = Reward(gems, 10) }, new() { level = 50, reward = Reward(gems, 100) }]);
        var game = Start();
        var leveled = 0;
        game.Planet.UpgradeController.OnLeveledUp += () => leveled++;

        Assert.True(game.Planet.UpgradeController.LevelUp(levels));
        Step(5, 0.02f);

        var record = (Workplace)game.Planet.UpgradeState;
        Assert.Equal(levels, record.level);
        Assert.Equal(digging, record.productionSpeed.Value);
        Assert.Equal(MathF.Pow(1.1f, levels), record.workerMoveSpeed, 3);
        // The index is the number of rewards granted, the entry their sum: 1, then 1 + 10, then 1
        // + 10 + 100.
        Assert.Equal(new[] { 0, 1, 11, 111 }[rewards], gems.Value!.Amount.Value.Value);
        Assert.Equal(1, leveled);
    }

    [Fact]
    public void The_upgraded_copy_changes_nothing_and_grants_nothing()
    {
        var gems = Currency("Funds/Gems");
        World(planet: c => c.upgradeSettings.boostLevels = [new() { level = 10, reward = Reward(gems, 1) }]);
        var game = Start();

        // Nine levels would reach the milestone, so the copy shows the doubled digging while the
        // live record stays at level 0. The steps afterwards give a wrongly granted reward time to
        // arrive before the gems are checked.
        var copy = (Workplace)game.Planet.UpgradeController.GetUpgradedCopy(9);
        Step(5, 0.02f);

        Assert.Equal(2, copy.productionSpeed.Value);
        Assert.Equal(0, ((Workplace)game.Planet.UpgradeState).level);
        Assert.Equal(1, ((Workplace)game.Planet.UpgradeState).productionSpeed.Value);
        Assert.Equal(0, gems.Value!.Amount.Value.Value);
    }

    /// <summary>
    /// Two bots carrying 60 each per 5.5 s make 120 / 5.5 in total. One level raises the walking
    /// speed to 1.1, and 120 / 5.5 * 1.1 = 24. Nine levels multiply by 1.1^9 = 2.357947; the
    /// digging amount doubles as well, from 2 to 4, but the previewed speeds don't include that.
    /// Without bots both speeds are 0, while walking speed and digging amount are still shown.
    /// </summary>
    [Theory]
    // bots, levels previewed -> rows as (base, upgraded) of total (float), move speed, per bot (float), digging amount
    [InlineData(2, 1, 120f / 5.5f, 24f, 1f, 1.1f, 60f / 5.5f, 12f, 2, 2)]
    [InlineData(2, 9, 120f / 5.5f, 120f / 5.5f * 2.357947f, 1f, 2.357947f, 60f / 5.5f, 60f / 5.5f * 2.357947f, 2, 4)]
    [InlineData(0, 1, 0f, 0f, 1f, 1.1f, 0f, 0f, 2, 2)]
    public void The_upgrade_window_previews_total_speed_walking_speed_speed_per_bot_and_digging_amount(
        int bots, int levels, float total0, float total1, float move0, float move1, float bot0, float bot1, int dig0, int dig1)
    {
        World(planet: c =>
        {
            c.defaultState.visibleWorkersAmount = bots;
            c.defaultState.workForce = 60;
            c.defaultState.productionSpeed = 2;
        });
        var game = Start();

        var rows = game.Planet.UpgradeController.GetUpgradedValues(levels).ToList();

        Assert.Equal(["#totalproduction", "#move_speed", "#dig_speed", "#bot_dig_capacity"], rows.Select(r => r.name));
        Assert.Equal(["/s", null, "/s", null], rows.Select(r => r.postFix));
        Assert.Equal(total0, rows[0].baseFloatValue, 3);
        Assert.Equal(total1, rows[0].upgradeByFloatValue, 2);
        Assert.Equal(move0, rows[1].baseFloatValue, 3);
        Assert.Equal(move1, rows[1].upgradeByFloatValue, 3);
        Assert.Equal(bot0, rows[2].baseFloatValue, 3);
        Assert.Equal(bot1, rows[2].upgradeByFloatValue, 2);
        // The whole-number part cuts the fraction off: 10.9 per bot becomes 10.
        Assert.Equal((int)bot0, (int)rows[2].baseValue.Value);
        Assert.Equal(dig0, rows[3].baseValue.Value);
        Assert.Equal(dig1, rows[3].upgradeValue.Value);
        Assert.All(rows, r => Assert.False(r.reachedMaxLevel));
    }

    /// <summary>
    /// The delay is stock over speed: 10,000 / 10 = 1000 s. A non-zero float part takes the place
    /// of the big one, so 2.5 gives 4000 s. Each auto-switch booster adds another planet that lasts
    /// 1.5 times as long as the one before: 1000 + 1500 + 2250. The longest delay itself is still
    /// allowed: 3600 s is scheduled, 3601 s is not.
    /// </summary>
    [Theory]
    // resources, speed (big, float), auto-switch boosters, longest delay -> scheduled delay (-1: nothing)
    [InlineData(10_000, 0, 0f, 0, long.MaxValue, -1)]
    [InlineData(10_000, 10, 0f, 0, long.MaxValue, 1000)]
    [InlineData(10_000, 10, 2.5f, 0, long.MaxValue, 4000)]
    [InlineData(10_000, 10, 0f, 2, long.MaxValue, 1000 + 1500 + 2250)]
    [InlineData(36_010, 10, 0f, 0, 3600, -1)]
    [InlineData(36_000, 10, 0f, 0, 3600, 3600)]
    public void A_pause_schedules_the_planet_emptied_notification_at_the_time_its_stock_lasts(long resources, int big, float fraction, int boosters, long longest, long delay)
    {
        World(planet: c =>
        {
            c.defaultState.resources = new BigNumber(resources);
            c.defaultState.currentCapacity = new BigNumber(resources);
        });
        var game = Start();
        game.Planet.ProductionSpeed.Set(big, fraction);
        Boosters.SetActive(AutoReload, boosters);
        var (config, notifications, scheduled) = Notifications(longest);

        BrannockGame.ScheduleOnPause(game.Planet, Boosters, config, notifications);

        // A planet that stands still never runs empty, so the row without speed expects the
        // no-supervisors notification after 300 s instead.
        if (delay < 0 && big == 0)
        {
            Assert.Equal([("Notifications/NoSupervisors", 300L)], scheduled);
        }
        else if (delay < 0)
        {
            Assert.Empty(scheduled);
        }
        else
        {
            Assert.Equal([("Notifications/Cleared", delay)], scheduled);
        }
    }

    [Fact]
    public void A_planet_digging_millions_a_second_still_gets_its_delay_right()
    {
        World(planet: c =>
        {
            c.defaultState.resources = new BigNumber(System.Numerics.BigInteger.Parse("30000000000000", System.Globalization.CultureInfo.InvariantCulture));
            c.defaultState.currentCapacity = c.defaultState.resources;
        });
        var game = Start();
        game.Planet.ProductionSpeed.Set(5_000_000, 5_000_000f);
        var (config, notifications, scheduled) = Notifications(long.MaxValue);

        BrannockGame.ScheduleOnPause(game.Planet, Boosters, config, notifications);

        // 30,000,000,000,000 / 5,000,000 = 6,000,000 s, which must come out exact although the
        // speed is also given as a float.
        Assert.Equal([("Notifications/Cleared", 6_000_000L)], scheduled);
    }

    [Fact]
    public void Without_a_notifications_module_a_pause_schedules_nothing_and_fails_nowhere()
    {
        World();
        var game = Start();
        game.Planet.ProductionSpeed.Set(10, 0f);

        BrannockGame.ScheduleOnPause(game.Planet, Boosters, DataAsset.CreateInstance<BrannockModuleConfig>(), null);

        Assert.Empty(Log.At(LogLevel.Error));
    }

    /// <summary>
    /// Fills both parts with the same number, so a test can expect one value from either.
    /// </summary>
    private static void Set(Plinth.Core.FracturedBigNumber speed, int value) => speed.Set(value, value);

    private RewardLink Reward(FundsSourceLink funds, int amount)
    {
        var reward = DataAsset.CreateInstance<FundsReward>();
        reward.source = funds;
        reward.amount = amount;
        // The amount is part of the path, so rewards of different size become separate assets.
        return Asset<RewardLink>("Rewards/Gems" + amount, reward);
    }

    private (BrannockModuleConfig Config, INotificationsManager Manager, List<(string, long)> Scheduled) Notifications(long longest)
    {
        var config = DataAsset.CreateInstance<BrannockModuleConfig>();
        // Must be the same link the tests pass to Boosters.SetActive, or the active boosters would
        // not lengthen the delay.
        config.autoWorkplaceSwitchBooster = AutoReload;
        config.notifications.workPlaceCleared = Link.Create<Plinth.Notifications.NotificationLink>("Notifications/Cleared");
        config.notifications.noSupervisors = Link.Create<Plinth.Notifications.NotificationLink>("Notifications/NoSupervisors");
        config.notifications.maxNotificationDelay = longest;
        var scheduled = new List<(string, long)>();
        var manager = Fake.Of<INotificationsManager>();
        Fake.Behind(manager).Answers["Schedule"] = new Func<object?[], object?>(args =>
        {
            // The delay arrives boxed and is unboxed as a long, so a call passing an int would
            // throw here.
            scheduled.Add((((ILink)args[0]!).GetPath(), (long)args[1]!));
            return null;
        });
        return (config, manager, scheduled);
    }
}
