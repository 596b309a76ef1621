/*
 * Measures a window manager on an engine host whose frames are stepped by hand. Set-up builds the
 * host, the manager and two windows and leaves the pop-up shown; both benchmarks start from that
 * state, and the show-and-hide one restores it by hiding first and showing again. Settle runs
 * after each request, stepping frames until the manager reports no animation and no queued action.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Plinth.Core;
using Plinth.Core.Windows;

namespace Brannock.Benchmarks.Presentation;

/// <summary>
/// The windows module's cost: one frame with a full-screen window and a pop-up shown and nothing changing, and one
/// whole pop-up show and hide (queued action, two batch routines, hooks and events, five 0.1 s frames each).
/// </summary>
[MemoryDiagnoser]
public class WindowsBenchmarks
{
    private const float Frame = 0.1f;

    private EngineHost _host = null!;
    private WindowsManager _windows = null!;
    private BenchPopUp _popUp = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _host = new EngineHost();
        App.SetState(AppState.ModulesInitialized);
        _windows = WindowsContent.BuildManager().GetComponent<WindowsManager>()!;
        _windows.Init();
        var screen = Make<BenchScreen>(fullScreen: true);
        _popUp = Make<BenchPopUp>(fullScreen: false);
        screen.Show();
        Settle();
        _popUp.Show();
        Settle();
        // One full hide and show runs here, so first-use work on that path falls before the
        // measurements, and the pop-up ends up shown.
        _popUp.HandleCloseButtonClick();
        Settle();
        _popUp.Show();
        Settle();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _host.Dispose();
        App.SetState(AppState.Asleep);
    }

    [Benchmark]
    public void IdleFrame() => _host.Step(Frame);

    [Benchmark]
    public void PopUpShowAndHide()
    {
        _popUp.HandleCloseButtonClick();
        Settle();
        _popUp.Show();
        Settle();
    }

    private T Make<T>(bool fullScreen)
        where T : Window, new()
    {
        var template = SceneObject.CreateTemplate(() =>
        {
            var root = SceneObject.CreateRect(typeof(T).Name);
            root.AddComponent<T>().isFullScreen = fullScreen;
            var fade = root.AddComponent<FadeWindowAnimation>();
            fade.canvasGroup = root.AddComponent<Engine.UI.CanvasGroup>();
            root.GetComponent<T>()!.animationHandler.SceneObject = root;
            return root;
        });
        return (T)_windows.InstantiateWindow(template.GetComponent<T>()!, null)!;
    }

    private void Settle()
    {
        // The condition is tested before each step, so an idle manager costs no frame. The cap
        // ends the wait after 20 steps (20 x 0.1 = 2 s of frame time) even with work still
        // pending.
        for (var i = 0; i < 20 && (_windows.IsShowingAnimation() || _windows.QueuedActionCount > 0); i++)
        {
            _host.Step(Frame);
        }
    }

    private sealed class BenchScreen : Window;

    private sealed class BenchPopUp : Window;
}
