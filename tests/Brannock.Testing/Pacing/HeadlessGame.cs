using Brannock.Testing;
using Engine;

namespace Brannock.Pacing;

/// <summary>
/// A headless host for the shipped game over a temporary data folder of its own, deleted with it, as the pacing and
/// the soak runs play it; drawing makes no pixels, and the kernel's load hooks are in place.
/// </summary>
internal sealed class HeadlessGame : IDisposable
{
    private readonly TestHost _test;
    private readonly IDeviceClock? _clock;
    private bool _disposed;

    /// <param name="folderPrefix">The start of the temporary folder's name.</param>
    /// <param name="clock">The device clock; none takes the real one.</param>
    public HeadlessGame(string folderPrefix, IDeviceClock? clock = null)
    {
        _clock = clock;
        Folder = Directory.CreateTempSubdirectory(folderPrefix).FullName;
        ArtGenerators.PixelsEnabled = false;
        _test = new TestHost(Options(), kernelLoadHooks: true);
    }

    /// <summary>The data folder: the save, the settings and whatever else the game writes.</summary>
    public string Folder { get; }

    public EngineHost Host => _test.Host;

    /// <summary>The ads network the game's rewarded and interstitial ads play on.</summary>
    public Sdk.Ads.AdNetwork Ads => _test.Ads;

    public CaptureLogSink Log => _test.Log;

    /// <summary>Errors and exceptions the game logged so far, an exception's with where it was thrown.</summary>
    public IEnumerable<string> LoggedErrors => Log.AtLevel(LogLevel.Error).Concat(Log.AtLevel(LogLevel.Exception))
        .Select(e => e.Exception is { StackTrace: { } stack } ? e.Text + Environment.NewLine + stack : e.Text);

    /// <summary>A new process on the same data folder and clock, as a player who closed the game and opens it again.</summary>
    public void Restart() => _test.Restart(Options);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _test.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A file the host still flushes: the temporary folder is left for the system to clear.
        }
    }

    private EngineHostOptions Options() => new()
    {
        Device = new DeviceServices(clock: _clock, preferences: PreferenceFile.OpenInFolder(Folder), application: new ApplicationInfo(Folder, "0.1.0")),
    };
}
