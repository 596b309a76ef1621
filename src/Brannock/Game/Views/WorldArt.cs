/*
 * Registers the named painters with ArtGenerators and draws each picture from simple shapes on a
 * design grid of its own. Register passes a name, a default size and a painter to Add, and the
 * generator calls the painter later with a canvas and the caller's parameters. Painting order is
 * depth: shadows and glows usually come first, then a grown ink silhouette, the shaded body and
 * last the highlights. Painters keep nothing between calls; the registration flag is the only
 * state that changes.
 */
using System.Numerics;
using Engine;

namespace Brannock.Views;

/// <summary>
/// The world's own pictures, painted by code with one light from the upper left: "b-bot" (a mining bot seen from
/// above, drill up; "cargo" 1 fills its bin with "ore"), "b-heap" (a crystal heap, "color"), "b-base" (the bots'
/// landing pad), "b-clouds" (a ring of soft clouds), "b-crate", "b-blob" (a worker's energy orb, "color"),
/// "b-pad" (a factory's loading dock), "b-lock", "b-arrow", "b-flame", "b-nebula" (soft coloured gas, "color",
/// "color2", "seed"), "b-portrait" (a supervisor's bust, "skin", "hair", "suit"), "b-chip" (a round badge) and "b-bolt" (a booster's
/// lightning bolt, "color").
/// </summary>
public static class WorldArt
{
    private static readonly Color _ink = new(0.07f, 0.09f, 0.16f);
    private static bool _registered;

    public static void Register()
    {
        // The flag makes later calls return at once, so the names are handed to the registry a
        // single time.
        if (_registered)
        {
            return;
        }

        _registered = true;
        Add("b-bot", 96, 96, Bot);
        Add("b-heap", 96, 96, Heap);
        Add("b-base", 128, 128, Base);
        Add("b-clouds", 512, 512, Clouds);
        Add("b-crate", 64, 64, Crate);
        Add("b-blob", 64, 64, Blob);
        Add("b-pad", 128, 96, Pad);
        Add("b-lock", 64, 64, Lock);
        Add("b-arrow", 64, 64, Arrow);
        Add("b-flame", 64, 96, Flame);
        Add("b-nebula", 256, 512, Nebula);
        Add("b-portrait", 128, 128, Portrait);
        Add("b-chip", 96, 96, Chip);
        Add("b-bolt", 64, 64, Bolt);
    }

    /// <summary>
    /// Width and height are only the defaults that SizeOf weighs against the parameters. Each
    /// painter repeats the same two numbers in its ArtBox, so a default with new proportions needs
    /// the painter's grid and coordinates changed with it.
    /// </summary>
    private static void Add(string name, int width, int height, Action<ArtCanvas, ArtParameters> paint) =>
        ArtGenerators.Register(name, p =>
        {
            var (w, h) = ArtGenerators.SizeOf(p, width, height);
            return new ArtLayout(w, h);
        }, paint);

    /// <summary>
    /// Blends from a tinted to a shaded colour by where q lies between top and bottom in grid
    /// units, so callers pass the vertical extent of the shape they fill. The bot's hull, for
    /// example, runs from 26 to 84 and reaches the even mix near 55. Wrong limits would shift the
    /// light against the shape.
    /// </summary>
    private static Color Lit(Color c, ArtBox box, Vector2 q, float top, float bottom) =>
        Color.Lerp(ArtColor.Tint(c, 0.3f), ArtColor.Shade(c, 0.65f), box.V(q, top, bottom));

