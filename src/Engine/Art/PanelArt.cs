using System.Numerics;

namespace Engine;

/// <summary>
/// Nine-slice panels for the UI: "panel" (dark glass) and "button" (warm, raised). Parameters: "width", "height",
/// "radius" and "border" (outline width) in pixels, "fill" and "fill2" (top and bottom), "borderColor", "sheen"
/// (strength of the top highlight, 0..1).
/// </summary>
internal static class PanelArt
{
    public static void Register()
    {
        Add("panel", new Color(0.16f, 0.22f, 0.38f), new Color(0.09f, 0.12f, 0.23f), new Color(0.42f, 0.56f, 0.92f), 0.10f);
        Add("button", new Color(1f, 0.73f, 0.28f), new Color(0.95f, 0.47f, 0.14f), new Color(1f, 0.93f, 0.72f), 0.35f);
    }

    private static void Add(string name, Color fill, Color fill2, Color border, float sheen) =>
        ArtGenerators.Register(
            name,
            p =>
            {
                var (w, h) = ArtGenerators.SizeOf(p, 96, 96);
                var (radius, outline) = Metrics(p, w, h);
                var slice = MathF.Min(MathF.Ceiling(radius + outline) + 2f, MathF.Floor(MathF.Min(w, h) / 2f) - 1f);
                return new ArtLayout(w, h, new Vector4(slice));
            },
            (c, p) => Paint(c, p, fill, fill2, border, sheen));

    private static (float Radius, float Outline) Metrics(ArtParameters p, int w, int h)
    {
        var half = MathF.Min(w, h) / 2f;
        var radius = Math.Clamp(p.GetFloat("radius", 18f), 0f, half - 1f);
        var outline = Math.Clamp(p.GetFloat("border", 3f), 0f, half / 2f);
        return (radius, outline);
    }

    private static void Paint(ArtCanvas c, ArtParameters p, Color fill, Color fill2, Color border, float sheen)
    {
        fill = p.GetColor("fill", fill);
        fill2 = p.GetColor("fill2", fill2);
        border = p.GetColor("borderColor", border);
        sheen = Math.Clamp(p.GetFloat("sheen", sheen), 0f, 1f);
        var (radius, outline) = Metrics(p, c.Width, c.Height);
        var h = c.Height;
        var outer = Sdf.RoundRect(c.Centre, (c.Size / 2f) - new Vector2(0.5f), radius);
        var inner = Sdf.Grow(outer, -outline);

        // The rim catches light at the top and falls into shade at the bottom.
        c.Fill(outer, q => Color.Lerp(ArtColor.Tint(border, 0.25f), ArtColor.Shade(border, 0.7f), q.Y / h));
        c.Fill(inner, q => Color.Lerp(fill, fill2, ArtColor.Smooth(0f, 1f, q.Y / h)));

        // A soft sheen on the upper part, and a thin bright line just inside the top edge.
        if (sheen > 0f)
        {
            var top = outline + 1f;
            var sheenBand = Sdf.Intersect(inner, Sdf.Box(new Rect(0f, 0f, c.Width, h * 0.45f)));
            c.Fill(sheenBand, q => Color.White.WithAlpha(sheen * 0.55f * (1f - ArtColor.Smooth(top, h * 0.45f, q.Y))));
            var line = Sdf.Intersect(Sdf.Outline(Sdf.Grow(inner, -1.5f), 1.2f), Sdf.Box(new Rect(0f, 0f, c.Width, radius + outline + 2f)));
            c.Fill(line, Color.White.WithAlpha(sheen * 0.8f));
        }

        // A darker lip along the bottom inside edge gives the face some depth.
        var lip = Sdf.Intersect(Sdf.Outline(Sdf.Grow(inner, -1.5f), 2f), Sdf.Box(new Rect(0f, h - radius - outline - 2f, c.Width, radius + outline + 2f)));
        c.Fill(lip, ArtColor.Shade(fill2, 0.7f).WithAlpha(0.6f));
    }
}
