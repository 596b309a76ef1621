/*
 * Paints a full-screen picture each frame from four textures that are computed in memory once,
 * when the scene is created. Install registers the scene with the host, which then calls Draw.
 * Draw layers back to front: sky, two star layers, planet, glow, then the text, so the order of
 * its calls decides what covers what. Sizes are worked out anew from the current screen size, and
 * only the star layers depend on time. Screen y grows upwards, while row 0 of the generated pixels
 * is the top of the picture.
 */
using System.Numerics;
using Engine;

namespace Brannock.Hosting;

/// <summary>
/// What the window shows until the game boots: a slowly drifting starfield over a deep-blue gradient, with the title.
/// Everything is generated here, so it needs no asset files.
/// </summary>
internal sealed class PlaceholderScene : IDrawPass
{
    public const string Title = "Brannock";
    public const string Subtitle = "Idle space mining";
    public const string Footer = "Early build \u00B7 the expedition is being prepared";
    /// <summary>
    /// Joins the three strings that Draw writes; a new string on screen has to be added here to
    /// stay covered.
    /// </summary>
    public const string Characters = Title + Subtitle + Footer;

    private const int StarTile = 512;

    /// <summary>How far the planet texture reaches beyond the disc, for its atmosphere.</summary>
    private const float PlanetMargin = 1.08f;

    private static readonly Color Gold = Color.FromHex("#F6C86B");
    private static readonly Color Mist = Color.FromHex("#A9B8E0");
    private static readonly Color Haze = Color.FromHex("#5A6C9E");

    private readonly EngineHost _host;
    private readonly Texture _sky = SkyGradient();
    /// <summary>
    /// The fixed seed gives the same sky on every run.
    /// </summary>
    private readonly Texture _stars = StarField(StarTile, seed: 1977);
    private readonly Texture _glow = Glow(128);
    private readonly Texture _planet = Planet(512);

    private PlaceholderScene(EngineHost host) => _host = host;

    public int Order => 0;

    public static void Install(EngineHost host) => host.AddDrawPass(new PlaceholderScene(host));

    public void Draw(IRenderer renderer)
    {
        float w = _host.ScreenWidth, h = _host.ScreenHeight;
        var t = (float)_host.Time.UnscaledTime;
        var full = new Rect(0f, 0f, w, h);
        renderer.DrawQuad(QuadCommand.Axis(_sky, full, new Rect(0f, 0f, 1f, 1f), Color.White));

        // Two layers of the same tile at different scales and speeds give a little depth as they drift down.
        DrawStars(renderer, full, scale: 1f, speed: 7f, offset: Vector2.Zero, alpha: 0.95f, t);
        // Drift on screen is speed divided by scale: 7 pixels a second for the first layer, 3 /
        // 1.6 = about 1.9 for this one. The larger scale fits more of the tile on screen, so its
        // stars look smaller and farther away, and the offset keeps the two layers from lining up.
        DrawStars(renderer, full, scale: 1.6f, speed: 3f, offset: new Vector2(0.37f, 0.61f), alpha: 0.4f, t);

        // The limb of a dark world rising from the bottom edge, lit from above.
        var radius = w * 0.95f;
        // The texture is larger than the disc by the margin, so the quad must grow by the same
        // factor for the disc to keep its radius.
        var planetSize = radius * 2f * PlanetMargin;
        // Puts the top of the disc at 17% of the screen height whatever the width, since the
        // centre lies one radius below that point.
        var planetCentreY = (h * 0.17f) - radius;
        renderer.DrawQuad(QuadCommand.Axis(_planet, new Rect((w - planetSize) / 2f, planetCentreY - (planetSize / 2f), planetSize, planetSize), new Rect(0f, 0f, 1f, 1f), Color.White));

        // Caps the width at 9/16 of the height, so a wide window does not blow up the title: 1920
        // x 1080 gives min(1920, 607.5) * 0.15, about 91, and a 540 x 960 window gives 81.
        var titleSize = MathF.Min(w, h * 0.5625f) * 0.15f;
        var centreY = h * 0.6f;
        var glowSize = titleSize * 6f;
        renderer.DrawQuad(QuadCommand.Axis(_glow, new Rect((w - glowSize) / 2f, centreY - (glowSize / 2f), glowSize, glowSize), new Rect(0f, 0f, 1f, 1f), Gold.WithAlpha(0.16f)));

        var measure = renderer.TextMeasurer;
        var titleBox = measure.Measure(Title, titleSize, bold: true);
        var titleTop = centreY + (titleBox.Y / 2f);
        var shadow = Math.Max(1f, titleSize / 28f);
        // The shadow goes first, shifted right and down by at least one pixel, so the gold title
        // covers all but its edge.
        DrawCentred(renderer, Title, w, titleTop - shadow, titleSize, Color.Black.WithAlpha(0.55f), bold: true, dx: shadow);
        DrawCentred(renderer, Title, w, titleTop, titleSize, Gold, bold: true);

        // Text is placed by its top edge and y grows upwards, so going down the screen means
        // subtracting: the title's height, then a gap of 18% of its size.
        var ruleY = titleTop - titleBox.Y - (titleSize * 0.18f);
        var ruleWidth = titleBox.X * 0.5f;
        renderer.DrawQuad(QuadCommand.Axis(null, new Rect((w - ruleWidth) / 2f, ruleY, ruleWidth, Math.Max(1f, titleSize / 40f)), default, Gold.WithAlpha(0.6f)));

        var subtitleSize = titleSize * 0.34f;
        DrawCentred(renderer, Subtitle, w, ruleY - (subtitleSize * 0.45f), subtitleSize, Mist, bold: false);

        // Never below 11, so the footer stays readable in a small window; adding the size to 7% of
        // the height lifts the top edge so that the text sits above that line.
        var footerSize = MathF.Max(11f, titleSize * 0.19f);
        DrawCentred(renderer, Footer, w, h * 0.07f + footerSize, footerSize, Haze, bold: false);
    }

