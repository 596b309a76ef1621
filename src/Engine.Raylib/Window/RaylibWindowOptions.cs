namespace Engine.Raylib;

/// <summary>How the window opens. The default is a portrait phone-shaped window.</summary>
public sealed class RaylibWindowOptions
{
    public string Title { get; init; } = "Brannock";

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>Characters the font atlas needs from the start, beyond ASCII, Latin-1 and common symbols.</summary>
    public string? ExtraCharacters { get; init; }

    /// <summary>A TrueType font to use instead of the one found on the system.</summary>
    public string? FontPath { get; init; }

    public string? BoldFontPath { get; init; }

    /// <summary>The device services the game sees; the window puts the system clipboard and its screen into them.</summary>
    public DeviceServices? Device { get; init; }

    /// <summary>
    /// In place of <see cref="Device"/>: asked for the device services once the window is open, so whatever makes them
    /// (reading files, say) can run on a worker while the window opens. An exception closes the window again.
    /// </summary>
    public Func<DeviceServices>? DeviceOnceOpen { get; init; }
}
