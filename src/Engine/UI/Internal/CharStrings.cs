/*
 * Hands out one string per char so repeated glyph lookups allocate nothing: ASCII is read without
 * a lock from an array built up front, while other chars are added to a shared dictionary under a
 * lock.
 */
namespace Engine.UI;

/// <summary>One-character strings, made once, for measuring and drawing single glyphs.</summary>
internal static class CharStrings
{
    private static readonly string[] _ascii = Enumerable.Range(0, 128).Select(i => ((char)i).ToString()).ToArray();
    private static readonly Dictionary<char, string> _others = new();

    public static string Get(char c)
    {
        if (c < 128)
        {
            return _ascii[c];
        }

        lock (_others)
        {
            if (!_others.TryGetValue(c, out var s))
            {
                s = c.ToString();
                _others[c] = s;
            }

            return s;
        }
    }
}
