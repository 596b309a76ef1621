namespace Engine.Raylib;

/// <summary>
/// The regular and bold UI fonts, rasterised once at a large base size and scaled down with bilinear filtering.
/// Finding and reading the font files and rasterising run on worker threads: the first atlases are started in the
/// constructor (which needs no window, so they are made while the window opens) and taken up on first use. Text with characters outside the atlas is
/// noted; new atlases with them are rasterised off the frame, and swapped in at the start of a later frame (never
/// mid-frame, when queued draws may still use the old atlas). Until then those characters draw as a placeholder.
/// New characters are added to the atlas in use where it has room (the glyphs already there keep their places, and
/// only the pixels that changed are uploaded); past its room they go on a small page of their own.
/// </summary>
public sealed class RaylibFonts : IDisposable
{
    public const int BaseSize = 64;

    private readonly CodepointSet _codepoints;
    private readonly HashSet<int> _loaded = new();
    private readonly Task<(Face Regular, Face Bold)> _faces;

    // The atlases' code points in the order of their glyphs: the first set sorted, later ones as they were noted.
    private int[] _atlasOrder = [];

    // Atlases are uploaded on the thread with the graphics context alone; before it is known, none is.
    private volatile int _windowThread = -1;
    private Rebuild? _initial;
    private Rebuild? _pending;

    public RaylibFonts(string? regularPath = null, string? boldPath = null, string? extraCharacters = null)
    {
        _codepoints = new CodepointSet(extraCharacters);

        // Asking fontconfig starts a process per face: that, and reading the files, is not the window's to wait for.
        // The first frame draws with these atlases, so they are made on threads of their own, not queued behind
        // whatever else was handed to the pool at start-up.
        _faces = OnOwnThread(() =>
        {
            regularPath ??= FontLocator.FindRegular();
            boldPath ??= FontLocator.FindBold();
            if (regularPath == null)
            {
                EngineLog.LogWarning("No TrueType UI font (DejaVu Sans) was found; text uses the built-in pixel font.");
            }

            var regular = new Face(regularPath);

            // Finding the graphics library's entry points is the first atlas update's to pay otherwise.
            TextureUpload.Prepare();
            return (regular, boldPath != null && boldPath != regularPath ? new Face(boldPath) : regular);
        });

        // The first atlases hold every code point known now, sorted, built anew once the files are read.
        var codepoints = _codepoints.ToArray();
        var faces = _faces;
        _atlasOrder = codepoints;
        _initial = new Rebuild(
            codepoints,
            codepoints,
            OnOwnThread(() => faces.GetAwaiter().GetResult().Regular.Raster(codepoints)),
            OnOwnThread(() => faces.GetAwaiter().GetResult() is var (regular, bold) && !ReferenceEquals(bold, regular) ? bold.Raster(codepoints) : null));
    }

    private static Task<T> OnOwnThread<T>(Func<T> work) =>
        Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    // Both wait for the files, which the first atlases need long before anyone asks.
    private Face RegularFace => _faces.Result.Regular;

    private Face BoldFace => _faces.Result.Bold;

    /// <summary>Whether text uses a TrueType font rather than the built-in pixel font.</summary>
    public bool HasTrueType => Ready().RegularFace.IsTrueType;

    public int GlyphCount => Ready().RegularFace.GlyphCount;

    /// <summary>
    /// Changes when measurements made before may not hold: at the first atlas, and when text switches between the
    /// pixel font and a TrueType one. New characters leave the others' widths as they were.
    /// </summary>
    public int Version { get; private set; }

    /// <summary>Counts the atlases taken up: text that measured a placeholder before the last one may have its glyph now.</summary>
    public int Coverage { get; private set; }

    /// <summary>Whether new characters are being rasterised into atlases not yet in use.</summary>
    public bool RebuildPending => _pending != null;

    /// <summary>Whether atlases made off the frame are finished and will be taken up at the start of the next frame.</summary>
    public bool NewAtlasReady => _pending?.IsDone == true;

    /// <summary>The font of the first atlas page, which has every character known at the start.</summary>
    public Font Get(bool bold) => bold ? Ready().BoldFace.Font : Ready().RegularFace.Font;

    /// <summary>Whether every character of the line is on the first page, so <see cref="Get"/>'s font draws it whole.</summary>
    public bool OnFirstPage(ReadOnlySpan<char> line, bool bold) => (bold ? Ready().BoldFace : Ready().RegularFace).OnFirstPage(line);

    /// <summary>The font of the atlas page with the character.</summary>
    public Font FontFor(int codepoint, bool bold) => (bold ? Ready().BoldFace : Ready().RegularFace).FontFor(codepoint);

