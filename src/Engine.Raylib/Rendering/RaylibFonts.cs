namespace Engine.Raylib;

/// <summary>
/// The regular and bold UI fonts, rasterised once at a large base size and scaled down with bilinear filtering.
/// Rasterising runs on worker threads: the first atlases are started in the constructor (which needs no window, so
/// they are made while the window opens) and taken up on first use. Text with characters outside the atlas is
/// noted; new atlases with them are rasterised off the frame, and swapped in at the start of a later frame (never
/// mid-frame, when queued draws may still use the old atlas). Until then those characters draw as a placeholder.
/// New characters are added to the atlas in use where it has room (the glyphs already there keep their places, and
/// only the pixels that changed are uploaded); an atlas with no room left is built anew, larger.
/// </summary>
public sealed class RaylibFonts : IDisposable
{
    public const int BaseSize = 64;

    private readonly CodepointSet _codepoints;
    private readonly HashSet<int> _loaded = new();
    private readonly Face _regular;
    private readonly Face _bold;

    // The atlases' code points in the order of their glyphs: the first set sorted, later ones as they were noted.
    private int[] _atlasOrder = [];
    private Rebuild? _initial;
    private Rebuild? _pending;

    public RaylibFonts(string? regularPath = null, string? boldPath = null, string? extraCharacters = null)
    {
        _codepoints = new CodepointSet(extraCharacters);
        regularPath ??= FontLocator.FindRegular();
        boldPath ??= FontLocator.FindBold();
        if (regularPath == null)
        {
            EngineLog.LogWarning("No TrueType UI font (DejaVu Sans) was found; text uses the built-in pixel font.");
        }

        _regular = new Face(regularPath);
        _bold = boldPath != null && boldPath != regularPath ? new Face(boldPath) : _regular;
        _initial = StartRebuild();
    }

    /// <summary>Whether text uses a TrueType font rather than the built-in pixel font.</summary>
    public bool HasTrueType => Ready()._regular.IsTrueType;

    public int GlyphCount => Ready()._regular.Font.GlyphCount;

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

    public Font Get(bool bold) => bold ? Ready()._bold.Font : Ready()._regular.Font;

    public FontMetrics Metrics(bool bold) => bold ? Ready()._bold.Metrics : Ready()._regular.Metrics;

    /// <summary>The rasteriser's size (ascent to descent, in pixels) for an em size.</summary>
    public float PixelSize(float fontSize, bool bold) => fontSize * Metrics(bold).AscentDescentPerEm;

    /// <summary>Extra advance between characters: none for TrueType, which has kerned advances; the pixel font needs air.</summary>
    public float Spacing(float pixelSize, bool bold) => (bold ? Ready()._bold : Ready()._regular).IsTrueType ? 0f : pixelSize / 10f;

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

    public void Dispose()
    {
        _initial?.Discard();
        _initial = null;
        _pending?.Discard();
        _pending = null;
        _regular.Dispose();
        if (!ReferenceEquals(_bold, _regular))
        {
            _bold.Dispose();
        }
    }

    private RaylibFonts Ready()
    {
        if (_initial != null)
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
        var bold = ReferenceEquals(_bold, _regular) ? null : _bold;
        _atlasOrder = codepoints;
        return new Rebuild(codepoints, added, _regular.Rasterise(codepoints, added), bold?.Rasterise(codepoints, added));
    }

