using Brannock.Testing;
using Engine;
using Plinth.Core;
using Plinth.Tests.Kernel;
using Plinth.Tests.Modules;

namespace Plinth.Tests.Storage;

/// <summary>
/// A host whose preferences live in a file of a temporary folder, so a test can "restart" (a new host and storage
/// reading the same file); the device clock is set by hand.
/// </summary>
public abstract class StorageTest : IDisposable
{
    protected const long StartTime = 1_700_000_000L;

    private readonly TestHost _test;

    protected StorageTest()
    {
        Folder = Directory.CreateTempSubdirectory("brannock-save-").FullName;
        Clock = new ManualDeviceClock(DateTimeOffset.FromUnixTimeSeconds(StartTime).UtcDateTime, TimeSpan.Zero);
        _test = new TestHost(HostOptions());
        Log = new LogCapture(_test.Log);
        Storage = MakeStorage();
    }

    protected string Folder { get; }

    protected string PreferencesPath => Path.Combine(Folder, PreferenceFile.DefaultFileName);

    protected ManualDeviceClock Clock { get; }

    internal LogCapture Log { get; }

    protected ScriptedBoot Boot { get; private set; } = new();

    protected SaveStorageManager Storage { get; private set; }

    protected PreferenceFile Preferences => Host.Device.Preferences;

    protected EngineHost Host => _test.Host;

    /// <summary>The JSON of the document stored under "default_save", once the saves asked for are made.</summary>
    protected string StoredJson
    {
        get
        {
            Preferences.WaitForWrites();
            return Json.Decompress(Preferences.GetString(SaveStorageManager.DEFAULT_SAVE_ID)!);
        }
    }

    public virtual void Dispose()
    {
        Storage.Unload();
        _test.Dispose();
        Directory.Delete(Folder, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>A new process: a new host reading the preferences file from disk, and a new storage initialised on it.</summary>
    protected SaveStorageManager Restart(Action<SaveStorageManager>? beforeInit = null)
    {
        Storage.Unload();
        _test.Restart(HostOptions);
        Storage = MakeStorage(beforeInit);
        return Storage;
    }

    protected SaveStorageManager MakeStorage(Action<SaveStorageManager>? beforeInit = null)
    {
        Boot = new ScriptedBoot();
        var storage = new SaveStorageManager();
        storage.SetUp(new FakeApp { Boot = Boot });
        beforeInit?.Invoke(storage);
        storage.Init();
        return storage;
    }

    protected bool Logged(LogLevel level, string text) => Log.At(level).Any(e => e.Text.Contains(text, StringComparison.Ordinal));

    private EngineHostOptions HostOptions() =>
        new() { Device = new DeviceServices(clock: Clock, preferences: new PreferenceFile(PreferencesPath)) };
}