    public FontMetrics Metrics(bool bold) => bold ? Ready().BoldFace.Metrics : Ready().RegularFace.Metrics;

    /// <summary>
    /// The furthest a character of the first page reaches across from where it is placed (its advance, or its picture's
    /// right edge when that lies further), per pixel of font size.
    /// </summary>
    public float WidestCharacter(bool bold) => (bold ? Ready().BoldFace : Ready().RegularFace).WidestCharacter;

    /// <summary>The rasteriser's size (ascent to descent, in pixels) for an em size.</summary>
    public float PixelSize(float fontSize, bool bold) => fontSize * Metrics(bold).AscentDescentPerEm;

    /// <summary>Extra advance between characters: none for TrueType, which has kerned advances; the pixel font needs air.</summary>
    public float Spacing(float pixelSize, bool bold) => (bold ? Ready().BoldFace : Ready().RegularFace).IsTrueType ? 0f : pixelSize / 10f;

    /// <summary>Whether the atlases in use have the character (others are measured and drawn as the placeholder).</summary>
    public bool HasGlyph(int codepoint) => Ready()._loaded.Contains(codepoint);

    /// <summary>Makes sure later frames can draw every character of the text.</summary>
    public void Note(ReadOnlySpan<char> text) => _codepoints.Add(text);

    /// <summary>
    /// Swaps in atlases finished off the frame, and starts rasterising new ones when characters were noted since the
    /// last; call between frames.
    /// </summary>
    public void Refresh()
    {
        Ready();
        if (_pending != null)
        {
            if (!_pending.IsDone)
            {
                return;
            }

            Apply(_pending);
            _pending = null;
        }

        StartNewAtlases();
    }

    /// <summary>
    /// Starts rasterising characters noted since the atlases under way or in use, unless atlases are under way; call
    /// at the end of a frame, so the work runs while the frame is presented.
    /// </summary>
    public void StartNewAtlases()
    {
        if (_pending == null && _initial == null && _codepoints.Count != _atlasOrder.Length)
        {
            _pending = StartRebuild();
        }
    }

    /// <summary>
    /// Lets go of the pixels each face keeps of its atlases in use (with their mipmaps, some megabytes a face) to extend
    /// them in place, unless atlases are under way; false then. For a window whose texts have settled: nearly every
    /// character it will show is in the atlases by now, and one noted later goes on a small page of its own, as after
    /// a failed extension. Call between frames.
    /// </summary>
    public bool ReleaseKeptPixels()
    {
        if (_initial != null || _pending != null)
        {
            return false;
        }

        RegularFace.ReleaseKeptPixels();
        if (!ReferenceEquals(BoldFace, RegularFace))
        {
            BoldFace.ReleaseKeptPixels();
        }

        return true;
    }

    /// <summary>Waits for atlases under way and takes them up now (for a caller that must draw them this frame).</summary>
    public void Flush()
    {
        Ready();
        if (_pending != null)
        {
            Apply(_pending);
            _pending = null;
        }
    }

    /// <summary>
    /// Called on the window's thread once the window is open: the first atlases are uploaded there, at their first use.
    /// Text measured before (on a worker building the first scene, say) measures nothing and is measured again, as
    /// <see cref="Version"/> changes when the atlases are taken up.
    /// </summary>
    public void WindowOpened() => _windowThread = Environment.CurrentManagedThreadId;

    public void Dispose()
    {
        _initial?.Discard();
        _initial = null;
        _pending?.Discard();
        _pending = null;
        RegularFace.Dispose();
        if (!ReferenceEquals(BoldFace, RegularFace))
        {
            BoldFace.Dispose();
        }
    }

    private RaylibFonts Ready()
    {
        if (_initial != null && _windowThread == Environment.CurrentManagedThreadId)
        {
            var initial = _initial;
            _initial = null;
            Apply(initial);
        }

        return this;
    }

    private Rebuild StartRebuild()
    {
        var added = _atlasOrder.Length == 0 ? _codepoints.ToArray() : _codepoints.Since(_atlasOrder.Length);
        var codepoints = _atlasOrder.Length == 0 ? added : [.. _atlasOrder, .. added];
        var bold = ReferenceEquals(BoldFace, RegularFace) ? null : BoldFace;
        _atlasOrder = codepoints;
        return new Rebuild(codepoints, added, RegularFace.Rasterise(codepoints, added), bold?.Rasterise(codepoints, added));
    }

