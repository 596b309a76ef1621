using System.Numerics;

namespace Engine;

/// <summary>
/// Space scenery: "glow" (radial: "color", "falloff", "core"), "planet", "starfield" (tileable) and "portal".
/// </summary>
internal static class SpaceArt
{
    // Light comes from the upper left, slightly in front (y up).
    private static readonly Vector3 _light = Vector3.Normalize(new Vector3(-0.55f, 0.6f, 0.6f));

    public static void Register()
    {
        ArtGenerators.Register("glow", p => ShapeArt.Square(p, 64), (c, p) =>
        {
            var r = MathF.Min(c.Width, c.Height) / 2f;
            c.Glow(c.Centre, Math.Clamp(p.GetFloat("core", 0f), 0f, 0.95f) * r, r, p.GetColor("color", Color.White), MathF.Max(0.1f, p.GetFloat("falloff", 2f)));
        });

        ArtGenerators.Register("planet", p => ShapeArt.Square(p, 256), Planet);
        ArtGenerators.Register("starfield", p => ShapeArt.Layout(p, 256, 256), StarField);
        ArtGenerators.Register("portal", p => ShapeArt.Square(p, 192), Portal);
    }

    /// <summary>
    /// A lit sphere with wavy bands ("color", "color2", "color3", "bands", "turbulence"), craters ("craters", "seed"),
    /// and an atmosphere ("atmosphere" colour, "haze": its width as a fraction of the radius).
    /// </summary>
    private static void Planet(ArtCanvas c, ArtParameters p)
    {
        var mid = p.GetColor("color", new Color(0.23f, 0.48f, 0.84f));
        var light = p.GetColor("color2", ArtColor.Tint(mid, 0.45f));
        var dark = p.GetColor("color3", ArtColor.Shade(mid, 0.45f));
        var atmosphere = p.GetColor("atmosphere", new Color(0.5f, 0.85f, 1f));
        var bands = MathF.Max(0f, p.GetFloat("bands", 5f));
        var turbulence = MathF.Max(0f, p.GetFloat("turbulence", 0.6f));
        var haze = Math.Clamp(p.GetFloat("haze", 0.14f), 0f, 0.5f);
        var random = new Random(p.GetInt("seed", 1));

        // Waves over the sphere's surface (not its picture), so the pattern bends round the body without seams:
        // three octaves in random directions, each twice as fine and half as strong as the last.
        var waves = new (Vector3 K, float Phase, float Amplitude)[6];
        for (var i = 0; i < waves.Length; i++)
        {
            var direction = Vector3.Normalize(new Vector3((random.NextSingle() * 2f) - 1f, ((random.NextSingle() * 2f) - 1f) * 0.6f, (random.NextSingle() * 2f) - 1f));
            var octave = i / 2;
            waves[i] = (direction * (1.6f * MathF.Pow(2.1f, octave)), random.NextSingle() * MathF.Tau, MathF.Pow(0.5f, octave));
        }

        var bandPhase = random.NextSingle() * MathF.Tau;
        var full = MathF.Min(c.Width, c.Height) / 2f;
        var radius = (full - 1f) / (1f + haze);
        var centre = c.Centre;

        var craterCount = Math.Clamp(p.GetInt("craters", 6), 0, 64);
        var craters = new (Vector3 Centre, float Radius)[craterCount];
        for (var i = 0; i < craterCount; i++)
        {
            // Mostly on the visible face, away from the very edge.
            var u = ((random.NextSingle() * 2f) - 1f) * 1.2f;
            var v = ((random.NextSingle() * 2f) - 1f) * 1.1f;
            var n = Vector3.Normalize(new Vector3(MathF.Sin(u), MathF.Sin(v), MathF.Cos(u) * MathF.Cos(v)));
            craters[i] = (n, 0.05f + (random.NextSingle() * random.NextSingle() * 0.16f));
        }

        // The atmosphere glows behind the body, brighter on the lit side.
        if (haze > 0f)
        {
            var outer = radius * (1f + haze);
            c.Paint(
                q =>
                {
                    var d = q - centre;
                    var dist = d.Length();
                    if (dist <= radius * 0.9f || dist >= outer)
                    {
                        return Color.Clear;
                    }

                    var t = Math.Clamp((dist - radius) / (outer - radius), 0f, 1f);
                    var side = 0.45f + (0.55f * MathF.Max(0f, Vector2.Dot(Vector2.Normalize(new Vector2(d.X, -d.Y)), Vector2.Normalize(new Vector2(_light.X, _light.Y)))));
                    return atmosphere.WithAlpha(atmosphere.A * 0.75f * side * MathF.Pow(1f - t, 2.2f));
                },
                ArtBlend.Normal,
                new Rect(centre.X - outer, centre.Y - outer, outer * 2f, outer * 2f));
        }

        c.Fill(Sdf.Circle(centre, radius), q =>
        {
            var local = (q - centre) / radius;
            var r2 = MathF.Min(1f, local.LengthSquared());
            var z = MathF.Sqrt(1f - r2);
            var n = new Vector3(local.X, -local.Y, z);

            // Bands follow latitude, bent by the waves.
            var warp = 0f;
            foreach (var (k, ph, amplitude) in waves)
            {
                warp += amplitude * MathF.Sin(Vector3.Dot(k, n) + ph);
            }

            var lat = MathF.Asin(Math.Clamp(n.Y, -1f, 1f)) / (MathF.PI / 2f);
            var band = MathF.Sin((lat * bands * MathF.PI / 2f) + (turbulence * 1.4f * warp) + bandPhase);
            var t = Math.Clamp(((band * 0.8f) + (warp * 0.25f) + 1f) / 2f, 0f, 1f);
            var colour = t < 0.5f ? Color.Lerp(dark, mid, t * 2f) : Color.Lerp(mid, light, (t - 0.5f) * 2f);

            var relief = 1f;
            foreach (var (cc, cr) in craters)
            {
                var offset = n - cc;
                var d = offset.Length() / cr;
                if (d >= 1.25f || Vector3.Dot(n, cc) <= 0f)
                {
                    continue;
                }

                if (d < 1f)
                {
                    // A darker floor; the wall facing the light is lit, the other in shade.
                    var wall = ArtColor.Smooth(0.55f, 1f, d);
                    var facing = d > 1e-4f ? Vector3.Dot(offset / offset.Length(), _light) : 0f;
                    relief *= 0.8f - (0.28f * wall * facing);
                }
                else
                {
                    relief *= 1f + (0.12f * (1f - ArtColor.Smooth(1f, 1.25f, d)));
                }
            }

            var diffuse = MathF.Max(0f, Vector3.Dot(n, _light));
            var shade = (0.22f + (0.9f * MathF.Pow(diffuse, 0.8f))) * relief;
            var lit = ArtColor.Shade(colour, shade);

            // A thin bright limb where the air is seen edge-on.
            var rim = MathF.Pow(1f - z, 3f) * (0.35f + (0.65f * diffuse));
            return Color.Lerp(lit, atmosphere.WithAlpha(1f), rim * 0.8f * (haze > 0f ? 1f : 0f));
        });
    }

