/*
 * Boots the shipped content until the core exists and the app reports itself initialized, then
 * instantiates the entry button and checks that it switches itself off because the core has no
 * progress tracker.
 */
using Brannock.Core;
using Brannock.Screens;
using Engine;
using Plinth.Core;

namespace Brannock.Tests;

/// <summary>The quests and achievements screens in the game as it ships, whose manifest links no progress tracker.</summary>
[Collection("Host")]
public sealed class ProgressTrackerGameTests : GameHostTest
{
    [Fact]
    public void The_entry_button_hides_itself_once_the_modules_are_up_and_the_window_template_is_at_hand()
    {
        GameContent.Install(Host, new AssetStore(AssetStoreOptions.ShippedContent()));
        RunUntil(() => App.Core != null && App.Initialized);

        var button = SceneObject.Instantiate(SceneObject.CreateTemplate(ProgressTrackerTemplates.BuildOpenButton));
        // The button is judged only after one frame has run on it.
        Host.Step(1f / 60f);

        Assert.False(button.ActiveSelf);
        Assert.Null(App.Core!.GetModule<IProgressTracker>());
        Assert.NotNull(AddrCache.GetAsset<SceneObject>(typeof(ProgressTrackerWindow).ToAddress()));
    }
}
