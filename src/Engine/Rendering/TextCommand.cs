using System.Numerics;

namespace Engine;

/// <summary>
/// A run of text in one font size and colour. <see cref="Position"/> is the top-left of the run's line box in
/// screen pixels (y up, so the text extends downwards from it). <see cref="Rotation"/> is in degrees.
/// </summary>
public readonly record struct TextCommand(string Text, Vector2 Position, float FontSize, Color Color, bool Bold = false, float Rotation = 0f);