    /// <summary>
    /// Stars on a clear (or "background") field, wrapping at the edges so it tiles: "count", "seed", "color",
    /// "color2" (a second star tint), "nebula" (colour of faint clouds) and "nebulae" (how many).
    /// </summary>
    private static void StarField(ArtCanvas c, ArtParameters p)
    {
        var random = new Random(p.GetInt("seed", 1));
        var white = p.GetColor("color", Color.White);
        var tint = p.GetColor("color2", new Color(0.62f, 0.77f, 1f));
        var w = c.Width;
        var h = c.Height;
        var background = p.GetColor("background", Color.Clear);
        if (background.A > 0f)
        {
            c.Paint(_ => background);
        }

        var nebula = p.GetColor("nebula", new Color(0.35f, 0.22f, 0.65f));
        var clouds = Math.Clamp(p.GetInt("nebulae", 3), 0, 16);
        for (var i = 0; i < clouds; i++)
        {
            var at = new Vector2(random.NextSingle() * w, random.NextSingle() * h);
            var r = MathF.Min(w, h) * (0.18f + (random.NextSingle() * 0.22f));
            var colour = nebula.WithAlpha(nebula.A * (0.10f + (random.NextSingle() * 0.08f)));
            Wrapped(c, at, r, a => c.Glow(a, 0f, r, colour, 1.6f));
        }

        var count = Math.Clamp(p.GetInt("count", 90), 0, 5000);
        for (var i = 0; i < count; i++)
        {
            var at = new Vector2(random.NextSingle() * w, random.NextSingle() * h);
            var big = random.NextSingle();
            var colour = Color.Lerp(white, tint, random.NextSingle());
            if (big > 0.93f)
            {
                // A few bright stars with a halo and a four-point glint.
                var r = 1.2f + (random.NextSingle() * 0.8f);
                Wrapped(c, at, r * 6f, a =>
                {
                    c.Glow(a, 0f, r * 5f, colour.WithAlpha(0.35f), 2.2f, ArtBlend.Add);
                    var area = Around(a, r * 6f);
                    c.Fill(Sdf.Capsule(a - new Vector2(r * 4.5f, 0f), a + new Vector2(r * 4.5f, 0f), 0.35f), colour.WithAlpha(0.6f), 1.2f, ArtBlend.Add, area);
                    c.Fill(Sdf.Capsule(a - new Vector2(0f, r * 4.5f), a + new Vector2(0f, r * 4.5f), 0.35f), colour.WithAlpha(0.6f), 1.2f, ArtBlend.Add, area);
                    c.Fill(Sdf.Circle(a, r), colour, area: area);
                });
            }
            else
            {
                var r = 0.35f + (big * big * 0.9f);
                var alpha = 0.35f + (random.NextSingle() * 0.65f);
                Wrapped(c, at, r + 1f, a => c.Fill(Sdf.Circle(a, r), colour.WithAlpha(alpha), area: Around(a, r + 1f)));
            }
        }
    }

