/*
 * Gives each test its own engine host, captured log and manual clock, and clears the static script
 * state before and after it. Derived tests create an application through Start, which hands
 * TestApp a manifest made of the given links, move time only by calling Step, and read the
 * captured log through Logged and Count.
 */
using Engine;
using Plinth.Core;
using Plinth.Core.Pooling;
using Plinth.Tests.Kernel;

namespace Plinth.Tests.App;

/// <summary>A fresh host with the kernel's load hooks, the log captured, and no application object left behind.</summary>
public abstract class AppTest : IDisposable
{
    protected AppTest()
    {
        KernelLoadHooks.Register();
        Script.Reset();
        Log = new LogCapture();
        DeviceClock = new ManualDeviceClock(new DateTime(2024, 1, 1, 12, 0, 0, DateTimeKind.Utc), TimeSpan.Zero);
        Host = new EngineHost(new EngineHostOptions { Device = new DeviceServices(clock: DeviceClock) });
    }

    protected EngineHost Host { get; }

    protected ManualDeviceClock DeviceClock { get; }

    internal LogCapture Log { get; }

    public virtual void Dispose()
    {
        // The application is unloaded first, while the host and the log still exist. The null
        // check covers tests that created no application or have already lost it.
        Plinth.Core.App.Core?.Unload();
        Pool.DisposeAllPools();
        Host.Dispose();
        Log.Dispose();
        Script.Reset();
        GC.SuppressFinalize(this);
    }

    protected static IPromise Start(params ModuleLink[] links) => Start(false, links);

    protected static IPromise Start(bool debugMode, params ModuleLink[] links) =>
        TestApp.Create(new DummyBoot(), new EngineLogger(), new ListManifest(links), debugMode);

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
