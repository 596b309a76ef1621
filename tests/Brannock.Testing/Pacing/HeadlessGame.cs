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
    private bool _disposed;

    /// <param name="folderPrefix">The start of the temporary folder's name.</param>
    /// <param name="clock">The device clock; none takes the real one.</param>
    public HeadlessGame(string folderPrefix, IDeviceClock? clock = null)
    {
        Folder = Directory.CreateTempSubdirectory(folderPrefix).FullName;
        ArtGenerators.PixelsEnabled = false;
        _test = new TestHost(
            new EngineHostOptions
            {
                Device = new DeviceServices(clock: clock, preferences: PreferenceFile.OpenInFolder(Folder), application: new ApplicationInfo(Folder, "0.1.0")),
            },
            kernelLoadHooks: true);
    }

    /// <summary>The data folder: the save, the settings and whatever else the game writes.</summary>
    public string Folder { get; }

    public EngineHost Host => _test.Host;

    public CaptureLogSink Log => _test.Log;

    /// <summary>Errors and exceptions the game logged so far.</summary>
    public IEnumerable<string> LoggedErrors => Log.AtLevel(LogLevel.Error).Concat(Log.AtLevel(LogLevel.Exception)).Select(e => e.Text);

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
}
