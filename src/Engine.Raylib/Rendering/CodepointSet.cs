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
    private readonly List<int> _inOrder = new();

    // The basic plane as bits, so checking the characters of every drawn text costs a bit test each, not a tree walk.
    private readonly ulong[] _basicPlane = new ulong[0x10000 / 64];
    private bool _limitReported;

    public CodepointSet(string? extra = null, int limit = 1024)
    {
        Limit = limit;
        for (var c = 32; c <= 126; c++)
        {
            Include(c);
        }

        for (var c = 160; c <= 255; c++)
        {
            Include(c);
        }

        Add(CommonExtras);
        if (extra != null)
        {
            Add(extra);
        }
    }

    public int Limit { get; }

    public int Count => _codepoints.Count;

    public bool Contains(int codepoint) =>
        codepoint is >= 0 and < 0x10000 ? (_basicPlane[codepoint >> 6] & (1UL << codepoint)) != 0 : _codepoints.Contains(codepoint);

    /// <summary>Adds the printable characters of the text; true when any was new.</summary>
    public bool Add(string text) => Add(text.AsSpan());

    /// <inheritdoc cref="Add(string)"/>
    public bool Add(ReadOnlySpan<char> text)
    {
        // Text already in the set (nearly all of it, frame after frame) is passed over without decoding.
        var i = 0;
        while (i < text.Length && (text[i] < 127 || (!char.IsSurrogate(text[i]) && Contains(text[i]))))
        {
            i++;
        }

        return i < text.Length && AddNew(text[i..]);
    }

    public int[] ToArray() => _codepoints.ToArray();

    /// <summary>The code points added after the first <paramref name="count"/>, in the order they were added.</summary>
    public int[] Since(int count) => _inOrder.Count <= count ? [] : _inOrder.GetRange(count, _inOrder.Count - count).ToArray();

    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var cp in _codepoints)
        {
            sb.Append(char.ConvertFromUtf32(cp));
        }

        return sb.ToString();
    }

    private bool AddNew(ReadOnlySpan<char> text)
    {
        var added = false;
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = rune.Value;
            if (cp < 32 || (cp >= 127 && cp < 160) || Contains(cp))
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

            Include(cp);
            added = true;
        }

        return added;
    }

    private void Include(int codepoint)
    {
        if (!_codepoints.Add(codepoint))
        {
            return;
        }

        _inOrder.Add(codepoint);
        if (codepoint < 0x10000)
        {
            _basicPlane[codepoint >> 6] |= 1UL << codepoint;
        }
    }
}
