using System.Numerics;

namespace Engine;

/// <summary>Text metrics for layout: the advance of a run and the height of a line at a font size.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize, bool bold = false);

    float LineHeight(float fontSize);
}