    private static void Bot(ArtCanvas c, ArtParameters p)
    {
        var box = new ArtBox(c, 96f, 96f);
        var body = p.GetColor("body", new Color(1f, 0.78f, 0.24f));
        var metal = new Color(0.62f, 0.67f, 0.76f);
        var tread = new Color(0.2f, 0.23f, 0.3f);
        var ore = p.GetColor("ore", new Color(0.45f, 0.95f, 1f));
        // The parameter is a number used as a switch: 1 is loaded, while 0 or a missing value
        // leaves the bin empty.
        var loaded = p.GetFloat("cargo", 0f) > 0.5f;

        c.Fill(box.RoundRect(20, 26, 82, 92, 12f), Color.Black.WithAlpha(0.3f), box.R(6f));
        var drill = box.Polygon((36, 28), (60, 28), (48, 4));
        var treadL = box.RoundRect(16, 30, 30, 86, 6f);
        var treadR = box.RoundRect(66, 30, 80, 86, 6f);
        var hull = box.RoundRect(26, 26, 70, 84, 12f);
        // The parts are joined before growing, so one ink outline 2.5 units wide runs around the
        // whole bot. Outlining them one by one would draw ink across the joints.
        var silhouette = Sdf.Union(Sdf.Union(drill, hull), Sdf.Union(treadL, treadR));
        c.Fill(Sdf.Grow(silhouette, box.R(2.5f)), _ink);
        foreach (var tr in new[] { treadL, treadR })
        {
            c.Fill(tr, tread);
        }

        // Each bar spans both treads from 14 to 82, and the intersection cuts away what lies
        // between and outside them. The hull, painted later, overlaps the inner 4 units of each
        // tread.
        for (var y = 34f; y < 84f; y += 7f)
        {
            c.Fill(Sdf.Intersect(Sdf.Union(treadL, treadR), box.Rect(14, y, 82, y + 2.2f)), ArtColor.Tint(tread, 0.35f));
        }

        // The drill is shaded from left to right, unlike the vertical Lit, which makes the flat
        // triangle look like a round cone.
        c.Fill(drill, q => Color.Lerp(ArtColor.Tint(metal, 0.45f), ArtColor.Shade(metal, 0.55f), box.U(q, 36f, 60f)));
        // Clipping to the triangle shortens the grooves towards the tip: about 8 units wide at y
        // 12 and 18 at y 22. The last one, at 27, lies under the hull.
        for (var y = 12f; y < 28f; y += 5f)
        {
            c.Fill(Sdf.Intersect(drill, box.Rect(30, y, 66, y + 1.4f)), ArtColor.Shade(metal, 0.4f));
        }

        c.Fill(hull, q => Lit(body, box, q, 26f, 84f));
        c.Fill(box.RoundRect(32, 32, 64, 48, 6f), new Color(0.1f, 0.13f, 0.22f));
        c.Glow(box.At(48, 40), 0f, box.R(9f), new Color(0.42f, 0.97f, 1f, 0.6f), 2f, ArtBlend.Add);
        c.Fill(box.Circle(48, 40, 3.6f), new Color(0.42f, 0.97f, 1f));

        // The cargo bin at the back, empty or heaped with ore.
        var bin = box.RoundRect(32, 54, 64, 80, 5f);
        c.Fill(bin, ArtColor.Shade(body, 0.45f));
        if (loaded)
        {
            // Each entry is a centre and a radius for a diamond, so (40, 66, 7) reaches from y 59
            // to 73 and is lit over that span. The diamonds are not clipped, so a new one has to
            // fit the bin by its numbers: x 32 to 64, y 54 to 80.
            foreach (var (x, y, r) in new[] { (40f, 66f, 7f), (54f, 64f, 8f), (46f, 73f, 6f), (57f, 74f, 5f) })
            {
                c.Glow(box.At(x, y), 0f, box.R(r * 1.8f), ore.WithAlpha(0.35f), 2f, ArtBlend.Add);
                c.Fill(box.Polygon((x, y - r), (x + r, y), (x, y + r), (x - r, y)), q => Lit(ore, box, q, y - r, y + r));
            }
        }

        c.Fill(box.Ellipse(38, 31, 7f, 3f), Color.White.WithAlpha(0.4f), box.R(2f));
    }

