using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>The few calls of the X11 client library made before the window library has a display of its own.</summary>
internal static partial class Xlib
{
    public const string Library = "libX11.so.6";

    /// <summary>Connects to the display named, or with none to the one DISPLAY names; zero when it cannot be reached.</summary>
    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint XOpenDisplay(string? name);

    [LibraryImport(Library)]
    public static partial int XDefaultScreen(nint display);

    [LibraryImport(Library)]
    public static partial int XCloseDisplay(nint display);
}
