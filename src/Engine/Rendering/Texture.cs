namespace Engine;

/// <summary>
/// A picture the renderer can draw. Pixels (RGBA, 8 bits a channel, rows from the top) are optional: headless runs
/// keep only the size. <see cref="Version"/> changes whenever the pixels do, so a renderer knows to upload again.
/// Pixels may still be painting on a worker (<see cref="Painted"/>): the first read of <see cref="Pixels"/> waits for them.
/// </summary>
public sealed class Texture
{
    private readonly object _gate = new();
    private byte[]? _pixels;
    private Task<byte[]>? _painting;
    private int _coverVersion = -1;
    private TextureCover _cover;
    private const int MaxRegionCovers = 8;

    private List<(Rect Region, int Version, TextureCover Cover)>? _regionCovers;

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

    /// <summary>
    /// A texture whose pixels are being painted by <paramref name="painting"/>; they are taken when first read. Pixels
    /// of the wrong size, or a painting that fails, leave the texture transparent with the fault logged.
    /// </summary>
    public static Texture Painted(string name, int width, int height, Task<byte[]> painting)
    {
        ArgumentNullException.ThrowIfNull(painting);
        return new Texture(name, width, height) { _painting = painting };
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[]? Pixels
    {
        get
        {
            if (Volatile.Read(ref _painting) != null)
            {
                TakePainting();
            }

            return _pixels;
        }
    }

    /// <summary>False while the pixels are still being painted.</summary>
    public bool PixelsReady => Volatile.Read(ref _painting) is not { IsCompleted: false };

    public int Version { get; private set; }

    /// <summary>Where a renderer keeps its own copy (a GPU texture); the engine never reads it.</summary>
    public object? RendererData { get; set; }

    /// <summary>Repeat instead of clamp when sampled outside 0..1 (scrolling backgrounds).</summary>
    public bool Repeat { get; set; }

    /// <summary>
    /// Whether every pixel is fully opaque (and whether every one is opaque white), so a renderer may draw it without
    /// blending or fold it into what lies under it. Found once per version of the pixels; none while there are none.
    /// </summary>
    public TextureCover Cover
    {
        get
        {
            if (_coverVersion != Version || Volatile.Read(ref _painting) != null)
            {
                var pixels = Pixels;
                _cover = pixels == null ? TextureCover.Translucent : Measure(pixels);
                _coverVersion = Version;
            }

            return _cover;
        }
    }

    /// <summary>
    /// <see cref="Cover"/> of a region in texture pixels (y down) and the pixels around it that filtering reads; found
    /// once per region and version of the pixels.
    /// </summary>
    public TextureCover CoverOf(Rect region)
    {
        var whole = Cover;
        if (whole != TextureCover.Translucent)
        {
            return whole;
        }

        var pixels = Pixels;
        if (pixels == null)
        {
            return TextureCover.Translucent;
        }

        _regionCovers ??= new List<(Rect, int, TextureCover)>();
        foreach (var (known, version, cover) in _regionCovers)
        {
            if (known == region && version == Version)
            {
                return cover;
            }
        }

        var x0 = Math.Clamp((int)MathF.Floor(region.XMin) - 1, 0, Width);
        var y0 = Math.Clamp((int)MathF.Floor(region.YMin) - 1, 0, Height);
        var x1 = Math.Clamp((int)MathF.Ceiling(region.XMax) + 1, 0, Width);
        var y1 = Math.Clamp((int)MathF.Ceiling(region.YMax) + 1, 0, Height);
        var found = x1 > x0 && y1 > y0 ? TextureCover.OpaqueWhite : TextureCover.Translucent;
        for (var y = y0; y < y1 && found != TextureCover.Translucent; y++)
        {
            var row = MeasureRow(pixels, ((y * Width) + x0) * 4, x1 - x0);
            found = (TextureCover)Math.Min((int)found, (int)row);
        }

        // A few regions are asked for again and again (a sprite's, a panel's middle); one that moves makes a new one each time.
        if (_regionCovers.Count >= MaxRegionCovers)
        {
            _regionCovers.RemoveAt(0);
        }

        _regionCovers.Add((region, Version, found));
        return found;
    }

    public void SetPixels(byte[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != Width * Height * 4)
        {
            throw new ArgumentException($"Texture '{Name}' needs {Width * Height * 4} bytes of pixels, not {pixels.Length}.", nameof(pixels));
        }

        lock (_gate)
        {
            _painting = null;
            _pixels = pixels;
            Version++;
        }
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";

    private static TextureCover Measure(byte[] pixels) => MeasureRow(pixels, 0, pixels.Length / 4);

    private static TextureCover MeasureRow(byte[] pixels, int start, int count)
    {
        var white = true;
        for (var i = start; i < start + (count * 4); i += 4)
        {
            if (pixels[i + 3] != 255)
            {
                return TextureCover.Translucent;
            }

            white &= pixels[i] == 255 && pixels[i + 1] == 255 && pixels[i + 2] == 255;
        }

        return white ? TextureCover.OpaqueWhite : TextureCover.Opaque;
    }

    private void TakePainting()
    {
        lock (_gate)
        {
            if (_painting is not { } painting)
            {
                return;
            }

            byte[]? pixels = null;
            try
            {
                pixels = painting.GetAwaiter().GetResult();

                if (pixels.Length != Width * Height * 4)
                {
                    EngineLog.LogError($"Texture '{Name}' was painted with {pixels.Length} bytes instead of {Width * Height * 4}; it stays transparent.");
                    pixels = null;
                }
            }
            catch (Exception e)
            {
                EngineLog.LogError($"Texture '{Name}' could not be painted; it stays transparent.");
                EngineLog.LogException(e);
            }

            _pixels = pixels ?? new byte[Width * Height * 4];
            _painting = null;
        }
    }
}
