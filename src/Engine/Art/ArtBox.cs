/*
 * Scales shapes from a reference box to canvas pixels, so one design fits any canvas size. The
 * constructor fixes a factor per axis, which the shape methods apply before handing pixel
 * coordinates to Sdf. V and U go the other way, dividing a canvas point by its factor to get its
 * share of a reference span.
 */
using System.Numerics;

namespace Engine;

/// <summary>Places shapes designed in a reference box onto a canvas of any size.</summary>
public readonly struct ArtBox
{
    private readonly float _sx;
    private readonly float _sy;

    public ArtBox(ArtCanvas canvas, float width, float height)
    {
        _sx = canvas.Width / width;
        _sy = canvas.Height / height;
    }

    public Vector2 At(float x, float y) => new(x * _sx, y * _sy);

    /// <summary>
    /// The smaller factor keeps circles round on a stretched canvas: with factors 2 and 3, a radius
    /// of 10 becomes 20.
    /// </summary>
    public float R(float r) => r * MathF.Min(_sx, _sy);

    /// <summary>How far down a span of the reference box a point is, 0..1.</summary>
    public float V(Vector2 q, float top, float bottom) => Math.Clamp(((q.Y / _sy) - top) / (bottom - top), 0f, 1f);

    public float U(Vector2 q, float left, float right) => Math.Clamp(((q.X / _sx) - left) / (right - left), 0f, 1f);

    public Func<Vector2, float> Polygon(params (float X, float Y)[] points)
    {
        // Copied to locals because a lambda inside a struct cannot capture its fields.
        var sx = _sx;
        var sy = _sy;
        return Sdf.Polygon(points.Select(pt => new Vector2(pt.X * sx, pt.Y * sy)).ToArray());
    }

    public Func<Vector2, float> Rect(float x0, float y0, float x1, float y1) => Sdf.Box(Engine.Rect.FromMinMax(At(x0, y0), At(x1, y1)));

    public Func<Vector2, float> RoundRect(float x0, float y0, float x1, float y1, float r)
    {
        var a = At(x0, y0);
        var b = At(x1, y1);
        return Sdf.RoundRect((a + b) / 2f, (b - a) / 2f, R(r));
    }

    public Func<Vector2, float> Circle(float x, float y, float r) => Sdf.Circle(At(x, y), R(r));

    /// <summary>
    /// Unlike Circle, each radius follows its own axis, so the ellipse stretches with the canvas.
    /// </summary>
    public Func<Vector2, float> Ellipse(float x, float y, float rx, float ry) => Sdf.Ellipse(At(x, y), new Vector2(rx * _sx, ry * _sy));

    public Func<Vector2, float> Capsule(float x0, float y0, float x1, float y1, float r) => Sdf.Capsule(At(x0, y0), At(x1, y1), R(r));
}
