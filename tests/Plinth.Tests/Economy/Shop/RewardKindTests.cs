/*
 * Grants the reward kinds that reach into the idle game: boosters, supervisors and instant soft
 * currency. Each test registers a FakeIdleGame as the module, calls AddReward directly on the
 * reward asset, and reads the effect from the inventory, the roster record or the gold balance.
 * Granting before the module or its boosters exist must reject.
 */
using Engine;
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Core.SharedData.Boosters;
using Plinth.Core.Supervisors;
using Plinth.ShopManager;

namespace Plinth.Tests.Economy.Shop;

[Collection("Host")]
public sealed class RewardKindTests : SupervisorTest
{
    private readonly SharedSupervisorsManagerState _roster = new();

    [Fact]
    public void A_booster_reward_of_3_puts_three_units_in_the_inventory_and_describes_one_unit()
    {
        UseFakeLocalization();
        var config = DataAsset.CreateInstance<BoosterConfig>();
        config.durationSeconds = 1800;
        config.descriptionKey = "#speed_booster";
        var booster = Asset<BoosterConfigLink>("Boosters/Speed", config);
        var reward = DataAsset.CreateInstance<BoosterReward>();
        reward.booster = booster;
        reward.amount = 3;
        using var supervisors = new SharedSupervisorsManager(_roster, Time);
        var boosters = new BoosterManager(new BoostersState(), DataAsset.CreateInstance<BoosterManagerConfig>(), Time);
        var game = new FakeIdleGame(Gold.Value!, null, supervisors);
        AddModule(game);

        // The module is present but has no boosters yet, so the grant is rejected. The count of 3
        // below proves that this attempt left nothing behind.
        Assert.Equal(PromiseState.Rejected, reward.AddReward().CurrentState);
        game.Boosters = boosters;
        Assert.Equal(PromiseState.Resolved, reward.AddReward().CurrentState);

        Assert.Equal(3, boosters.GetBoosterAmountInInventory(booster));
        // One unit lasts 1800 seconds, shown as 30:00. The amount of 3 does not multiply the time.
        Assert.Equal("#speed_booster:30:00", reward.GetDescription());
        Assert.Equal(3, (int)reward.GetAmount().Value);
    }

    [Fact]
    public void Both_supervisor_rewards_add_to_the_roster_each_time_they_are_granted()
    {
        var star = DataAsset.CreateInstance<Supervisor>();
        (star.isShared, star.level, star.family, star.ability, star.skin) = (true, 1, Factories, Speed, Ann);
        var starLink = Asset<SupervisorLink>("Supervisors/Star", star);
        using var supervisors = new SharedSupervisorsManager(_roster, Time);
        // Two classes share the name SupervisorReward, so both are written with their namespaces.
        var shared = DataAsset.CreateInstance<Plinth.Core.SharedData.Boosters.SupervisorReward>();
        shared.supervisor = starLink;
        var sold = DataAsset.CreateInstance<Plinth.ShopManager.SupervisorReward>();
        sold.supervisor = Duke;
        sold.descKey = "#duke_offer";

        Assert.Equal(PromiseState.Rejected, shared.AddReward().CurrentState);
        AddModule(new FakeIdleGame(Gold.Value!, null, supervisors));
        shared.AddReward();
        shared.AddReward();
        sold.AddReward();

        // A repeated grant appends a second entry for the same supervisor and does not merge with
        // the first. The attempt made before the module existed added none.
        Assert.Equal([starLink.GetPath(), starLink.GetPath(), Duke.GetPath()], _roster.supervisors.Select(s => s.supervisor!.GetPath()));
        // The text key is built from the last part of the supervisor's address, Supervisors/Star,
        // whereas the other reward carries its own key.
        Assert.Equal("#Star_shop_desc", shared.GetDescription());
        Assert.Same(Ann.Value!.icon, shared.Icon);
        Assert.Equal(1, (int)sold.GetAmount().Value);
    }

    /// <summary>
    /// The grant is whole credits per second times 60 times minutes: 38.37 a second for 30 minutes
    /// gives 38 * 1800 = 68400, not 69066. The last row reaches 1200000000, which still fits the
    /// int that the result is cast to.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 30, 0)]
    // Only the whole credits a second count: 100.5/s is worth 100/s, and a speed with no whole part is worth nothing.
    [InlineData(100, 100.5f, 30, 180_000)]
    [InlineData(38, 38.37f, 30, 68_400)]
    [InlineData(0, 0.5f, 30, 0)]
    [InlineData(20_000_000, 20_000_000f, 1, 1_200_000_000)]
    public void Instant_soft_currency_is_minutes_of_production_and_unavailable_at_speed_0(int perSecond, float rate, int minutes, int granted)
    {
        using var supervisors = new SharedSupervisorsManager(_roster, Time);
        var game = new FakeIdleGame(Gold.Value!, null, supervisors);
        AddModule(game);
        // Sets the whole and the fractional form of the speed together. The row with 0 and 0.5
        // shows that the whole part decides.
        game.ProductionSpeed.Set(perSecond, rate);
        var reward = DataAsset.CreateInstance<InstantSoftCurrencyReward>();
        reward.minutes = minutes;
        var before = Balance;

        Assert.Equal(granted > 0, reward.IsAvailable());
        Assert.Equal(minutes * 60L, reward.GetDurationSeconds());
        // Called even when the reward is unavailable, in which case the balance must not move.
        reward.AddReward();

        // Compares the difference, so the balance that the currency starts with does not matter.
        Assert.Equal(granted, (int)(Balance - before).Value);
    }
}