    /// <summary>
    /// A glowing ring ("color") around a swirling opening ("color2"); "thickness" is the ring's width as a fraction of
    /// the radius, "seed" places the sparks.
    /// </summary>
    private static void Portal(ArtCanvas c, ArtParameters p)
    {
        var ring = p.GetColor("color", new Color(0.69f, 0.42f, 1f));
        var inner = p.GetColor("color2", new Color(0.3f, 0.88f, 1f));
        var random = new Random(p.GetInt("seed", 3));
        var full = (MathF.Min(c.Width, c.Height) / 2f) - 1f;
        var centre = c.Centre;
        var ringRadius = full * 0.72f;
        var thickness = Math.Clamp(p.GetFloat("thickness", 0.13f), 0.02f, 0.4f) * full;

        c.Glow(centre, ringRadius * 0.9f, full, ring.WithAlpha(0.55f), 2.2f);

        // The opening: dark at the heart, brightening to the rim, with spiral arms turning inwards.
        var hole = ringRadius - (thickness * 0.3f);
        c.Fill(Sdf.Circle(centre, hole), q =>
        {
            var d = q - centre;
            var r = d.Length() / hole;
            var angle = MathF.Atan2(d.Y, d.X);
            var arms = 0.5f + (0.5f * MathF.Sin((3f * angle) + (11f * r)));
            var glow = MathF.Pow(r, 1.8f);
            var deep = new Color(0.05f, 0.02f, 0.14f);
            var swirl = Color.Lerp(deep, inner, Math.Clamp((glow * 0.7f) + (arms * 0.55f * (0.25f + r)), 0f, 1f));
            return Color.Lerp(swirl, ring, arms * (1f - r) * 0.35f);
        });
        c.Glow(centre, 0f, hole * 0.35f, new Color(1f, 1f, 1f, 0.35f), 2f, ArtBlend.Add);

        // The ring itself, lit from the upper left, with a bright inner edge.
        var band = Sdf.Ring(centre, ringRadius, thickness);
        c.Fill(Sdf.Grow(band, 1.5f), ArtColor.Shade(ring, 0.35f));
        c.Fill(band, q =>
        {
            var d = Vector2.Normalize(q - centre);
            var lit = 0.5f + (0.5f * Vector2.Dot(d, Vector2.Normalize(new Vector2(-1f, -1f))));
            return Color.Lerp(ArtColor.Shade(ring, 0.7f), ArtColor.Tint(ring, 0.45f), lit);
        });
        c.Fill(Sdf.Ring(centre, ringRadius - (thickness * 0.5f) + 1f, 1.4f), ArtColor.Tint(inner, 0.6f).WithAlpha(0.9f));
        c.Fill(Sdf.Ring(centre, ringRadius + (thickness * 0.15f), 1.2f), Color.White.WithAlpha(0.35f));

        // Sparks riding the ring.
        for (var i = 0; i < 7; i++)
        {
            var a = random.NextSingle() * MathF.Tau;
            var at = centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * (ringRadius + ((random.NextSingle() - 0.5f) * thickness * 1.4f)));
            var r = 1f + (random.NextSingle() * 1.5f);
            c.Glow(at, 0f, r * 4f, ArtColor.Tint(inner, 0.5f).WithAlpha(0.8f), 2f, ArtBlend.Add);
        }
    }

    private static Rect Around(Vector2 at, float reach) => new(at.X - reach, at.Y - reach, reach * 2f, reach * 2f);

    /// <summary>Paints at a point and at its copies across the edges it is near, so the picture tiles.</summary>
    private static void Wrapped(ArtCanvas c, Vector2 at, float reach, Action<Vector2> paint)
    {
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                var a = at + new Vector2(dx * c.Width, dy * c.Height);
                if (a.X + reach >= 0f && a.X - reach <= c.Width && a.Y + reach >= 0f && a.Y - reach <= c.Height)
                {
                    paint(a);
                }
            }
        }
    }
}
