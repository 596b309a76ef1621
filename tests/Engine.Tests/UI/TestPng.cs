/*
 * Builds complete PNG files in memory, so decoder tests need no image files. Encode filters the
 * packed rows, then writes the signature and the chunks in the order the format demands: header,
 * optional palette and transparency, compressed data, end marker. Chunk frames each one with its
 * length and checksum, and Paeth supplies the predictor for filter 4.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Engine.Tests.UI;

/// <summary>Writes small PNG files for decoder tests, with a chosen filter per row.</summary>
public static class TestPng
{
    /// <summary>
    /// Repeats one pixel over the whole picture as 8-bit RGBA, so the pixel array must hold four
    /// bytes.
    /// </summary>
    public static byte[] Rgba(int w, int h, byte[] pixel) =>
        Encode(w, h, 6, 8, Enumerable.Range(0, w * h).SelectMany(_ => pixel).ToArray());

    /// <summary>Encodes packed scanlines (no filter bytes) with filter y % 5 on row y.</summary>
    public static byte[] Encode(int w, int h, int colorType, int bitDepth, byte[] packed, byte[]? palette = null, byte[]? alpha = null, bool interlaced = false, bool allFilters = true)
    {
        // Colour type 3 has one channel because each sample is a palette index.
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        // Rows are padded to whole bytes: 3 samples of 4 bits are 12 bits, and (12 + 7) / 8 gives
        // 2 bytes.
        var stride = ((w * channels * bitDepth) + 7) / 8;
        // Filters look back whole bytes, so pixels smaller than a byte still use a distance of 1.
        var bpp = Math.Max(1, channels * bitDepth / 8);
        var filtered = new List<byte>();
        for (var y = 0; y < h; y++)
        {
            // A picture needs at least five rows to exercise all five filters.
            var filter = allFilters ? y % 5 : 0;
            filtered.Add((byte)filter);
            for (var x = 0; x < stride; x++)
            {
                int raw = packed[(y * stride) + x];
                // Neighbours come from the unfiltered input, since a decoder predicts from bytes
                // it has already restored. Those left of or above the picture count as 0.
                int a = x >= bpp ? packed[(y * stride) + x - bpp] : 0;
                int b = y > 0 ? packed[((y - 1) * stride) + x] : 0;
                int c = x >= bpp && y > 0 ? packed[((y - 1) * stride) + x - bpp] : 0;
                var predictor = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The cast wraps modulo 256: raw 10 with predictor 20 gives -10, stored as 246,
                // and the decoder's addition wraps back to 10.
                filtered.Add((byte)(raw - predictor));
            }
        }

        using var output = new MemoryStream();
        output.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)w);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)h);
        header[8] = (byte)bitDepth;
        header[9] = (byte)colorType;
        header[12] = (byte)(interlaced ? 1 : 0);
        Chunk(output, "IHDR", header);
        if (palette != null)
        {
            Chunk(output, "PLTE", palette);
        }

        if (alpha != null)
        {
            Chunk(output, "tRNS", alpha);
        }

        using (var compressed = new MemoryStream())
        {
            // The compressor must be disposed before the bytes are taken, because closing it
            // writes the last block and the checksum.
            using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            {
                z.Write(filtered.ToArray());
            }

            Chunk(output, "IDAT", compressed.ToArray());
        }

        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void Chunk(Stream output, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(length, (uint)data.Length);
        output.Write(length);
        // The checksum covers type and data, while the length counts the data alone.
        var typeAndData = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        output.Write(typeAndData);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, PngCrc.Compute(typeAndData));
        output.Write(crc);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 50, b = 60,
    /// c = 40 the estimate is 70, the distances are 20, 10 and 30, and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
