namespace Engine;

/// <summary>
/// A picture the renderer can draw. Pixels (RGBA, 8 bits a channel, rows from the top) are optional: headless runs
/// keep only the size. <see cref="Version"/> changes whenever the pixels do, so a renderer knows to upload again.
/// Pixels may still be painting on a worker (<see cref="Painted"/>): the first read of <see cref="Pixels"/> waits for them.
/// A texture that can make its pixels again (a reload) lets a renderer that keeps its own copy drop them
/// (<see cref="ReleasePixels"/>): a picture then lives once, in the renderer, instead of twice.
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
    private Func<byte[]?>? _reload;
    private bool _released;

    /// <summary>What <see cref="CoverOf"/> reads while the pixels are let go: a pixel's cover in two bits.</summary>
    private byte[]? _covers;

    private bool[]? _shownCells;
    private int _shownCellsVersion = -1;

    /// <param name="name">The texture's name, for logs.</param>
    /// <param name="width">Width in pixels.</param>
    /// <param name="height">Height in pixels.</param>
    /// <param name="pixels">The pixels, or none.</param>
    /// <param name="reload">Makes the same pixels again (reads or paints them), so they may be let go meanwhile.</param>
    public Texture(string name, int width, int height, byte[]? pixels = null, Func<byte[]?>? reload = null)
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
        _reload = reload;
    }

    /// <summary>
    /// A texture whose pixels are being painted by <paramref name="painting"/>; they are taken when first read. Pixels
    /// of the wrong size, or a painting that fails, leave the texture transparent with the fault logged.
    /// </summary>
    public static Texture Painted(string name, int width, int height, Task<byte[]> painting, Func<byte[]?>? reload = null)
    {
        ArgumentNullException.ThrowIfNull(painting);
        return new Texture(name, width, height, reload: reload) { _painting = painting };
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

            return _pixels ?? (Volatile.Read(ref _released) ? Reload() : null);
        }
    }

    /// <summary>Whether there are pixels to draw, without reading (or reloading) them.</summary>
    public bool HasPixels => _pixels != null || Volatile.Read(ref _painting) != null || Volatile.Read(ref _released);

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

        var covers = Volatile.Read(ref _released) ? _covers : null;
        var pixels = covers == null ? Pixels : null;
        if (pixels == null && covers == null)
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
            var row = pixels != null ? MeasureRow(pixels, ((y * Width) + x0) * 4, x1 - x0) : MeasureCovers(covers!, (y * Width) + x0, x1 - x0);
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

    /// <summary>Side in texels of the cells of <see cref="ShownCells"/> (the last column and row may be narrower).</summary>
    public const int CellSize = 32;

    public int CellColumns => (Width + CellSize - 1) / CellSize;

    public int CellRows => (Height + CellSize - 1) / CellSize;

    /// <summary>
    /// For each cell of <see cref="CellSize"/> texels (rows from the top), whether drawing it can show anything: some
    /// texel in it, or one texel beyond it (which filtering mixes in at its edges), is not fully transparent. Blending
    /// a fully transparent pixel leaves the screen as it was, so a quad need not draw the cells that are not shown.
    /// Texels beyond the texture's edges are its edge texels (it is clamped). Found once per version of the pixels;
    /// empty while there are none.
    /// </summary>
    public ReadOnlySpan<bool> ShownCells
    {
        get
        {
            if (_shownCellsVersion == Version && _shownCells != null)
            {
                return _shownCells;
            }

            // Let go without a map (it is made before the pixels are): not worth reloading them for.
            if (Volatile.Read(ref _released) || Pixels is not { } pixels)
            {
                return default;
            }

            _shownCells = ShownCellsOf(pixels);
            _shownCellsVersion = Version;
            return _shownCells;
        }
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

            // What a reload would make are the old pixels now.
            _reload = null;
            _released = false;
            _covers = null;
            Version++;
        }
    }

    /// <summary>
    /// Lets go of the pixels of a texture that has a reload, for a renderer that has its own copy of them: the covers
    /// of its regions stay known, and the next read of <see cref="Pixels"/> reloads them. False (pixels kept) for a
    /// texture without a reload, or with none yet. Call where <see cref="Cover"/> is read.
    /// </summary>
    public bool ReleasePixels()
    {
        if (_reload == null || Volatile.Read(ref _released) || !PixelsReady || Pixels is not { } pixels)
        {
            return false;
        }

        var covers = Cover == TextureCover.Translucent ? CoversOf(pixels) : null;
        if (covers != null)
        {
            _ = ShownCells;
        }

        lock (_gate)
        {
            if (_reload == null || !ReferenceEquals(_pixels, pixels))
            {
                return false;
            }

            _covers = covers;
            _pixels = null;
            Volatile.Write(ref _released, true);
            return true;
        }
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";

    private static TextureCover Measure(byte[] pixels) => MeasureRow(pixels, 0, pixels.Length / 4);

    /// <summary>Each pixel's cover, four pixels a byte, two bits each (the <see cref="TextureCover"/> value).</summary>
    private static byte[] CoversOf(byte[] pixels)
    {
        var covers = new byte[((pixels.Length / 4) + 3) / 4];
        for (int i = 0, p = 0; p < pixels.Length; i++, p += 4)
        {
            covers[i >> 2] |= (byte)((int)PixelCover(pixels, p) << ((i & 3) * 2));
        }

        return covers;
    }

    private bool[] ShownCellsOf(byte[] pixels)
    {
        var columns = CellColumns;
        var shown = new bool[columns * CellRows];
        for (var y = 0; y < Height; y++)
        {
            var row0 = Math.Max(y - 1, 0) / CellSize;
            var row1 = Math.Min(y + 1, Height - 1) / CellSize;
            for (var x = 0; x < Width; x++)
            {
                if (pixels[(((y * Width) + x) * 4) + 3] == 0)
                {
                    continue;
                }

                var column0 = Math.Max(x - 1, 0) / CellSize;
                var column1 = Math.Min(x + 1, Width - 1) / CellSize;
                for (var row = row0; row <= row1; row++)
                {
                    for (var column = column0; column <= column1; column++)
                    {
                        shown[(row * columns) + column] = true;
                    }
                }
            }
        }

        return shown;
    }

    /// <summary>The least cover of <paramref name="count"/> pixels from pixel <paramref name="start"/> of a cover map.</summary>
    private static TextureCover MeasureCovers(byte[] covers, int start, int count)
    {
        var found = TextureCover.OpaqueWhite;
        for (var i = start; i < start + count; i++)
        {
            var cover = (TextureCover)((covers[i >> 2] >> ((i & 3) * 2)) & 3);
            if (cover == TextureCover.Translucent)
            {
                return cover;
            }

            found = (TextureCover)Math.Min((int)found, (int)cover);
        }

        return found;
    }

    private byte[] Reload()
    {
        lock (_gate)
        {
            if (_pixels != null || !_released)
            {
                return _pixels!;
            }

            _pixels = MakePixels(_reload!, "made again");
            _covers = null;
            Volatile.Write(ref _released, false);
            return _pixels;
        }
    }

    /// <summary>
    /// Pixels from a painting or a reload; one that fails or gives the wrong size leaves the texture transparent, as
    /// a picture that cannot be drawn must not stop the frame.
    /// </summary>
    private byte[] MakePixels(Func<byte[]?> make, string how)
    {
        try
        {
            var pixels = make();
            if (pixels == null || pixels.Length == Width * Height * 4)
            {
                return pixels ?? new byte[Width * Height * 4];
            }

            EngineLog.LogError($"Texture '{Name}' was {how} with {pixels.Length} bytes instead of {Width * Height * 4}; it stays transparent.");
        }
        catch (Exception e)
        {
            EngineLog.LogError($"Texture '{Name}' could not be {how}; it stays transparent.");
            EngineLog.LogException(e);
        }

        return new byte[Width * Height * 4];
    }

    private static TextureCover MeasureRow(byte[] pixels, int start, int count)
    {
        var found = TextureCover.OpaqueWhite;
        for (var i = start; i < start + (count * 4); i += 4)
        {
            var cover = PixelCover(pixels, i);
            if (cover == TextureCover.Translucent)
            {
                return cover;
            }

            found = (TextureCover)Math.Min((int)found, (int)cover);
        }

        return found;
    }

    private static TextureCover PixelCover(byte[] pixels, int at) =>
        pixels[at + 3] != 255 ? TextureCover.Translucent
        : (pixels[at] & pixels[at + 1] & pixels[at + 2]) == 255 ? TextureCover.OpaqueWhite
        : TextureCover.Opaque;

    private void TakePainting()
    {
        lock (_gate)
        {
            if (_painting is not { } painting)
            {
                return;
            }

            _pixels = MakePixels(() => painting.GetAwaiter().GetResult(), "painted");
            _painting = null;
        }
    }
}
