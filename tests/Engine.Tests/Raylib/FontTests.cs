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
