/*
 * Checks how the root hands out modules and passes transitions on, using a small manifest whose
 * windows and UI modules are fakes. The constructor registers the types and fills the manifest,
 * each test calls Start to create a root from it, and Root.Main then gives access to that root.
 * FakeWindows counts the transitions that reach it, which tells a transition through the windows
 * module from one run directly. CoveringBoot lets a test switch the boot's loading screen on and
 * off while the root lives.
 */
using Brannock.Core;
using Engine;
using Plinth.Core;
using Plinth.Core.Windows;

namespace Brannock.Tests;

/// <summary>The windows module with its transition counted and run at once.</summary>
public sealed class FakeWindows : WindowsManager
{
    public int Transitions { get; private set; }

    /// <summary>
    /// Runs the action before returning and hands back the very promise it was given, so a resolved
    /// wait yields a resolved transition.
    /// </summary>
    public override IPromise MakeTransition(IPromise promiseToWait, Action action)
    {
        Transitions++;
        action();
        return promiseToWait;
    }
}

/// <summary>
/// Root.Main, App.Core and AssetStore.Current are static, so these tests must not overlap with
/// others that use them; xUnit runs the classes of one collection one after another.
/// </summary>
[Collection("Host")]
public sealed class RootTests : GameHostTest
{
    /// <summary>
    /// Each entry pairs an implementation with the interface it is found by. There is none for
    /// IIdleGameModule or ICloudStorage, and the test of missing modules depends on that.
    /// </summary>
    private const string Authored = """
        {
          "windows": { "implementationType": "Brannock.Tests.FakeWindows, Brannock.Tests", "interfaceType": "Plinth.Core.IWindowsManager, Plinth.Core" },
          "uI": { "implementationType": "Brannock.Tests.FakeUI, Brannock.Tests", "interfaceType": "Brannock.Core.IUIManager, Brannock" },
          "clock": { "implementationType": "Plinth.ServerTime.LocalClock, Plinth.Core", "interfaceType": "Plinth.Core.IClock, Plinth.Core" },
          "coroutine": { "implementationType": "Plinth.CoroutineManager.CoroutineManager, Plinth.Core", "interfaceType": "Plinth.Core.ICoroutineManager, Plinth.Core" },
          "storage": { "implementationType": "Plinth.Core.SaveStorageManager, Plinth.Core", "interfaceType": "Plinth.Core.ISaveStorage, Plinth.Core" },
          "views": { "implementationType": "Plinth.Views.ViewFactory, Plinth.Core", "interfaceType": "Plinth.Core.IViewFactory, Plinth.Core" },
          "timer": { "implementationType": "Plinth.CoroutineTimer.CoroutineTimer, Plinth.Core", "interfaceType": "Plinth.Core.ITimer, Plinth.Core" }
        }
        """;

    private readonly ModuleManifest _manifest;

    public RootTests()
    {
        GameContent.Register();
        ModuleRegistry.Register(typeof(FakeWindows), typeof(FakeUI));
        AssetStore.Current = new AssetStore(new AssetStoreOptions());
        _manifest = DataAsset.CreateInstance<ModuleManifest>();
        EngineJson.Overwrite(Authored, _manifest);
    }

    [Fact]
    public void Accessors_find_a_ready_module_once_and_keep_it()
    {
        Start();
        var root = Root.Main;

        var ui = root.UI;

        Assert.IsType<FakeUI>(ui);
        Assert.Same(ui, root.UI);
        // Reads the private field by name to show that the accessor stored what it found. Renaming
        // the field in Root makes GetField return null and breaks this line.
        Assert.Same(ui, typeof(Root).GetField("ui", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(root));
        Assert.IsType<FakeWindows>(root.Windows);
        Assert.Same(root.Windows, App.Core!.Windows);
    }

    [Fact]
    public void An_accessor_without_a_ready_module_gives_none_and_logs_at_every_call()
    {
        Start();

        Assert.Null(Root.Main.Game);
        Assert.Null(Root.Main.Game);
        Assert.Null(Root.Main.CloudStorage);

        // Two reads of Game must give two errors, so a failed search is not remembered; the single
        // read of CloudStorage gives one.
        Assert.Equal(2, Count(LogLevel.Error, "Cannot get module <b>IIdleGameModule</b>! Not ready yet. Consider adding a dependency to calling module"));
        Assert.Equal(1, Count(LogLevel.Error, "Cannot get module <b>ICloudStorage</b>!"));
    }

    [Fact]
    public void A_transition_goes_through_the_windows_module()
    {
        Start();
        var ran = 0;

        var transition = Root.Main.MakeTransition(Promise.Resolved(), () => ran++);

        Assert.Equal(1, ((FakeWindows)Root.Main.Windows!).Transitions);
        Assert.Equal(1, ran);
        Assert.Equal(PromiseState.Resolved, transition.CurrentState);
    }

    [Fact]
    public void Behind_the_boots_loading_screen_a_transition_runs_its_action_at_once_without_the_panel()
    {
        var boot = new CoveringBoot { Shown = true };
        Start(boot);
        var ran = 0;
        var wait = Promise.Create();

        var covered = Root.Main.MakeTransition(wait, () => ran++);

        // The action has already run while the wait is still pending, and the returned promise
        // settles only once the wait does.
        Assert.Equal(0, ((FakeWindows)Root.Main.Windows!).Transitions);
        Assert.Equal(1, ran);
        Assert.Equal(PromiseState.Pending, covered.CurrentState);
        wait.Resolve();
        Assert.Equal(PromiseState.Resolved, covered.CurrentState);

        // The root stays the same and only the boot's flag changes, so the flag has to be read at
        // the time of each transition. The count goes from 0 to 1.
        boot.Shown = false;
        Root.Main.MakeTransition(Promise.Resolved(), () => ran++);
        Assert.Equal(1, ((FakeWindows)Root.Main.Windows!).Transitions);
        Assert.Equal(2, ran);
    }

    [Fact]
    public void After_a_restart_the_new_root_searches_again()
    {
        Start();
        var first = Root.Main;
        var firstUi = first.UI;

        first.Unload();
        // Between Unload and the next Start there is no main root, and asking for it throws
        // instead of giving null.
        Assert.Throws<InvalidOperationException>(() => Root.Main);
        Start();

        Assert.NotSame(first, Root.Main);
        Assert.NotNull(Root.Main.UI);
        Assert.NotSame(firstUi, Root.Main.UI);
    }

    private void Start(IBoot? boot = null)
    {
        // Waits until the promise leaves Pending, whether resolved or rejected, so a failed start
        // shows up in the assertions that follow and not as an endless wait.
        var init = Root.Create(boot ?? new DummyBoot(), new EngineLogger(), _manifest, debugMode: false);
        RunUntil(() => init.CurrentState != PromiseState.Pending);
    }

    /// <summary>
    /// Naming IBoot again makes LoadingScreenShown below answer calls made through the interface;
    /// inheriting from DummyBoot alone would leave that mapping as the base class has it.
    /// </summary>
    private sealed class CoveringBoot : DummyBoot, IBoot
    {
        public bool Shown { get; set; }

        public bool LoadingScreenShown => Shown;
    }
}
