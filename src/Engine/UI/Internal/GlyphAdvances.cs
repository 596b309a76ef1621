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
    private readonly Dictionary<int, Entry> _regular = new();
    private readonly Dictionary<int, Entry> _bold = new();
    private readonly List<int> _placeholders = new();
    private readonly float _lineHeightPerSize;
    private readonly int _version;
    private int _coverage;

    private GlyphAdvances(ITextMeasurer measurer)
    {
        _measurer = measurer;
        _version = measurer.Version;
        _coverage = measurer.Coverage;
        _lineHeightPerSize = measurer.LineHeight(ReferenceSize) / ReferenceSize;
    }

    public ITextMeasurer Measurer => _measurer;

    /// <summary>
    /// Counts the placeholder widths handed out: a text whose layout moved it measured a character the measurer
    /// did not have, and lays out again when <see cref="Coverage"/> changes.
    /// </summary>
    public int PlaceholderUses { get; private set; }

    /// <summary>Changes when the placeholder widths were dropped, to be measured again.</summary>
    public int Coverage => _coverage;

    /// <summary>
    /// The advances of the measurer at its current version: a new table (so texts holding the old one lay out again)
    /// once its measurements changed; the same table without its placeholder widths once only its coverage did.
    /// </summary>
    public static GlyphAdvances For(ITextMeasurer measurer)
    {
        var advances = _byMeasurer.GetValue(measurer, static m => new GlyphAdvances(m));
        if (advances._version != measurer.Version)
        {
            advances = new GlyphAdvances(measurer);
            _byMeasurer.AddOrUpdate(measurer, advances);
        }
        else if (advances._coverage != measurer.Coverage)
        {
            advances._coverage = measurer.Coverage;
            foreach (var key in advances._placeholders)
            {
                advances._regular.Remove(key);
                advances._bold.Remove(key);
            }

            advances._placeholders.Clear();
        }

        return advances;
    }

    public float LineHeight(float fontSize) => _lineHeightPerSize * fontSize;

    public float Advance(char[] chars, int start, int length, float fontSize, bool bold)
    {
        var key = length == 1 ? chars[start] : char.ConvertToUtf32(chars[start], chars[start + 1]);
        var table = bold ? _bold : _regular;
        if (!table.TryGetValue(key, out var entry))
        {
            var s = length == 1 ? CharStrings.Get(chars[start]) : new string(chars, start, length);
            entry = new Entry(_measurer.Measure(s, ReferenceSize, bold).X / ReferenceSize, !_measurer.HasGlyph(key));
            table[key] = entry;
            if (entry.Placeholder)
            {
                _placeholders.Add(key);
            }
        }

        if (entry.Placeholder)
        {
            PlaceholderUses++;
        }

        return entry.PerSize * fontSize;
    }

    private readonly record struct Entry(float PerSize, bool Placeholder);
}
