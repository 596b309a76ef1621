namespace Engine.Raylib;

/// <summary>How the window opens. The default is a portrait phone-shaped window.</summary>
public sealed class RaylibWindowOptions
{
    public string Title { get; init; } = "Brannock";

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>
    /// Whether the game keeps the shape of <see cref="Width"/> : <see cref="Height"/> at any window size, centred with
    /// bars beside or above and below it; otherwise it fills the window whatever its shape.
    /// </summary>
    public bool KeepShape { get; init; } = true;

    /// <summary>Characters the font atlas needs from the start, beyond ASCII, Latin-1 and common symbols.</summary>
    public string? ExtraCharacters { get; init; }

    /// <summary>A TrueType font to use instead of the one found on the system.</summary>
    public string? FontPath { get; init; }

    public string? BoldFontPath { get; init; }

    /// <summary>The device services the game sees; the window puts the system clipboard and its screen into them.</summary>
    public DeviceServices? Device { get; init; }

    /// <summary>
    /// In place of <see cref="Device"/>: asked for the device services on a worker while the window opens, so whatever
    /// makes them (reading files, say) runs meanwhile. An exception closes the window again once it is open.
    /// </summary>
    public Func<DeviceServices>? DeviceWhileOpening { get; init; }

    /// <summary>Told on the window's thread as soon as the window is open, before anything made beside it is waited for.</summary>
    public Action? Opened { get; init; }

    /// <summary>
    /// Builds what the host runs first (its scenes, the objects of its first frame) on a worker while the window
    /// opens: it may read and make anything but must not draw, touch the window, or use the clipboard. An exception
    /// closes the window again once it is open.
    /// </summary>
    public Action<EngineHost>? Prepare { get; init; }
}