    private void Apply(Rebuild rebuild)
    {
        var trueType = RegularFace.IsTrueType;
        _loaded.UnionWith(rebuild.Added);
        RegularFace.Load(rebuild.Regular.Result, rebuild.Codepoints.Length);
        if (!ReferenceEquals(BoldFace, RegularFace))
        {
            BoldFace.Load(rebuild.Bold!.Result, rebuild.Codepoints.Length);
        }

        if (Version == 0 || RegularFace.IsTrueType != trueType)
        {
            Version++;
        }

        Coverage++;
    }

    /// <summary>Atlases being rasterised for one set of code points.</summary>
    private sealed class Rebuild(int[] codepoints, int[] added, Task<FontRaster?> regular, Task<FontRaster?>? bold)
    {
        public int[] Codepoints { get; } = codepoints;

        /// <summary>The code points not in the atlases this one follows (all of them for the first).</summary>
        public int[] Added { get; } = added;

        public Task<FontRaster?> Regular { get; } = regular;

        public Task<FontRaster?>? Bold { get; } = bold;

        public bool IsDone => Regular.IsCompleted && (Bold?.IsCompleted ?? true);

        /// <summary>Waits for the work and frees what it made.</summary>
        public void Discard()
        {
            Regular.Result?.Dispose();
            Bold?.Result?.Dispose();
        }
    }

    /// <summary>
    /// One font file and its atlas pages: the first, built whole with the characters known at the start, then pages
    /// for characters that came later and found no room in the page before. Text whose characters are all on the first
    /// page (nearly all of it) is measured and drawn with the first page's font alone.
    /// </summary>
    private sealed unsafe class Face : IDisposable
    {
        // Room for about seventy more glyphs at the base size: its texture is made in a fraction of a large atlas's time.
        private const int PageSize = 512;

        private readonly string? _path;
        private readonly byte[]? _data;
        private readonly List<Page> _pages = new();

        // The page of each character past the first page's.
        private readonly Dictionary<int, int> _pageOf = new();
        private FontMetrics _metrics = FontMetrics.Fallback;
        private Font? _pixelFont;
        private (uint Texture, int Count, float PerPixel) _widest;

        public Face(string? path)
        {
            _path = path;
            if (path != null)
            {
                try
                {
                    _data = File.ReadAllBytes(path);
                    _metrics = FontMetrics.Parse(_data) ?? FontMetrics.Fallback;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    EngineLog.LogWarning($"The font '{path}' could not be read ({e.Message}); text uses the built-in pixel font.");
                }
            }
        }

        /// <summary>The first page's font; the pixel font (which exists only once the window is open) before one.</summary>
        public Font Font => _pages.Count > 0 ? _pages[0].Font : PixelFont();

        /// <summary>See <see cref="RaylibFonts.WidestCharacter"/>; measured again whenever the first page changes.</summary>
        public unsafe float WidestCharacter
        {
            get
            {
                var font = Font;
                if (_widest.Texture != font.Texture.Id || _widest.Count != font.GlyphCount)
                {
                    var widest = 0f;
                    for (var i = 0; i < font.GlyphCount; i++)
                    {
                        widest = MathF.Max(widest, MathF.Max(font.Glyphs[i].AdvanceX, font.Glyphs[i].OffsetX + font.Recs[i].Width));
                    }

                    _widest = (font.Texture.Id, font.GlyphCount, font.BaseSize > 0 ? widest / font.BaseSize : 0f);
                }

                return _widest.PerPixel;
            }
        }

        /// <summary>The file's metrics while its atlas is in use; the pixel font's otherwise.</summary>
        public FontMetrics Metrics => IsTrueType ? _metrics : FontMetrics.Fallback;

        public bool IsTrueType => _pages.Count > 0;

        // Asked before the window is open, the pixel font is still empty: it is kept only once it has its texture.
        private Font PixelFont()
        {
            if (_pixelFont is { } kept)
            {
                return kept;
            }

            var font = RL.GetFontDefault();
            if (font.Texture.Id != 0)
            {
                _pixelFont = font;
            }

            return font;
        }

        public int GlyphCount
        {
            get
            {
                var count = 0;
                foreach (var page in _pages)
                {
                    count += page.Font.GlyphCount;
                }

                return _pages.Count > 0 ? count : Font.GlyphCount;
            }
        }

        /// <summary>Whether every character of the line is on the first page.</summary>
        public bool OnFirstPage(ReadOnlySpan<char> line)
        {
            if (_pageOf.Count == 0)
            {
                return true;
            }

            foreach (var rune in line.EnumerateRunes())
            {
                if (_pageOf.ContainsKey(rune.Value))
                {
                    return false;
                }
            }

            return true;
        }

