using System.Buffers.Binary;

namespace Engine.Raylib;

/// <summary>
/// Vertical metrics read from a TrueType/OpenType file. The rasteriser sizes glyphs so that ascent to descent spans the
/// requested pixel size; the engine means the em size, as type designers do, so sizes are converted with
/// <see cref="AscentDescentPerEm"/>.
/// </summary>
public readonly record struct FontMetrics(float AscentDescentPerEm, float LineGapPerEm)
{
    /// <summary>What a font without readable metrics is treated as: a line 1.2 em high, glyphs one em.</summary>
    public static readonly FontMetrics Fallback = new(1f, 0.2f);

    public float LineHeightPerEm => AscentDescentPerEm + LineGapPerEm;

    public static FontMetrics Read(string path)
    {
        try
        {
            return Parse(File.ReadAllBytes(path)) ?? Fallback;
        }
        catch (IOException)
        {
            return Fallback;
        }
        catch (UnauthorizedAccessException)
        {
            return Fallback;
        }
    }

    /// <summary>Reads the 'head' and 'hhea' tables; none when the data is not a font or is cut short.</summary>
    public static FontMetrics? Parse(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12)
        {
            return null;
        }

        int tableCount = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        int head = -1, hhea = -1;
        for (var i = 0; i < tableCount; i++)
        {
            var entry = 12 + (i * 16);
            if (entry + 16 > font.Length)
            {
                return null;
            }

            var tag = font.Slice(entry, 4);
            var offset = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(font[(entry + 8)..]), int.MaxValue);
            if (tag.SequenceEqual("head"u8))
            {
                head = offset;
            }
            else if (tag.SequenceEqual("hhea"u8))
            {
                hhea = offset;
            }
        }

        if (head < 0 || hhea < 0 || head + 20 > font.Length || hhea + 10 > font.Length)
        {
            return null;
        }

        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(font[(head + 18)..]);
        int ascender = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 4)..]);
        int descender = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 6)..]);
        int lineGap = BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 8)..]);
        var span = ascender - descender;
        if (unitsPerEm <= 0 || span <= 0)
        {
            return null;
        }

        return new FontMetrics(span / (float)unitsPerEm, Math.Max(0, lineGap) / (float)unitsPerEm);
    }
}
