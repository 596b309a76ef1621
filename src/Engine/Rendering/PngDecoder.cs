/*
 * Turns PNG bytes into RGBA pixels by walking the chunks once and then running three steps over
 * the joined image data. Inflate undoes the zlib compression, Unfilter restores the row bytes in
 * place, and ToRgba widens each pixel to four bytes. ReadHeader comes before them all, because its
 * size, bit depth and colour type decide the buffer lengths and how samples are read. The inflated
 * buffer keeps one filter byte in front of each row, so both later steps find row starts with
 * stride + 1.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine;

/// <summary>
/// Reads PNG images into RGBA textures: 8-bit grey, grey with alpha, RGB, RGBA, and palette images (1, 2, 4 or
/// 8 bits, with transparency), plus 1/2/4-bit grey; not interlaced. Every chunk's checksum is verified and the
/// size is capped, so damaged or hostile downloads fail with an <see cref="InvalidDataException"/> that says why.
/// </summary>
public static class PngDecoder
{
    /// <summary>The largest side accepted; bigger pictures are refused before anything is allocated.</summary>
    public const int MaxSide = 8192;

    private static readonly byte[] _signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Decodes the bytes into a texture with pixels (rows from the top).</summary>
    public static Texture Decode(ReadOnlySpan<byte> png, string name = "png")
    {
        var pixels = DecodePixels(png, out var width, out var height);
        return new Texture(name, width, height, pixels);
    }

    /// <summary>Decodes the bytes into RGBA pixels, 4 bytes a pixel, rows from the top.</summary>
    public static byte[] DecodePixels(ReadOnlySpan<byte> png, out int width, out int height)
    {
        if (png.Length < _signature.Length || !png[.._signature.Length].SequenceEqual(_signature))
        {
            throw new InvalidDataException("not a PNG file (the signature is missing)");
        }

        width = height = 0;
        int bitDepth = 0, colorType = -1;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        using var idat = new MemoryStream();
        var pos = _signature.Length;
        var sawHeader = false;
        var sawEnd = false;
        while (!sawEnd)
        {
            // Twelve bytes is the smallest chunk: length, type and checksum at 4 bytes each, with
            // no data.
            if (pos + 12 > png.Length)
            {
                throw new InvalidDataException("the file ends inside a chunk (truncated download?)");
            }

            var length = BinaryPrimitives.ReadUInt32BigEndian(png[pos..]);
            // The sum is done in long so that a huge length cannot wrap round and pass. Once this
            // test is through, the casts of length to int below lose nothing.
            if (length > int.MaxValue || pos + 12 + (long)length > png.Length)
            {
                throw new InvalidDataException("a chunk runs past the end of the file (truncated download?)");
            }

            // The checksum covers the type and the data but not the length field, so the two are
            // sliced together.
            var typeAndData = png.Slice(pos + 4, 4 + (int)length);
            var type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            var data = typeAndData[4..];
            var storedCrc = BinaryPrimitives.ReadUInt32BigEndian(png[(pos + 8 + (int)length)..]);
            if (PngCrc.Compute(typeAndData) != storedCrc)
            {
                throw new InvalidDataException($"the {type} chunk is damaged (checksum mismatch)");
            }

            pos += 12 + (int)length;
            if (!sawHeader && type != "IHDR")
            {
                throw new InvalidDataException("the first chunk is not the header");
            }

            switch (type)
            {
                case "IHDR":
                    ReadHeader(data, out width, out height, out bitDepth, out colorType);
                    sawHeader = true;
                    break;
                case "PLTE":
                    if (data.Length % 3 != 0 || data.Length == 0 || data.Length > 768)
                    {
                        throw new InvalidDataException("the palette has a bad length");
                    }

                    palette = data.ToArray();
                    break;
                case "tRNS":
                    paletteAlpha = data.ToArray();
                    break;
                case "IDAT":
                    // Image data may be split over several chunks at any byte. The pieces form one
                    // zlib stream, so they are joined in file order and decompressed only after
                    // the loop.
                    idat.Write(data);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
                default:
                    // Bit 0x20 is what makes an ASCII letter lower case. A lower-case first letter
                    // marks a chunk that can be skipped, as in tEXt; an upper-case one marks a
                    // chunk the picture cannot be read without.
                    if ((typeAndData[0] & 0x20) == 0)
                    {
                        throw new InvalidDataException($"the critical chunk {type} is not supported");
                    }

                    break;
            }
        }

        if (colorType == 3 && palette == null)
        {
            throw new InvalidDataException("a palette image has no palette");
        }

        // The fallback of 4 channels stands for colour type 6 alone, as ReadHeader has refused the
        // types not listed here.
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var bitsPerPixel = channels * bitDepth;
        // Rows are padded to whole bytes: 10 pixels at 1 bit give (10 + 7) / 8 = 2 bytes.
        var stride = (int)(((long)width * bitsPerPixel + 7) / 8);
        var raw = Inflate(idat, (long)(stride + 1) * height);
        // Filters work on bytes, not pixels, so images with less than 8 bits a pixel use a
        // distance of 1.
        Unfilter(raw, stride, height, Math.Max(1, bitsPerPixel / 8));
        return ToRgba(raw, width, height, stride, bitDepth, colorType, palette, paletteAlpha);
    }

    private static void ReadHeader(ReadOnlySpan<byte> data, out int width, out int height, out int bitDepth, out int colorType)
    {
        if (data.Length != 13)
        {
            throw new InvalidDataException("the header has a bad length");
        }

        var w = BinaryPrimitives.ReadUInt32BigEndian(data);
        var h = BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
        if (w == 0 || h == 0 || w > MaxSide || h > MaxSide)
        {
            throw new InvalidDataException($"the size {w}x{h} is outside 1..{MaxSide}");
        }

        width = (int)w;
        height = (int)h;
        bitDepth = data[8];
        colorType = data[9];
        if (data[10] != 0 || data[11] != 0)
        {
            throw new InvalidDataException("unknown compression or filter method");
        }

        if (data[12] != 0)
        {
            throw new InvalidDataException("interlaced images are not supported");
        }

        var supported = colorType switch
        {
            0 => bitDepth is 1 or 2 or 4 or 8,
            3 => bitDepth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => bitDepth == 8,
            _ => false,
        };
        if (!supported)
        {
            throw new InvalidDataException($"colour type {colorType} at {bitDepth} bits is not supported (8-bit grey, RGB, RGBA and palette images are)");
        }
    }

    /// <summary>
    /// Fills a buffer of exactly the expected length, filter bytes included. A stream that ends
    /// early is refused; bytes beyond the expected length are not read.
    /// </summary>
    private static byte[] Inflate(MemoryStream idat, long expected)
    {
        if (idat.Length == 0)
        {
            throw new InvalidDataException("there is no image data");
        }

        var result = new byte[expected];
        idat.Position = 0;
        try
        {
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            var read = 0;
            while (read < result.Length)
            {
                // A read may return fewer bytes than asked for, so the loop goes on until the
                // buffer is full; 0 means the stream has ended.
                var n = z.Read(result, read, result.Length - read);
                if (n == 0)
                {
                    throw new InvalidDataException("the image data is shorter than its size says");
                }

                read += n;
            }
        }
        catch (InvalidDataException)
        {
            throw;
        }
        catch (IOException e)
        {
            throw new InvalidDataException("the image data does not decompress: " + e.Message, e);
        }

        return result;
    }

    /// <summary>
    /// Works in place, top to bottom and left to right, because each byte is rebuilt from
    /// neighbours that must already be restored: a to the left, b above, c above left. Changing the
    /// order would feed still filtered bytes into the sums.
    /// </summary>
    private static void Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        for (var y = 0; y < height; y++)
        {
            var row = (y * (stride + 1)) + 1;
            // Negative for the first row, which is harmless because b and c read through it only
            // when y > 0. Neighbours outside the image count as 0.
            var prior = row - (stride + 1);
            var filter = raw[row - 1];
            for (var x = 0; x < stride; x++)
            {
                int a = x >= bpp ? raw[row + x - bpp] : 0;
                int b = y > 0 ? raw[prior + x] : 0;
                int c = x >= bpp && y > 0 ? raw[prior + x - bpp] : 0;
                var add = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"row {y} has the unknown filter {filter}"),
                };
                // The cast keeps the sum modulo 256, which the filters rely on: 250 + 10 gives 4.
                raw[row + x] = (byte)(raw[row + x] + add);
            }
        }
    }

    /// <summary>
    /// Picks whichever neighbour is closest to a + b - c. Ties go to a, then b, and that order must
    /// stay or pixels decode wrongly. With a = 10, b = 20, c = 15 the estimate is 15, the distances
    /// are 5, 5 and 0, and c is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] ToRgba(byte[] raw, int width, int height, int stride, int bitDepth, int colorType, byte[]? palette, byte[]? paletteAlpha)
    {
        var output = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var row = (y * (stride + 1)) + 1;
            for (var x = 0; x < width; x++)
            {
                var o = ((y * width) + x) * 4;
                switch (colorType)
                {
                    case 0:
                    {
                        var v = Sample(raw, row, x, bitDepth);
                        // Stretches the sample to the full 0..255 range: at 2 bits the largest
                        // value is 3, so a sample of 2 becomes 2 * 255 / 3 = 170.
                        var g = (byte)(v * 255 / ((1 << bitDepth) - 1));
                        output[o] = output[o + 1] = output[o + 2] = g;
                        output[o + 3] = 255;
                        break;
                    }

                    case 3:
                    {
                        var index = Sample(raw, row, x, bitDepth);
                        // Tests the entry's last byte: a palette of 2 colours has 6 bytes, so
                        // index 2 would need byte 8 and is refused.
                        if ((index * 3) + 2 >= palette!.Length)
                        {
                            throw new InvalidDataException($"pixel ({x}, {y}) uses palette entry {index}, past the palette's end");
                        }

                        output[o] = palette[index * 3];
                        output[o + 1] = palette[(index * 3) + 1];
                        output[o + 2] = palette[(index * 3) + 2];
                        // The transparency list may be shorter than the palette; entries past its
                        // end are opaque.
                        output[o + 3] = paletteAlpha != null && index < paletteAlpha.Length ? paletteAlpha[index] : (byte)255;
                        break;
                    }

                    case 4:
                        output[o] = output[o + 1] = output[o + 2] = raw[row + (x * 2)];
                        output[o + 3] = raw[row + (x * 2) + 1];
                        break;
                    case 2:
                        output[o] = raw[row + (x * 3)];
                        output[o + 1] = raw[row + (x * 3) + 1];
                        output[o + 2] = raw[row + (x * 3) + 2];
                        output[o + 3] = 255;
                        break;
                    default:
                        Buffer.BlockCopy(raw, row + (x * 4), output, o, 4);
                        break;
                }
            }
        }

        return output;
    }

    /// <summary>
    /// Reads one grey value or palette index. Below 8 bits, several pixels share a byte with the
    /// leftmost in the highest bits. At 2 bits, x = 5 is the second pixel of the row's second byte:
    /// the shift is 8 - 2 * 2 = 4 and the mask is 3.
    /// </summary>
    private static int Sample(byte[] raw, int row, int x, int bitDepth)
    {
        if (bitDepth == 8)
        {
            return raw[row + x];
        }

        var perByte = 8 / bitDepth;
        var b = raw[row + (x / perByte)];
        var shift = 8 - (bitDepth * ((x % perByte) + 1));
        return (b >> shift) & ((1 << bitDepth) - 1);
    }
}
