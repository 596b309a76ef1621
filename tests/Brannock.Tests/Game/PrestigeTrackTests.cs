/*
 * Checks that a prestige track exists only for a zone with a record in the game state, and that a
 * second link to the same path yields the same track instance.
 */
using Brannock.Core;
using Engine;
using Plinth.Core;
using Plinth.Core.Prestige;
using Plinth.Gravelmoor.Configs;
using Plinth.Gravelmoor.Controllers;

namespace Brannock.Tests.Game;

/// <summary>The zones' prestige tracks the game controller builds.</summary>
[Collection("Host")]
public sealed class PrestigeTrackTests : MiningTest
{
    [Fact]
    public void An_unlocked_zone_gets_one_track_over_its_record_and_a_locked_one_none_until_it_has_a_record()
    {
        World();
        Quarry.Value!.prestige = new PrestigeSettings { levels = [new() { multiplier = 2f }, new() { multiplier = 3f }] };
        var locked = DataAsset.CreateInstance<ZoneConfig>();
        // The locked zone shares the quarry's two-level settings, so only its missing record can
        // explain the null track and the warning.
        locked.prestige = Quarry.Value.prestige;
        var reef = Asset<ZoneConfigLink>("Zones/Reef", locked);
        var game = Start();

        var track = Assert.IsType<ZonePrestige>(game.GetZonePrestige(Quarry));
        Assert.Same(track, game.GetZonePrestige(Link.Create<ZoneConfigLink>("Zones/Quarry")));
        Assert.Equal(2, track.GetMaxLevel());
        Assert.Null(game.GetZonePrestige(reef));
        Assert.Contains(Log.At(LogLevel.Warning), e => e.Text.Contains("Zones/Reef has no prestige track", StringComparison.Ordinal));

        // Adding the record to the running game is enough: the next lookup finds a track without a
        // new Start.
        game.GameState.AddZone(new Plinth.Gravelmoor.Model.Zone { link = reef });
        Assert.IsType<ZonePrestige>(game.GetZonePrestige(reef));
    }
}
