/*
 * Registers five plain shapes, each with one function that gives the layout and one that paints
 * the canvas. Square and Layout also serve other art classes as size helpers, and pass no
 * nine-slice borders.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Plain shapes in one colour ("color"): "circle", "ring" ("thickness" px), "roundrect" ("radius" px; nine-slice
/// borders of the radius), "triangle" (pointing up) and "gradient" (vertical, "top" to "bottom").
/// </summary>
internal static class ShapeArt
{
    public static void Register()
    {
        ArtGenerators.Register("circle", p => Square(p, 64), (c, p) =>
            c.Fill(Sdf.Circle(c.Centre, (MathF.Min(c.Width, c.Height) / 2f) - 1f), p.GetColor("color", Color.White)));

        ArtGenerators.Register("ring", p => Square(p, 64), (c, p) =>
        {
            // At 64 pixels the default thickness is 8, so the middle radius is 32 - 1 - 4 = 27 and
            // the outer edge, at 31, stays a pixel inside the canvas.
            var thickness = p.GetFloat("thickness", MathF.Max(2f, c.Width / 8f));
            var radius = (MathF.Min(c.Width, c.Height) / 2f) - 1f - (thickness / 2f);
            c.Fill(Sdf.Ring(c.Centre, radius, thickness), p.GetColor("color", Color.White));
        });

        ArtGenerators.Register(
            "roundrect",
            p =>
            {
                var (w, h) = ArtGenerators.SizeOf(p, 64, 64);
                var r = MathF.Min(Radius(p, 12f), MathF.Min(w, h) / 2f);
                // At 64 pixels square a radius of 12 gives a border of 13. A radius of 40 is
                // capped at 32 and the border at 31, so opposite borders still leave 2 pixels to
                // stretch.
                var b = MathF.Min(MathF.Ceiling(r) + 1f, MathF.Floor(MathF.Min(w, h) / 2f) - 1f);
                return new ArtLayout(w, h, new Vector4(b));
            },
            (c, p) => c.Fill(Sdf.RoundRect(c.Centre, (c.Size / 2f) - Vector2.One, Radius(p, 12f)), p.GetColor("color", Color.White)));

        ArtGenerators.Register("triangle", p => Square(p, 64), (c, p) =>
            c.Fill(Sdf.Triangle(new Vector2(c.Width / 2f, 1.5f), new Vector2(c.Width - 1.5f, c.Height - 1.5f), new Vector2(1.5f, c.Height - 1.5f)), p.GetColor("color", Color.White)));

        ArtGenerators.Register("gradient", p => Layout(p, 8, 256), (c, p) =>
        {
            var top = p.GetColor("top", new Color(0.08f, 0.11f, 0.26f));
            var bottom = p.GetColor("bottom", new Color(0.02f, 0.02f, 0.07f));
            c.Paint(q => Color.Lerp(top, bottom, q.Y / c.Height));
        });
    }

    internal static ArtLayout Square(ArtParameters p, int size) => Layout(p, size, size);

    internal static ArtLayout Layout(ArtParameters p, int width, int height)
    {
        var (w, h) = ArtGenerators.SizeOf(p, width, height);
        return new ArtLayout(w, h);
    }

    /// <summary>
    /// Layout and painter both read the radius here, so they agree that a negative one counts as 0.
    /// </summary>
    private static float Radius(ArtParameters p, float fallback) => MathF.Max(0f, p.GetFloat("radius", fallback));
}
