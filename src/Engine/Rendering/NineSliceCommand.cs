using System.Numerics;

namespace Engine;

/// <summary>
/// A sprite stretched over an axis-aligned screen rectangle (y up) keeping its border pixels unscaled;
/// <see cref="BorderScale"/> converts the sprite's border pixels to screen pixels.
/// </summary>
public readonly record struct NineSliceCommand(Sprite Sprite, Rect ScreenRect, Color Color, float BorderScale)
{
    public Vector4 Border => Sprite.Border;
}
