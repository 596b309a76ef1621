/*
 * Checks the scene boot from its first delay to a running application: start-up order, loading
 * screen, frame rate, invalid configuration, pause and focus events, saving, and restarts asked
 * for at different moments. Each test builds a boot with MakeBoot, or lets AppBoot make one, and
 * then drives frames by hand with Step, RunUntil or RunUntilInitialised, since nothing advances
 * between those calls. The assertions read the lists recorded by TestBoot, RecordingLoadingScreen
 * and the static Script, together with the static application state.
 */
using Engine;
using Plinth.Core;

namespace Plinth.Tests.App;

/// <summary>
/// Tests of one xUnit collection do not run in parallel. These need that because the application,
/// the current asset store and the script events are static.
/// </summary>
[Collection("Host")]
public sealed class BootTests : AppTest
{
    private readonly BootContent _content;

    /// <summary>
    /// The base constructor has already run here, so the host exists before the content and its
    /// store are made.
    /// </summary>
    public BootTests() => _content = new BootContent();

    public override void Dispose()
    {
        // The base class unloads the application and the host first, so the content folder is
        // deleted only after its users are gone.
        base.Dispose();
        _content.Dispose();
    }

    [Fact]
    public void The_boot_waits_shows_the_screen_creates_the_application_then_loads_the_main_scene_and_hides_the_screen()
    {
        var (boot, screen) = MakeBoot();
        var order = new List<string>();
        var readyRaised = 0;
        // OnInitialized comes before the global event, so a listener added here is in time to
        // count it.
        boot.OnInitialized += () =>
        {
            order.Add("OnInitialized");
            boot.onAppInitialized.AddListener(_ => readyRaised++);
        };
        Plinth.Core.App.InitPromise.Progress(p => order.Add("progress"));

        // Four frames of 0.1 s are 0.4 s, which is still inside the boot's delay: no application
        // exists and the screen is untouched.
        Step(4, 0.1f);
        Assert.Null(Plinth.Core.App.Core);
        Assert.Empty(screen.Calls);

        RunUntilInitialised();

        // MakeBoot places the boot under a scene root. A null parent and a persistent scene show
        // that the boot has detached itself, so unloading the first scene would not take it along.
        Assert.Null(boot.Transform.Parent);
        Assert.True(boot.Owner.Scene!.IsPersistent);
        Assert.Equal(["Version " + Application.Version, "Show", "Hide"], screen.Calls);
        Assert.Equal(0f, screen.Progress[0]);
        // Eight values are expected: the 0 checked above, then one for each of the seven modules,
        // from 0/7 to 6/7. The value 1 is never reported. The tolerance absorbs float rounding.
        Assert.Equal(Enumerable.Range(0, 7).Select(i => i / 7f), screen.Progress.Skip(1), (a, b) => MathF.Abs(a - b) < 1e-6f);
        Assert.Equal("OnInitialized", order.Last());
        Assert.Equal(["OnAppInitialized", "OnMainSceneLoaded"], boot.Hooks);
        Assert.Equal(1, readyRaised);
        Assert.Contains(Host.Scenes.LoadedScenes, s => s.RootObjects.Any(o => o.Name == "MainSceneRoot"));
        Assert.Equal("com.example.brannock", boot.GlobalConfig!.bundleId);
        Assert.False(screen.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void When_the_last_module_settles_the_boot_raises_its_events_and_loads_the_main_scene_before_the_state_its_actions_and_OnInit(bool lastModuleLate)
    {
        // Late or not, the core modules settle inside the creation: the preload was done during the boot's delay.
        var late = Promise.Create();
        if (lastModuleLate)
        {
            // Gamma's initialisation stays pending until late is resolved below. In the other case
            // nothing waits on late, and resolving it has no effect on the modules.
            Script.InitWith[typeof(Gamma)] = () => late;
        }

        // This is the same list the scripted modules write to, so the entries added here and
        // theirs fall into one common order.
        var order = Script.Events;

        // Queued as modules queue theirs, while they initialise.
        Script.InitWith[typeof(Alpha)] = () =>
        {
            Plinth.Core.App.WaitForState(AppState.ModulesInitialized, () => order.Add("first queued action in state " + Plinth.Core.App.State));
            Plinth.Core.App.WaitForState(AppState.ModulesInitialized, () => order.Add("second queued action"));
            return Promise.Resolved();
        };
        var (boot, _) = MakeBoot();
        boot.OnInitialized += () =>
        {
            order.Add("OnInitialized in state " + Plinth.Core.App.State);
            boot.onAppInitialized.AddListener(_ => order.Add("global event after " + string.Join(", ", boot.Hooks)));
        };

        RunUntil(() => Plinth.Core.App.Core != null);
        late.Resolve();
        RunUntilInitialised();

        // The state still reads CoreModulesInitialized while OnInitialized runs, and has changed
        // by the time the first queued action runs. The filter drops unrelated script entries, so
        // only the relative order of these five counts.
        Assert.Equal(
            [
                "OnInitialized in state " + AppState.CoreModulesInitialized,
                "global event after OnAppInitialized",
                "first queued action in state " + AppState.ModulesInitialized,
                "second queued action",
                "OnInit in state " + AppState.ModulesInitialized,
            ],
            order.Where(e => e.Contains("OnInit", StringComparison.Ordinal) || e.Contains("event", StringComparison.Ordinal) || e.Contains("queued", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_loading_screen_counts_as_shown_and_frames_run_unthrottled_from_the_boot_showing_it_until_it_hides_it()
    {
        var (boot, screen) = MakeBoot();
        boot.targetFrameRate = 30;

        Step(4, 0.1f);
        Assert.False(boot.LoadingScreenShown);

        // Stepping one frame at a time stops in the frame that shows the screen, before the boot
        // can hide it again. The limit of 200 frames keeps a failing boot from looping forever.
        for (var i = 0; i < 200 && !screen.Calls.Contains("Show"); i++)
        {
            Step(1, 0.1f);
        }

        Assert.Equal(["Version " + Application.Version, "Show"], screen.Calls);
        Assert.True(boot.LoadingScreenShown);
        Assert.True(((IBoot)boot).LoadingScreenShown);
        // While the screen is up the frame rate is -1, meaning unthrottled. The boot's own 30
        // applies again only after Hide.
        Assert.Equal(-1, Time.TargetFrameRate);

        RunUntilInitialised();
        Assert.False(boot.LoadingScreenShown);
        Assert.Equal(30, Time.TargetFrameRate);
    }

    [Fact]
    public void A_loading_screen_left_up_by_a_start_up_that_cannot_finish_gets_the_boots_frame_rate_back()
    {
        // The link is not null, so the setup check lets it pass and the screen is shown. Nothing
        // exists at its address, though, so the application is never created and Hide is never
        // reached.
        _content.Config.modulesManifest = Link.Create<ModuleManifestLink>("Configs/NoSuchManifest");
        var (boot, screen) = MakeBoot();
        boot.targetFrameRate = 30;

        for (var i = 0; i < 20 && !screen.Calls.Contains("Show"); i++)
        {
            Step(1, 0.1f);
        }

        Assert.Equal(-1, Time.TargetFrameRate);
        // The extra step carries the time past the limit: a limit of 10 seconds would give 10 /
        // 0.5 + 1 = 21 steps, or 10.5 seconds. Only the frame rate is given back then; the screen
        // stays up.
        Step((int)(AppSceneBoot<TestApp>.UnthrottledLoadingSeconds / 0.5f) + 1, 0.5f);
        Assert.True(boot.LoadingScreenShown);
        Assert.Null(Plinth.Core.App.Core);
        Assert.Equal(30, Time.TargetFrameRate);
    }

    [Fact]
    public void The_prewarmed_assets_load_while_the_boot_waits_and_the_application_takes_that_load()
    {
        MakeBoot();

        // After 0.2 s the boot is still waiting, so a loaded event can only come from the preload
        // and not from the application.
        Step(2, 0.1f);
        Assert.Null(Plinth.Core.App.Core);
        Assert.True(AddrCache.Loaded(BootContent.ReadyEvent));
        Assert.Equal(1, _content.Store.GetReferenceCount(BootContent.ReadyEvent));

        RunUntilInitialised();

        // One load for the boot and the application together: nothing is read twice.
        Assert.Equal(1, _content.Store.GetReferenceCount(BootContent.ReadyEvent));
    }

    [Theory]
    [InlineData(true, "ModuleManifest not found: null")]
    [InlineData(false, "GlobalConfig not found: null")]
    public void A_boot_config_without_its_links_is_invalid_and_nothing_starts(bool breakManifest, string error)
    {
        // Each case removes one link and leaves the other intact, so the logged error must name
        // the missing one.
        if (breakManifest)
        {
            _content.Config.modulesManifest = Link.CreateNull<ModuleManifestLink>();
        }
        else
        {
            _content.Config.globalConfig = Link.CreateNull<GlobalConfigLink>();
        }

        var (boot, screen) = MakeBoot();
        // Two seconds are enough for a valid setup to show its screen, so the empty call list
        // means that the boot stopped.
        Step(20, 0.1f);

        Assert.True(Logged(LogLevel.Error, error));
        Assert.True(Logged(LogLevel.Error, "Setup is invalid."));
        Assert.Null(Plinth.Core.App.Core);
        // The boot is still in its first scene, so the setup check ends the start before the boot
        // makes itself persistent.
        Assert.False(boot.Owner.Scene!.IsPersistent);
        Assert.Empty(screen.Calls);
    }

    [Fact]
    public void A_missing_boot_config_resource_ends_the_boot_with_its_text()
    {
        // Registering the name again replaces the factory from BootContent, so the boot gets null
        // for its config.
        _content.Store.RegisterBuiltIn(BootConfig.ResourceName, () => null!);

        MakeBoot();
        Step(20, 0.1f);

        Assert.True(Logged(LogLevel.Exception, "BootConfig not found! Should be at Resources/BootConfig"));
        Assert.Null(Plinth.Core.App.Core);
    }

    [Fact]
    public void Pause_is_raised_at_once_resume_and_focus_gained_after_the_frame_and_focus_lost_hook_first()
    {
        var (boot, _) = MakeBoot();
        var events = new List<string>();
        boot.OnPaused += () => events.Add("OnPaused");
        boot.OnResumed += () => events.Add("OnResumed");
        boot.OnFocused += f => events.Add("OnFocused " + f);
        var frames = new FrameMarker(events);

        // Before the application has initialised nothing is forwarded, quit included.
        Host.NotifyMinimized();
        Host.NotifyRestored();
        Step();
        Assert.Empty(events);

        RunUntilInitialised();
        // Start-up may have filled both lists, so they are emptied to leave only the entries of
        // the pause and the resume.
        boot.Hooks.Clear();
        events.Clear();
        Host.NotifyMinimized();
        frames.Mark(Host);
        Host.NotifyRestored();
        frames.Mark(Host);

        Assert.Equal(
            ["OnAppFocusChanged False", "OnAppPaused", "OnAppResumed", "OnAppFocusChanged True"],
            boot.Hooks);
        // Losing focus and pausing are raised inside NotifyMinimized, before the marked frame
        // begins. Resuming and gaining focus wait for the next frame and come after its update,
        // but before Step returns.
        Assert.Equal(
            ["OnFocused False", "OnPaused", "frame update", "frame end", "frame update", "OnResumed", "OnFocused True", "frame end"],
            events);
    }

    [Fact]
    public void An_announced_pause_swallows_exactly_one_pause_and_resume_and_quit_is_never_swallowed()
    {
        var (boot, _) = MakeBoot();
        RunUntilInitialised();
        var events = new List<string>();
        boot.OnPaused += () => events.Add("paused");
        boot.OnResumed += () => events.Add("resumed");

        // The announcement covers the whole pair: neither the pause nor the resume is raised, and
        // the flag is cleared by the end. The second pair is therefore reported as usual.
        boot.IgnoreNextPauseEvent();
        Host.NotifyMinimized();
        Step();
        Host.NotifyRestored();
        Step();
        Assert.Empty(events);
        Assert.False(boot.IgnoringNextPause);

        Host.NotifyMinimized();
        Step();
        Host.NotifyRestored();
        Step();
        Assert.Equal(["paused", "resumed"], events);

        // The announcement is still open when quit is requested, yet the pause is raised, so the
        // last chance to react to it is not lost.
        boot.IgnoreNextPauseEvent();
        Host.RequestQuit();
        Step();
        Assert.Equal(["paused", "resumed", "paused"], events);
    }

    [Fact]
    public void The_announcement_ends_after_one_real_second_even_while_game_time_stands_still()
    {
        var (boot, _) = MakeBoot();
        RunUntilInitialised();
        var paused = 0;
        boot.OnPaused += () => paused++;
        Time.TimeScale = 0f;

        boot.IgnoreNextPauseEvent();
        // Game time gets 0 and real time 0.1 s per frame. Nine frames make 0.9 s, so the
        // announcement still holds; the two frames after the check bring the total to 1.15 s, past
        // the one second.
        for (var i = 0; i < 9; i++)
        {
            Host.Step(0f, 0.1f);
        }

        Assert.True(boot.IgnoringNextPause);
        Host.Step(0f, 0.15f);
        Host.Step(0f, 0.1f);
        Assert.False(boot.IgnoringNextPause);

        Host.NotifyMinimized();
        Host.Step(0f, 0.1f);
        Assert.Equal(1, paused);
        // TimeScale is static, so it is set back for the tests that follow.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void A_pause_and_a_restart_write_the_save_and_after_the_restart_only_the_new_storage_writes()
    {
        var (boot, _) = MakeBoot();
        RunUntilInitialised();
        var oldStorage = TestApp.Main.Storage!;
        var oldWrites = 0;
        oldStorage.OnBeforeSave += () => oldWrites++;

        Host.NotifyMinimized();
        Step();
        Assert.Equal(1, oldWrites);
        // Pending preference writes are waited for before the stored value is read.
        Host.Device.Preferences.WaitForWrites();
        Assert.NotNull(Host.Device.Preferences.GetString(SaveStorageManager.DEFAULT_SAVE_ID));
        Host.NotifyRestored();
        Step();

        // The restart writes what was played since, through the storage it leaves behind; then that one is silent.
        var restarted = boot.Restart();
        RunUntil(() => restarted.CurrentState != PromiseState.Pending);
        // The pause made the first write and the restart the second, both through the old storage.
        Assert.Equal(2, oldWrites);
        var newWrites = 0;
        TestApp.Main.Storage!.OnBeforeSave += () => newWrites++;
        Host.NotifyMinimized();
        Step();

        // The pause after the restart raises only the new storage's count. Had the old one still
        // been listening, it would read 3.
        Assert.Equal((2, 1), (oldWrites, newWrites));
    }

    [Fact]
    public void A_restart_unloads_everything_and_a_new_application_searches_again()
    {
        var (boot, screen) = MakeBoot();
        RunUntilInitialised();
        var first = TestApp.Main;
        IAlpha? cache = null;
        // The cache starts as null, so the module is looked up. The second lookup below uses a
        // separate null variable, as a filled one could hide a stale module.
        var firstAlpha = first.GetCachedModule(ref cache);
        boot.Hooks.Clear();
        var raised = new List<string>();
        boot.OnInitialized += () => raised.Add("OnInitialized after " + string.Join(",", boot.Hooks));
        screen.Calls.Clear();
        screen.Progress.Clear();

        var restarted = boot.Restart();
        // No frame is stepped after Restart, so the unload has to happen inside the call itself.
        // Only creating the new application takes further frames.
        Assert.Contains("Unload Alpha", Script.Events);
        Assert.Null(Plinth.Core.App.Core);
        RunUntil(() => restarted.CurrentState != PromiseState.Pending);

        Assert.Equal(PromiseState.Resolved, restarted.CurrentState);
        Assert.NotSame(first, TestApp.Main);
        IAlpha? fresh = null;
        Assert.NotSame(firstAlpha, TestApp.Main.GetCachedModule(ref fresh));
        Assert.Equal(["OnInitialized after OnAppInitialized"], raised);
        // A restart does not set the version again and reports only the starting progress of 0,
        // without the steps per module seen in the first boot.
        Assert.Equal(["Show", "Hide"], screen.Calls);
        Assert.Equal([0f], screen.Progress);
        Assert.Single(Host.Scenes.LoadedScenes, s => s.RootObjects.Any(o => o.Name == "MainSceneRoot"));
    }

    [Fact]
    public void A_restart_whose_main_scene_cannot_be_unloaded_goes_on_with_an_error()
    {
        var (boot, _) = MakeBoot();
        // No scene is registered at this address, so the main scene never loads and the restart
        // has nothing it can unload. It must log that and still resolve.
        boot.mainScene = Link.Create<SceneLink>("Scenes/Missing");
        RunUntilInitialised();

        var restarted = boot.Restart();
        RunUntil(() => restarted.CurrentState != PromiseState.Pending);

        Assert.Equal(PromiseState.Resolved, restarted.CurrentState);
        Assert.False(boot.IsUnloading);
        Assert.True(Logged(LogLevel.Error, "could not be unloaded for the restart"));
    }

    [Fact]
    public void A_restart_asked_for_as_the_application_initialises_before_its_main_scene_has_loaded_is_clean()
    {
        var (boot, screen) = MakeBoot();
        // Steps of 0.02 s, finer than the usual 0.1 s, stop the loop in the short gap between
        // initialisation and the main scene being loaded. The next assertion confirms that the gap
        // was hit.
        for (var i = 0; i < 200 && !Plinth.Core.App.Initialized; i++)
        {
            Step(1, 0.02f);
        }

        Assert.DoesNotContain(Host.Scenes.LoadedScenes, s => s.RootObjects.Any(o => o.Name == "MainSceneRoot"));
        var restarted = boot.Restart();
        RunUntil(() => restarted.CurrentState != PromiseState.Pending);

        Assert.Equal(PromiseState.Resolved, restarted.CurrentState);
        Step(5, 0.1f);
        Assert.True(Plinth.Core.App.Initialized);
        // A single main scene proves that the load begun by the first application did not add a
        // second one next to the restart's.
        Assert.Single(Host.Scenes.LoadedScenes, s => s.RootObjects.Any(o => o.Name == "MainSceneRoot"));
        Assert.Equal("Hide", screen.Calls[^1]);
        Assert.False(screen.Owner.ActiveSelf);
        Assert.False(boot.IsUnloading);
        // Comparing the texts makes a failure print the logged messages.
        Assert.Empty(Log.At(LogLevel.Error).Select(e => e.Text));
        Assert.Empty(Log.At(LogLevel.Exception).Select(e => e.Text));
    }

    [Fact]
    public void A_restart_asked_for_during_the_boot_delay_restarts_the_first_application_once_it_is_made()
    {
        var (boot, screen) = MakeBoot();
        Step(2, 0.1f);
        Assert.Null(Plinth.Core.App.Core);

        var restarted = boot.Restart();
        RunUntil(() => restarted.CurrentState != PromiseState.Pending);
        Step(5, 0.1f);

        // One application at a time: the first is made by the boot, then unloaded and made again by the restart.
        Assert.Equal(PromiseState.Resolved, restarted.CurrentState);
        Assert.True(Plinth.Core.App.Initialized);
        // Exactly one unload means that the first application was really made and then replaced,
        // and that the second is still running.
        Assert.Single(Script.Events, e => e == "Unload Alpha");
        Assert.Single(Host.Scenes.LoadedScenes, s => s.RootObjects.Any(o => o.Name == "MainSceneRoot"));
        Assert.Equal("Hide", screen.Calls[^1]);
        Assert.Empty(Log.At(LogLevel.Error).Select(e => e.Text));
        Assert.Empty(Log.At(LogLevel.Exception).Select(e => e.Text));
    }

    [Fact]
    public void Boot_up_makes_its_own_boot_object_and_resolves_when_it_has_initialised()
    {
        // No scene object is prepared here: BootUp creates one named after the boot type and puts
        // it in the persistent scene.
        var booted = AppBoot.BootUp<TestBoot>();
        RunUntil(() => booted.CurrentState != PromiseState.Pending);

        Assert.Equal(PromiseState.Resolved, booted.CurrentState);
        Assert.Contains(Host.Scenes.PersistentScene.RootObjects, o => o.Name == nameof(TestBoot));
    }

    private (TestBoot Boot, RecordingLoadingScreen Screen) MakeBoot()
    {
        var screenObject = new SceneObject("LoadingScreen");
        var screen = screenObject.AddComponent<RecordingLoadingScreen>();
        var sceneRoot = new SceneObject("First scene");
        var bootObject = new SceneObject("Boot");
        // The boot starts as a child, so that tests can see it detach itself. Its links are set
        // before the first frame is stepped.
        bootObject.Transform.SetParent(sceneRoot.Transform);
        var boot = bootObject.AddComponent<TestBoot>();
        boot.mainScene = Link.Create<SceneLink>(BootContent.MainScene);
        boot.loadingScreenWrapper = screenObject;
        boot.onAppInitialized = Link.Create<GlobalEventLink>(BootContent.ReadyEvent);
        return (boot, screen);
    }

    private void RunUntilInitialised() => RunUntil(() => Plinth.Core.App.State == AppState.ModulesInitialized && Plinth.Core.App.Initialized);

    private void RunUntil(Func<bool> condition)
    {
        // The condition is tested before each step and again after the loop, so it must have no
        // side effects. The limit is 200 frames of 0.1 s, or 20 seconds of game time.
        for (var i = 0; i < 200 && !condition(); i++)
        {
            Step(1, 0.1f);
        }

        Assert.True(condition());
        // One more frame lets work that follows the condition finish, even when the condition was
        // true from the start.
        Step();
    }

    /// <summary>Marks a frame's update and its end in the event list, around what the boot raises in it.</summary>
    private sealed class FrameMarker
    {
        private readonly List<string> _events;

        public FrameMarker(List<string> events) => _events = events;

        public void Mark(EngineHost host)
        {
            // A new component for each call, destroyed at the end, writes one update entry per
            // marked frame. Left alive, it would write again in the next one.
            var marker = new SceneObject("Frame marker").AddComponent<UpdateMarker>();
            marker.Events = _events;
            host.Step(0.1f);
            // Added after Step has returned, so whatever the boot raises during the frame is
            // listed before it.
            _events.Add("frame end");
            SceneObject.Destroy(marker.Owner);
        }
    }

    private sealed class UpdateMarker : Behaviour
    {
        public List<string>? Events { get; set; }

        protected override void OnUpdate() => Events?.Add("frame update");
    }
}
