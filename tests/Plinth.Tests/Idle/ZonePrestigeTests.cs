/*
 * Checks that buying a prestige resets a zone, charges the price and raises the level, and that a
 * refused or failed purchase leaves level and balance as they were. ZonePrestige works directly on
 * the zone record it is given, so the tests inspect that record and the balance after each call to
 * UpgradePrestige. World has to be set up before a zone or a track is made.
 */
using Plinth.Core;
using Plinth.Core.Prestige;
using Plinth.Core.Supervisors;
using Plinth.Gravelmoor.Controllers;
using Plinth.Gravelmoor.Model;

namespace Plinth.Tests.Idle;

[Collection("Host")]
public sealed class ZonePrestigeTests : GameTest
{
    [Fact]
    public void A_prestige_starts_the_zone_over_raises_the_level_stamps_now_and_the_last_level_is_refused()
    {
        World(factories: 4);
        var zone = Value(Gravelmoor.Controllers.ZoneController.CreateZone(Quarry));
        // The record is filled with values that differ from a fresh zone, so each later assertion
        // shows a real reset.
        zone.factories.ForEach(f => f.purchased = true);
        zone.transporter.capacity = 9999;
        zone.workplace.resources = 1;
        zone.idleProductionSpeed = 50;
        zone.supervisorsPool.supervisors.AddRange([Link.Create<SupervisorLink>("generated_a"), Link.Create<SupervisorLink>("generated_b"), Link.Create<SupervisorLink>("generated_c")]);
        zone.supervisorsPool.supervisorsPurchased = 3;
        var track = new ZonePrestige(zone, Track());
        var changes = 0;
        track.OnPrestigeChanged += () => changes++;
        var before = Balance.Value;

        Assert.Equal((1f, 0), (track.GetCurrentPrestige().multiplier, track.GetCurrentPrestige().level));
        Assert.Equal((2f, 1), (track.GetNextPrestige().multiplier, track.GetNextPrestige().level));
        // The maximum is the number of entries, 3, while the highest level that can be reached is
        // index 2.
        Assert.Equal(3, track.GetMaxLevel());
        Assert.True(Result(track.UpgradePrestige()));

        Assert.Empty(zone.factories);
        Assert.Empty(zone.supervisorsPool.supervisors);
        Assert.Equal(0, zone.supervisorsPool.supervisorsPurchased);
        Assert.Equal(new BigNumber(200), zone.transporter.capacity);
        Assert.Equal(new BigNumber(1000), zone.workplace.resources);
        Assert.Equal(new BigNumber(0), zone.idleProductionSpeed);
        Assert.Equal(Time.Now.Value, zone.lastRevenueEarnTimestamp);
        Assert.Equal(1, zone.prestige!.level);
        // The price comes from the level being entered: level 1 costs 10, not the 1 listed for
        // level 0.
        Assert.Equal(before - 10, Balance.Value);
        Assert.Equal(1, changes);
        Assert.True(track.IsAvailable.Value);

        Assert.True(Result(track.UpgradePrestige()));
        Assert.Equal(2, zone.prestige.level);
        var charged = Balance.Value;
        // Level 2 is the last entry, so the call ends with false instead of a rejection, and
        // nothing is charged.
        Assert.False(Result(track.UpgradePrestige()));
        Assert.Equal(2, zone.prestige.level);
        Assert.Equal(charged, Balance.Value);
    }

    [Fact]
    public void A_reset_whose_configs_do_not_load_charges_nothing_and_settles()
    {
        World(breakReef: true);
        var zone = new Zone { link = Reef, prestige = new ZonePrestigeState(), factories = [new Factory { purchased = true }] };
        var track = new ZonePrestige(zone, Track());
        var before = Balance.Value;

        var upgrade = track.UpgradePrestige();
        // A few frames are stepped so the failed load can settle the promise.
        Step(5, 1f / 60f);
        Assert.Equal(PromiseState.Rejected, upgrade.CurrentState);

        Assert.Equal(before, Balance.Value);
        Assert.Equal(0, zone.prestige.level);
        // The purchased factory is still there, so the zone is not emptied before its configs have
        // loaded.
        Assert.Single(zone.factories);
    }

    /// <summary>
    /// The index in the list is the prestige level, and each price is what it costs to enter that
    /// level.
    /// </summary>
    private PrestigeSettings Track() => new()
    {
        levels =
        [
            new() { multiplier = 1f, price = SoftPrice.CloneWithAmount(1) },
            new() { multiplier = 2f, price = SoftPrice.CloneWithAmount(10) },
            new() { multiplier = 4f, price = SoftPrice.CloneWithAmount(20) },
        ],
    };
}
