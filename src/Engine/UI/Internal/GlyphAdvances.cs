using System.Runtime.CompilerServices;

namespace Engine.UI;

/// <summary>
/// Advances of single characters per measurer, measured once at a reference size and scaled (font metrics scale
/// linearly with the size), so laying out text asks the measurer little and allocates nothing once warm.
/// </summary>
internal sealed class GlyphAdvances
{
    private const float ReferenceSize = 100f;
    private static readonly ConditionalWeakTable<ITextMeasurer, GlyphAdvances> _byMeasurer = new();

    private readonly ITextMeasurer _measurer;
    private readonly Dictionary<int, float> _regular = new();
    private readonly Dictionary<int, float> _bold = new();
    private readonly float _lineHeightPerSize;
    private readonly int _version;

    private GlyphAdvances(ITextMeasurer measurer)
    {
        _measurer = measurer;
        _version = measurer.Version;
        _lineHeightPerSize = measurer.LineHeight(ReferenceSize) / ReferenceSize;
    }

    public ITextMeasurer Measurer => _measurer;

    /// <summary>
    /// The advances of the measurer at its current version: a new table (so texts holding the old one lay out again)
    /// once its measurements changed.
    /// </summary>
    public static GlyphAdvances For(ITextMeasurer measurer)
    {
        var advances = _byMeasurer.GetValue(measurer, static m => new GlyphAdvances(m));
        if (advances._version != measurer.Version)
        {
            advances = new GlyphAdvances(measurer);
            _byMeasurer.AddOrUpdate(measurer, advances);
        }

        return advances;
    }

    public float LineHeight(float fontSize) => _lineHeightPerSize * fontSize;

    public float Advance(char[] chars, int start, int length, float fontSize, bool bold)
    {
        var key = length == 1 ? chars[start] : char.ConvertToUtf32(chars[start], chars[start + 1]);
        var table = bold ? _bold : _regular;
        if (!table.TryGetValue(key, out var perSize))
        {
            var s = length == 1 ? CharStrings.Get(chars[start]) : new string(chars, start, length);
            perSize = _measurer.Measure(s, ReferenceSize, bold).X / ReferenceSize;
            table[key] = perSize;
        }

        return perSize * fontSize;
    }
}
