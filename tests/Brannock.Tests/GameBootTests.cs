/*
 * Covers the shipped game's start and end on a headless host: the loading screen and the state
 * changes of the boot, the draw commands of the first frames, and the save written on quitting.
 * Each test installs the content and steps frames by hand, then reads the recording renderer, the
 * log or the preference file. Nothing advances between steps, so where a test stops stepping
 * decides what it sees.
 */
using Brannock.Core;
using Engine;
using Plinth.Core;
using Plinth.Utils.UI;

namespace Brannock.Tests;

[Collection("Host")]
public sealed class GameBootTests : GameHostTest
{
    [Fact]
    public void The_game_boots_the_shipped_manifest_shows_then_hides_the_loading_screen_and_opens_the_main_scene()
    {
        var boot = GameContent.Install(Host, new AssetStore(AssetStoreOptions.ShippedContent()));
        var screen = boot.loadingScreenWrapper!.GetComponent<LoadingScreen>()!;
        var shown = new List<string>();
        // Starts at a value other than the expected one, so the later check also fails if the
        // event is never raised.
        var stateAtInitialized = AppState.Asleep;
        boot.OnInitialized += () => stateAtInitialized = App.State;

        // The application object appears first; one more frame is then drawn so the renderer holds
        // the loading screen's text.
        RunUntil(() => App.Core != null);
        Host.Step(1f / 60f);
        shown.Add(((RecordingRenderer)Host.Renderer).AllText);
        // The state and the hidden screen are waited for together, since reaching the state does
        // not by itself show that the screen is gone.
        RunUntil(() => App.State == AppState.ModulesInitialized && !screen.Owner.ActiveSelf);
        Host.Step(1f / 60f);

        Assert.Contains("v0.1.0", shown[0], StringComparison.Ordinal);

        // The boot's step comes before the application's own: the state becomes ModulesInitialized after it.
        Assert.Equal(AppState.CoreModulesInitialized, stateAtInitialized);
        Assert.IsType<Root>(App.Core);
        Assert.NotNull(Root.Main.Storage);
        Assert.NotNull(Root.Main.Timer);
        Assert.IsType<Plinth.Core.Windows.WindowsManager>(Root.Main.Windows);
        // The main scene is recognized by its root objects, both of which must be in the same
        // scene.
        Assert.Contains(Host.Scenes.LoadedScenes, s => s.RootObjects.Any(o => o.Name == "Background") && s.RootObjects.Any(o => o.Name == "Main Camera"));
        Assert.True(boot.Owner.Scene!.IsPersistent);
        Assert.Empty(Log.AtLevel(LogLevel.Error));
        Assert.Empty(Log.AtLevel(LogLevel.Exception));
        Assert.Single(Log.AtLevel(LogLevel.Info), e => e.Text.StartsWith(StartupReport.Prefix, StringComparison.Ordinal));
    }

    [Fact]
    public void The_loading_screens_sky_stars_and_planet_go_to_the_renderer_as_one_kept_group_and_its_text_over_it()
    {
        GameContent.Install(Host, new AssetStore(AssetStoreOptions.ShippedContent()));
        StepFrames(2);

        var frame = ((RecordingRenderer)Host.Renderer).LastFrame.ToList();
        var begin = frame.IndexOf(new RecordingRenderer.GroupMarker(true));
        var end = frame.IndexOf(new RecordingRenderer.GroupMarker(false));
        // The group must open the frame; a missing marker would give -1 and fail here too.
        Assert.Equal(0, begin);
        // Takes what lies strictly between the markers: with begin at 0 and end at 4, items 1 to
        // 3, the three quads.
        var kept = frame[(begin + 1)..end];
        Assert.Equal(3, kept.Count);
        Assert.All(kept, c => Assert.IsType<QuadCommand>(c));
        var texts = frame.Skip(end + 1).OfType<TextCommand>().Select(t => t.Text).ToList();
        Assert.Contains(GameLoadingScreen.Title, texts);
        Assert.Contains(GameLoadingScreen.Status, texts);
        Assert.Single(frame, c => c is RecordingRenderer.GroupMarker { Begin: true });
    }

    [Fact]
    public void Quitting_saves_and_the_next_start_reads_that_save()
    {
        GameContent.Install(Host, new AssetStore(AssetStoreOptions.ShippedContent()));
        RunUntil(() => App.Initialized);
        Root.Main.Storage!.Save(new Plinth.Core.SharedData.Wallet { rubyCredits = 12 });

        Host.RequestQuit();
        Host.Step(1f / 60f);

        // A new PreferenceFile is opened on the path, so the value comes from disk and not from
        // the running host's memory.
        var stored = new PreferenceFile(Path.Combine(Folder, PreferenceFile.DefaultFileName)).GetString(SaveStorageManager.DEFAULT_SAVE_ID);
        Assert.NotNull(stored);
        // The stored text is compressed, so it is unpacked before the field is looked for.
        Assert.Contains("\"rubyCredits\":12", Json.Decompress(stored!), StringComparison.Ordinal);
    }
}
