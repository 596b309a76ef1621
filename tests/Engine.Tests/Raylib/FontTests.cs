using System.Buffers.Binary;
using Engine.Raylib;
using Engine.Tests.Device;

namespace Engine.Tests.Raylib;

public sealed class FontTests
{
    [Fact]
    public void TheAtlasStartsWithAsciiLatin1AndTheCallersCharactersAndGrowsOnlyWithNewOnes()
    {
        var set = new CodepointSet("Ω");

        Assert.True(set.Contains('A') && set.Contains('é') && set.Contains('Ω') && set.Contains('…'));
        Assert.False(set.Contains('\n'));
        var before = set.Count;
        Assert.False(set.Add("Hello, wörld\n\t"));
        Assert.True(set.Add("жж🚀"));
        Assert.Equal(before + 2, set.Count);
        Assert.True(set.Contains(0x1F680)); // a character outside the basic plane counts once, not as two halves
    }

    [Fact]
    public void GlyphsAddedToAnAtlasLandAsAWholeBuildPutsThemAndTheChangedRegionsHoldEveryChange()
    {
        var data = UiFont();
        var first = new CodepointSet().ToArray();
        int[] added = ['Ж', 'λ', 'ж', '中'];
        using var start = FontRaster.Build(data, first, RaylibFonts.BaseSize)!;
        using var whole = FontRaster.Build(data, [.. first, .. added], RaylibFonts.BaseSize)!;
        var before = start.Pixels.ToArray();

        using var extended = FontRaster.Extend(data, start.Glyphs, start.Atlas, added, RaylibFonts.BaseSize)!;

        // Pixels of every level, places and glyph metrics are those of the whole build: text laid out or drawn with
        // the first atlas's glyphs draws the same with the extended one.
        Assert.Equal((whole.Atlas.Width, whole.Atlas.Height, whole.Atlas.Mipmaps), (extended.Atlas.Width, extended.Atlas.Height, extended.Atlas.Mipmaps));
        Assert.True(whole.Pixels.SequenceEqual(extended.Pixels));
        Assert.Equal(whole.Count, extended.Count);
        for (var i = 0; i < whole.Count; i++)
        {
            Assert.Equal(whole.Glyph(i), extended.Glyph(i));
        }

        // Outside each level's changed region the pixels are those the first atlas had; the top level's region is the
        // new glyphs' row.
        var regions = extended.Changed!;
        Assert.Equal(start.Atlas.Mipmaps, regions.Length);
        Assert.Equal((int)extended.Glyph(first.Length).Place.Y, regions[0].Y);
        Assert.InRange(regions[0].Height, 1, RaylibFonts.BaseSize);
        var earlier = before.AsSpan();
        var after = extended.Pixels;
        var (width, height) = (start.Atlas.Width, start.Atlas.Height);
        for (var level = 0; level < regions.Length; level++)
        {
            var r = regions[level];
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    if (x < r.X || x >= r.X + r.Width || y < r.Y || y >= r.Y + r.Height)
                    {
                        var at = ((y * width) + x) * 2;
                        Assert.True(earlier[at + 1] == after[at + 1], $"level {level} ({x}, {y})");
                    }
                }
            }