        /// <summary>The font of the page with the character; the first page's for one on none (its placeholder).</summary>
        public Font FontFor(int codepoint) => _pageOf.TryGetValue(codepoint, out var page) ? _pages[page].Font : Font;

        /// <summary>Rasterises the first page anew on this thread; none without a font file.</summary>
        public FontRaster? Raster(int[] codepoints) =>
            _data == null ? null : FontRaster.Build(_data, codepoints, BaseSize) ?? OnPage(_data, codepoints);

        /// <summary>
        /// Starts rasterising on a worker: the first page with all the code points, then <paramref name="added"/>
        /// after the last page's glyphs where it has room, else on a page of their own; none without a font file. The
        /// last page must stay as it is until the work is done.
        /// </summary>
        public Task<FontRaster?> Rasterise(int[] codepoints, int[] added)
        {
            var data = _data;
            if (data == null)
            {
                return Task.FromResult<FontRaster?>(null);
            }

            if (_pages.Count == 0)
            {
                return Task.Run(() => Raster(codepoints));
            }

            var (font, atlas) = (_pages[^1].Font, _pages[^1].Atlas);
            return Task.Run(() => (atlas.Data != null ? FontRaster.Extend(data, font, atlas, added, BaseSize) : null) ?? OnPage(data, added));
        }

        /// <summary>The code points on the smallest page they fit.</summary>
        private static FontRaster? OnPage(byte[] data, int[] codepoints)
        {
            for (var size = PageSize; size <= PageSize * 4; size *= 2)
            {
                if (FontRaster.Page(data, codepoints, BaseSize, size) is { } page)
                {
                    return page;
                }
            }

            return null;
        }

        /// <summary>Takes up the rasterised glyphs; keeps the pages as they were when that failed.</summary>
        public void Load(FontRaster? raster, int requested)
        {
            if (_data == null)
            {
                raster?.Dispose();
                return;
            }

            // An extended page gets only what changed written into its texture: the frame that takes it up pays a
            // small copy, not the storage of a new texture. The draws of this frame are queued after it.
            var extended = raster?.Changed != null ? _pages[^1] : null;
            var font = raster?.ToFont(extended?.Font.Texture);
            var atlas = font != null ? raster!.TakeAtlas() : default;
            raster?.Dispose();
            if (font is not { } loaded || loaded.GlyphCount == 0)
            {
                EngineLog.LogError($"The font '{_path}' could not be rasterised; {(IsTrueType ? "the characters already shown stay in use" : "text uses the built-in pixel font")}.");
                if (font is { } unusable)
                {
                    RL.UnloadFont(unusable);
                }

                // The extension wrote into the page's kept pixels, which no longer match its texture: the next
                // characters go on a page of their own.
                if (extended != null)
                {
                    RL.UnloadImage(extended.Atlas);
                    extended.Atlas = default;
                }
                else
                {
                    RL.UnloadImage(atlas);
                }

                return;
            }

            var first = 0;
            if (extended != null)
            {
                // The extension's glyph list holds the old glyphs' images.
                var old = extended.Font;
                first = old.GlyphCount;
                RL.MemFree(old.Glyphs);
                RL.MemFree(old.Recs);
                if (old.Texture.Id != loaded.Texture.Id)
                {
                    RL.UnloadTexture(old.Texture);
                }

                extended.Font = loaded;
                extended.Atlas = atlas;
            }
            else
            {
                _pages.Add(new Page(loaded, atlas));
            }

            var index = _pages.Count - 1;
            for (var i = first; i < loaded.GlyphCount && index > 0; i++)
            {
                _pageOf[loaded.Glyphs[i].Value] = index;
            }

            if (GlyphCount != requested)
            {
                EngineLog.LogWarning($"The font '{_path}' produced {GlyphCount} glyphs for {requested} requested characters.");
            }
        }

        /// <summary>Frees every page's kept pixels; characters that come later go on a page of their own.</summary>
        public void ReleaseKeptPixels()
        {
            foreach (var page in _pages)
            {
                RL.UnloadImage(page.Atlas);
                page.Atlas = default;
            }
        }

        public void Dispose()
        {
            foreach (var page in _pages)
            {
                RL.UnloadFont(page.Font);
                RL.UnloadImage(page.Atlas);
            }

            _pages.Clear();
            _pageOf.Clear();
        }

        /// <summary>A page's font, and its pixels with mipmaps as uploaded, from which new glyphs extend it.</summary>
        private sealed class Page(Font font, Image atlas)
        {
            public Font Font { get; set; } = font;

            public Image Atlas { get; set; } = atlas;
        }
    }
}
