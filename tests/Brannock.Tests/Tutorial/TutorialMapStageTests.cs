using Brannock.Core;
using Brannock.Screens;
using Engine;
using Plinth.Core;

namespace Brannock.Tests.Tutorial;

/// <summary>The shipped game's tutorial at the map: its "open the map" waits until the map is left.</summary>
[Collection("Host")]
public sealed class TutorialMapStageTests : GameHostTest
{
    [Fact]
    public void A_window_over_the_open_map_does_not_ask_for_the_map_and_leaving_the_map_does()
    {
        var game = BootShippedGame();
        ClaimStartGift();
        var tutorial = (BrannTutorialController)App.Core!.GetModule<ITutorialController>()!;
        var steps = tutorial.Steps;
        game.Controller!.World.Funds.Add(new BigNumber(1_000_000_000_000));
        tutorial.GoToStep(steps.gameCheckPoint);
        tutorial.GoToStep(steps.openMap);
        game.OpenMap();
        RunUntil(() => game.StageManager.ActiveStage is ZoneMapView && !game.StageManager.IsLoading.Value && !Root.Main.Windows!.IsShowingAnimation());
        Assert.Equal(steps.unlockZone, tutorial.CurrentStep.Value);

        // The shop over the map puts the map's side panel away; the map is still the stage.
        Root.Main.UI!.ShowShop(null!);
        RunUntil(() => Root.Main.Windows!.GetTopWindow() is ShopWindow { IsShown: true } && !Root.Main.Windows.IsShowingAnimation());
        Assert.Equal(steps.unlockZone, tutorial.CurrentStep.Value);
        Root.Main.Windows!.GetTopWindow()!.Hide();
        StepFrames(60);

        game.OpenGameStage();
        RunUntil(() => game.IsGameOpened() && !game.StageManager.IsLoading.Value);
        Assert.Equal(steps.openMap, tutorial.CurrentStep.Value);
    }
}
