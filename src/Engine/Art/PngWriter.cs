/*
 * Encodes a texture's RGBA bytes as a PNG in memory, then writes the finished bytes to disk. Save
 * insists on pixels and calls Encode, which emits the signature and then the IHDR, IDAT and IEND
 * chunks in the order the format needs. WriteChunk frames each chunk with its length, type and
 * checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Engine;

/// <summary>Writes RGBA pictures as PNG files, for previews of generated art and screenshots.</summary>
internal static class PngWriter
{

    public static void Save(Texture texture, string path)
    {
        var pixels = texture.Pixels ?? throw new InvalidOperationException($"Texture '{texture.Name}' has no pixels to save.");
        File.WriteAllBytes(path, Encode(texture.Width, texture.Height, pixels));
    }

    /// <summary>A whole PNG file: 8-bit RGBA, rows from the top, no filtering.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"A {width}x{height} picture needs {width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        }

        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        // Bytes 10 to 12 are left at zero: deflate, the standard filter method and no interlacing.
        WriteChunk(file, "IHDR", header);

        using (var compressed = new MemoryStream())
        {
            // Disposing the compressor writes its last block and checksum, so this scope must end
            // before the length is read; leaveOpen keeps the memory stream usable after that.
            using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            {
                var stride = width * 4;
                for (var y = 0; y < height; y++)
                {
                    zlib.WriteByte(0); // no filter
                    zlib.Write(rgba.Slice(y * stride, stride));
                }
            }

            // GetBuffer returns the whole backing array, which can be longer than the data, hence
            // the cut.
            WriteChunk(file, "IDAT", compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        }

        WriteChunk(file, "IEND", ReadOnlySpan<byte>.Empty);
        return file.ToArray();
    }

    private static void WriteChunk(Stream file, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        file.Write(typeBytes);
        file.Write(data);
        // The checksum covers the type and the data but not the length.
        var crc = PngCrc.Finish(PngCrc.Append(PngCrc.Append(PngCrc.Start, typeBytes), data));
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        file.Write(word);
    }
}
