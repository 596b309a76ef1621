using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The layout of a rich text: characters with their quads, lines and links, all in the text's local space.
/// <see cref="Characters"/> may be edited in place (a curved text bends the quads) before
/// <see cref="RichText.UpdateVertexData"/>; the next layout (text, size or rect change, or
/// <see cref="RichText.ForceMeshUpdate"/>) puts them back.
/// </summary>
public sealed class TextInfo
{
    internal TextCharacterInfo[] CharacterArray = new TextCharacterInfo[16];
    internal TextLineInfo[] LineArray = new TextLineInfo[4];
    internal readonly List<TextLinkInfo> LinkList = new();
    internal char[] Chars = new char[32];
    internal int CharCount;

    public int CharacterCount { get; internal set; }

    public Span<TextCharacterInfo> Characters => CharacterArray.AsSpan(0, CharacterCount);

    public int LineCount { get; internal set; }

    public ReadOnlySpan<TextLineInfo> Lines => LineArray.AsSpan(0, LineCount);

    public int LinkCount => LinkList.Count;

    public IReadOnlyList<TextLinkInfo> Links => LinkList;

    /// <summary>Bounds of the visible characters' quads as laid out (min and max x are its horizontal ends).</summary>
    public Rect Bounds { get; internal set; }

    /// <summary>Height of all lines, including any that truncation hides.</summary>
    public float TotalHeight { get; internal set; }

    /// <summary>The text as shown, with tags removed and entities decoded.</summary>
    public string GetParsedText() => new(Chars, 0, CharCount);

    internal string GlyphString(in TextCharacterInfo c) =>
        c.CharLength == 1 ? CharStrings.Get(Chars[c.CharStart]) : new string(Chars, c.CharStart, c.CharLength);

    internal void EnsureCharacters(int count)
    {
        if (CharacterArray.Length < count)
        {
            Array.Resize(ref CharacterArray, Math.Max(count, CharacterArray.Length * 2));
        }
    }

    internal void EnsureLines(int count)
    {
        if (LineArray.Length < count)
        {
            Array.Resize(ref LineArray, Math.Max(count, LineArray.Length * 2));
        }
    }

    internal void AddChar(char c)
    {
        if (CharCount == Chars.Length)
        {
            Array.Resize(ref Chars, Chars.Length * 2);
        }

        Chars[CharCount++] = c;
    }

    internal static Vector3 V(float x, float y) => new(x, y, 0f);
}