    /// <summary>
    /// Measures with the same size and weight that it draws with, as otherwise the text would sit
    /// off centre. The dx shift is added after centring.
    /// </summary>
    private static void DrawCentred(IRenderer renderer, string text, float screenWidth, float top, float size, Color color, bool bold, float dx = 0f)
    {
        var width = renderer.TextMeasurer.Measure(text, size, bold).X;
        renderer.DrawText(new TextCommand(text, new Vector2(((screenWidth - width) / 2f) + dx, top), size, color, bold));
    }

    private void DrawStars(IRenderer renderer, Rect screen, float scale, float speed, Vector2 offset, float alpha, float time)
    {
        // One tile covers StarTile pixels at scale 1, so a screen 1024 wide spans 2 tiles.
        // Coordinates beyond 0 to 1 rely on the texture's Repeat.
        var uvW = screen.Width * scale / StarTile;
        var uvH = screen.Height * scale / StarTile;
        var scroll = time * speed / StarTile;
        var uv = new Rect(offset.X, offset.Y - scroll, uvW, uvH);
        renderer.DrawQuad(QuadCommand.Axis(_stars, screen, uv, Color.White.WithAlpha(alpha)));
    }

    /// <summary>A tall strip from near-black navy at the top to a deep blue at the bottom.</summary>
    private static Texture SkyGradient()
    {
        const int height = 256;
        var top = Color.FromHex("#03050F");
        var bottom = Color.FromHex("#16244F");
        var pixels = new byte[height * 4];
        for (var y = 0; y < height; y++)
        {
            // Dividing by height - 1 makes the last row reach the bottom colour exactly. Squaring
            // k below keeps the upper part dark: halfway down only a quarter of the blend is done.
            var k = y / (height - 1f);
            var (r, g, b, _) = Color.Lerp(top, bottom, k * k).ToBytes();
            pixels[(y * 4) + 0] = r;
            pixels[(y * 4) + 1] = g;
            pixels[(y * 4) + 2] = b;
            pixels[(y * 4) + 3] = 255;
        }

        return new Texture("Placeholder/Sky", 1, height, pixels);
    }

    /// <summary>A tileable field of stars on transparency: many faint points, a few brighter soft ones.</summary>
    private static Texture StarField(int size, int seed)
    {
        var pixels = new byte[size * size * 4];
        // Each star takes its random numbers in a fixed order, so adding, removing or moving a
        // draw changes the whole sky even with the same seed.
        var random = new Random(seed);
        for (var i = 0; i < 300; i++)
        {
            var x = random.NextSingle() * size;
            var y = random.NextSingle() * size;
            var bright = random.NextSingle();
            // Squaring favours faint stars: only a raw value above about 0.74 passes the 0.55 test
            // below, so roughly one star in four gets the larger, softer radius.
            bright *= bright;
            var radius = bright > 0.55f ? 1.6f + (bright * 1.2f) : 0.8f;
            var warmth = random.NextSingle();
            // About 20% of the stars come out warm, 25% bluish and the rest white.
            var tint = warmth < 0.2f ? (1f, 0.86f, 0.7f) : warmth > 0.75f ? (0.75f, 0.85f, 1f) : (1f, 1f, 1f);
            Splat(pixels, size, x, y, radius, 0.25f + (0.75f * bright), tint);
        }

        return new Texture("Placeholder/Stars", size, size, pixels) { Repeat = true };
    }

