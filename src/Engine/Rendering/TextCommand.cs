using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// A run of text in one font size and colour. <see cref="Position"/> is the top-left of the run's line box in
/// screen pixels (y up, so the text extends downwards from it). <see cref="Rotation"/> is in degrees,
/// counter-clockwise about <see cref="Position"/>. <see cref="Italic"/> asks for a slanted face (or a skew).
/// A run cut from a longer text carries its characters in the text's own buffer, so drawing a changing amount
/// makes no string: renderers read <see cref="Characters"/>, and <see cref="Text"/> copies them out when asked.
/// </summary>
public readonly record struct TextCommand
{
    public TextCommand(string text, Vector2 position, float fontSize, Color color, bool bold = false, float rotation = 0f, bool italic = false)
        : this(text.AsMemory(), position, fontSize, color, bold, rotation, italic)
    {
    }

    /// <param name="characters">Characters that stay as they are until the text is laid out twice more.</param>
    public TextCommand(ReadOnlyMemory<char> characters, Vector2 position, float fontSize, Color color, bool bold = false, float rotation = 0f, bool italic = false)
    {
        Characters = characters;
        Position = position;
        FontSize = fontSize;
        Color = color;
        Bold = bold;
        Rotation = rotation;
        Italic = italic;
    }

    public ReadOnlyMemory<char> Characters { get; init; }

    /// <summary>The characters as a string: the one given when the run is a whole string, a new copy otherwise.</summary>
    public string Text => MemoryMarshal.TryGetString(Characters, out var whole, out var start, out var length) && start == 0 && length == whole.Length
        ? whole
        : Characters.ToString();

    public Vector2 Position { get; init; }

    public float FontSize { get; init; }

    public Color Color { get; init; }

    public bool Bold { get; init; }

    public float Rotation { get; init; }

    public bool Italic { get; init; }

    /// <summary>Equal when the characters read the same, wherever they are kept.</summary>
    public bool Equals(TextCommand other) =>
        Characters.Span.SequenceEqual(other.Characters.Span) && Position == other.Position && FontSize == other.FontSize
        && Color == other.Color && Bold == other.Bold && Rotation == other.Rotation && Italic == other.Italic;

    public override int GetHashCode() => HashCode.Combine(string.GetHashCode(Characters.Span, StringComparison.Ordinal), Position, FontSize, Color, Bold, Rotation, Italic);

    private bool PrintMembers(System.Text.StringBuilder builder)
    {
        builder.Append("Text = ").Append(Characters.Span).Append(", Position = ").Append(Position).Append(", FontSize = ").Append(FontSize)
            .Append(", Color = ").Append(Color).Append(", Bold = ").Append(Bold).Append(", Rotation = ").Append(Rotation).Append(", Italic = ").Append(Italic);
        return true;
    }
}
