using System.Numerics;

namespace Engine.Raylib;

/// <summary>
/// Text metrics from the real UI font, so layouts fit what the window draws. Font sizes are em sizes; lines are
/// separated by '\n' and stacked at <see cref="LineHeight"/>.
/// </summary>
public sealed class RaylibTextMeasurer : ITextMeasurer
{
    private readonly RaylibFonts _fonts;

    public RaylibTextMeasurer(RaylibFonts fonts) => _fonts = fonts;

    public Vector2 Measure(string text, float fontSize, bool bold = false)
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
        foreach (var line in text.Split('\n'))
        {
            lines++;
            if (line.Length > 0)
            {
                width = MathF.Max(width, RL.MeasureTextEx(font, line, size, spacing).X);
            }
        }

        return new Vector2(width, lines * LineHeight(fontSize));
    }

    public float LineHeight(float fontSize) => fontSize * _fonts.Metrics(false).LineHeightPerEm;
}