    private static void Heap(ArtCanvas c, ArtParameters p)
    {
        var box = new ArtBox(c, 96f, 96f);
        var color = p.GetColor("color", new Color(0.45f, 0.95f, 1f));
        c.Glow(box.At(48, 56), 0f, box.R(46f), color.WithAlpha(0.3f), 2f, ArtBlend.Add);
        c.Fill(box.Ellipse(48, 76, 38f, 12f), Color.Black.WithAlpha(0.28f), box.R(5f));
        c.Fill(box.Ellipse(48, 70, 34f, 12f), new Color(0.3f, 0.26f, 0.3f));
        // X and Y give the middle of the base, W is half the width, H the height and Lean the
        // sideways shift of the tip. The array is also the painting order, so the two short
        // crystals at the end stand in front of the tall one.
        var crystals = new (float X, float Y, float W, float H, float Lean)[]
        {
            (30, 70, 9, 30, -8), (66, 70, 9, 28, 9), (48, 72, 12, 46, 0), (38, 74, 8, 22, -4), (58, 75, 8, 20, 5),
        };
        foreach (var (x, y, w, h, lean) in crystals)
        {
            var tip = (x + lean, y - h);
            // Five points form a base, two shoulders at 0.7 of the height and the tip; the
            // shoulders take 0.4 of the lean so that the sides bend with it. The first crystal has
            // its shoulders at x 19.8 and 33.8, y 49, and its tip at (22, 40).
            var shape = box.Polygon((x - w, y), (x - w + 2f + (lean * 0.4f), y - (h * 0.7f)), tip, (x + w - 2f + (lean * 0.4f), y - (h * 0.7f)), (x + w, y));
            c.Fill(Sdf.Grow(shape, box.R(2f)), _ink);
            c.Fill(shape, q => Color.Lerp(ArtColor.Tint(color, 0.55f), ArtColor.Shade(color, 0.55f), box.U(q, x - w, x + w)));
            // The glint sits left of the middle, follows the lean and ends at 0.9 of the height,
            // so it stays within the crystal.
            c.Fill(box.Polygon((x - (w * 0.4f), y - 3f), (x - (w * 0.3f) + (lean * 0.3f), y - (h * 0.65f)), (x + (lean * 0.7f), y - (h * 0.9f))), Color.White.WithAlpha(0.35f));
        }
    }

    private static void Base(ArtCanvas c, ArtParameters p)
    {
        var box = new ArtBox(c, 128f, 128f);
        var accent = p.GetColor("accent", new Color(1f, 0.73f, 0.28f));
        var metal = new Color(0.55f, 0.6f, 0.72f);
        c.Fill(box.Circle(66, 68, 58f), Color.Black.WithAlpha(0.3f), box.R(8f));
        c.Fill(box.Circle(64, 64, 58f), _ink);
        c.Fill(box.Circle(64, 64, 55f), q => Lit(metal, box, q, 9f, 119f));
        c.Fill(Sdf.Ring(box.At(64, 64), box.R(44f), box.R(5f)), accent);
        // The lamps stand 45 degrees apart, starting at (114, 64). With centres 50 units out and a
        // radius of 3 they reach 53, just inside the plate's edge at 55.
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8f;
            var at = new Vector2(64f + (50f * MathF.Cos(a)), 64f + (50f * MathF.Sin(a)));
            c.Fill(box.Circle(at.X, at.Y, 3f), new Color(0.55f, 1f, 0.6f));
            c.Glow(box.At(at.X, at.Y), 0f, box.R(7f), new Color(0.55f, 1f, 0.6f, 0.5f), 2f, ArtBlend.Add);
        }

