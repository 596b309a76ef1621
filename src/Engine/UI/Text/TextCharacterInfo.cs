using System.Numerics;

namespace Engine.UI;

/// <summary>
/// One laid-out character of a rich text, in the text's local space (y up). The quad is the character's cell: its
/// advance wide, from the font's descent below the baseline to its ascent above, so the top-left corner is where a
/// one-character run would be drawn. Callers may move the corners and then call <see cref="RichText.UpdateVertexData"/>.
/// </summary>
public struct TextCharacterInfo
{
    public char Character;

    /// <summary>Index in the source text; -1 for the ellipsis the layout added.</summary>
    public int SourceIndex;

    /// <summary>Drawn: not whitespace and not cut by truncation.</summary>
    public bool IsVisible;

    public float FontSize;
    public Color Color;
    public bool Bold;
    public bool Italic;

    /// <summary>Index of the link this character belongs to, or -1.</summary>
    public int LinkIndex;

    public int LineIndex;
    public float Advance;

    /// <summary>The y of the character's baseline.</summary>
    public float Baseline;

    public Vector3 BottomLeft;
    public Vector3 TopLeft;
    public Vector3 TopRight;
    public Vector3 BottomRight;

    internal int CharStart;
    internal byte CharLength;
    internal bool Whitespace;
    internal bool Hidden;
    internal bool HasColorTag;
    internal Color TagColor;
}
