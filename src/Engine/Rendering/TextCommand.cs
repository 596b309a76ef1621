using System.Numerics;

namespace Engine;

/// <summary>
/// A run of text in one font size and colour. <see cref="Position"/> is the top-left of the run's line box in
/// screen pixels (y up, so the text extends downwards from it). <see cref="Rotation"/> is in degrees,
/// counter-clockwise about <see cref="Position"/>. <see cref="Italic"/> asks for a slanted face (or a skew).
/// </summary>
public readonly record struct TextCommand(string Text, Vector2 Position, float FontSize, Color Color, bool Bold = false, float Rotation = 0f, bool Italic = false);
