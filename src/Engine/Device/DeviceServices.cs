namespace Engine;

/// <summary>
/// The device as the game sees it: clock, preferences, application info, URL opener, clipboard, the one shared
/// random generator and the screen. Each is injectable so tests can drive it.
/// </summary>
public sealed class DeviceServices
{
    public DeviceServices(
        IDeviceClock? clock = null,
        PreferenceFile? preferences = null,
        ApplicationInfo? application = null,
        IUrlOpener? urls = null,
        IClipboard? clipboard = null,
        SharedRandom? random = null,
        ScreenInfo? screen = null)
    {
        Clock = clock ?? SystemDeviceClock.Instance;
        Preferences = preferences ?? new PreferenceFile();
        Application = application ?? new ApplicationInfo(Path.Combine(Path.GetTempPath(), "Brannock-headless"), keepDeviceId: false);
        Urls = urls ?? new RecordingUrlOpener();
        Clipboard = clipboard ?? new MemoryClipboard();
        Random = random ?? new SharedRandom();
        Screen = screen ?? new ScreenInfo(540, 960);
    }

    public IDeviceClock Clock { get; set; }

    public PreferenceFile Preferences { get; set; }

    public ApplicationInfo Application { get; set; }

    public IUrlOpener Urls { get; set; }

    public IClipboard Clipboard { get; set; }

    public SharedRandom Random { get; }

    public ScreenInfo Screen { get; }
}
