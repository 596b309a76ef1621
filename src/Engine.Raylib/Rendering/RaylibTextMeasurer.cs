/*
 * Measures text line by line and returns the widest line's width with the height of the stacked
 * lines. A line wholly on the font's first page goes to raylib's measuring call; any other is
 * summed glyph by glyph, each from the font holding that character. Both paths share one pixel
 * size and spacing, so their widths compare directly.
 */
using System.Numerics;

namespace Engine.Raylib;

/// <summary>
/// Text metrics from the real UI font, so layouts fit what the window draws. Font sizes are em sizes; lines are
/// separated by '\n' and stacked at <see cref="LineHeight"/>.
/// </summary>
public sealed class RaylibTextMeasurer : ITextMeasurer
{
    private readonly RaylibFonts _fonts;
    private readonly Utf8Line _line = new();

    public RaylibTextMeasurer(RaylibFonts fonts) => _fonts = fonts;

    public unsafe Vector2 Measure(string text, float fontSize, bool bold = false)
    {
        if (string.IsNullOrEmpty(text))
        {
            return new Vector2(0f, LineHeight(fontSize));
        }

        _fonts.Note(text);
        var font = _fonts.Get(bold);
        var size = _fonts.PixelSize(fontSize, bold);
        var spacing = _fonts.Spacing(size, bold);
        var width = 0f;
        var lines = 0;
        var rest = text.AsSpan();
        // A trailing break counts as a line: "a\n" leaves an empty rest, so the second pass raises
        // the count to 2 and adds no width.
        while (true)
        {
            lines++;
            var end = rest.IndexOf('\n');
            var line = end < 0 ? rest : rest[..end];
            if (line.Length > 0 && _fonts.OnFirstPage(line, bold))
            {
                fixed (byte* utf8 = _line.Encode(line))
                {
                    width = MathF.Max(width, RL.MeasureTextEx(font, (sbyte*)utf8, size, spacing).X);
                }
            }
            else if (line.Length > 0)
            {
                width = MathF.Max(width, MeasurePagedLine(line, bold, size, spacing));
            }

            if (end < 0)
            {
                break;
            }

            rest = rest[(end + 1)..];
        }

        return new Vector2(width, lines * LineHeight(fontSize));
    }

    /// <summary>A line with characters on later atlas pages, measured as the single-font call measures one.</summary>
    private unsafe float MeasurePagedLine(ReadOnlySpan<char> line, bool bold, float size, float spacing)
    {
        var width = 0f;
        var count = 0;
        // Runes keep a surrogate pair together as one glyph with one spacing.
        foreach (var rune in line.EnumerateRunes())
        {
            var font = _fonts.FontFor(rune.Value, bold);
            var index = RL.GetGlyphIndex(font, rune.Value);
            var glyph = font.Glyphs[index];
            width += glyph.AdvanceX > 0 ? glyph.AdvanceX : font.Recs[index].Width + glyph.OffsetX;
            count++;
        }

        // Advances are in base-size pixels and get scaled; spacing already fits the target size.
        // Three glyphs have two gaps, and callers must skip empty lines, which would give minus
        // one.
        return (width * (size / RaylibFonts.BaseSize)) + ((count - 1) * spacing);
    }

    /// <summary>
    /// Passes false even for bold text, so both weights stack at equal height.
    /// </summary>
    public float LineHeight(float fontSize) => fontSize * _fonts.Metrics(false).LineHeightPerEm;

    public int Version => _fonts.Version;

    public int Coverage => _fonts.Coverage;

    public bool HasGlyph(int codepoint) => _fonts.HasGlyph(codepoint);
}
