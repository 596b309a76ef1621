namespace Engine.UI;

/// <summary>
/// Keeps a one-line text inside its rect's width: the font shrinks from <see cref="MaxFontSize"/> down to
/// <see cref="MinScale"/> of it as the text grows, and the text's own overflow (an ellipsis) takes over below that.
/// An amount that changes every second keeps its field instead of running under its neighbours. A text that wraps
/// shrinks only as far as its widest word needs, so no word is broken across lines.
/// </summary>
public class ShrinkToFit : Behaviour
{
    private RichText? _text;
    private int _fittedVersion = -1;
    private float _fittedWidth = -1f;

    /// <summary>The size the text has when it fits; 0 takes the text's size when this first runs.</summary>
    public float MaxFontSize { get; set; }

    public float MinScale { get; set; } = 0.7f;

    /// <summary>The font size for a text as wide as <paramref name="widthAtMax"/> at the full size in a field <paramref name="fieldWidth"/> wide.</summary>
    public static float FitSize(float maxSize, float minScale, float widthAtMax, float fieldWidth)
    {
        if (widthAtMax <= fieldWidth || widthAtMax <= 0f || fieldWidth <= 0f)
        {
            return maxSize;
        }

        return maxSize * Math.Clamp(fieldWidth / widthAtMax, Math.Clamp(minScale, 0f, 1f), 1f);
    }

    /// <summary>Fits the text now (it is also fitted each frame after the updates, when its text or field changed).</summary>
    public void Fit()
    {
        _text ??= Owner.GetComponent<RichText>();
        if (_text == null || Owner.RectTransform is not { } rt)
        {
            return;
        }

        if (MaxFontSize <= 0f)
        {
            MaxFontSize = _text.FontSize;
        }

        var width = rt.Rect.Width;
        // The text's change count, not its string: a text set from characters makes its string only when read.
        if (_fittedVersion == _text.TextVersion && width == _fittedWidth)
        {
            return;
        }

        _fittedVersion = _text.TextVersion;
        _fittedWidth = width;
        _text.FontSize = MaxFontSize;

        // A text that wraps may take lines, but no word of it may be broken: its widest word is what must fit.
        var widest = _text.WordWrap ? WidestWord(_text, MaxFontSize) : _text.PreferredWidth;
        _text.FontSize = FitSize(MaxFontSize, MinScale, widest, width);
    }

    private float WidestWord(RichText text, float size)
    {
        var measurer = Owner.Host.Renderer.TextMeasurer;
        var widest = 0f;
        foreach (var word in (text.Text ?? string.Empty).Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries))
        {
            // Markup is not drawn: it takes no width.
            widest = MathF.Max(widest, measurer.Measure(System.Text.RegularExpressions.Regex.Replace(word, "<[^>]*>", string.Empty), size, text.Bold).X);
        }

        return widest;
    }

    protected internal override void OnLateUpdate() => Fit();
}
