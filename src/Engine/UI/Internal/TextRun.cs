using System.Numerics;

namespace Engine.UI;

/// <summary>Characters of one line in one style, drawn as one text command.</summary>
internal struct TextRun
{
    public ReadOnlyMemory<char> Text;
    public Vector2 TopLeft;
    public float FontSize;
    public bool Bold;
    public bool Italic;
    public bool HasColorTag;
    public Color TagColor;
    public float Width;
    public float Height;
}
