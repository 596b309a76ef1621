/*
 * Builds a PNG in memory as the signature, an IHDR chunk, a single IDAT chunk and IEND, in that
 * order. Encode compresses rows of zero pixels and hands each payload to Chunk, which frames it
 * with its length and the checksum from Crc.
 */
using System.IO.Compression;
using System.Text;

namespace Plinth.Tests.Backend;

/// <summary>Writes small RGBA PNG files for download tests.</summary>
internal static class TinyPng
{
    public static byte[] Encode(int width, int height)
    {
        using var output = new MemoryStream();
        output.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)width);
        WriteBigEndian(header, 4, (uint)height);
        header[8] = 8;
        header[9] = 6;
        Chunk(output, "IHDR", header);
        using var raw = new MemoryStream();
        // The inner block has to end before raw is read, because disposing the zlib stream flushes
        // its last bytes; leaveOpen keeps raw usable after that.
        using (var zlib = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                // Each row starts with filter byte 0, so a width of 3 gives 1 + 12 = 13 bytes a
                // row.
                zlib.WriteByte(0);
                zlib.Write(new byte[width * 4]);
            }
        }

        Chunk(output, "IDAT", raw.ToArray());
        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void Chunk(Stream output, string type, byte[] data)
    {
        var length = new byte[4];
        WriteBigEndian(length, 0, (uint)data.Length);
        output.Write(length);
        // The checksum covers the type and the data, while the length written above counts the
        // data alone.
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        output.Write(typed);
        var crc = new byte[4];
        WriteBigEndian(crc, 0, Crc(typed));
        output.Write(crc);
    }

    private static uint Crc(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        return crc ^ 0xFFFFFFFFu;
    }

    private static void WriteBigEndian(byte[] target, int offset, uint value)
    {
        target[offset] = (byte)(value >> 24);
        target[offset + 1] = (byte)(value >> 16);
        target[offset + 2] = (byte)(value >> 8);
        target[offset + 3] = (byte)value;
    }
}