    private void Apply(Rebuild rebuild)
    {
        var trueType = _regular.IsTrueType;
        _loaded.UnionWith(rebuild.Added);
        _regular.Load(rebuild.Regular.Result, rebuild.Codepoints.Length);
        if (!ReferenceEquals(_bold, _regular))
        {
            _bold.Load(rebuild.Bold!.Result, rebuild.Codepoints.Length);
        }

        if (Version == 0 || _regular.IsTrueType != trueType)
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

    /// <summary>One font file and its current atlas.</summary>
    private sealed unsafe class Face : IDisposable
    {
        private readonly string? _path;
        private readonly byte[]? _data;
        private FontMetrics _metrics = FontMetrics.Fallback;
        private Font? _font;
        private bool _owned;

        // The atlas's pixels and mipmaps as uploaded, from which new glyphs extend it without a rebuild.
        private Image _atlas;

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

        // The pixel font exists only once the window is open, so it is asked for when first needed.
        public Font Font => _font ??= RL.GetFontDefault();

        /// <summary>The file's metrics while its atlas is in use; the pixel font's otherwise.</summary>
        public FontMetrics Metrics => _owned ? _metrics : FontMetrics.Fallback;

        public bool IsTrueType => _owned;

        /// <summary>
        /// Starts rasterising the code points on a worker: the atlas in use with <paramref name="added"/> after its
        /// glyphs where it has room for them, else all of them anew; none without a font file. The atlas in use must
        /// stay as it is until the work is done.
        /// </summary>
        public Task<FontRaster?> Rasterise(int[] codepoints, int[] added)
        {
            var data = _data;
            if (data == null)
            {
                return Task.FromResult<FontRaster?>(null);
            }

            var extend = _owned && _atlas.Data != null && added.Length < codepoints.Length;
            var font = extend ? Font : default;
            var atlas = _atlas;
            return Task.Run(() => (extend ? FontRaster.Extend(data, font, atlas, added, BaseSize) : null) ?? FontRaster.Build(data, codepoints, BaseSize));
        }

        /// <summary>Makes the rasterised atlas the one in use; keeps the current one when it failed.</summary>
        public void Load(FontRaster? raster, int requested)
        {
            if (_data == null)
            {
                raster?.Dispose();
                return;
            }

            // A rebuilt atlas of the same size goes into the texture in use, and an extended one only where it
            // changed: the frame that takes it up then pays a copy, not the storage of a new texture. The draws of
            // this frame are queued after it, with the new glyphs.
            Font? previous = _owned ? Font : null;
            var extended = raster?.Changed != null;
            var font = raster?.ToFont(previous?.Texture);
            var atlas = font != null ? raster!.TakeAtlas() : default;
            raster?.Dispose();
            if (font is not { } loaded || loaded.GlyphCount == 0)
            {
                EngineLog.LogError($"The font '{_path}' could not be rasterised; {(_owned ? "the previous atlas stays in use" : "text uses the built-in pixel font")}.");
                if (font is { } unusable)
                {
                    RL.UnloadFont(unusable);
                }

                // An extension wrote into the kept atlas, which no longer matches the texture: the next atlas is built whole.
                if (extended)
                {
                    RL.UnloadImage(_atlas);
                    _atlas = default;
                }
                else
                {
                    RL.UnloadImage(atlas);
                }

                return;
            }

            if (loaded.GlyphCount != requested)
            {
                EngineLog.LogWarning($"The font '{_path}' produced {loaded.GlyphCount} glyphs for {requested} requested characters.");
            }

            if (previous is { } old)
            {
                // An extension's glyph list holds the old glyphs' images; a whole new atlas has its own.
                if (extended)
                {
                    RL.MemFree(old.Glyphs);
                }
                else
                {
                    RL.UnloadFontData(old.Glyphs, old.GlyphCount);
                }

                RL.MemFree(old.Recs);
                if (old.Texture.Id != loaded.Texture.Id)
                {
                    RL.UnloadTexture(old.Texture);
                }
            }

            if (atlas.Data != _atlas.Data)
            {
                RL.UnloadImage(_atlas);
            }

            _atlas = atlas;
            _font = loaded;
            _owned = true;
        }

        public void Dispose()
        {
            if (_owned)
            {
                RL.UnloadFont(Font);
                _owned = false;
                _font = null;
            }

            RL.UnloadImage(_atlas);
            _atlas = default;
        }
    }
}
