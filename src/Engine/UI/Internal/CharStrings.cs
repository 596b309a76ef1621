namespace Engine.UI;

/// <summary>One-character strings, made once, for measuring and drawing single glyphs.</summary>
internal static class CharStrings
{
    private static readonly string[] Ascii = Enumerable.Range(0, 128).Select(i => ((char)i).ToString()).ToArray();
    private static readonly Dictionary<char, string> Others = new();

    public static string Get(char c)
    {
        if (c < 128)
        {
            return Ascii[c];
        }

        lock (Others)
        {
            if (!Others.TryGetValue(c, out var s))
            {
                s = c.ToString();
                Others[c] = s;
            }

            return s;
        }
    }
}
