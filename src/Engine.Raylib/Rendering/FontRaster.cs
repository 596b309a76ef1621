namespace Engine.Raylib;

/// <summary>
/// A font's glyphs rasterised into an atlas image with its mipmaps, in memory only. Building one touches no graphics
/// state, so it runs on any thread; the window thread then turns it into a drawable font with <see cref="ToFont"/>,
/// which is one texture upload. Not taken over by a font, it must be disposed. An atlas can also be extended: new
/// glyphs go into the room the atlas in use has left, and only the pixels that changed are uploaded.
/// </summary>
internal sealed unsafe class FontRaster : IDisposable
{
    // What the rasteriser leaves around each glyph so bilinear sampling never bleeds a neighbour in.
    private const int GlyphPadding = 4;

    // How many rows of the next mipmap level a changed row can reach (the downscale filter spans a few pixels), with
    // room to spare; a strip of rows that much wider on each side makes those rows as the whole level would.
    private const int FilterReach = 4;

    private readonly int _shared;
    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;

    private FontRaster(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count, int baseSize, int shared = 0, PixelRegion[]? changed = null)
    {
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
        Count = count;
        BaseSize = baseSize;
        _shared = shared;
        Changed = changed;
    }

    public int Count { get; }

    public int BaseSize { get; }

    /// <summary>The atlas's pixels, every mipmap level after the other.</summary>
    public Image Atlas => _atlas;

    /// <summary>The glyphs and their places as a font with no texture, for reading them.</summary>
    public Font Glyphs => new() { BaseSize = BaseSize, GlyphCount = Count, GlyphPadding = GlyphPadding, Recs = _recs, Glyphs = _glyphs };

    /// <summary>Every level's pixels, one after the other.</summary>
    public ReadOnlySpan<byte> Pixels
    {
        get
        {
            var bytes = 0;
            var (width, height) = (_atlas.Width, _atlas.Height);
            for (var level = 0; level < _atlas.Mipmaps; level++)
            {
                bytes += RL.GetPixelDataSize(width, height, _atlas.Format);
                (width, height) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
            }

            return new ReadOnlySpan<byte>(_atlas.Data, bytes);
        }
    }

    /// <summary>A glyph's code point, offsets and advance, and its place in the atlas.</summary>
    public (int Value, int OffsetX, int OffsetY, int AdvanceX, Rectangle Place) Glyph(int index) =>
        (_glyphs[index].Value, _glyphs[index].OffsetX, _glyphs[index].OffsetY, _glyphs[index].AdvanceX, _recs[index]);

    /// <summary>
    /// For an extension, what changed at each mipmap level against the atlas it extends (the glyphs it shares with
    /// that font's keep their images, places and pixels); null for an atlas built whole.
    /// </summary>
    public PixelRegion[]? Changed { get; }

    /// <summary>
    /// Rasterises the code points from the font file's bytes; none when the data yields no glyphs or the atlas builder
    /// found no room for some (it sizes the atlas from an estimate, which falls short for a few wide glyphs).
    /// </summary>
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

            // A glyph the builder could not place is left with no place, or with whatever its memory held.
            for (var i = 0; i < codepoints.Length; i++)
            {
                var place = recs[i];
                if (!(place.X >= GlyphPadding && place.Y >= GlyphPadding && place.X + place.Width <= atlas.Width && place.Y + place.Height <= atlas.Height))
                {
                    RL.UnloadFontData(glyphs, codepoints.Length);
                    RL.MemFree(recs);
                    RL.UnloadImage(atlas);
                    return null;
                }
            }

