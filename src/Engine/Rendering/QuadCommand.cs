using System.Numerics;

namespace Engine;

/// <summary>
/// A textured (or plain, when <see cref="Texture"/> is none) quad with corners in screen pixels, y up:
/// bottom-left, top-left, top-right, bottom-right. <see cref="Uv"/> is the texture region, v down.
/// </summary>
public readonly record struct QuadCommand(Texture? Texture, Vector2 BottomLeft, Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Rect Uv, Color Color)
{
    public static QuadCommand Axis(Texture? texture, Rect screenRect, Rect uv, Color color) =>
        new(texture, screenRect.Min, new Vector2(screenRect.XMin, screenRect.YMax), screenRect.Max, new Vector2(screenRect.XMax, screenRect.YMin), uv, color);

    public Rect Bounds => Rect.FromMinMax(
        Vector2.Min(Vector2.Min(BottomLeft, TopLeft), Vector2.Min(TopRight, BottomRight)),
        Vector2.Max(Vector2.Max(BottomLeft, TopLeft), Vector2.Max(TopRight, BottomRight)));
}
