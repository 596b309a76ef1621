using Brannock.Testing;
using Engine;
using Plinth.Core;
using Plinth.Tests.Kernel;

namespace Plinth.Tests.App;

/// <summary>A fresh host with the kernel's load hooks, the log captured, and no application object left behind (the shared <see cref="TestHost"/>).</summary>
public abstract class AppTest : IDisposable
{
    private readonly TestHost _test;

    protected AppTest()
    {
        Script.Reset();
        DeviceClock = new ManualDeviceClock(new DateTime(2024, 1, 1, 12, 0, 0, DateTimeKind.Utc), TimeSpan.Zero);
        _test = new TestHost(new EngineHostOptions { Device = new DeviceServices(clock: DeviceClock) }, kernelLoadHooks: true);
        Log = new LogCapture(_test.Log);
        Store = new AssetStore(new AssetStoreOptions());
        AssetStore.Current = Store;
    }

    protected AssetStore Store { get; }

    protected EngineHost Host => _test.Host;

    protected ManualDeviceClock DeviceClock { get; }

    public LogCapture Log { get; }

    public virtual void Dispose()
    {
        _test.Dispose();
        Script.Reset();
        GC.SuppressFinalize(this);
    }

    protected IPromise Start(params ModuleLink[] links) => Start(false, links);

    protected IPromise Start(bool debugMode, params ModuleLink[] links) => Start(new ListManifest(links), debugMode);

    /// <summary>Creates the application and steps frames until its preload is in, so start-up has run as far as it can.</summary>
    protected IPromise Start(IModuleFactory? manifest, bool debugMode = false)
    {
        var init = TestApp.Create(new DummyBoot(), new EngineLogger(), manifest, debugMode);
        for (var i = 0; i < 20 && manifest != null && Plinth.Core.App.State == AppState.Loading; i++)
        {
            Step();
        }

        return init;
    }

    protected void Step(int frames = 1, float delta = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step(delta);
        }
    }

    protected bool Logged(LogLevel level, string text) => Log.At(level).Any(e => e.Text.Contains(text, StringComparison.Ordinal));

    protected int Count(LogLevel level, string text) => Log.At(level).Count(e => e.Text.Contains(text, StringComparison.Ordinal));
}
