using Engine;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Tests.App;
using Plinth.Tests.Modules;

namespace Plinth.Tests.LiveOps;

/// <summary>A boot whose pause the test raises, with a global config the test sets.</summary>
internal sealed class PausingBoot : DummyBoot, IBoot
{
    public GlobalConfig? Config { get; set; }

    GlobalConfig? IBoot.GlobalConfig => Config;

    event Action IBoot.OnPaused
    {
        add => Paused += value;
        remove => Paused -= value;
    }

    private event Action? Paused;

    public int PauseSubscribers => Paused?.GetInvocationList().Length ?? 0;

    public void Pause() => Paused?.Invoke();
}

/// <summary>The application with the core modules (and, when asked, the windows module) and the live-operations modules the test lists.</summary>
public abstract class LiveOpsTest : AppTest
{
    private TestContent? _content;

    static LiveOpsTest() => ModuleRegistry.Register(typeof(WindowsManager));

    internal PausingBoot Boot { get; } = new();

    protected TestApp Application => TestApp.Main;

    internal TestContent Content => _content ??= new TestContent(Host);

    public override void Dispose()
    {
        base.Dispose();
        _content?.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static ModuleLink Link<TImplementation, TInterface>(ModuleConfigLink? config = null) =>
        ModuleLink.Create(typeof(TImplementation), typeof(TInterface), null, config);

    protected static ModuleLink Windows() =>
        ModuleLink.Create(typeof(WindowsManager), typeof(IWindowsManager), Plinth.Core.Link.Create<BehaviourModuleLink>(WindowsContent.ManagerAddress), null);

    protected ModuleConfigLink Config(string address, ModuleConfig config) => Content.Config(address, config);

    /// <summary>The core modules and the given ones, started; frames run until start-up is over.</summary>
    protected void StartWith(params ModuleLink[] links)
    {
        TestApp.Create(Boot, new EngineLogger(), new ListManifest([.. Links.Core, .. links]), debugMode: true);
        for (var i = 0; i < 40 && Plinth.Core.App.State != AppState.ModulesInitialized; i++)
        {
            Frames();
        }

        Assert.Equal(AppState.ModulesInitialized, Plinth.Core.App.State);
    }

    protected void Frames(int count = 1, float delta = 0.1f)
    {
        for (var i = 0; i < count; i++)
        {
            Host.Step(delta, delta);
        }
    }

    protected void FramesUntil(Func<bool> condition, int bound = 200, float delta = 0.1f)
    {
        for (var i = 0; i < bound && !condition(); i++)
        {
            Frames(1, delta);
        }

        Assert.True(condition(), "The condition did not hold within " + bound + " frames.");
    }

    /// <summary>Unloads the application, as a quit does, and starts it again with the same links.</summary>
    protected void Restart(params ModuleLink[] links)
    {
        Plinth.Core.App.Core?.Unload();
        StartWith(links);
    }

    protected static T? Result<T>(IPromise<T> promise)
    {
        var result = default(T);
        promise.Done(r => result = r);
        return result;
    }
}
