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

        // A tenth of a second into the half-second delay: no application yet, the templates built and held by the boot
        // (and by the first zone's config links, read ahead too).
        StepFrames(6);
        Assert.Null(App.Core);
        Assert.All(Boot.FirstFrameTemplates, address => Assert.True(store.GetReferenceCount(address) > 0, address));
        Assert.All(Boot.FirstPrestigeTemplates, address => Assert.True(store.GetReferenceCount(address) > 0, address));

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

    [Fact]
    public void The_configs_the_modules_read_are_loaded_during_the_delay_so_their_set_up_after_it_waits_no_frame_for_them()
    {
        var store = new AssetStore(AssetStoreOptions.ShippedContent());
        GameContent.Install(Host, store);

        // Most of the delay gone, still no application: what the modules will read is loaded already.
        StepFrames(24);
        Assert.Null(App.Core);
        string[] read =
        [
            "Modules/WindowsManager", "Modules/AnalyticsHub", "Game/GameConfig", "Game/Boosters/Config", "Game/Sounds",
            "Game/Zones/Cinder/Planet", "Game/Zones/Cinder/Ship", "Game/Zones/Cinder/Factories", "Game/Unlockers/Open",
            "Seasons/Frost2027",
        ];
        Assert.All(read, address => Assert.True(store.GetReferenceCount(address) > 0, address + " is not loaded"));

        // From the application's creation to its modules settled: one frame here, where the login and the cloud check
        // answer at once (each config or template read after the delay would add one: four without the read-ahead).
        RunUntil(() => App.Core != null);
        var frames = 0;
        while (!App.Initialized && frames < 60)
        {
            StepFrames(1);
            frames++;
        }

        Assert.True(App.Initialized);
        Assert.InRange(frames, 0, 1);
        Assert.Empty(Log.AtLevel(LogLevel.Error));
    }
}