            var size = width * height * 2;
            earlier = earlier[size..];
            after = after[size..];
            (width, height) = (Math.Max(1, width / 2), Math.Max(1, height / 2));
        }

        // Extended again, past the end of the row, it still matches a whole build.
        var more = Enumerable.Range(0x0430, 20).ToArray();
        using var again = FontRaster.Extend(data, extended.Glyphs, extended.Atlas, more, RaylibFonts.BaseSize)!;
        using var wholeAgain = FontRaster.Build(data, [.. first, .. added, .. more], RaylibFonts.BaseSize)!;
        Assert.True(again.Glyph(again.Count - 1).Place.Y > regions[0].Y);
        Assert.True(wholeAgain.Pixels.SequenceEqual(again.Pixels));
        Assert.Equal(wholeAgain.Glyph(wholeAgain.Count - 1), again.Glyph(again.Count - 1));
    }

    [Fact]
    public void GlyphsPastAnAtlasRoomGoOnAPageOfTheirOwnPackedFromItsCorner()
    {
        var data = UiFont();
        using var start = FontRaster.Build(data, new CodepointSet().ToArray(), RaylibFonts.BaseSize)!;
        var many = Enumerable.Range(0x100, 0x180).Concat(Enumerable.Range(0x400, 0x100)).ToArray();
        Assert.Null(FontRaster.Extend(data, start.Glyphs, start.Atlas, many, RaylibFonts.BaseSize));
        Assert.Null(FontRaster.Page(data, many, RaylibFonts.BaseSize, 512));

        // The atlas builder's own estimate falls short for these; it leaves one without a place (or with garbage).
        int[] wide = ['Ж', 'λ', 'ж', '中'];
        Assert.Null(FontRaster.Build(data, wide, RaylibFonts.BaseSize));
        using var widePage = FontRaster.Page(data, wide, RaylibFonts.BaseSize, 512)!;
        Assert.Equal((4f, 4f), (widePage.Glyph(0).Place.X, widePage.Glyph(0).Place.Y));

        // A page takes glyphs as a whole build of just those does (one as wide): same places, metrics and pixels.
        var few = Enumerable.Range(0x0410, 40).ToArray();
        using var page = FontRaster.Page(data, few, RaylibFonts.BaseSize, 512)!;
        using var whole = FontRaster.Build(data, few, RaylibFonts.BaseSize)!;
        Assert.Equal((512, 512, 10), (page.Atlas.Width, page.Atlas.Height, page.Atlas.Mipmaps));
        Assert.Equal((512, 512), (whole.Atlas.Width, whole.Atlas.Height));
        for (var i = 0; i < few.Length; i++)
        {
            Assert.Equal(whole.Glyph(i), page.Glyph(i));
        }

        Assert.True(whole.Pixels.SequenceEqual(page.Pixels));
    }

    [Fact]
    public void MetricsComeFromTheHeadAndHheaTables()
    {
        // DejaVu Sans: 2048 units per em, ascender 1901, descender -483, no line gap.
        var metrics = FontMetrics.Parse(FakeFont(2048, 1901, -483, 0));

        Assert.NotNull(metrics);
        Assert.Equal(2384f / 2048f, metrics.Value.AscentDescentPerEm, 5);
        Assert.Equal(metrics.Value.AscentDescentPerEm, metrics.Value.LineHeightPerEm, 5);
    }

    [Theory]
    [InlineData(8)] // shorter than the header
    [InlineData(30)] // the table directory is cut off
    [InlineData(60)] // the tables it points at are missing
    public void CutShortFontDataHasNoMetrics(int length)
    {
        Assert.Null(FontMetrics.Parse(FakeFont(2048, 1901, -483, 0).AsSpan(0, length)));
    }

    [Fact]
    public void LocatorOnlyAcceptsFontFilesThatExist()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("a.ttf"), "x");
        File.WriteAllText(folder.File("b.pcf"), "x");

        Assert.True(FontLocator.IsUsable(folder.File("a.ttf")));
        Assert.False(FontLocator.IsUsable(folder.File("b.pcf")));
        Assert.False(FontLocator.IsUsable(folder.File("missing.ttf")));
    }

    private static byte[] UiFont() =>
        File.ReadAllBytes(FontLocator.FindRegular() ?? throw new InvalidOperationException("The UI font (DejaVu Sans) is not installed."));

    /// <summary>A table directory with 'head' and 'hhea' and just enough of each table.</summary>
    private static byte[] FakeFont(ushort unitsPerEm, short ascender, short descender, short lineGap)
    {
        const int HeadAt = 44, HheaAt = 100;
        var data = new byte[HheaAt + 36];
        BinaryPrimitives.WriteUInt32BigEndian(data, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(4), 2);
        WriteEntry(data, 12, "head"u8, HeadAt);
        WriteEntry(data, 28, "hhea"u8, HheaAt);
        BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(HeadAt + 18), unitsPerEm);
        BinaryPrimitives.WriteInt16BigEndian(data.AsSpan(HheaAt + 4), ascender);
        BinaryPrimitives.WriteInt16BigEndian(data.AsSpan(HheaAt + 6), descender);
        BinaryPrimitives.WriteInt16BigEndian(data.AsSpan(HheaAt + 8), lineGap);
        return data;
    }

    private static void WriteEntry(byte[] data, int at, ReadOnlySpan<byte> tag, int offset)
    {
        tag.CopyTo(data.AsSpan(at));
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(at + 8), (uint)offset);
    }
}
