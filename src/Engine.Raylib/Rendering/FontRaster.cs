namespace Engine.Raylib;

/// <summary>
/// A font's glyphs rasterised into an atlas image with its mipmaps, in memory only. Building one touches no graphics
/// state, so it runs on any thread; the window thread then turns it into a drawable font with <see cref="ToFont"/>,
/// which is one texture upload. Not taken over by a font, it must be disposed.
/// </summary>
internal sealed unsafe class FontRaster : IDisposable
{
    // What the rasteriser leaves around each glyph so bilinear sampling never bleeds a neighbour in.
    private const int GlyphPadding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;

    private FontRaster(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count, int baseSize)
    {
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
        Count = count;
        BaseSize = baseSize;
    }

    public int Count { get; }

    public int BaseSize { get; }

    /// <summary>Rasterises the code points from the font file's bytes; none when the data yields no glyphs.</summary>
    public static FontRaster? Build(byte[] data, int[] codepoints, int baseSize)
    {
        fixed (byte* file = data)
        fixed (int* points = codepoints)
        {
            var glyphs = RL.LoadFontData(file, data.Length, baseSize, points, codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                return null;
            }

            Rectangle* recs = null;
            var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, baseSize, GlyphPadding, 0);
            if (atlas.Data == null || recs == null)
            {
                RL.UnloadFontData(glyphs, codepoints.Length);
                if (recs != null)
                {
                    RL.MemFree(recs);
                }

                return null;
            }

            // Mipmaps keep small text (a quarter of the base size and less) smooth instead of shimmering; made here,
            // off the window thread, they leave the swap only an upload.
            RL.ImageMipmaps(&atlas);
            return new FontRaster(glyphs, recs, atlas, codepoints.Length, baseSize);
        }
    }

    /// <summary>
    /// Uploads the atlas and hands glyphs and rectangles to the font (unloaded with it); call on the window thread. An
    /// atlas of the size, format and levels of <paramref name="reuse"/> is written into that texture, which the font
    /// then shares: the caller frees only the old font's glyphs, not its texture.
    /// </summary>
    public Font? ToFont(Texture2D? reuse = null)
    {
        Texture2D texture;
        if (reuse is { } kept && Count > 0 && kept.Width == _atlas.Width && kept.Height == _atlas.Height
            && kept.Format == _atlas.Format && kept.Mipmaps == _atlas.Mipmaps && TextureUpload.Replace(kept.Id, _atlas))
        {
            texture = kept;
        }
        else
        {
            texture = RL.LoadTextureFromImage(_atlas);
            if (texture.Id == 0)
            {
                return null;
            }

            RL.SetTextureFilter(texture, TextureFilter.Trilinear);
        }

        var font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = Count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = _recs,
            Glyphs = _glyphs,
        };
        _recs = null;
        _glyphs = null;
        RL.UnloadImage(_atlas);
        _atlas = default;
        return font;
    }

    public void Dispose()
    {
        if (_glyphs != null)
        {
            RL.UnloadFontData(_glyphs, Count);
            _glyphs = null;
        }

        if (_recs != null)
        {
            RL.MemFree(_recs);
            _recs = null;
        }

        if (_atlas.Data != null)
        {
            RL.UnloadImage(_atlas);
            _atlas = default;
        }
    }
}
