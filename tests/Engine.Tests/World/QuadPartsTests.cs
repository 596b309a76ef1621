using System.Numerics;

namespace Engine.Tests.World;

/// <summary>
/// A mostly transparent quad drawn as its parts: every screen pixel whose filtered texels are not all transparent lies
/// in exactly one part, which maps it to the same texture coordinate as the whole quad; nothing else is drawn.
/// </summary>
public sealed class QuadPartsTests
{
    private const int Side = 128;
    private static readonly Rect _screen = new(0f, 0f, 256f, 256f);

    public static TheoryData<string, string, int> Pictures => new()
    {
        // picture, placement, parts
        { "border", "one to one", 1 },
        { "border", "doubled, mirrored, half off screen", 1 },
        { "holes", "one to one", 4 },
        { "holes", "a cut tile", 3 },
        { "stars", "one to one", 4 },
        { "stars", "doubled, mirrored, half off screen", 2 },
        { "edge star", "one to one", 1 },
        { "edge star", "doubled, mirrored, half off screen", 1 },
        { "empty", "one to one", 0 },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void The_parts_cover_exactly_the_pixels_that_can_show_with_the_quads_own_mapping(string picture, string placement, int count)
    {
        var texture = Picture(picture);
        var quad = Placed(texture, placement);
        var parts = new List<QuadCommand>();

        Assert.True(new QuadParts().Split(quad, _screen, parts));

        Assert.Equal(count, parts.Count);
        var bounds = quad.Bounds.Intersect(_screen);
        for (var y = (int)bounds.YMin; y < (int)MathF.Ceiling(bounds.YMax); y++)
        {
            for (var x = (int)bounds.XMin; x < (int)MathF.Ceiling(bounds.XMax); x++)
            {
                var at = new Vector2(x + 0.5f, y + 0.5f);
                var holding = parts.Where(p => Inside(p, at)).ToList();
                Assert.True(holding.Count <= 1, $"pixel {x},{y} is drawn by {holding.Count} parts");
                var (u, v) = UvAt(quad, at);
                if (holding.Count == 0)
                {
                    Assert.False(Inside(quad, at) && Shows(texture, u, v), $"pixel {x},{y} shows but is in no part");
                    continue;
                }

                var (pu, pv) = UvAt(holding[0], at);
                Assert.Equal(u * Side, pu * Side, 0.01f);
                Assert.Equal(v * Side, pv * Side, 0.01f);
            }
        }
    }

    [Fact]
    public void A_quad_that_cannot_be_split_is_left_whole()
    {
        var parts = new List<QuadCommand>();
        var splitter = new QuadParts();
        var stars = Picture("stars");
        var full = new Rect(0, 0, Side, Side);

        Assert.False(splitter.Split(QuadCommand.Axis(Picture("opaque"), full, new Rect(0, 0, 1, 1), Color.White), _screen, parts));
        Assert.False(splitter.Split(QuadCommand.Axis(new Texture("no pixels", Side, Side), full, new Rect(0, 0, 1, 1), Color.White), _screen, parts));
        Assert.False(splitter.Split(QuadCommand.Axis(null, full, new Rect(0, 0, 1, 1), Color.White), _screen, parts));
        Assert.False(splitter.Split(QuadCommand.Axis(stars, full, new Rect(0, 0, 2, 1), Color.White), _screen, parts));
        var turned = new QuadCommand(stars, new Vector2(64, 0), new Vector2(0, 64), new Vector2(64, 128), new Vector2(128, 64), new Rect(0, 0, 1, 1), Color.White);
        Assert.False(splitter.Split(turned, _screen, parts));
        Assert.Empty(parts);
    }

    [Fact]
    public void The_plan_blends_only_the_parts_of_a_large_mostly_transparent_quad()
    {
        var plan = new FramePlan();
        var list = new DrawList();
        list.Add(QuadCommand.Axis(Picture("stars"), new Rect(0, 0, 256, 256), new Rect(0, 0, 1, 1), Color.White));
        list.Add(QuadCommand.Axis(Picture("holes"), new Rect(0, 0, 256, 256), new Rect(0, 0, 1, 1), Color.White));
        list.Add(QuadCommand.Axis(Picture("stars"), new Rect(10, 10, 40, 40), new Rect(0, 0, 1, 1), Color.White));
        list.PushClip(new Rect(0, 0, 256, 128));
        list.Add(QuadCommand.Axis(Picture("border"), new Rect(0, 0, 256, 256), new Rect(0, 0, 1, 1), Color.White));
        list.Mark(DrawKind.PopClip);

        plan.Make(list, 256, 256, new KeptGroups());

        // Four star cells at twice the size; the holes' parts cover too much to be worth it; a small quad is drawn whole;
        // the border's middle, on screen at 64..192, is clipped to its lower half.
        Assert.Equal([true, false, false, false, true, false], Enumerable.Range(0, list.Count).Select(plan.IsSplit).ToArray());
        Assert.Equal(4, plan.PartsOf(0).Length);
        Assert.Equal(1, plan.PartsOf(4).Length);
        Assert.Equal((4 * 64.0 * 64) + (256.0 * 256) + (40.0 * 40) + (128.0 * 64), plan.BlendedPixels);
        Assert.Equal((2 * 256.0 * 256) + (40.0 * 40) + (256.0 * 128), plan.RecordedPixels);
    }

    /// <summary>Fixture pictures of 128x128 texels (4x4 cells of 32).</summary>
    private static Texture Picture(string name)
    {
        var pixels = new byte[Side * Side * 4];
        void Set(int x, int y, byte alpha) => (pixels[(((y * Side) + x) * 4) + 1], pixels[(((y * Side) + x) * 4) + 3]) = (200, alpha);
        for (var y = 0; y < Side; y++)
        {
            for (var x = 0; x < Side; x++)
            {
                var shown = name switch
                {
                    "border" => x is >= 40 and < 88 && y is >= 40 and < 88,
                    // Holes that leave the cells at column 1, row 1 and column 3, row 0 with nothing to show.
                    "holes" => !(x is >= 20 and < 78 && y is >= 20 and < 78) && !(x >= 84 && y < 50),
                    "opaque" => true,
                    _ => false,
                };
                Set(x, y, shown ? (byte)(name == "opaque" ? 255 : 90) : (byte)0);
            }
        }

        switch (name)
        {
            case "stars":
                Set(10, 10, 255);
                Set(100, 12, 40);
                Set(16, 80, 1);
                Set(70, 100, 255);
                break;
            case "edge star":
                // On the last texel of its cell: filtering mixes it into the cell beside it as well.
                Set(31, 50, 255);
                break;
        }

        return new Texture(name, Side, Side, pixels);
    }

    private static QuadCommand Placed(Texture texture, string placement) => placement switch
    {
        "one to one" => QuadCommand.Axis(texture, new Rect(0, 0, Side, Side), new Rect(0, 0, 1, 1), Color.White),

        // Mirrored in u and drawn at twice the size from x -128: only the texels of u 0.5..0 are on screen.
        "doubled, mirrored, half off screen" => QuadCommand.Axis(texture, new Rect(-128, 0, 256, 256), new Rect(1, 0, -1, 1), Color.White),

        // A tile cut at its top and right, keeping the bottom left of the picture (u 0..0.9, v 0.25..1), off the pixel grid.
        "a cut tile" => QuadCommand.Axis(texture, new Rect(20.3f, 40.7f, 115.2f, 96), new Rect(0, 0.25f, 0.9f, 0.75f), Color.White),
        _ => throw new ArgumentOutOfRangeException(nameof(placement)),
    };

    /// <summary>Whether a screen point lies in an upright quad's rectangle (a pixel centre on it is drawn by one side only).</summary>
    private static bool Inside(in QuadCommand quad, Vector2 at)
    {
        var b = quad.Bounds;
        return at.X >= b.XMin && at.X < b.XMax && at.Y >= b.YMin && at.Y < b.YMax;
    }

    /// <summary>The texture coordinate an upright quad gives a screen point, as the rasteriser interpolates it.</summary>
    private static (float U, float V) UvAt(in QuadCommand quad, Vector2 at)
    {
        var s = (at.X - quad.TopLeft.X) / (quad.TopRight.X - quad.TopLeft.X);
        var t = (at.Y - quad.TopLeft.Y) / (quad.BottomLeft.Y - quad.TopLeft.Y);
        return (quad.Uv.XMin + (s * quad.Uv.Width), quad.Uv.YMin + (t * quad.Uv.Height));
    }

    /// <summary>Whether bilinear filtering at a coordinate mixes in a texel that is not fully transparent (clamped at the edges).</summary>
    private static bool Shows(Texture texture, float u, float v)
    {
        var x = (int)MathF.Floor((u * Side) - 0.5f);
        var y = (int)MathF.Floor((v * Side) - 0.5f);
        for (var dy = 0; dy <= 1; dy++)
        {
            for (var dx = 0; dx <= 1; dx++)
            {
                var tx = Math.Clamp(x + dx, 0, Side - 1);
                var ty = Math.Clamp(y + dy, 0, Side - 1);
                if (texture.Pixels![(((ty * Side) + tx) * 4) + 3] != 0)
                {
                    return true;
                }
            }
        }

        return false;
    }
}