    /// <summary>
    /// Adds one star as a Gaussian spot, with its strength in alpha alone and the tint at full
    /// value in the colour bytes.
    /// </summary>
    private static void Splat(byte[] pixels, int size, float cx, float cy, float radius, float intensity, (float R, float G, float B) tint)
    {
        // At twice the radius the Gaussian has dropped to e^-4, about 0.018, so little is lost by
        // stopping there. A radius of 0.8 gives a reach of 2, a block of 5 x 5 pixels.
        var reach = (int)MathF.Ceiling(radius * 2f);
        for (var dy = -reach; dy <= reach; dy++)
        {
            for (var dx = -reach; dx <= reach; dx++)
            {
                var px = (int)MathF.Floor(cx) + dx;
                var py = (int)MathF.Floor(cy) + dy;
                // Distance is taken from the pixel's centre, hence the half, so stars keep their
                // sub-pixel position.
                var ddx = px + 0.5f - cx;
                var ddy = py + 0.5f - cy;
                var a = intensity * MathF.Exp(-((ddx * ddx) + (ddy * ddy)) / (radius * radius));
                if (a < 0.01f)
                {
                    continue;
                }

                // Wrap so the tile repeats without seams.
                var i = ((((py % size) + size) % size * size) + (((px % size) + size) % size)) * 4;
                // Keeps the stronger alpha where stars overlap, so the faint skirt of one does not
                // dim the core of another; the tint is that of the star drawn last.
                var alpha = (byte)Math.Min(255, Math.Max(pixels[i + 3], (int)(a * 255f)));
                pixels[i + 0] = (byte)(255 * tint.R);
                pixels[i + 1] = (byte)(255 * tint.G);
                pixels[i + 2] = (byte)(255 * tint.B);
                pixels[i + 3] = alpha;
            }
        }
    }

    /// <summary>A dark disc shaded towards its edge, with a bright rim and a thin haze on the side facing up.</summary>
    private static Texture Planet(int size)
    {
        var surface = Color.FromHex("#101733");
        var rim = Color.FromHex("#7FB2FF");
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Maps pixel centres to -1.08 to 1.08, so the disc's edge, at distance 1, falls
                // inside the texture: for 512 pixels the disc's radius is about 237.
                var dx = (((x + 0.5f) / size * 2f) - 1f) * PlanetMargin;
                var dy = (((y + 0.5f) / size * 2f) - 1f) * PlanetMargin;
                var d = MathF.Sqrt((dx * dx) + (dy * dy));
                // 1 straight above the centre, 0 at the sides and in the whole lower half, as row
                // 0 is the top. The small floor prevents a division by zero at the exact centre.
                var up = MathF.Max(0f, -dy / MathF.Max(d, 1e-4f));
                // The 40th power gives a thin bright rim and the 6th a wide soft one: at d = 0.9
                // they add about 0.013 and 0.106. Capping d at 1 keeps the powers from growing
                // outside the disc.
                var lit = (MathF.Pow(MathF.Min(d, 1f), 40f) * 0.9f) + (MathF.Pow(MathF.Min(d, 1f), 6f) * 0.2f);
                var ground = Color.Lerp(surface, rim, lit * up);
                // Fades to e^-4.8, under 1%, where the margin ends at 1.08; a slower fade or a
                // smaller margin would show the texture's straight border. The side facing down
                // keeps a quarter of the strength.
                var haze = rim.WithAlpha(MathF.Exp(-MathF.Max(0f, d - 1f) * 60f) * (0.25f + (0.75f * up)) * 0.8f);

                // Edge pixels mix ground and haze by coverage, so the outline stays bright instead of fringing dark.
                var coverage = Math.Clamp(((1f - d) * size / (2f * PlanetMargin)) + 0.5f, 0f, 1f);
                var c = Color.Lerp(haze, ground, coverage);
                var i = ((y * size) + x) * 4;
                var (r, g, b, a) = c.ToBytes();
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (r, g, b, a);
            }
        }

        return new Texture("Placeholder/Planet", size, size, pixels);
    }

    /// <summary>A soft white disc fading to nothing, tinted when drawn.</summary>
    private static Texture Glow(int size)
    {
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = ((x + 0.5f) / size * 2f) - 1f;
                var dy = ((y + 0.5f) / size * 2f) - 1f;
                // Reaches 0 at the circle that touches the texture's sides, so the corners are
                // clear and no square shows. Alpha uses its square: halfway out, 0.5 gives 63 of
                // 255.
                var falloff = MathF.Max(0f, 1f - MathF.Sqrt((dx * dx) + (dy * dy)));
                var i = ((y * size) + x) * 4;
                pixels[i + 0] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(255f * falloff * falloff);
            }
        }

        return new Texture("Placeholder/Glow", size, size, pixels);
    }
}
