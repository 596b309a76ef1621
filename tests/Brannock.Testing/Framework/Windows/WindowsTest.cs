using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Tests.Modules;
using Brannock.Testing;

namespace Plinth.Tests.Windows;

/// <summary>A windows manager built from its template on a 1080 x 1920 screen, with the application's modules ready.</summary>
public abstract class WindowsTest : HostTest
{
    protected const float Frame = 0.1f;

    private readonly AppState _previousState;
    private WindowsManager? _manager;

    protected WindowsTest()
    {
        _previousState = Plinth.Core.App.State;
        Plinth.Core.App.SetState(AppState.ModulesInitialized);
        Host.Device.Screen.SetSize(1080, 1920);
    }

    protected WindowsManager Manager => _manager ??= MakeManager(withTopBar: true);

    protected TopBar Bar => (TopBar)Manager.GetTopBar()!;

    public override void Dispose()
    {
        Plinth.Core.App.SetState(_previousState);
        base.Dispose();
    }

    protected WindowsManager MakeManager(bool withTopBar)
    {
        var root = WindowsContent.BuildManager(withTopBar ? BuildBar : null);
        var made = root.GetComponent<WindowsManager>()!;
        made.SetUp(App);
        made.Init();
        App.ReadyModules[ModuleLink.Create<IWindowsManager>()] = made;
        _manager = made;
        return made;
    }

    /// <summary>A window created by the manager from a template of <typeparamref name="T"/>, held as a singleton.</summary>
    protected T Make<T>(bool full = false, bool topBar = false, bool close = false, bool animated = true)
        where T : TestWindow, new()
    {
        var template = SceneObject.CreateTemplate(() => TestWindows.Build<T>(full, topBar, close, animated));
        return (T)Manager.InstantiateWindow(template.GetComponent<T>()!, null)!;
    }

    /// <summary>Steps frames of <see cref="Frame"/> until no animation runs and nothing is queued.</summary>
    protected void Settle() => Manager.Settle(() => Host.Step(Frame));

    /// <summary>The window of that type, made by the manager on first use.</summary>
    protected T Get<T>()
        where T : class, IWindow => Manager.Window<T>();

    protected void Frames(int count, float unscaled = Frame, float scaled = -1f)
    {
        for (var i = 0; i < count; i++)
        {
            Host.Step(scaled < 0f ? unscaled : scaled, unscaled);
        }
    }

    /// <summary>The result of a resolved promise.</summary>
    protected static T ValueOf<T>(IPromise<T> promise)
    {
        Assert.Equal(PromiseState.Resolved, promise.CurrentState);
        var value = default(T)!;
        promise.Done(v => value = v);
        return value;
    }

    protected string StackText() => string.Join(" ", Manager.GetWindowStack().Reverse().Select(w => ((Window)w).Owner.Name));

    private static SceneObject BuildBar()
    {
        var bar = SceneObject.CreateRect("Top Bar");
        bar.AddComponent<Canvas>().SortOrder = WindowLayers.TopBar;
        bar.AddComponent<TopBar>();
        bar.AddComponent<ProgressRecorder>();
        return bar;
    }
}
