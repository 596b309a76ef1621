using Brannock.Core;
using Brannock.Screens;
using Engine;
using Plinth.Core;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Model;

namespace Brannock.Tests.Hud;

/// <summary>The shipped game, headless: the start of play, the heads-up display's map button and back again.</summary>
[Collection("Host")]
public sealed class StartOfPlayTests : GameHostTest
{
    [Fact]
    public void The_shipped_game_starts_under_the_display_and_its_map_shows_the_world_and_enters_a_zone_again()
    {
        var game = BootShippedGame();
        Assert.True(ClaimStartGift());
        var windows = Root.Main.Windows!;
        var hud = (GameHud)windows.GetTopWindow()!;
        var bar = Assert.IsType<CustomTopBar>(windows.GetTopBar());
        Assert.True(bar.IsShown);
        Assert.Same(game.Controller!.World.Funds, bar.softFunds!.Funds);
        Assert.Equal(game.ProductionSpeed.ToString(), bar.productionSpeed!.Text);

        hud.mapButton!.OnClick.Invoke();
        RunUntil(() => game.StageManager.ActiveStage is ZoneMapView && !game.StageManager.IsLoading.Value && !windows.IsShowingAnimation());
        var map = (ZoneMapView)game.StageManager.ActiveStage!;
        // One container per zone of the main world, in its order: the start zone unlocked, the next for sale, the rest locked.
        var world = game.GetMainWorld().Value!;
        Assert.Equal(world.zones.Select(z => z.GetPath()), map.zones.Select(z => z.zoneLink.GetPath()));
        Assert.True(world.zones.Count >= 3);
        Assert.Equal([ZoneStatus.Unlocked, ZoneStatus.AvailableToUnlock, .. Enumerable.Repeat(ZoneStatus.Locked, world.zones.Count - 2)], map.zones.Select(z => z.Status));
        Assert.True(windows.GetWindowStack().OfType<MapWindow>().Single().IsShown);

        // Entering the selected zone brings the player back to the game stage, under the display, without the side panel.
        var cinder = map.zones[0];
        Assert.True(cinder.selected);
        cinder.enterButton!.OnClick.Invoke();
        RunUntil(() => game.IsGameOpened() && !game.StageManager.IsLoading.Value);
        StepFrames(60);
        Assert.False(map.Active);
        Assert.DoesNotContain(windows.GetWindowStack(), w => w is MapWindow { IsShown: true });
        Assert.True(hud.IsShown);
        Assert.Empty(Log.AtLevel(LogLevel.Exception));
    }
}
