using System.Text;

namespace Engine.Raylib;

/// <summary>
/// The characters a font atlas is built with: ASCII, Latin-1, common punctuation and symbols, what the caller asks for,
/// and whatever text turns up while the game runs. The set only grows, up to <see cref="Limit"/>, so a flood of
/// unusual text cannot make the atlas unbounded.
/// </summary>
public sealed class CodepointSet
{
    /// <summary>Typographic punctuation, currency and arrows UI text tends to use beyond Latin-1.</summary>
    public const string CommonExtras = "\u2013\u2014\u2018\u2019\u201C\u201D\u2022\u2026\u2030\u20AC\u2122\u2190\u2191\u2192\u2193\u2212\u221E\u2264\u2265\u25B2\u25BC\u2605\u2606\u2713\u2715";

    private readonly SortedSet<int> _codepoints = new();
    private bool _limitReported;

    public CodepointSet(string? extra = null, int limit = 1024)
    {
        Limit = limit;
        for (var c = 32; c <= 126; c++)
        {
            _codepoints.Add(c);
        }

        for (var c = 160; c <= 255; c++)
        {
            _codepoints.Add(c);
        }

        Add(CommonExtras);
        if (extra != null)
        {
            Add(extra);
        }
    }

    public int Limit { get; }

    public int Count => _codepoints.Count;

    public bool Contains(int codepoint) => _codepoints.Contains(codepoint);

    /// <summary>Adds the printable characters of the text; true when any was new.</summary>
    public bool Add(string text)
    {
        var added = false;
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (cp < 32 || (cp >= 127 && cp < 160) || _codepoints.Contains(cp))
            {
                continue;
            }

            if (_codepoints.Count >= Limit)
            {
                if (!_limitReported)
                {
                    _limitReported = true;
                    EngineLog.LogWarning($"The font atlas is full ({Limit} characters); U+{cp:X4} and further new characters draw as a placeholder.");
                }

                continue;
            }

            _codepoints.Add(cp);
            added = true;
        }

        return added;
    }

    public int[] ToArray() => _codepoints.ToArray();

    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var cp in _codepoints)
        {
            sb.Append(char.ConvertFromUtf32(cp));
        }

        return sb.ToString();
    }
}