        c.Fill(box.Circle(64, 64, 30f), q => Lit(new Color(0.3f, 0.36f, 0.5f), box, q, 34f, 94f));
        c.Fill(box.Ellipse(56, 54, 12f, 7f), Color.White.WithAlpha(0.35f), box.R(4f));
    }

    private static void Clouds(ArtCanvas c, ArtParameters p)
    {
        var box = new ArtBox(c, 512f, 512f);
        var color = p.GetColor("color", new Color(1f, 1f, 1f, 0.7f));
        // A seeded generator repeats the same ring for the same seed. Every cloud takes four draws
        // in a fixed order, angle, distance, size and opacity, so adding or moving a draw changes
        // the rest of the picture.
        var random = new Random(p.GetInt("seed", 5));
        for (var i = 0; i < 26; i++)
        {
            var a = random.NextSingle() * MathF.Tau;
            // Distances of 150 to 180 from the centre keep the middle of the picture open.
            var r = 150f + (random.NextSingle() * 30f);
            var x = 256f + (r * MathF.Cos(a));
            var y = 256f + (r * MathF.Sin(a) * 0.95f);
            var size = 14f + (random.NextSingle() * 16f);
            // The opacity is scaled from the colour's own alpha by 0.35 to 0.75, so the default
            // 0.7 gives about 0.25 to 0.53. The soft edge grows with the cloud, which keeps large
            // and small ones equally blurred.
            c.Fill(box.Ellipse(x, y, size * 1.8f, size), color.WithAlpha(color.A * (0.35f + (random.NextSingle() * 0.4f))), box.R(size * 0.8f));
        }
    }

    private static void Crate(ArtCanvas c, ArtParameters p)
    {
        var box = new ArtBox(c, 64f, 64f);
        var wood = p.GetColor("color", new Color(1f, 0.66f, 0.28f));
        var shape = box.RoundRect(8, 8, 56, 56, 5f);
        c.Fill(Sdf.Grow(shape, box.R(3f)), _ink);
        c.Fill(shape, q => Lit(wood, box, q, 8f, 56f));
        // The frame and the diagonal brace are shades of the wood colour, so they follow a
        // caller's "color".
        c.Stroke(box.RoundRect(14, 14, 50, 50, 3f), box.R(3f), ArtColor.Shade(wood, 0.55f));
        c.Fill(box.Capsule(16, 16, 48, 48, 2.2f), ArtColor.Shade(wood, 0.6f));
        c.Fill(box.Rect(12, 11, 52, 14), Color.White.WithAlpha(0.35f));
    }

    private static void Blob(ArtCanvas c, ArtParameters p)
    {
        var box = new ArtBox(c, 64f, 64f);
        var color = p.GetColor("color", new Color(0.36f, 0.89f, 0.49f));
        // The glow ends at 31, one unit inside the grid's half width of 32, so the picture's edge
        // does not cut it square.
        c.Glow(box.At(32, 32), box.R(8f), box.R(31f), color.WithAlpha(0.55f), 2f, ArtBlend.Add);
        c.Fill(box.Circle(32, 32, 15f), _ink);
        c.Fill(box.Circle(32, 32, 13f), q => Lit(color, box, q, 19f, 45f));
        c.Fill(box.Ellipse(27, 26, 5f, 3f), Color.White.WithAlpha(0.8f), box.R(2f));
    }

    private static void Pad(ArtCanvas c, ArtParameters p)
    {
        var box = new ArtBox(c, 128f, 96f);
        var color = p.GetColor("color", new Color(0.33f, 0.4f, 0.56f));
        var accent = p.GetColor("accent", new Color(1f, 0.73f, 0.28f));
        c.Fill(box.Ellipse(64, 86, 60f, 8f), Color.Black.WithAlpha(0.3f), box.R(6f));
        var deck = box.RoundRect(6, 56, 122, 84, 6f);
        c.Fill(Sdf.Grow(deck, box.R(2.5f)), _ink);
        c.Fill(deck, q => Lit(color, box, q, 56f, 84f));
        // The stripes are slanted by 6 units and repeat every 14. The last starts at 110 and leans
        // to 122, the deck's right edge, where the intersection holds it within the rounded shape.
        for (var x = 12f; x < 118f; x += 14f)
        {
            c.Fill(Sdf.Intersect(deck, box.Polygon((x, 84), (x + 6f, 84), (x + 12f, 76), (x + 6f, 76))), accent);
        }

        // Stacked crates waiting for the ship.
        foreach (var (x, y, s) in new[] { (20f, 34f, 22f), (46f, 34f, 22f), (33f, 12f, 22f), (78f, 40f, 16f) })
        {
            // x and y are the upper left corner and s the side, so y + s decides what a crate
            // stands on: 34 + 22 and 40 + 16 both give 56, the top of the deck, and 12 + 22 gives
            // 34, the top of the lower crates.
            var crate = box.RoundRect(x, y, x + s, y + s, 3f);
            c.Fill(Sdf.Grow(crate, box.R(2f)), _ink);
            c.Fill(crate, q => Lit(accent, box, q, y, y + s));
            c.Fill(box.Capsule(x + 4f, y + 4f, x + s - 4f, y + s - 4f, 1.4f), ArtColor.Shade(accent, 0.55f));
        }

        c.Fill(box.RoundRect(100, 20, 110, 56, 2f), new Color(0.55f, 0.6f, 0.72f));
        c.Glow(box.At(105, 18), 0f, box.R(9f), new Color(0.36f, 0.89f, 0.49f, 0.7f), 2f, ArtBlend.Add);
        c.Fill(box.Circle(105, 18, 3.5f), new Color(0.36f, 0.89f, 0.49f));
    }

    private static void Lock(ArtCanvas c, ArtParameters p)
    {
        var box = new ArtBox(c, 64f, 64f);
        var color = p.GetColor("color", new Color(0.86f, 0.89f, 0.96f));
        var body = box.RoundRect(14, 28, 50, 58, 6f);
        var shackle = Sdf.Ring(box.At(32, 26), box.R(12f), box.R(5f));
        // Only the ring above y 30 is kept as the shackle. Its ends run 2 units into the body,
        // which starts at 28, so the union has no gap and gets one common outline.
        var shape = Sdf.Union(body, Sdf.Intersect(shackle, box.Rect(0, 0, 64, 30)));
        c.Fill(Sdf.Grow(shape, box.R(2.5f)), _ink);
        c.Fill(shape, q => Lit(color, box, q, 10f, 58f));
        c.Fill(box.Circle(32, 41, 4.5f), _ink);
        c.Fill(box.Rect(30.5f, 42, 33.5f, 51), _ink);
    }

    private static void Arrow(ArtCanvas c, ArtParameters p)
    {
        var box = new ArtBox(c, 64f, 64f);
        var color = p.GetColor("color", new Color(0.36f, 0.89f, 0.49f));
        var shape = Sdf.Union(box.Polygon((32, 6), (58, 32), (42, 32), (42, 58), (22, 58), (22, 32), (6, 32)), box.Circle(32, 8, 1f));
        // The arrow keeps 6 units from the grid's edges, which leaves room for the 3 unit outline
        // on every side.
        c.Fill(Sdf.Grow(shape, box.R(3f)), _ink);
        c.Fill(shape, q => Lit(color, box, q, 6f, 58f));
    }

    private static void Flame(ArtCanvas c, ArtParameters p)
    {
        var box = new ArtBox(c, 64f, 96f);
        var outer = p.GetColor("color", new Color(1f, 0.55f, 0.2f));
        c.Glow(box.At(32, 30), 0f, box.R(32f), outer.WithAlpha(0.5f), 2f, ArtBlend.Add);
        var flame = Sdf.Union(box.Circle(32, 26, 16f), box.Polygon((17, 30), (47, 30), (32, 94)));
        // The colour fades to its own transparent version by y 94, so the tail dissolves instead
        // of ending in a point. Additive blending makes it light, which is why there is no ink
        // outline here.
        c.Fill(flame, q => Color.Lerp(outer, outer.WithAlpha(0f), box.V(q, 30f, 94f)), box.R(3f), ArtBlend.Add);
        // The core is narrower and fades out by y 64, well before the outer flame; added on top of
        // it, it brightens only the part near the nozzle end.
        var core = Sdf.Union(box.Circle(32, 24, 8f), box.Polygon((25, 26), (39, 26), (32, 64)));
        c.Fill(core, q => Color.Lerp(new Color(1f, 0.97f, 0.8f), new Color(1f, 0.85f, 0.4f, 0f), box.V(q, 24f, 64f)), box.R(3f), ArtBlend.Add);
    }

    private static void Nebula(ArtCanvas c, ArtParameters p)
    {
        var box = new ArtBox(c, 256f, 512f);
        var a = p.GetColor("color", new Color(0.42f, 0.25f, 0.75f, 0.35f));
        var b = p.GetColor("color2", new Color(0.16f, 0.45f, 0.8f, 0.3f));
        var random = new Random(p.GetInt("seed", 11));
        // As with the clouds, four draws in a fixed order (x, y, radius, colour mix) tie the
        // picture to its seed. Centres may fall anywhere on the grid, so glows can run over its
        // edges.
        for (var i = 0; i < 22; i++)
        {
            var x = random.NextSingle() * 256f;
            var y = random.NextSingle() * 512f;
            var r = 40f + (random.NextSingle() * 70f);
            var color = Color.Lerp(a, b, random.NextSingle());
            // The alpha is cut to 0.6 of the mixed colour because overlapping glows add up; the
            // default "color" goes from 0.35 to 0.21 for each glow.
            c.Glow(box.At(x, y), 0f, box.R(r), color.WithAlpha(color.A * 0.6f), 1.6f, ArtBlend.Add);
        }
    }

    private static void Portrait(ArtCanvas c, ArtParameters p)
    {
        var box = new ArtBox(c, 128f, 128f);
        var skin = p.GetColor("skin", new Color(0.96f, 0.78f, 0.62f));
        var hair = p.GetColor("hair", new Color(0.3f, 0.2f, 0.14f));
        var suit = p.GetColor("suit", new Color(0.3f, 0.65f, 1f));
        var frame = p.GetColor("frame", new Color(1f, 0.82f, 0.29f));
        var disc = box.Circle(64, 64, 60f);
        c.Fill(disc, _ink);
        c.Fill(box.Circle(64, 64, 57f), q => Color.Lerp(new Color(0.2f, 0.28f, 0.5f), new Color(0.1f, 0.13f, 0.26f), box.V(q, 7f, 121f)));
        // This disc clips the shoulders and collar, whose shapes reach beyond the badge: the
        // shoulder ellipse alone would go down to y 158 on a grid of 128.
        var inside = box.Circle(64, 64, 53f);
        c.Fill(Sdf.Intersect(inside, box.Ellipse(64, 122, 44f, 36f)), q => Lit(suit, box, q, 86f, 122f));
        c.Fill(Sdf.Intersect(inside, box.Polygon((56, 86), (72, 86), (64, 104))), Color.White.WithAlpha(0.9f));
        c.Fill(box.RoundRect(57, 72, 71, 90, 5f), ArtColor.Shade(skin, 0.85f));
        c.Fill(box.Ellipse(64, 56, 22f, 26f), q => Lit(skin, box, q, 30f, 82f));
        // Cutting the ellipse at y 48 turns it into a cap with a straight hairline, 10 units above
        // the eyes' centres.
        c.Fill(Sdf.Intersect(box.Ellipse(64, 44, 25f, 20f), box.Rect(0, 0, 128, 48)), q => Lit(hair, box, q, 24f, 48f));
        foreach (var x in new[] { 55f, 73f })
        {
            c.Fill(box.Circle(x, 58, 3.2f), _ink);
            c.Fill(box.Circle(x - 1f, 57, 1f), Color.White);
        }

        // Only the part of the ring below y 68 is kept, which leaves a smiling arc.
        c.Fill(Sdf.Intersect(Sdf.Ring(box.At(64, 66), box.R(9f), box.R(2.4f)), box.Rect(0, 68, 128, 128)), ArtColor.Shade(skin, 0.5f));
        // The frame comes last so that it lies over whatever reaches the rim.
        c.Fill(Sdf.Ring(box.At(64, 64), box.R(57f), box.R(6f)), q => Lit(frame, box, q, 4f, 124f));
    }

    private static void Chip(ArtCanvas c, ArtParameters p)
    {
        var box = new ArtBox(c, 96f, 96f);
        var rim = p.GetColor("color", new Color(0.42f, 0.56f, 0.92f));
        c.Glow(box.At(48, 48), box.R(30f), box.R(47f), rim.WithAlpha(0.5f), 2f, ArtBlend.Add);
        c.Fill(box.Circle(48, 48, 38f), _ink);
        c.Fill(box.Circle(48, 48, 35f), q => Color.Lerp(new Color(0.2f, 0.28f, 0.5f), new Color(0.09f, 0.12f, 0.23f), box.V(q, 13f, 83f)));
        // The rim is painted over the seam between the face, which ends at 35, and the ink disc,
        // which ends at 38. Rim and glow take the caller's colour, while the face stays dark.
        c.Fill(Sdf.Ring(box.At(48, 48), box.R(35f), box.R(4f)), q => Lit(rim, box, q, 13f, 83f));
    }

    private static void Bolt(ArtCanvas c, ArtParameters p)
    {
        var box = new ArtBox(c, 64f, 64f);
        var color = p.GetColor("color", new Color(1f, 0.82f, 0.29f));
        c.Glow(box.At(32, 32), 0f, box.R(31f), color.WithAlpha(0.45f), 2f, ArtBlend.Add);
        // The points go round the outline in order, down the left side and back up the right; the
        // shape is concave, so swapping two of them would make its edges cross.
        var bolt = box.Polygon((38, 4), (14, 36), (30, 36), (24, 60), (50, 26), (34, 26), (42, 4));
        c.Fill(Sdf.Grow(bolt, box.R(3f)), _ink);
        c.Fill(bolt, q => Lit(color, box, q, 4f, 60f));
        // The glint is a thin triangle inside the upper arm along its left edge, the side the
        // light comes from.
        c.Fill(box.Polygon((37, 8), (22, 30), (27, 30)), Color.White.WithAlpha(0.5f));
    }
}
