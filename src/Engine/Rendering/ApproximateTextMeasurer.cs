using System.Numerics;

namespace Engine;

/// <summary>
/// Metrics without a font, for headless runs: a fixed advance per character. Layouts computed with it are stable
/// across machines, which is what tests need.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public const float AdvancePerEm = 0.55f;

    public Vector2 Measure(string text, float fontSize, bool bold = false) =>
        new(text.Length * fontSize * AdvancePerEm * (bold ? 1.05f : 1f), LineHeight(fontSize));

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