            // Mipmaps keep small text (a quarter of the base size and less) smooth instead of shimmering; made here,
            // off the window thread, they leave the swap only an upload.
            RL.ImageMipmaps(&atlas);
            return new FontRaster(glyphs, recs, atlas, codepoints.Length, baseSize);
        }
    }

    /// <summary>
    /// The atlas of <paramref name="font"/> (whose pixels with mipmaps are <paramref name="atlas"/>) with the glyphs of
    /// <paramref name="added"/> after its own, packed as <see cref="Build"/> packs them, so the result is what a build
    /// of all the code points in that order makes. The new glyphs are written into <paramref name="atlas"/> itself, in
    /// the room no glyph of the font uses, and its mipmaps made again where they reach (the texture in use keeps its
    /// own copy, so nothing drawn changes); the extension then shares that image. Reads the font without changing it.
    /// None, with the atlas untouched, when the glyphs do not fit in the room left or the atlas is not one this class
    /// built.
    /// </summary>
    public static FontRaster? Extend(byte[] data, Font font, Image atlas, int[] added, int baseSize)
    {
        var count = font.GlyphCount;
        if (count == 0 || added.Length == 0 || font.BaseSize != baseSize || atlas.Data == null
            || atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Mipmaps != LevelCount(atlas.Width, atlas.Height))
        {
            return null;
        }

        // The packer fills rows left to right; the next glyph goes after the last one, as a build would put it.
        // (A glyph the packer found no room for has an empty place at the corner, which no packed glyph has.)
        var last = font.Recs[count - 1];
        if (last.X < GlyphPadding)
        {
            return null;
        }

        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* points = added)
        {
            glyphs = RL.LoadFontData(file, data.Length, baseSize, points, added.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            return null;
        }

        var places = Place(glyphs, added.Length, (int)last.X + (int)last.Width + (2 * GlyphPadding), (int)last.Y, atlas.Width, atlas.Height, baseSize);
        if (places == null)
        {
            RL.UnloadFontData(glyphs, added.Length);
            return null;
        }

        var changed = Paint(atlas, glyphs, places);
        var total = count + added.Length;
        var allGlyphs = (GlyphInfo*)RL.MemAlloc((uint)(total * sizeof(GlyphInfo)));
        var allRecs = (Rectangle*)RL.MemAlloc((uint)(total * sizeof(Rectangle)));
        new ReadOnlySpan<GlyphInfo>(font.Glyphs, count).CopyTo(new Span<GlyphInfo>(allGlyphs, total));
        new ReadOnlySpan<GlyphInfo>(glyphs, added.Length).CopyTo(new Span<GlyphInfo>(allGlyphs + count, added.Length));
        new ReadOnlySpan<Rectangle>(font.Recs, count).CopyTo(new Span<Rectangle>(allRecs, total));
        places.CopyTo(new Span<Rectangle>(allRecs + count, added.Length));

        // The glyphs' images now belong to the combined list.
        RL.MemFree(glyphs);
        return new FontRaster(allGlyphs, allRecs, atlas, total, baseSize, count, changed);
    }

    /// <summary>
    /// The code points on an empty square atlas page of <paramref name="size"/> pixels, packed from its corner as
    /// <see cref="Build"/> packs them; none when they do not all fit.
    /// </summary>
    public static FontRaster? Page(byte[] data, int[] codepoints, int baseSize, int size)
    {
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* points = codepoints)
        {
            glyphs = RL.LoadFontData(file, data.Length, baseSize, points, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            return null;
        }

        var places = Place(glyphs, codepoints.Length, GlyphPadding, GlyphPadding, size, size, baseSize);
        if (places == null)
        {
            RL.UnloadFontData(glyphs, codepoints.Length);
            return null;
        }

        // White with no coverage but for a solid 3x3 corner at the bottom right, as the packer's atlas is before
        // glyphs go in.
        var bytes = size * size * 2;
        var pixels = (byte*)RL.MemAlloc((uint)bytes);
        new Span<ushort>(pixels, bytes / 2).Fill(BitConverter.IsLittleEndian ? (ushort)0x00FF : (ushort)0xFF00);
        for (var y = size - 3; y < size; y++)
        {
            new Span<ushort>(pixels + (((y * size) + size - 3) * 2), 3).Fill(0xFFFF);
        }
        var page = new Image { Data = pixels, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        Paste(page, glyphs, places);
        RL.ImageMipmaps(&page);

        var recs = (Rectangle*)RL.MemAlloc((uint)(codepoints.Length * sizeof(Rectangle)));
        places.CopyTo(new Span<Rectangle>(recs, codepoints.Length));
        return new FontRaster(glyphs, recs, page, codepoints.Length, baseSize);
    }

    /// <summary>
    /// Uploads the atlas and hands glyphs and rectangles to the font (unloaded with it); call on the window thread. An
    /// extension of the atlas in <paramref name="extended"/> is written into that texture where it changed, and the
    /// font then shares it: the caller frees only the old font's glyph list, not its texture. Anything else gets a
    /// texture of its own. The atlas image stays here, for <see cref="TakeAtlas"/>.
    /// </summary>
    public Font? ToFont(Texture2D? extended = null)
    {
        Texture2D texture;
        if (extended is { } kept && Changed != null && kept.Width == _atlas.Width && kept.Height == _atlas.Height
            && kept.Format == _atlas.Format && kept.Mipmaps == _atlas.Mipmaps && TextureUpload.Replace(kept.Id, _atlas, Changed))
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
        return font;
    }

    /// <summary>The atlas's pixels, which the caller then unloads; kept, they let a later extension skip a rebuild.</summary>
    public Image TakeAtlas()
    {
        var atlas = _atlas;
        _atlas = default;
        return atlas;
    }

    public void Dispose()
    {
        if (_glyphs != null)
        {
            // The first glyphs of an extension are the font's in use, images and all.
            for (var i = _shared; i < Count; i++)
            {
                RL.UnloadImage(_glyphs[i].Image);
            }

            RL.MemFree(_glyphs);
            _glyphs = null;
        }

        if (_recs != null)
        {
            RL.MemFree(_recs);
            _recs = null;
        }

        // An extension's atlas is the one it extended, which stays with its owner.
        if (_atlas.Data != null && Changed == null)
        {
            RL.UnloadImage(_atlas);
        }

        _atlas = default;
    }

    /// <summary>Places the glyphs from the cursor on, row after row; null when one falls below the atlas.</summary>
    private static Rectangle[]? Place(GlyphInfo* glyphs, int count, int x, int y, int width, int height, int baseSize)
    {
        var places = new Rectangle[count];
        for (var i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            // A character the font lacks comes as an empty image, which still takes its padding.
            if (image.Width * image.Height > 0 && (image.Format != PixelFormat.UncompressedGrayscale || image.Data == null))
            {
                return null;
            }

            if (x >= width - image.Width - (2 * GlyphPadding))
            {
                x = GlyphPadding;
                y += baseSize + (2 * GlyphPadding);
                if (y > height - baseSize - GlyphPadding)
                {
                    return null;
                }
            }

            places[i] = new Rectangle(x, y, image.Width, image.Height);
            x += image.Width + (2 * GlyphPadding);
        }

        return places;
    }

    /// <summary>
    /// Writes the glyphs' coverage into the atlas's top level and makes the mipmap levels again where that reaches,
    /// level by level from strips of full rows (so each row is made from the same pixels, the same way, as when the
    /// whole level is downscaled); returns what changed at each level.
    /// </summary>
    private static PixelRegion[] Paint(Image atlas, GlyphInfo* glyphs, Rectangle[] places)
    {
        const int PixelSize = 2;
        var regions = new PixelRegion[atlas.Mipmaps];
        regions[0] = Paste(atlas, glyphs, places);
        if (regions[0].IsEmpty)
        {
            return regions;
        }

        var pixels = (byte*)atlas.Data;
        int width = atlas.Width, height = atlas.Height;
        for (var level = 1; level < regions.Length; level++)
        {
            var next = pixels + RL.GetPixelDataSize(width, height, atlas.Format);
            int nextWidth = Math.Max(1, width / 2), nextHeight = Math.Max(1, height / 2);
            var changed = regions[level - 1];
            var outFrom = Math.Max(0, (changed.Y / 2) - FilterReach);
            var outTo = Math.Min(nextHeight, ((changed.Y + changed.Height + 1) / 2) + FilterReach);
            var inFrom = Math.Max(0, (outFrom - FilterReach) * 2);
            var inTo = Math.Min(height, (outTo + FilterReach) * 2);
            var whole = inFrom == 0 && inTo == height;

            var strip = new Image { Width = width, Height = inTo - inFrom, Mipmaps = 1, Format = atlas.Format };
            var stripBytes = RL.GetPixelDataSize(width, strip.Height, atlas.Format);
            strip.Data = RL.MemAlloc((uint)stripBytes);
            Buffer.MemoryCopy(pixels + RL.GetPixelDataSize(width, inFrom, atlas.Format), strip.Data, stripBytes, stripBytes);
            RL.ImageResize(&strip, nextWidth, whole ? nextHeight : strip.Height / 2);

            var rowBytes = nextWidth * PixelSize;
            var made = (byte*)strip.Data + ((long)(outFrom - (inFrom / 2)) * rowBytes);
            var kept = next + ((long)outFrom * rowBytes);
            var difference = PixelRegion.Difference(kept, made, nextWidth, outTo - outFrom, PixelSize);
            var bytes = (long)(outTo - outFrom) * rowBytes;
            Buffer.MemoryCopy(made, kept, bytes, bytes);
            RL.UnloadImage(strip);
            if (difference.IsEmpty)
            {
                break;
            }

            regions[level] = difference with { Y = difference.Y + outFrom };
            pixels = next;
            (width, height) = (nextWidth, nextHeight);
        }

        return regions;
    }

    /// <summary>Writes the glyphs' coverage into the atlas's top level at their places; returns the region they cover.</summary>
    private static PixelRegion Paste(Image atlas, GlyphInfo* glyphs, Rectangle[] places)
    {
        const int PixelSize = 2;
        var pixels = (byte*)atlas.Data;
        int top = int.MaxValue, bottom = -1, left = int.MaxValue, right = -1;
        for (var i = 0; i < places.Length; i++)
        {
            var image = glyphs[i].Image;
            var coverage = (byte*)image.Data;
            int x0 = (int)places[i].X, y0 = (int)places[i].Y;
            for (var y = 0; y < image.Height; y++)
            {
                // Grey stays white everywhere in the atlas; the glyph is its alpha.
                var row = pixels + ((((y0 + y) * atlas.Width) + x0) * PixelSize) + 1;
                for (var x = 0; x < image.Width; x++)
                {
                    row[x * PixelSize] = coverage[(y * image.Width) + x];
                }
            }

            if (image.Width * image.Height > 0)
            {
                (top, bottom) = (Math.Min(top, y0), Math.Max(bottom, y0 + image.Height - 1));
                (left, right) = (Math.Min(left, x0), Math.Max(right, x0 + image.Width - 1));
            }
        }

        return bottom < 0 ? default : new PixelRegion(left, top, right - left + 1, bottom - top + 1);
    }

    /// <summary>Levels of a full mipmap chain down to one pixel, the top one included.</summary>
    private static int LevelCount(int width, int height)
    {
        var levels = 1;
        while (width > 1 || height > 1)
        {
            (width, height) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
            levels++;
        }

        return levels;
    }
}
