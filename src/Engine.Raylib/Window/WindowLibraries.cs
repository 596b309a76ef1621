using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Has the work that opening a window does once per process done ahead of the window, on a worker: loading the X
/// extensions the window library asks for, and the GL vendor library loading and setting up its driver for the display.
/// Loading and relocating the driver (Mesa's, with its shader compiler) and the driver's own first set-up are most of
/// what opening the window costs: ~100 ms in a quiet process and several times that in a busy one. Started first thing,
/// they overlap the start-up work before the window instead of running inside it on the main thread.
/// <para>
/// A library already loaded is only counted once more when the window loads it again, and the driver is the one the
/// vendor library chooses for the display, loaded by it the way it always is, so the window opens exactly as it would
/// have. Whatever fails here (no display, no GL) is left for the window to do, or to report, as before.
/// </para>
/// </summary>
public static partial class WindowLibraries
{
    /// <summary>The X extensions the window library loads while it starts, in the order it loads them.</summary>
    private static readonly string[] _libraries =
    [
        Xlib.Library, "libXext.so.6", "libXrender.so.1", "libXi.so.6", "libXrandr.so.2", "libXfixes.so.3", "libXcursor.so.1",
        "libXinerama.so.1", "libXxf86vm.so.1", "libX11-xcb.so.1",
    ];

    private static readonly object _gate = new();
    private static Task? _preload;
    private static nint _display;
    private static bool _released;
    private static string? _failure;

    /// <summary>
    /// Starts the libraries' loading and the driver's set-up on a thread of its own (the thread pool is busy with the
    /// start-up's other work). Nothing is done where windows are not X11-based, nor a second time.
    /// </summary>
    public static void PreloadInBackground()
    {
        SoftwareRasteriser.ApplyDefault();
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
                    var loaded = Preload(_libraries);
                    var display = SetUpDriver();
                    lock (_gate)
                    {
                        // A window that stopped waiting for this has already opened, and needs the connection no more.
                        if (_released && display != 0)
                        {
                            _ = Xlib.XCloseDisplay(display);
                            display = 0;
                        }

                        _display = display;
                    }

                    StartupTrace.Mark($"{loaded} window libraries loaded ahead{(display != 0 ? ", the graphics driver set up" : "")}");
                }
                catch (Exception e)
                {
                    // Only time is lost: the window loads and sets up whatever is missing itself. The log may not be
                    // open yet, so the warning waits for the window.
                    StartupTrace.Mark($"window libraries not loaded ahead: {e.Message}");
                    _failure = e.Message;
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
            try
            {
                thread.Start();
            }
            catch (Exception e) when (e is OutOfMemoryException or ThreadStartException)
            {
                // Without the thread the window simply does it all itself, and must not wait for it.
                done.SetResult();
            }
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
        if (Interlocked.Exchange(ref _failure, null) is { } failure)
        {
            EngineLog.LogWarning($"The window's libraries could not be loaded ahead of it ({failure}); the window opens more slowly.");
        }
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
            _ = Xlib.XCloseDisplay(display);
        }
    }

    /// <summary>Loads each library by its name; one that cannot be loaded is skipped. The number loaded.</summary>
    internal static int Preload(IEnumerable<string> libraries) => libraries.Count(library => NativeLibrary.TryLoad(library, out _));

    /// <summary>
    /// Has the GL vendor library set up the display's screens on a connection of its own: it loads the driver it
    /// chooses for the display, and the driver runs its once-per-process set-up, for whichever connection comes first
    /// (Mesa's, on an AMD processor, measures the cache layout by moving the calling thread onto every core in turn: in
    /// a virtual machine ~4 ms a core; it also initialises the shader compiler). The connection stays open until the
    /// window's own is, so that a virtual display with no client left does not reset itself in between. Zero when
    /// there is no display or no GL.
    /// </summary>
    private static nint SetUpDriver()
    {
        var display = Xlib.XOpenDisplay(null);
        if (display == 0)
        {
            return 0;
        }

        try
        {
            _ = glXQueryExtensionsString(display, Xlib.XDefaultScreen(display));
            return display;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _ = Xlib.XCloseDisplay(display);
            return 0;
        }
    }

    [LibraryImport("libGLX.so.0")]
    private static partial nint glXQueryExtensionsString(nint display, int screen);
}
