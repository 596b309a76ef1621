namespace Engine;

/// <summary>
/// A picture the renderer can draw. Pixels (RGBA, 8 bits a channel, rows from the top) are optional: headless runs
/// keep only the size. <see cref="Version"/> changes whenever the pixels do, so a renderer knows to upload again.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}' must have a positive size, not {width}x{height}.");
        }

        if (pixels != null && pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"Texture '{name}' needs {width * height * 4} bytes of pixels, not {pixels.Length}.", nameof(pixels));
        }

        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[]? Pixels { get; private set; }

    public int Version { get; private set; }

    /// <summary>Where a renderer keeps its own copy (a GPU texture); the engine never reads it.</summary>
    public object? RendererData { get; set; }

    /// <summary>Repeat instead of clamp when sampled outside 0..1 (scrolling backgrounds).</summary>
    public bool Repeat { get; set; }

    public void SetPixels(byte[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != Width * Height * 4)
        {
            throw new ArgumentException($"Texture '{Name}' needs {Width * Height * 4} bytes of pixels, not {pixels.Length}.", nameof(pixels));
        }

        Pixels = pixels;
        Version++;
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
