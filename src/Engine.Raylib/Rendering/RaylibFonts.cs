namespace Engine.Raylib;

/// <summary>
/// The regular and bold UI fonts, rasterised once at a large base size and scaled down with bilinear filtering.
/// Text with characters outside the atlas is noted, and the atlas is rebuilt with them at the start of the next frame
/// (never mid-frame, when queued draws may still use the old atlas).
/// </summary>
public sealed class RaylibFonts : IDisposable
{
    public const int BaseSize = 64;

    private readonly CodepointSet _codepoints;
    private readonly Face _regular;
    private readonly Face _bold;
    private int _loadedCount;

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
        Reload();
    }

    /// <summary>Whether text uses a TrueType font rather than the built-in pixel font.</summary>
    public bool HasTrueType => _regular.IsTrueType;

    public int GlyphCount => _regular.Font.GlyphCount;

    public Font Get(bool bold) => bold ? _bold.Font : _regular.Font;

    public FontMetrics Metrics(bool bold) => bold ? _bold.Metrics : _regular.Metrics;

    /// <summary>The rasteriser's size (ascent to descent, in pixels) for an em size.</summary>
    public float PixelSize(float fontSize, bool bold) => fontSize * Metrics(bold).AscentDescentPerEm;

    /// <summary>Extra advance between characters: none for TrueType, which has kerned advances; the pixel font needs air.</summary>
    public float Spacing(float pixelSize, bool bold) => (bold ? _bold : _regular).IsTrueType ? 0f : pixelSize / 10f;

    /// <summary>Makes sure later frames can draw every character of the text.</summary>
    public void Note(string text) => _codepoints.Add(text);

    /// <summary>Rebuilds the atlases when new characters were noted; call between frames.</summary>
    public void Refresh()
    {
        if (_codepoints.Count != _loadedCount)
        {
            Reload();
        }
    }

    public void Dispose()
    {
        _regular.Dispose();
        if (!ReferenceEquals(_bold, _regular))
        {
            _bold.Dispose();
        }
    }

    private void Reload()
    {
        var codepoints = _codepoints.ToArray();
        _loadedCount = codepoints.Length;
        _regular.Load(codepoints);
        if (!ReferenceEquals(_bold, _regular))
        {
            _bold.Load(codepoints);
        }
    }

    /// <summary>One font file and its current atlas.</summary>
    private sealed class Face : IDisposable
    {
        private readonly string? _path;
        private readonly byte[]? _data;
        private FontMetrics _metrics = FontMetrics.Fallback;
        private bool _owned;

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

            Font = RL.GetFontDefault();
        }

        public Font Font { get; private set; }

        /// <summary>The file's metrics while its atlas is in use; the pixel font's otherwise.</summary>
        public FontMetrics Metrics => _owned ? _metrics : FontMetrics.Fallback;

        public bool IsTrueType => _owned;

        public void Load(int[] codepoints)
        {
            if (_data == null)
            {
                return;
            }

            var font = RL.LoadFontFromMemory(Path.GetExtension(_path!).ToLowerInvariant(), _data, BaseSize, codepoints, codepoints.Length);
            var isDefault = font.Texture.Id == RL.GetFontDefault().Texture.Id;
            if (isDefault || font.Texture.Id == 0 || font.GlyphCount == 0)
            {
                EngineLog.LogError($"The font '{_path}' could not be rasterised; {(_owned ? "the previous atlas stays in use" : "text uses the built-in pixel font")}.");
                if (!isDefault)
                {
                    RL.UnloadFont(font);
                }

                return;
            }

            if (font.GlyphCount != codepoints.Length)
            {
                EngineLog.LogWarning($"The font '{_path}' produced {font.GlyphCount} glyphs for {codepoints.Length} requested characters.");
            }

            // Mipmaps keep small text (a quarter of the base size and less) smooth instead of shimmering.
            RL.GenTextureMipmaps(ref font.Texture);
            RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            Dispose();
            Font = font;
            _owned = true;
        }

        public void Dispose()
        {
            if (_owned)
            {
                RL.UnloadFont(Font);
                _owned = false;
                Font = RL.GetFontDefault();
            }
        }
    }
}
