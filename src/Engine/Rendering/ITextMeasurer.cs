using System.Numerics;

namespace Engine;

/// <summary>Text metrics for layout: the advance of a run and the height of a line at a font size.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize, bool bold = false);

    float LineHeight(float fontSize);

    /// <summary>
    /// Changes whenever measurements made before may no longer hold. Layouts made at another version are made again.
    /// </summary>
    int Version => 0;

    /// <summary>
    /// Changes whenever characters measured as the placeholder may have their own glyphs now (a font atlas with new
    /// characters was taken up). Only text that measured a placeholder is laid out again: the characters the measurer
    /// had keep their widths.
    /// </summary>
    int Coverage => 0;

    /// <summary>Whether the character is measured as itself; false while it is measured as the placeholder.</summary>
    bool HasGlyph(int codepoint) => true;
}
