/*
 * Exercises ArtGenerators, which turns a generator name and parameters into a Sprite whose Texture
 * holds RGBA bytes. The tests follow a request through its stages: parameters are parsed, equal
 * requests meet in a cache, the layout gives size and borders, and the painting runs at once or,
 * inside a PaintInBackground scope, on a worker. The cache, the registered generators and
 * PixelsEnabled are static, so tests that need a new painting clear the cache first and a changed
 * switch is put back in a finally block. The last test sends every built-in generator through the
 * PNG encoder and decoder.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Engine.Tests.Art;

/// <summary>
/// xUnit does not run tests of one collection at the same time. That matters here because clearing
/// the cache or switching pixels off in one test would show in another.
/// </summary>
[Collection("Host")]
public sealed class ArtGeneratorTests
{
    public static TheoryData<string> BuiltIns => new(
        "circle", "ring", "roundrect", "triangle", "gradient", "panel", "button", "glow", "planet", "starfield", "portal", "ship", "factory", "bot", "coin", "gem");

    [Theory]
    [MemberData(nameof(BuiltIns))]
    public void Every_generator_paints_a_picture_of_the_asked_size(string name)
    {
        // Width and height differ, so a generator that swaps them is caught.
        var sprite = ArtGenerators.Create(name, ArtParameters.Parse("width=72; height=60"));

        Assert.Equal((72, 60), (sprite.Texture.Width, sprite.Texture.Height));
        var pixels = Assert.IsType<byte[]>(sprite.Texture.Pixels);
        var colours = new HashSet<int>();
        var opaque = 0;
        for (var i = 0; i < pixels.Length; i += 4)
        {
            // A whole pixel is packed into one int to count distinct colours. On a little-endian
            // machine alpha, the fourth byte, becomes the top eight bits.
            colours.Add(BitConverter.ToInt32(pixels, i));
            opaque += pixels[i + 3] > 200 ? 1 : 0;
        }

        // Real pictures: many colours, something solid, and (but for the full-bleed gradient) soft edges.
        Assert.True(colours.Count > 8, $"{name} has only {colours.Count} colours");
        Assert.True(opaque > 0, $"{name} has no solid pixels");
        if (name != "gradient")
        {
            // The cast to uint keeps the shift from copying the sign bit, which would turn an
            // alpha of 128 or more into a negative number.
            Assert.Contains(colours, c => (uint)c >> 24 is > 10 and < 245);
        }
    }

    /// <summary>
    /// The first painting cannot finish well until the other picture's painter has set the event.
    /// If one lock covered all painting, the other painter could not run, the wait would end after
    /// five seconds and leave waited false. The two requests for "test-waits" must meet in a single
    /// painting and get the same sprite.
    /// </summary>
    [Fact]
    public async Task Different_pictures_paint_side_by_side_and_one_picture_asked_twice_at_once_paints_once()
    {
        using var otherStarted = new ManualResetEventSlim();
        var waited = false;
        var paints = 0;
        ArtGenerators.Register("test-waits", _ => new ArtLayout(4, 4), (_, _) =>
        {
            // Counted atomically, since a second painting, if there were one, would come from
            // another thread.
            Interlocked.Increment(ref paints);
            waited = otherStarted.Wait(TimeSpan.FromSeconds(5));
        });
        ArtGenerators.Register("test-other", _ => new ArtLayout(4, 4), (_, _) => otherStarted.Set());

        var first = Task.Run(() => ArtGenerators.Create("test-waits"));
        var second = Task.Run(() => ArtGenerators.Create("test-waits"));
        var other = Task.Run(() => ArtGenerators.Create("test-other"));

        await Task.WhenAll(first, second, other).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(waited, "the other picture could not be painted while the first was");
        Assert.Same(await first, await second);
        Assert.Equal(1, paints);
    }

    /// <summary>
    /// The painter is held at an event, which keeps the pixels unfinished while the test looks at
    /// the sprite. The order matters: check the layout, see that a worker has begun, release it,
    /// and only then read Pixels, which waits for the painting to end.
    /// </summary>
    [Fact]
    public void In_a_background_scope_a_picture_paints_on_a_worker_and_its_pixels_are_waited_for_when_first_read()
    {
        using var release = new ManualResetEventSlim();
        // Stays -1 until a painter starts, then holds the id of the thread it runs on.
        var painter = -1;
        ArtGenerators.Register("test-held", _ => new ArtLayout(6, 4, Border: new System.Numerics.Vector4(1f, 1f, 1f, 1f)), (canvas, _) =>
        {
            painter = Environment.CurrentManagedThreadId;
            release.Wait(TimeSpan.FromSeconds(10));
            canvas.Paint(_ => new Color(1f, 0f, 0f, 1f));
        });
        var reference = ArtGenerators.Create("planet", "size=40; seed=31");
        // Without this the request in the scope would return the reference sprite itself, and the
        // comparison of pixels would prove nothing.
        ArtGenerators.ClearCache();

        Sprite held;
        Sprite planet;
        using (ArtGenerators.PaintInBackground())
        {
            held = ArtGenerators.Create("test-held");
            planet = ArtGenerators.Create("planet", "size=40; seed=31");
        }

        // The sprite is whole before its pixels are: size and borders come from the layout.
        Assert.False(held.Texture.PixelsReady);
        Assert.Equal((6, 4, 1f), (held.Texture.Width, held.Texture.Height, held.Border.X));

        // The worker is let go only once it has begun: on a busy machine the first read could come before the pool
        // picks the painting up, and then paints it itself, which is the other path and not this test's.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref painter) != -1, TimeSpan.FromSeconds(10)), "no worker began the painting");
        release.Set();
        var pixels = held.Texture.Pixels!;
        Assert.True(held.Texture.PixelsReady);
        Assert.NotEqual(Environment.CurrentManagedThreadId, painter);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, pixels[..4]);
        Assert.Equal(reference.Texture.Pixels, planet.Texture.Pixels);
        // The background sprite went into the cache, so a later request outside the scope gets
        // that same object.
        Assert.Same(planet, ArtGenerators.Create("planet", "size=40; seed=31"));

        // Outside the scope a picture is painted before the call returns.
        Assert.True(ArtGenerators.Create("planet", "size=40; seed=32").Texture.PixelsReady);
    }

    /// <summary>
    /// Neither a failed task nor a byte array of the wrong length reaches the reader as an
    /// exception. A 2 by 2 texture needs 2 * 2 * 4 = 16 bytes, and in both cases Pixels gives 16
    /// zeros, with the cause in the log.
    /// </summary>
    [Fact]
    public void A_painting_that_fails_or_gives_the_wrong_size_leaves_a_transparent_texture_and_an_error()
    {
        var log = new CaptureLogSink();
        EngineLog.AddSink(log);
        try
        {
            var failed = Texture.Painted("broken", 2, 2, Task.FromException<byte[]>(new InvalidOperationException("no paint")));
            var wrong = Texture.Painted("short", 2, 2, Task.FromResult(new byte[3]));

            Assert.Equal(new byte[16], failed.Pixels);
            Assert.Equal(new byte[16], wrong.Pixels);
            Assert.True(log.Contains(LogLevel.Error, "Texture 'broken' could not be painted"));
            Assert.True(log.Contains(LogLevel.Error, "Texture 'short' was painted with 3 bytes"));
        }
        finally
        {
            EngineLog.RemoveSink(log);
        }
    }

    /// <summary>
    /// The button shows the upper limit: radius 30 and border 4 come to 34, but half its height is
    /// 32, so the border is 31 and two rows are left to stretch between top and bottom.
    /// </summary>
    [Theory]
    [InlineData("panel", "width=120; height=80; radius=18; border=3", 23f)]
    [InlineData("button", "width=200; height=64; radius=30; border=4", 31f)]
    [InlineData("roundrect", "size=64; radius=10", 11f)]
    public void Panels_carry_nine_slice_borders_that_fit_their_corners(string name, string parameters, float expected)
    {
        var sprite = ArtGenerators.Create(name, parameters);

        Assert.True(sprite.HasBorder);
        Assert.All(new[] { sprite.Border.X, sprite.Border.Y, sprite.Border.Z, sprite.Border.W }, b => Assert.Equal(expected, b));

        // The middle of the slice is the panel's face: one row across the centre holds a single colour.
        var pixels = sprite.Texture.Pixels!;
        var w = sprite.Texture.Width;
        var y = sprite.Texture.Height / 2;
        // Byte offset of the first pixel inside the left border. For the panel, y is 40 and w is
        // 120, so it is (40 * 120 + 23) * 4 = 19292; the loop then covers x from 23 to 96.
        var first = BitConverter.ToInt32(pixels, ((y * w) + (int)expected) * 4);
        for (var x = (int)expected; x < w - (int)expected; x++)
        {
            Assert.Equal(first, BitConverter.ToInt32(pixels, ((y * w) + x) * 4));
        }
    }

    /// <summary>
    /// The second request differs in the case of the name and of a key, and in the order of its
    /// parameters, yet finds the same cache entry. Another seed is another picture.
    /// </summary>
    [Fact]
    public void Equal_requests_share_one_sprite_and_different_ones_do_not()
    {
        var a = ArtGenerators.Create("planet", "size=64; color=#aa5533; seed=4");
        var b = ArtGenerators.Create("Planet", ArtParameters.From([new("SEED", "4"), new("size", "64"), new("color", "#aa5533")]));
        var c = ArtGenerators.Create("planet", "size=64; color=#aa5533; seed=5");

        Assert.Same(a, b);
        Assert.NotSame(a, c);
        Assert.NotEqual(a.Texture.Pixels, c.Texture.Pixels);
    }

    /// <summary>
    /// Two levels of sharing: requests that come to the same values share the sprite, while a
    /// different scale or pivot gives a new sprite over the same texture. An explicit height wins
    /// over size, so the last one is 48 by 50.
    /// </summary>
    [Fact]
    public void One_picture_spelt_by_size_or_by_width_and_height_or_at_another_scale_is_painted_once()
    {
        var bySize = ArtGenerators.Create("planet", "size=48; seed=21");
        var spelt = ArtGenerators.Create("planet", "width=48; height=48; ppu=100; seed=21");
        var halfScale = ArtGenerators.Create("planet", "size=48; seed=21; ppu=50; pivotY=0");
        var taller = ArtGenerators.Create("planet", "size=48; height=50; seed=21");

        Assert.Same(bySize, spelt);
        Assert.Same(bySize.Texture, halfScale.Texture);
        Assert.Equal((50f, 0f), (halfScale.PixelsPerUnit, halfScale.Pivot.Y));
        Assert.Equal((100f, 0.5f), (bySize.PixelsPerUnit, bySize.Pivot.Y));
        Assert.Equal((48, 50), (taller.Texture.Width, taller.Texture.Height));
    }

    /// <summary>
    /// Layout alone is enough for size, borders and world size: 300 pixels at 50 per unit are 6
    /// units.
    /// </summary>
    [Fact]
    public void Without_pixels_only_sizes_and_borders_are_made()
    {
        try
        {
            ArtGenerators.PixelsEnabled = false;
            var panel = ArtGenerators.Create("panel", "width=300; height=200; ppu=50");

            Assert.Null(panel.Texture.Pixels);
            Assert.Equal((300, 200), (panel.Texture.Width, panel.Texture.Height));
            Assert.Equal(23f, panel.Border.X);
            Assert.Equal(6f, panel.WorldSize.X);
        }
        finally
        {
            ArtGenerators.PixelsEnabled = true;
        }

        // The same request as before, now with pixels: the sprite made without them must not be
        // handed out again.
        Assert.NotNull(ArtGenerators.Create("panel", "width=300; height=200; ppu=50").Texture.Pixels);
    }

    /// <summary>
    /// A value that cannot be parsed is logged and its default used, so the coin is still made, 64
    /// wide. An unknown generator has no such fallback: TryCreate returns false with null, and
    /// Create throws.
    /// </summary>
    [Fact]
    public void Bad_parameters_and_unknown_generators_are_logged_and_lose_nothing()
    {
        var log = new CaptureLogSink();
        EngineLog.AddSink(log);
        try
        {
            var coin = ArtGenerators.Create("coin", "size=lots; color=gold; junk");
            Assert.Equal(64, coin.Texture.Width);
            Assert.True(log.Contains(LogLevel.Warning, "size='lots'"));
            Assert.True(log.Contains(LogLevel.Warning, "color='gold'"));
            Assert.True(log.Contains(LogLevel.Warning, "'junk'"));

            Assert.False(ArtGenerators.TryCreate("dragon", null, out var none));
            Assert.Null(none);
            Assert.True(log.Contains(LogLevel.Error, "no art generator named 'dragon'"));
            Assert.Throws<ArgumentException>(() => ArtGenerators.Create("dragon"));
        }
        finally
        {
            EngineLog.RemoveSink(log);
        }
    }

    /// <summary>
    /// Both paths must give identical bytes. The cache is cleared before each request, otherwise
    /// the second would return the first texture and compare it with itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(BuiltIns))]
    public void A_picture_painted_on_a_worker_has_the_pixels_of_one_painted_at_once(string name)
    {
        var parameters = ArtParameters.Parse("width=40; height=36; seed=7");
        ArtGenerators.ClearCache();
        var atOnce = ArtGenerators.Create(name, parameters).Texture.Pixels!;
        ArtGenerators.ClearCache();

        Texture texture;
        using (ArtGenerators.PaintInBackground())
        {
            texture = ArtGenerators.Create(name, parameters).Texture;
        }

        // Checked before Pixels is read: the size is known by then, and painting in the background
        // does not count as a new version.
        Assert.Equal((40, 36, 0), (texture.Width, texture.Height, texture.Version));
        Assert.Equal(atOnce, texture.Pixels);
    }

    [Fact]
    public void A_contact_sheet_of_the_generators_encodes_as_a_valid_png()
    {
        var sprites = new List<Sprite>
        {
            ArtGenerators.Create("planet", "size=192"),
            ArtGenerators.Create("planet", "size=192; color=#c8643c; color2=#f2c27a; color3=#6b2a1c; atmosphere=#ffb38a; bands=7; craters=10; seed=7"),
            ArtGenerators.Create("planet", "size=192; color=#5fae5a; color2=#c9e89a; color3=#2c5a3a; atmosphere=#aef5ff; bands=3; turbulence=1.4; craters=0; seed=2"),
            ArtGenerators.Create("portal", "size=192"),
            ArtGenerators.Create("ship", "width=192; height=96"),
            ArtGenerators.Create("factory", "size=192"),
            ArtGenerators.Create("bot", "size=160"),
            ArtGenerators.Create("starfield", "size=192; background=#070b1a"),
            ArtGenerators.Create("panel", "width=192; height=128"),
            ArtGenerators.Create("button", "width=180; height=64; radius=30"),
            ArtGenerators.Create("coin", "size=96"),
            ArtGenerators.Create("gem", "size=96"),
            ArtGenerators.Create("gem", "size=96; color=#ff5fa8"),
            ArtGenerators.Create("glow", "size=128; color=#7fd8ff"),
            ArtGenerators.Create("circle", "size=96; color=#ffcc33"),
            ArtGenerators.Create("ring", "size=96; thickness=10; color=#7fd8ff"),
            ArtGenerators.Create("roundrect", "width=160; height=80; radius=20; color=#3b4a72"),
            ArtGenerators.Create("triangle", "size=96; color=#ff6b4a"),
            ArtGenerators.Create("gradient", "width=96; height=192"),
        };
        var sheet = ArtPreview.ContactSheet(sprites, 5, 200, new Color(0.06f, 0.08f, 0.16f));
        var png = PngWriter.Encode(sheet.Width, sheet.Height, sheet.ToPixels());

        // With the variable set, the sheet is also saved to that path for viewing. This comes
        // before the assertions, so the picture is there even when they fail.
        var target = Environment.GetEnvironmentVariable("ENGINE_ART_PREVIEW");
        if (!string.IsNullOrEmpty(target))
        {
            File.WriteAllBytes(target, png);
        }

        // PNG is lossless, so decoding must return the sheet's exact bytes and size.
        Assert.Equal(sheet.ToPixels(), PngDecoder.DecodePixels(png, out var width, out var height));
        Assert.Equal((sheet.Width, sheet.Height), (width, height));
    }
}
