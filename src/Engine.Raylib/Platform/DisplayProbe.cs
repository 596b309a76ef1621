namespace Engine.Raylib;

/// <summary>
/// Checks that a window can open before the window library tries: when it cannot reach an X display it crashes the
/// process instead of failing, which would leave no log and no clear exit.
/// </summary>
public static class DisplayProbe
{
    /// <summary>
    /// Connects to the display: <paramref name="problem"/> is null when a window can open (or the platform is not
    /// X11-based), otherwise why not. The connection that proved the display reachable stays open until the result is
    /// disposed: an X server left with no client resets itself, which takes it ~50 ms, so a probe that closed at once,
    /// as the only client of a virtual display, would make the window's own connection wait for that reset. Keep it
    /// until the window is open.
    /// </summary>
    public static IDisposable Connect(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return new Connection(0);
        }

        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            problem = "there is no display (DISPLAY is not set)";
            return new Connection(0);
        }

        try
        {
            var display = Xlib.XOpenDisplay(name);
            if (display == 0)
            {
                problem = $"the display '{name}' cannot be reached";
            }

            return new Connection(display);
        }
        catch (DllNotFoundException)
        {
            problem = $"the X11 client library ({Xlib.Library}) is not installed";
            return new Connection(0);
        }
    }

    private sealed class Connection(nint display) : IDisposable
    {
        private nint _display = display;

        public void Dispose()
        {
            if (_display != 0)
            {
                _ = Xlib.XCloseDisplay(_display);
                _display = 0;
            }
        }
    }
}
