using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Loads the system libraries that opening a window loads (the X extensions the window library asks for, the GL
/// dispatch and vendor libraries, and Mesa's driver with its compiler) ahead of the window, on a worker, and has the
/// driver do its once-per-process set-up there. Loading and relocating the driver is most of what opening the window
/// costs: ~40 ms in a quiet process and several times that in a busy one, where every page it writes makes the kernel
/// stop the process's other threads. Done first thing, it overlaps the start-up work before the window instead of
/// running inside it on the main thread.
/// <para>
/// A library already loaded is only counted once more when the window library loads it again, and each is loaded the
/// way the window library and Mesa load it, so the window opens exactly as it would have. One that is missing (another
/// driver, another system) is skipped and the window loads what it needs as before.
/// </para>
/// </summary>
public static partial class WindowLibraries
{
    /// <summary>Mesa's loader takes a driver from the folders in this variable before its own.</summary>
    private const string DriverFoldersVariable = "LIBGL_DRIVERS_PATH";

    /// <summary>Names the driver Mesa's loader is to take, in place of the one it would choose.</summary>
    private const string DriverOverrideVariable = "MESA_LOADER_DRIVER_OVERRIDE";

    /// <summary>
    /// The software driver, the one taken without a GPU (under a virtual display). Where Mesa ships all its drivers as
    /// one file under several names, as most distributions do, loading it loads the GPU drivers' code too.
    /// </summary>
    private const string SoftwareDriver = "swrast";

    private const int LoadNow = 0x2;
    private const int LoadGlobal = 0x100;

    /// <summary>In the order the window loads them: the window library's X extensions, then GL, then the driver.</summary>
    private static readonly string[] _libraries =
    [
        "libX11.so.6", "libXext.so.6", "libXrender.so.1", "libXi.so.6", "libXrandr.so.2", "libXfixes.so.3",
        "libXcursor.so.1", "libXinerama.so.1", "libXxf86vm.so.1", "libX11-xcb.so.1", "libGLX.so.0", "libGLX_mesa.so.0",
    ];

    private static readonly object _gate = new();
    private static Task? _preload;
    private static nint _display;
    private static bool _released;

    /// <summary>
    /// Starts loading the libraries, and the driver's set-up for the display, on a thread of its own (the thread pool
    /// is busy with the start-up's other work). Nothing is done where windows are not X11-based, nor a second time.
    /// </summary>
    public static void PreloadInBackground()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return;
        }

        lock (_gate)
        {
            if (_preload != null)
            {
                return;
            }

            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            _preload = done.Task;
            var thread = new Thread(() =>
            {
                try
                {
                    var loaded = Preload(_libraries, DriverCandidates());
                    var display = SetUpDriver();
                    lock (_gate)
                    {
                        // A window that stopped waiting for this has already opened, and needs the connection no more.
                        if (_released && display != 0)
                        {
                            _ = XCloseDisplay(display);
                            display = 0;
                        }

                        _display = display;
                    }

                    StartupTrace.Mark($"{loaded} window libraries loaded ahead{(display != 0 ? ", the driver set up" : "")}");
                }
                catch (Exception e)
                {
                    // Only time is lost: the window loads and sets up whatever is missing itself.
                    StartupTrace.Mark($"window libraries not loaded ahead: {e.Message}");
                }
                finally
                {
                    done.SetResult();
                }
            })
            {
                IsBackground = true,
                Name = "Window libraries",
            };
            thread.Start();
        }
    }

    /// <summary>
    /// Called right before the window opens: waits for the preload to end, so that the driver is never set up on two
    /// threads at once (at most <paramref name="limit"/>, after which the window opens regardless).
    /// </summary>
    public static void WaitBeforeOpening(TimeSpan limit)
    {
        Task? preload;
        lock (_gate)
        {
            preload = _preload;
        }

        _ = preload?.Wait(limit);
    }

    /// <summary>Called once the window is open (or failed to): closes the preload's own connection to the display.</summary>
    public static void ReleaseAfterOpening()
    {
        nint display;
        lock (_gate)
        {
            display = _display;
            _display = 0;
            _released = true;
        }

        if (display != 0)
        {
            _ = XCloseDisplay(display);
        }
    }

    /// <summary>
    /// Has the GL vendor library set up the display's screens on a connection of its own. The driver's process-wide
    /// set-up runs once, for whichever connection comes first: on an AMD processor it measures the cache layout by
    /// moving the calling thread onto every core in turn (in a virtual machine ~4 ms a core), and it initialises the
    /// shader compiler. The connection stays open until the window's own is (so that a virtual display with no client
    /// left does not reset itself in between). Zero when there is no display or no GL.
    /// </summary>
    private static nint SetUpDriver()
    {
        var display = XOpenDisplay(0);
        if (display == 0)
        {
            return 0;
        }

        try
        {
            _ = glXQueryExtensionsString(display, XDefaultScreen(display));
            return display;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _ = XCloseDisplay(display);
            return 0;
        }
    }

    /// <summary>
    /// Loads each library by its name and then the first driver file found; a library that cannot be loaded is
    /// skipped. The number loaded.
    /// </summary>
    internal static int Preload(IEnumerable<string> libraries, IEnumerable<string> drivers)
    {
        var loaded = 0;
        foreach (var library in libraries)
        {
            if (TryLoad(library, now: false))
            {
                loaded++;
            }
        }

        // Mesa loads its driver bound at once and into the global scope; loaded the same way, nothing of it is left for
        // the window to do.
        foreach (var driver in drivers)
        {
            if (File.Exists(driver))
            {
                if (TryLoad(driver, now: true))
                {
                    loaded++;
                }

                break;
            }
        }

        return loaded;
    }

    /// <summary>Where Mesa's loader would find the driver: the folders it is told of, then the usual library folders.</summary>
    internal static IEnumerable<string> DriverCandidates()
    {
        var name = Environment.GetEnvironmentVariable(DriverOverrideVariable) is { Length: > 0 } chosen ? chosen : SoftwareDriver;
        var file = name + "_dri.so";
        if (Environment.GetEnvironmentVariable(DriverFoldersVariable) is { Length: > 0 } folders)
        {
            foreach (var folder in folders.Split(':', StringSplitOptions.RemoveEmptyEntries))
            {
                yield return Path.Combine(folder, file);
            }

            yield break;
        }

        if (MultiarchTriple() is { } triple)
        {
            yield return Path.Combine("/usr/lib", triple, "dri", file);
        }

        yield return Path.Combine("/usr/lib64/dri", file);
        yield return Path.Combine("/usr/lib/dri", file);
    }

    private static string? MultiarchTriple() => RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.X64 => "x86_64-linux-gnu",
        Architecture.Arm64 => "aarch64-linux-gnu",
        Architecture.X86 => "i386-linux-gnu",
        Architecture.Arm => "arm-linux-gnueabihf",
        _ => null,
    };

    private static bool TryLoad(string library, bool now)
    {
        try
        {
            return now ? OpenLibrary(library, LoadNow | LoadGlobal) != 0 : NativeLibrary.TryLoad(library, out _);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    [LibraryImport("libdl.so.2", EntryPoint = "dlopen", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint OpenLibrary(string file, int flags);

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libGLX.so.0")]
    private static partial nint glXQueryExtensionsString(nint display, int screen);
}
