using Brannock.Core;
using Engine;
using Plinth.Core;

namespace Brannock.Tests.Game;

/// <summary>What the game's boot builds while its delay runs, before any module exists, and when it lets go.</summary>
[Collection("Host")]
public sealed class BootAheadTests : GameHostTest
{
    [Fact]
    public void The_first_frames_templates_are_built_during_the_boot_delay_and_held_by_the_game_alone_once_it_started()
    {
        var store = new AssetStore(AssetStoreOptions.ShippedContent());
        GameContent.Install(Host, store);

        // A tenth of a second into the half-second delay: no application yet, the templates built and held by the boot.
        StepFrames(6);
        Assert.Null(App.Core);
        Assert.All(Boot.FirstFrameTemplates, address => Assert.Equal(1, store.GetReferenceCount(address)));
        Assert.All(Boot.FirstPrestigeTemplates, address => Assert.Equal(1, store.GetReferenceCount(address)));

        RunUntil(() => App.Initialized && Root.Main.Game is BrannockGame { Controller: not null });
        StepFrames(2);

        // The boot's own hold is given back: what is left are the game's links to the views it shows, one each, and
        // one per factory to the factories' shared view.
        var factories = ((BrannockGame)Root.Main.Game!).Controller!.World.ActiveZone.FactoryCount;
        Assert.All(Boot.FirstFrameTemplates, address =>
            Assert.Equal(address == Brannock.Views.WorldViewTemplates.Factory ? factories : 1, store.GetReferenceCount(address)));

        // A first start's five factories hold their art once each and their skin twice (loaded ahead, then placed).
        Assert.Equal(5, factories);
        Assert.All(Boot.FirstPrestigeTemplates, address =>
            Assert.Equal(address.Contains("/Level", StringComparison.Ordinal) && address.StartsWith("Views/Factories/", StringComparison.Ordinal) ? 2 : 1, store.GetReferenceCount(address)));

        Assert.Empty(Log.AtLevel(LogLevel.Error));
    }
}
