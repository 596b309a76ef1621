using System.Numerics;

namespace Engine;

/// <summary>
/// Signed distances in pixels (negative inside) for <see cref="ArtCanvas"/>: the edge is where the distance is 0,
/// and anti-aliasing comes from the fraction of a pixel the edge crosses.
/// </summary>
public static class Sdf
{
    public static Func<Vector2, float> Circle(Vector2 centre, float radius) => p => Vector2.Distance(p, centre) - radius;

    public static Func<Vector2, float> Ellipse(Vector2 centre, Vector2 radii) => p =>
    {
        // Scaled circle: exact on the axes and close enough elsewhere for the modest squash used in art.
        var q = (p - centre) / radii;
        var k = MathF.Min(radii.X, radii.Y);
        return (q.Length() - 1f) * k;
    };

    /// <summary>A rectangle with rounded corners, given by its centre and half size.</summary>
    public static Func<Vector2, float> RoundRect(Vector2 centre, Vector2 halfSize, float radius) => p =>
    {
        var r = MathF.Min(radius, MathF.Min(halfSize.X, halfSize.Y));
        var q = Vector2.Abs(p - centre) - halfSize + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    };

    public static Func<Vector2, float> Box(Rect rect) => RoundRect(rect.Center, rect.Size / 2f, 0f);

    public static Func<Vector2, float> Ring(Vector2 centre, float radius, float thickness) =>
        p => MathF.Abs(Vector2.Distance(p, centre) - radius) - (thickness / 2f);

    /// <summary>A line from a to b with round ends, <paramref name="radius"/> thick on each side.</summary>
    public static Func<Vector2, float> Capsule(Vector2 a, Vector2 b, float radius) => p => SegmentDistance(p, a, b) - radius;

    /// <summary>A convex or concave polygon (points in order, either winding).</summary>
    public static Func<Vector2, float> Polygon(params Vector2[] points)
    {
        var v = points.ToArray();
        return p =>
        {
            var d = float.MaxValue;
            var inside = false;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
            {
                d = MathF.Min(d, SegmentDistance(p, v[j], v[i]));
                if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < ((v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y)) + v[i].X)
                {
                    inside = !inside;
                }
            }

            return inside ? -d : d;
        };
    }

    public static Func<Vector2, float> Triangle(Vector2 a, Vector2 b, Vector2 c) => Polygon(a, b, c);

    /// <summary>A star with <paramref name="points"/> tips, the first pointing up.</summary>
    public static Func<Vector2, float> Star(Vector2 centre, float outer, float inner, int points)
    {
        var v = new Vector2[points * 2];
        for (var i = 0; i < v.Length; i++)
        {
            var a = (-MathF.PI / 2f) + (i * MathF.PI / points);
            var r = i % 2 == 0 ? outer : inner;
            v[i] = centre + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }

        return Polygon(v);
    }

    public static Func<Vector2, float> Union(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Min(a(p), b(p));

    public static Func<Vector2, float> Intersect(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Max(a(p), b(p));

    /// <summary>a with b cut out.</summary>
    public static Func<Vector2, float> Subtract(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Max(a(p), -b(p));

    /// <summary>Grows (positive) or shrinks the shape by a number of pixels.</summary>
    public static Func<Vector2, float> Grow(Func<Vector2, float> a, float pixels) => p => a(p) - pixels;

    /// <summary>Just the outline of a shape, <paramref name="width"/> pixels wide, centred on its edge.</summary>
    public static Func<Vector2, float> Outline(Func<Vector2, float> a, float width) => p => MathF.Abs(a(p)) - (width / 2f);

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        var t = len <= 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }
}
