/*
 * Paints three machines from overlapping signed-distance shapes, each through a painter that
 * Register ties to a name and a default size. A painter reads its colours, wraps the canvas in an
 * ArtBox of its own reference size and gives its coordinates in those units. It joins the main
 * parts into one silhouette, fills that slightly enlarged in ink, then paints the parts over it,
 * which leaves an ink rim around the machine. Later fills cover earlier ones, so moving a call
 * changes what lies in front.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// The game's machines, drawn in a reference box and scaled to the asked size: "ship" (a cargo transporter, nose to
/// the right), "factory" (a building with a saw-tooth roof and a chimney) and "bot" (a tracked mining bot with a
/// drill). Colours are parameters; each outlines its silhouette so it reads on any background.
/// </summary>
internal static class MachineArt
{
    private static readonly Color _ink = new(0.07f, 0.09f, 0.16f);

    public static void Register()
    {
        ArtGenerators.Register("ship", p => ShapeArt.Layout(p, 128, 64), Ship);
        ArtGenerators.Register("factory", p => ShapeArt.Square(p, 160), Factory);
        ArtGenerators.Register("bot", p => ShapeArt.Square(p, 96), Bot);
    }

    /// <summary>"hull", "hull2" (underside), "accent" (stripe and fins), "window".</summary>
    private static void Ship(ArtCanvas c, ArtParameters p)
    {
        var box = new ArtBox(c, 128f, 64f);
        var hull = p.GetColor("hull", new Color(0.89f, 0.91f, 0.95f));
        var hull2 = p.GetColor("hull2", new Color(0.55f, 0.6f, 0.72f));
        var accent = p.GetColor("accent", new Color(1f, 0.54f, 0.24f));
        var window = p.GetColor("window", new Color(0.45f, 0.86f, 1f));

        // Growing the polygon by 4 rounds its corners and moves the nose from 113 to 117.
        var body = Sdf.Grow(box.Polygon((24, 22), (78, 19), (100, 23), (113, 32), (100, 41), (78, 45), (24, 42)), box.R(4f));
        // The fins' roots, at heights 21 and 43, lie inside the body, which is painted later and
        // hides the joins.
        var topFin = Sdf.Grow(box.Polygon((34, 21), (56, 21), (28, 9), (22, 9)), box.R(2f));
        var bottomFin = Sdf.Grow(box.Polygon((34, 43), (56, 43), (28, 55), (22, 55)), box.R(2f));
        var nozzle = box.RoundRect(7, 24, 20, 40, 3f);
        var silhouette = Sdf.Union(Sdf.Union(body, topFin), Sdf.Union(bottomFin, nozzle));

        c.Fill(Sdf.Grow(silhouette, box.R(2.2f)), _ink);
        // The exhaust glow goes on after the ink and before the nozzle, so it spills over the
        // outline but not over the metal.
        c.Glow(box.At(6, 32), 0f, box.R(12f), accent.WithAlpha(0.45f), 2f, ArtBlend.Add);
        c.Fill(nozzle, q => Color.Lerp(new Color(0.5f, 0.54f, 0.62f), new Color(0.24f, 0.27f, 0.34f), box.V(q, 24f, 40f)));
        c.Fill(box.RoundRect(4, 27, 9, 37, 2f), ArtColor.Tint(accent, 0.3f));
        c.Fill(topFin, q => Color.Lerp(ArtColor.Tint(accent, 0.2f), accent, box.V(q, 9f, 21f)));
        c.Fill(bottomFin, q => Color.Lerp(accent, ArtColor.Shade(accent, 0.65f), box.V(q, 43f, 55f)));
        c.Fill(body, q => Color.Lerp(hull, hull2, ArtColor.Smooth(0.25f, 1f, box.V(q, 18f, 46f))));

        // An accent stripe along the hull, and panel seams.
        c.Fill(Sdf.Intersect(body, box.Rect(20, 31, 86, 36)), accent);
        c.Fill(Sdf.Intersect(body, box.Rect(20, 36, 86, 37.2f)), ArtColor.Shade(accent, 0.6f));
        foreach (var x in new[] { 44f, 66f })
        {
            // Painted after the stripe, so each seam crosses it, and the 0.7 alpha lets the stripe
            // show through.
            c.Fill(Sdf.Intersect(body, box.Rect(x, 19, x + 1.2f, 46)), ArtColor.Shade(hull2, 0.75f).WithAlpha(0.7f));
        }

        // The cockpit, with its own rim and a glint.
        c.Fill(box.Ellipse(93, 29, 10.5f, 7f), _ink);
        c.Fill(box.Ellipse(93, 29, 9f, 5.6f), q => Color.Lerp(ArtColor.Tint(window, 0.35f), ArtColor.Shade(window, 0.55f), box.V(q, 23f, 35f)));
        c.Fill(box.Ellipse(90, 26.5f, 3.6f, 1.6f), Color.White.WithAlpha(0.85f));

        // A highlight along the top of the hull.
        c.Fill(Sdf.Intersect(Sdf.Grow(body, -box.R(2f)), box.Rect(26, 20, 98, 22.5f)), Color.White.WithAlpha(0.55f), box.R(2f));
    }

    /// <summary>"wall", "wall2" (lower wall), "roof", "window" (lit), "accent" (chimney stripe and door).</summary>
    private static void Factory(ArtCanvas c, ArtParameters p)
    {
        var box = new ArtBox(c, 160f, 160f);
        var wall = p.GetColor("wall", new Color(0.33f, 0.4f, 0.56f));
        // The lower wall follows "wall" unless it is given. Window frames and the door surround
        // are shaded from it, so one parameter recolours them together.
        var wall2 = p.GetColor("wall2", ArtColor.Shade(wall, 0.72f));
        var roof = p.GetColor("roof", new Color(0.2f, 0.24f, 0.35f));
        var lit = p.GetColor("window", new Color(1f, 0.8f, 0.38f));
        var accent = p.GetColor("accent", new Color(1f, 0.42f, 0.3f));

        // Ground shadow and smoke behind everything.
        c.Fill(box.Ellipse(80, 151, 70f, 6f), Color.Black.WithAlpha(0.3f), box.R(5f));
        foreach (var (x, y, r) in new[] { (124f, 14f, 9f), (134f, 7f, 6f), (116f, 6f, 5f) })
        {
            c.Fill(box.Circle(x, y, r * 0.8f), new Color(0.78f, 0.82f, 0.9f, 0.55f), box.R(r * 0.6f));
        }

        var chimney = box.Rect(112, 18, 128, 80);
        var building = box.RoundRect(14, 68, 146, 150, 5f);
        // Three right triangles, each 44 units wide, span the building from 14 to 146. Their bases
        // at 70 dip 2 units below its top at 68, so no gap opens between roof and wall.
        var teeth = Sdf.Union(
            Sdf.Union(box.Polygon((14, 70), (14, 44), (58, 70)), box.Polygon((58, 70), (58, 44), (102, 70))),
            box.Polygon((102, 70), (102, 44), (146, 70)));
        var silhouette = Sdf.Union(Sdf.Union(building, teeth), chimney);
        c.Fill(Sdf.Grow(silhouette, box.R(2.5f)), _ink);

        // Painted before the roof, so the third tooth covers its lower part and the chimney seems
        // to rise from behind the slope.
        c.Fill(chimney, q => Color.Lerp(ArtColor.Tint(roof, 0.25f), roof, box.U(q, 112f, 128f)));
        c.Fill(box.Rect(112, 26, 128, 33), accent);
        c.Fill(box.Rect(112, 38, 128, 43), Color.White.WithAlpha(0.85f));
        // The cap is 2 units wider than the chimney on each side, which still leaves half a unit
        // of the 2.5-unit ink rim.
        c.Fill(box.Rect(110, 16, 130, 21), ArtColor.Shade(roof, 0.7f));

        // Saw-tooth roof: a slope in the roof colour and a glazed face that glows.
        foreach (var x0 in new[] { 14f, 58f, 102f })
        {
            // This repeats the teeth of the silhouette, so the starts 14, 58 and 102 and the
            // 44-unit width must change in both places.
            c.Fill(box.Polygon((x0, 70), (x0, 44), (x0 + 44, 70)), q => Color.Lerp(ArtColor.Tint(roof, 0.2f), roof, box.V(q, 44f, 70f)));
            c.Fill(box.Polygon((x0 + 1.5f, 68), (x0 + 1.5f, 49), (x0 + 8f, 53), (x0 + 8f, 68)), ArtColor.Mix(lit, Color.White, 0.2f).WithAlpha(0.9f));
        }

        c.Fill(building, q => Color.Lerp(wall, wall2, ArtColor.Smooth(0f, 1f, box.V(q, 68f, 150f))));
        c.Fill(Sdf.Intersect(building, box.Rect(14, 68, 146, 73)), ArtColor.Tint(wall, 0.35f));

        // Two rows of lit windows with a soft spill of light.
        for (var row = 0; row < 2; row++)
        {
            for (var col = 0; col < 4; col++)
            {
                // The lower row leaves out its middle two columns, whose windows at 56 and 86
                // would run into the door between 60 and 100.
                if (row == 1 && col is 1 or 2)
                {
                    continue;
                }

                var x = 26f + (col * 30f);
                var y = 82f + (row * 26f);
                // The glow is centred on the 14 by 12 pane. Its radius of 14 ends before the next
                // windows, 30 units across and 26 down, so it doesn't brighten a neighbour.
                c.Glow(box.At(x + 7f, y + 6f), 0f, box.R(14f), lit.WithAlpha(0.22f), 2f, ArtBlend.Add);
                c.Fill(box.RoundRect(x - 1.5f, y - 1.5f, x + 15.5f, y + 13.5f, 3f), ArtColor.Shade(wall2, 0.6f));
                c.Fill(box.RoundRect(x, y, x + 14f, y + 12f, 2f), q => Color.Lerp(ArtColor.Tint(lit, 0.45f), lit, box.V(q, y, y + 12f)));
                c.Fill(box.Rect(x + 6.4f, y, x + 7.6f, y + 12f), ArtColor.Shade(wall2, 0.6f).WithAlpha(0.8f));
            }
        }

        // The loading door with its slats.
        c.Fill(box.RoundRect(60, 106, 100, 150, 3f), ArtColor.Shade(wall2, 0.55f));
        c.Fill(box.Rect(63, 110, 97, 150), q => Color.Lerp(ArtColor.Shade(accent, 0.85f), ArtColor.Shade(accent, 0.55f), box.V(q, 110f, 150f)));
        // Slats fall at 116, 123, 130, 137 and 144; the next, at 151, would lie below the door.
        for (var y = 116f; y < 150f; y += 7f)
        {
            c.Fill(box.Rect(63, y, 97, y + 1.4f), ArtColor.Shade(accent, 0.4f).WithAlpha(0.8f));
        }
    }

    /// <summary>"body", "body2" (lower body), "visor", "eye", "metal", "tread".</summary>
    private static void Bot(ArtCanvas c, ArtParameters p)
    {
        var box = new ArtBox(c, 96f, 96f);
        var body = p.GetColor("body", new Color(1f, 0.78f, 0.24f));
        var body2 = p.GetColor("body2", new Color(0.88f, 0.55f, 0.12f));
        var visor = p.GetColor("visor", new Color(0.1f, 0.13f, 0.22f));
        var eye = p.GetColor("eye", new Color(0.42f, 0.97f, 1f));
        var metal = p.GetColor("metal", new Color(0.62f, 0.67f, 0.76f));
        var tread = p.GetColor("tread", new Color(0.22f, 0.25f, 0.32f));

        c.Fill(box.Ellipse(48, 90, 36f, 4.5f), Color.Black.WithAlpha(0.3f), box.R(4f));

        var treads = box.RoundRect(14, 68, 78, 88, 10f);
        // The circle is centred at 36 with radius 22, so the dome rises to 14, above the box's top
        // at 30; the hull's gradient starts at 14 for that reason.
        var hullShape = Sdf.Union(box.RoundRect(20, 30, 72, 72, 13f), box.Circle(46, 36, 22f));
        var drill = box.Polygon((78, 48), (78, 70), (94, 59));
        var arm = box.Capsule(66, 58, 80, 59, 4.5f);
        var antenna = box.Capsule(46, 16, 46, 6, 1.6f);
        var silhouette = Sdf.Union(Sdf.Union(treads, hullShape), Sdf.Union(Sdf.Union(drill, arm), antenna));
        c.Fill(Sdf.Grow(silhouette, box.R(2.2f)), _ink);

        c.Fill(antenna, metal);
        c.Glow(box.At(46, 6), 0f, box.R(8f), new Color(1f, 0.35f, 0.3f, 0.6f), 2f, ArtBlend.Add);
        c.Fill(box.Circle(46, 6, 3.4f), new Color(1f, 0.38f, 0.32f));

        c.Fill(arm, q => Color.Lerp(ArtColor.Tint(metal, 0.3f), ArtColor.Shade(metal, 0.7f), box.V(q, 54f, 64f)));
        c.Fill(drill, q => Color.Lerp(ArtColor.Tint(metal, 0.35f), ArtColor.Shade(metal, 0.6f), box.V(q, 48f, 70f)));
        foreach (var x in new[] { 82f, 87f })
        {
            c.Fill(Sdf.Intersect(drill, box.Capsule(x, 46, x + 4f, 72, 0.9f)), ArtColor.Shade(metal, 0.45f));
        }

        c.Fill(treads, tread);
        foreach (var x in new[] { 25f, 39f, 53f, 67f })
        {
            // Wheels stand 14 units apart on the tread's middle line with radius 6, which leaves 2
            // units between them and 4 to the tread's top and bottom.
            c.Fill(box.Circle(x, 78, 6f), q => Color.Lerp(ArtColor.Tint(metal, 0.2f), ArtColor.Shade(metal, 0.6f), box.V(q, 72f, 84f)));
            c.Fill(box.Circle(x, 78, 2f), ArtColor.Shade(tread, 0.8f));
        }

        // Painted after the treads and the arm, so the hull hides the arm's near end and overlaps
        // the tread's top from 68 to 72.
        c.Fill(hullShape, q => Color.Lerp(body, body2, ArtColor.Smooth(0.2f, 1f, box.V(q, 14f, 72f))));

        // Hazard stripes low on the hull.
        var band = Sdf.Intersect(hullShape, box.Rect(20, 60, 72, 67));
        c.Fill(band, visor);
        for (var x = 14f; x < 80f; x += 9f)
        {
            // Each stripe is 4 units wide and leans 5 to the right over the band's height of 7,
            // leaving 5 units of visor colour before the next. Starts run from 14 to 77, past the
            // hull's 20 to 72, so the slanted pattern reaches both ends and the intersection trims
            // it.
            c.Fill(Sdf.Intersect(band, box.Polygon((x, 67), (x + 4f, 67), (x + 9f, 60), (x + 5f, 60))), body);
        }

        // The visor and its eye.
        c.Fill(box.RoundRect(27, 30, 65, 47, 8f), visor);
        c.Glow(box.At(55, 38.5f), 0f, box.R(10f), eye.WithAlpha(0.55f), 2f, ArtBlend.Add);
        c.Fill(box.Circle(55, 38.5f, 4.2f), eye);
        c.Fill(box.Circle(53.8f, 37.2f, 1.4f), Color.White);
        // The strip is cut from the visor's own shape, so it keeps the rounded upper corners.
        c.Fill(Sdf.Intersect(box.RoundRect(27, 30, 65, 47, 8f), box.Rect(27, 30, 65, 33.5f)), Color.White.WithAlpha(0.18f));

        // A shine on the dome.
        c.Fill(box.Ellipse(36, 22, 7f, 3.2f), Color.White.WithAlpha(0.45f), box.R(2f));
    }
}
