namespace Engine;

/// <summary>
/// A picture the renderer can draw. Pixels (RGBA, 8 bits a channel, rows from the top) are optional: headless runs
/// keep only the size. <see cref="Version"/> changes whenever the pixels do, so a renderer knows to upload again.
/// The pixels may still be being painted on a worker: the first reader of <see cref="Pixels"/> then waits for them
/// (or paints them itself, when no worker has begun), so every reader sees the finished picture.
/// </summary>
public sealed class Texture
{
    private Lazy<byte[]>? _painting;
    private byte[]? _pixels;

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
        _pixels = pixels;
    }

    /// <summary>A texture whose pixels are painted by <paramref name="painting"/>, at the latest when first read.</summary>
    internal Texture(string name, int width, int height, Lazy<byte[]> painting)
        : this(name, width, height)
    {
        _painting = painting;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[]? Pixels
    {
        get
        {
            if (Volatile.Read(ref _painting) is { } painting)
            {
                var pixels = painting.Value;
                if (pixels.Length != Width * Height * 4)
                {
                    throw new InvalidOperationException($"Texture '{Name}' was painted with {pixels.Length} bytes, not {Width * Height * 4}.");
                }

                _pixels = pixels;
                Volatile.Write(ref _painting, null);
            }

            return _pixels;
        }
    }

    /// <summary>Whether the pixels are still being painted (or waiting for a worker); reading them then waits.</summary>
    public bool IsPainting => Volatile.Read(ref _painting) is { IsValueCreated: false };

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

        // A painting still under way must not land over these pixels later.
        _ = Pixels;
        _pixels = pixels;
        Version++;
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
