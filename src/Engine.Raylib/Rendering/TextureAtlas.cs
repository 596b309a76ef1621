namespace Engine.Raylib;

/// <summary>
/// Small textures kept together in a few large window textures (pages), so that most quads of a frame share one
/// texture and reach the window in a few draws: under a software rasteriser each change of texture ends a draw, and
/// every draw pays its own set-up on the main thread and on each rasterising thread. Each picture is stored with a
/// border of one pixel repeating its edge pixels, so filtering at its edges reads what clamping to its own edge would:
/// sampled within 0..1 it looks as it does on its own. A plain colour is drawn from a white block on the first page.
/// Must be used on the thread that opened the window.
/// </summary>
internal sealed class TextureAtlas : IDisposable
{
    /// <summary>The side of a page in pixels.</summary>
    public const int PageSize = 1024;

    /// <summary>The largest side of a picture kept here; larger ones stay textures of their own.</summary>
    public const int MaxSide = 256;

    /// <summary>Pages at most: what does not fit then stays a texture of its own, so the atlas's memory is bounded.</summary>
    public const int MaxPages = 4;

    private const int WhiteSide = 2;

    private readonly List<Page> _pages = new();
    private byte[] _padded = Array.Empty<byte>();
    private Slot? _white;
    private bool _failed;

    /// <summary>The white block plain colours are drawn from; none when no page could be made.</summary>
    public Slot? White
    {
        get
        {
            if (_white == null && !_failed && Place(WhiteSide, WhiteSide) is { } white)
            {
                var pixels = new byte[WhiteSide * WhiteSide * 4];
                Array.Fill(pixels, (byte)255);
                Write(white, pixels);
                _white = white;
            }

            return _white;
        }
    }

    /// <summary>Whether a picture of this size is kept here rather than as a texture of its own.</summary>
    public static bool Fits(int width, int height) => width > 0 && height > 0 && width <= MaxSide && height <= MaxSide;

    /// <summary>Finds room for a picture of this size; none when it does not fit or every page is full.</summary>
    public Slot? Place(int width, int height)
    {
        if (_failed || !Fits(width, height))
        {
            return null;
        }

        foreach (var page in _pages)
        {
            if (page.Packer.TryPlace(width + 2, height + 2, out var x, out var y))
            {
                page.Live++;
                return new Slot(page, x, y, width, height);
            }
        }

        if (_pages.Count >= MaxPages)
        {
            return null;
        }

        var added = Page.Make();
        if (added == null)
        {
            _failed = true;
            EngineLog.LogWarning("A texture page could not be made; small textures are drawn as textures of their own.");
            return null;
        }

        _pages.Add(added);
        added.Packer.TryPlace(width + 2, height + 2, out var ax, out var ay);
        added.Live++;
        return new Slot(added, ax, ay, width, height);
    }

    /// <summary>Writes a picture's pixels (RGBA, rows from the top, of the slot's size) into its slot, with its border.</summary>
    public unsafe void Write(Slot slot, byte[] pixels)
    {
        ArgumentNullException.ThrowIfNull(slot);
        var size = (slot.Width + 2) * (slot.Height + 2) * 4;
        if (_padded.Length < size)
        {
            _padded = new byte[size];
        }

        Pad(pixels, slot.Width, slot.Height, _padded);
        fixed (byte* data = _padded)
        {
            RL.UpdateTextureRec(slot.Page.Handle, new Rectangle(slot.X, slot.Y, slot.Width + 2, slot.Height + 2), data);
        }
    }

    /// <summary>Gives a slot's picture up; a page (other than the first) is let go once nothing on it is in use.</summary>
    public void Release(Slot slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        var page = slot.Page;
        if (--page.Live > 0 || _pages.IndexOf(page) <= 0)
        {
            return;
        }

        _pages.Remove(page);
        page.Unload();
    }

    public void Dispose()
    {
        foreach (var page in _pages)
        {
            page.Unload();
        }

        _pages.Clear();
        _white = null;
    }

    /// <summary>
    /// Copies a picture into <paramref name="padded"/> with one more pixel on every side, each a copy of the nearest
    /// edge pixel (the corners of the corner pixels).
    /// </summary>
    internal static void Pad(ReadOnlySpan<byte> pixels, int width, int height, Span<byte> padded)
    {
        var row = width * 4;
        var paddedRow = (width + 2) * 4;
        for (var y = 0; y < height + 2; y++)
        {
            var source = pixels.Slice(Math.Clamp(y - 1, 0, height - 1) * row, row);
            var target = padded.Slice(y * paddedRow, paddedRow);
            source.CopyTo(target[4..]);
            source[..4].CopyTo(target);
            source[^4..].CopyTo(target[^4..]);
        }
    }

    /// <summary>Where one picture lies on a page, inside its border.</summary>
    internal sealed class Slot
    {
        internal Slot(Page page, int x, int y, int width, int height)
        {
            Page = page;
            X = x;
            Y = y;
            Width = width;
            Height = height;
        }

        public uint Id => Page.Handle.Id;

        public int Width { get; }

        public int Height { get; }

        internal Page Page { get; }

        internal int X { get; }

        internal int Y { get; }

        /// <summary>The page's coordinates of texture coordinates (0..1) of the picture, mirrored ones included.</summary>
        public Rect Map(Rect uv) => Map(uv, X, Y, Width, Height);

        internal static Rect Map(Rect uv, int x, int y, int width, int height)
        {
            const float Side = PageSize;
            return new Rect((x + 1 + (uv.X * width)) / Side, (y + 1 + (uv.Y * height)) / Side, uv.Width * width / Side, uv.Height * height / Side);
        }
    }

    internal sealed class Page
    {
        private Page(Texture2D handle)
        {
            Handle = handle;
        }

        public Texture2D Handle { get; private set; }

        public ShelfPacker Packer { get; } = new(PageSize);

        public int Live { get; set; }

        public static unsafe Page? Make()
        {
            var id = Rlgl.LoadTexture(null, PageSize, PageSize, PixelFormat.UncompressedR8G8B8A8, 1);
            if (id == 0)
            {
                return null;
            }

            var handle = new Texture2D { Id = id, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            RL.SetTextureFilter(handle, TextureFilter.Bilinear);
            RL.SetTextureWrap(handle, TextureWrap.Clamp);
            return new Page(handle);
        }

        public void Unload()
        {
            if (Handle.Id != 0)
            {
                RL.UnloadTexture(Handle);
                Handle = default;
            }
        }
    }
}
