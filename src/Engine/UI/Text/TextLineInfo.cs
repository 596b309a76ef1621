namespace Engine.UI;

/// <summary>One line of a laid-out text, in local space.</summary>
public struct TextLineInfo
{
    public int FirstCharacter;
    public int CharacterCount;

    /// <summary>Width of the line's characters without trailing whitespace.</summary>
    public float Width;

    public float X;
    public float Top;
    public float Baseline;
    public float Bottom;

    /// <summary>False when truncation hides the whole line.</summary>
    public bool IsVisible;

    internal float Ascent;
    internal float Descent;
    internal int Ellipsis;
}
