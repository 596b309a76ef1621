using Brannock.Testing;
using Engine;
using Plinth.Core;
using Plinth.Tests.Kernel;

namespace Plinth.Tests.Modules;

/// <summary>A fresh host with a hand-set device clock, the engine log captured, and the process-wide pieces reset (the shared <see cref="TestHost"/>).</summary>
public abstract class HostTest : IDisposable
{
    private readonly TestHost _test;
    private TestContent? content;

    protected HostTest()
    {
        Clock = new ManualDeviceClock(new DateTime(2024, 1, 1, 12, 0, 0, DateTimeKind.Utc), TimeSpan.FromHours(2));
        _test = new TestHost(new EngineHostOptions { Device = new DeviceServices(clock: Clock) });
        Log = new LogCapture(_test.Log);
        App = new FakeApp();
        AppAccess.Current = () => App;
    }

    protected EngineHost Host => _test.Host;

    protected ManualDeviceClock Clock { get; }

    public LogCapture Log { get; }

    protected FakeApp App { get; }

    /// <summary>This test's own content, made on first use.</summary>
    public TestContent Content => content ??= new TestContent(Host);

    public virtual void Dispose()
    {
        content?.Dispose();
        _test.Dispose();
        GC.SuppressFinalize(this);
    }

    protected void Step(int frames = 1, float delta = 0.5f)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step(delta);
        }
    }

    protected bool Logged(LogLevel level, string part) => Log.At(level).Any(e => e.Text.Contains(part, StringComparison.Ordinal));

    /// <summary>A preloaded config asset and the link to it.</summary>
    protected ModuleConfigLink Config(string path, ModuleConfig config) => Content.Config(path, config);

    /// <summary>A preloaded template whose root carries a <typeparamref name="T"/> and the link to it.</summary>
    protected BehaviourModuleLink Template<T>(string path, string name)
        where T : BehaviourModule, new() => Content.Template<BehaviourModuleLink>(path, () =>
        {
            var root = new SceneObject(name);
            root.AddComponent<T>();
            return root;
        });

    /// <summary>A behaviour module on an object of its own, set up and initialised, as the factory and the application would leave it.</summary>
    protected T MakeModule<T>()
        where T : BehaviourModule, new()
    {
        var module = new SceneObject(typeof(T).Name).AddComponent<T>();
        module.SetUp(App);
        module.Init();
        return module;
    }
}
