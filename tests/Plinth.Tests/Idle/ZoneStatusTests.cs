/*
 * Checks how ZoneStatuses works out a zone's status from the zones saved in a GameState and from
 * the parentZone links between configs. The tests build configs with the Zone helper, which
 * registers each one as content under an address, and then ask Get for the status. Parents are
 * named by address, so a config can point to one registered later, and that is how the loops are
 * built.
 */
using Engine;
using Plinth.Core;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Model;
using Plinth.Tests.Economy;

namespace Plinth.Tests.Idle;

[Collection("Host")]
public sealed class ZoneStatusTests : EconomyTest
{
    [Fact]
    public void A_zone_without_parent_is_available_one_with_a_locked_parent_locked_and_a_saved_one_unlocked()
    {
        var start = Zone("Zones/Start", null);
        var second = Zone("Zones/Second", "Zones/Start");
        var third = Zone("Zones/Third", "Zones/Second");
        var state = new GameState();
        var statuses = new ZoneStatuses();

        Assert.Equal(
            [ZoneStatus.AvailableToUnlock, ZoneStatus.Locked, ZoneStatus.Locked],
            new[] { start, second, third }.Select(z => statuses.Get(state, z)));

        // Third is saved although its parent is not: a saved zone reads Unlocked whatever its
        // parent's status. Second becomes available because start, its parent, is now saved.
        state.AddZone(new Zone { link = start });
        state.AddZone(new Zone { link = third });

        Assert.Equal(
            [ZoneStatus.Unlocked, ZoneStatus.AvailableToUnlock, ZoneStatus.Unlocked],
            new[] { start, second, third }.Select(z => statuses.Get(state, z)));
    }

    [Fact]
    public void Parents_that_form_a_loop_leave_the_zones_locked_and_are_reported_once_by_name()
    {
        var a = Zone("Zones/A", "Zones/B");
        var b = Zone("Zones/B", "Zones/A");
        var below = Zone("Zones/Below", "Zones/A");
        var state = new GameState();
        // The saved link is made from the address and not taken from b, so the Unlocked result for
        // b rests on the two links matching.
        state.AddZone(new Zone { link = Link.Create<ZoneConfigLink>("Zones/B") });
        var statuses = new ZoneStatuses();
        var world = DataAsset.CreateInstance<WorldConfig>();
        world.zones = [a, b, below];
        var worldLink = Content.Asset<WorldConfigLink>("Worlds/Loop", world);

        statuses.ReportLoops([worldLink]);
        Assert.Equal(ZoneStatus.Locked, statuses.Get(state, a));
        // Below is not part of the loop but hangs from A, which is not saved, so it stays locked
        // too.
        Assert.Equal(ZoneStatus.Locked, statuses.Get(state, below));
        Assert.Equal(ZoneStatus.Unlocked, statuses.Get(state, b));

        // Read after ReportLoops and the Get calls on the same statuses: the loop must give one
        // entry naming both zones, not one per zone or per query.
        var reports = Log.At(LogLevel.Error);
        var report = Assert.Single(reports);
        Assert.Contains("Zones/A", report.Text, StringComparison.Ordinal);
        Assert.Contains("Zones/B", report.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_zone_that_is_its_own_parent_is_a_loop()
    {
        var self = Zone("Zones/Self", "Zones/Self");

        Assert.Equal(ZoneStatus.Locked, new ZoneStatuses().Get(new GameState(), self));
        Assert.Equal([self], ZoneStatuses.FindParentLoop(self));
    }

    private ZoneConfigLink Zone(string address, string? parent)
    {
        var config = DataAsset.CreateInstance<ZoneConfig>();
        if (parent != null)
        {
            config.parentZone = Link.Create<ZoneConfigLink>(parent);
        }

        return Content.Asset<ZoneConfigLink>(address, config);
    }
}
