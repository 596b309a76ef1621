/*
 * Paints a coin and a cut gem as stacks of filled signed-distance shapes. Register ties each name
 * to a layout with a default size of 64 and to its painter. Both painters work in a 64 by 64
 * ArtBox, so positions go through the box and lengths through box.R before they reach Sdf or the
 * canvas. Later fills cover earlier ones, so the order of the calls sets what lies in front.
 */
using System.Numerics;

namespace Engine;

/// <summary>Currency icons: "coin" ("color", "rim", "symbol": star or none) and "gem" ("color": a cut stone).</summary>
internal static class IconArt
{
    private static readonly Color _ink = new(0.07f, 0.09f, 0.16f);

    public static void Register()
    {
        ArtGenerators.Register("coin", p => ShapeArt.Square(p, 64), Coin);
        ArtGenerators.Register("gem", p => ShapeArt.Square(p, 64), Gem);
    }

    private static void Coin(ArtCanvas c, ArtParameters p)
    {
        var box = new ArtBox(c, 64f, 64f);
        var gold = p.GetColor("color", new Color(1f, 0.8f, 0.2f));
        // The rim defaults to a shade of the face colour, so setting "color" alone recolours the
        // whole coin.
        var rim = p.GetColor("rim", ArtColor.Shade(gold, 0.72f));

        // Shrinking discs leave bands: 30.5 against 29 shows 1.5 units of ink, and 29 against 24
        // shows 5 units of rim.
        c.Fill(box.Circle(32, 32, 30.5f), _ink);
        c.Fill(box.Circle(32, 32, 29f), q => Color.Lerp(ArtColor.Tint(rim, 0.25f), ArtColor.Shade(rim, 0.75f), box.V(q, 4f, 60f)));
        c.Fill(box.Circle(32, 32, 24f), q => Color.Lerp(ArtColor.Tint(gold, 0.35f), ArtColor.Shade(gold, 0.85f), box.V(q, 8f, 56f)));
        c.Fill(Sdf.Ring(box.At(32, 32), box.R(20.5f), box.R(1.3f)), ArtColor.Shade(rim, 0.85f).WithAlpha(0.8f));

        if (p.GetString("symbol", "star") == "star")
        {
            // An embossed star: a dark drop below, the face lit from above.
            c.Fill(Sdf.Star(box.At(32, 34.2f), box.R(13f), box.R(5.6f), 5), ArtColor.Shade(rim, 0.7f));
            c.Fill(Sdf.Star(box.At(32, 32.5f), box.R(13f), box.R(5.6f), 5), q => Color.Lerp(ArtColor.Tint(gold, 0.7f), ArtColor.Tint(gold, 0.15f), box.V(q, 20f, 44f)));
        }

        // A crescent of shine on the upper left of the rim.
        var shine = Sdf.Subtract(box.Circle(32, 32, 27.5f), box.Circle(35, 35, 27.5f));
        // The circles are offset by 3 each way, so the crescent is about 4.2 units at its
        // thickest; the 40-unit box cuts off its tails.
        c.Fill(Sdf.Intersect(shine, box.Rect(0, 0, 40, 40)), Color.White.WithAlpha(0.55f), box.R(1.5f));
        c.Glow(box.At(21, 18), 0f, box.R(5f), Color.White.WithAlpha(0.8f), 2.5f, ArtBlend.Add);
    }

    private static void Gem(ArtCanvas c, ArtParameters p)
    {
        var box = new ArtBox(c, 64f, 64f);
        var colour = p.GetColor("color", new Color(0.3f, 0.94f, 0.76f));

        // The facets below reuse these five corners, so a corner moved here has to move there too.
        var outline = box.Polygon((7, 25), (21, 11), (43, 11), (57, 25), (32, 58));
        c.Fill(Sdf.Grow(outline, box.R(2f)), _ink);

        // Facets, each its own shade, so the stone reads as cut.
        (float Shade, (float X, float Y)[] Points)[] facets =
        [
            (1.25f, [(21, 11), (43, 11), (38, 25), (26, 25)]),
            (1.05f, [(7, 25), (21, 11), (26, 25)]),
            (0.9f, [(43, 11), (57, 25), (38, 25)]),
            (0.95f, [(7, 25), (26, 25), (32, 58)]),
            (0.75f, [(26, 25), (38, 25), (32, 58)]),
            (0.6f, [(38, 25), (57, 25), (32, 58)]),
        ];
        foreach (var (shade, points) in facets)
        {
            var k = shade;
            // Factors above 1 lighten: 1.25 becomes a tint of 0.4, while 0.75 goes to Shade
            // unchanged.
            c.Fill(box.Polygon(points), k > 1f ? ArtColor.Tint(colour, (k - 1f) * 1.6f) : ArtColor.Shade(colour, k));
        }

        // Thin light edges between the facets.
        var edge = ArtColor.Tint(colour, 0.7f).WithAlpha(0.7f);
        c.Fill(box.Capsule(7, 25, 57, 25, 0.55f), edge);
        c.Fill(box.Capsule(26, 25, 32, 58, 0.45f), edge.WithAlpha(0.4f));
        c.Fill(box.Capsule(38, 25, 32, 58, 0.45f), edge.WithAlpha(0.4f));

        // A sparkle on the table.
        var at = box.At(26, 16);
        c.Glow(at, 0f, box.R(7f), Color.White.WithAlpha(0.7f), 2.2f, ArtBlend.Add);
        c.Fill(Sdf.Star(at, box.R(5f), box.R(1.2f), 4), Color.White.WithAlpha(0.95f));
    }
}
