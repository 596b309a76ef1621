using System.Numerics;

namespace Engine;

/// <summary>Text metrics for layout: the advance of a run and the height of a line at a font size.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize, bool bold = false);

    float LineHeight(float fontSize);

    /// <summary>
    /// Changes whenever measurements made before may no longer hold (a font atlas with new characters was taken up, so
    /// a character measured as the placeholder now has its own width). Layouts made at another version are made again.
    /// </summary>
    int Version => 0;
}
