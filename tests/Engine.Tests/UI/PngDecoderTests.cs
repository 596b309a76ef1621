/*
 * Runs PngDecoder against small PNG files that TestPng encodes in memory, so each case states its
 * packed sample bytes and needs no image on disk. Good inputs are compared byte for byte with the
 * expected RGBA pixels, once for a table of pixel formats and once for filtered rows. Bad inputs
 * must raise InvalidDataException with a message that names the fault.
 */
namespace Engine.Tests.UI;

public sealed class PngDecoderTests
{
    /// <summary>
    /// Every case is a 2x2 image: name, colour type, bit depth, packed samples, palette, palette
    /// alpha and expected RGBA. Samples under 8 bits are read from the high bits first, so 0x10 at
    /// 4 bits gives indexes 1, 0. The "palette" case gives alpha for entry 0 only (128), and entry
    /// 1 falls back to 255.
    /// </summary>
    public static TheoryData<string, int, int, byte[], byte[]?, byte[]?, byte[]> Formats => new()
    {
        { "rgba", 6, 8, [10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110, 120, 130, 140, 150, 160], null, null, [10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110, 120, 130, 140, 150, 160] },
        { "rgb", 2, 8, [10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110, 120], null, null, [10, 20, 30, 255, 40, 50, 60, 255, 70, 80, 90, 255, 100, 110, 120, 255] },
        { "grey", 0, 8, [0, 85, 170, 255], null, null, [0, 0, 0, 255, 85, 85, 85, 255, 170, 170, 170, 255, 255, 255, 255, 255] },
        { "grey+alpha", 4, 8, [10, 1, 20, 2, 30, 3, 40, 4], null, null, [10, 10, 10, 1, 20, 20, 20, 2, 30, 30, 30, 3, 40, 40, 40, 4] },
        { "palette", 3, 8, [1, 0, 0, 1], [255, 0, 0, 0, 0, 255], [128], [0, 0, 255, 255, 255, 0, 0, 128, 255, 0, 0, 128, 0, 0, 255, 255] },
        { "palette 4-bit", 3, 4, [0x10, 0x01], [255, 0, 0, 0, 0, 255], null, [0, 0, 255, 255, 255, 0, 0, 255, 255, 0, 0, 255, 0, 0, 255, 255] },
        { "grey 1-bit", 0, 1, [0x80, 0x40], null, null, [255, 255, 255, 255, 0, 0, 0, 255, 0, 0, 0, 255, 255, 255, 255, 255] },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void SupportedFormatsDecodeToRgbaRowsFromTheTop(string name, int colorType, int bitDepth, byte[] packed, byte[]? palette, byte[]? alpha, byte[] expected)
    {
        var texture = PngDecoder.Decode(TestPng.Encode(2, 2, colorType, bitDepth, packed, palette, alpha), name);

        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.Equal(expected, texture.Pixels);
    }

    [Fact]
    public void EveryRowFilterIsUndone()
    {
        // The fixed seed gives the same noise in every run, and noise makes a wrongly undone
        // filter show up in the pixels. Seven rows are more than PNG's five filter types.
        var rng = new Random(7);
        var packed = new byte[9 * 7 * 4];
        rng.NextBytes(packed);

        var pixels = PngDecoder.DecodePixels(TestPng.Encode(9, 7, 6, 8, packed), out var w, out var h);

        Assert.Equal((9, 7), (w, h));
        Assert.Equal(packed, pixels);
    }

    [Theory]
    [InlineData("signature", "not a PNG")]
    [InlineData("truncated", "truncated")]
    [InlineData("damaged", "checksum")]
    [InlineData("interlaced", "interlaced")]
    [InlineData("16-bit", "not supported")]
    [InlineData("no palette", "no palette")]
    [InlineData("too big", "outside")]
    [InlineData("palette index", "past the palette")]
    public void BadFilesFailWithAnErrorThatSaysWhy(string fault, string message)
    {
        var good = TestPng.Rgba(2, 2, [1, 2, 3, 4]);
        var bytes = fault switch
        {
            "signature" => [1, 2, 3, 4, 5, 6, 7, 8, 9],
            "truncated" => good[..(good.Length - 20)],
            "damaged" => Damage(good),
            "interlaced" => TestPng.Encode(2, 2, 6, 8, new byte[16], interlaced: true),
            "16-bit" => TestPng.Encode(2, 2, 2, 16, new byte[24]),
            "no palette" => TestPng.Encode(2, 2, 3, 8, new byte[4]),
            "too big" => TestPng.Encode(PngDecoder.MaxSide + 1, 1, 0, 8, new byte[PngDecoder.MaxSide + 1], allFilters: false),
            _ => TestPng.Encode(2, 2, 3, 8, [0, 1, 2, 3], palette: [1, 2, 3]),
        };

        var e = Assert.Throws<InvalidDataException>(() => PngDecoder.Decode(bytes));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    private static byte[] Damage(byte[] png)
    {
        var copy = (byte[])png.Clone();
        // With the 12-byte end chunk last and a 4-byte checksum before it, this byte belongs to
        // the preceding chunk's data, so that chunk's checksum no longer matches.
        copy[^20] ^= 0xFF;
        return copy;
    }
}
