using Engine;
using Plinth.Core;
using Plinth.Core.Pooling;

namespace Brannock.Tests;

/// <summary>
/// A headless host over the shipped content, with the log captured and no application object left behind. The boot
/// configuration is read once per process, as in the game; every test here ships the same one.
/// </summary>
public abstract class GameHostTest : IDisposable
{
    private readonly CaptureLogSink _log = new();

    protected GameHostTest()
    {
        KernelLoadHooks.Register();
        ArtGenerators.PixelsEnabled = false;
        EngineLog.AddSink(_log);
        Folder = Directory.CreateTempSubdirectory("brannock-game-").FullName;
        Host = MakeHost();
        AddrCache.Dispose();
    }

    protected EngineHost Host { get; private set; }

    protected string Folder { get; }

    protected CaptureLogSink Log => _log;

    public virtual void Dispose()
    {
        TearDown();
        EngineLog.RemoveSink(_log);
        Directory.Delete(Folder, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>A new process over the same data folder: everything of this run is dropped and a new host made.</summary>
    protected void Restart()
    {
        TearDown();
        Host = MakeHost();
    }

    protected void RunUntil(Func<bool> condition, int maxFrames = 400)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            Host.Step(1f / 60f);
        }

        Assert.True(condition(), "the condition was not met in time");
    }

    protected int Count(LogLevel level, string text) => _log.AtLevel(level).Count(e => e.Text.Contains(text, StringComparison.Ordinal));

    private EngineHost MakeHost() => new(new EngineHostOptions
    {
        Device = new DeviceServices(preferences: PreferenceFile.OpenInFolder(Folder), application: new ApplicationInfo(Folder, "0.1.0")),
    });

    private void TearDown()
    {
        App.Core?.Unload();
        Pool.DisposeAllPools();
        AddrCache.Dispose();
        LinkRecords.Source = null;
        Host.Dispose();
    }
}
