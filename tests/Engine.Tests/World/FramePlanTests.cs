/*
 * Records small draw lists, runs FramePlan.Make over them and checks which entries are skipped,
 * shaded, drawn opaque or replaced by a kept picture, along with the pixel counts. Indices refer
 * to positions in the DrawList, where clip and group markers count as entries too. Group tests
 * call Make repeatedly with the same KeptGroups, because a picture depends on what earlier frames
 * contained. The pixel sums are worked out by hand from the rectangles, clipped to the screen, and
 * text adds nothing to them.
 */
using System.Numerics;

namespace Engine.Tests.World;

/// <summary>
/// How a recorded frame is drawn with fewer blended pixels: covers hide what is under them, veils are folded into
/// what they darken, kept groups are shown as their picture once they stay the same. On a 100x100 screen.
/// </summary>
public sealed class FramePlanTests
{
    private const int Size = 100;
    private static readonly Rect _screen = new(0f, 0f, Size, Size);
    /// <summary>
    /// The static textures are shared by all tests, so a test that changes pixels has to make its
    /// own.
    /// </summary>
    private static readonly Texture _opaque = Filled("opaque", 200, 40, 40, 255);
    private static readonly Texture _white = Filled("white", 255, 255, 255, 255);
    private static readonly Texture _soft = Filled("soft", 255, 255, 255, 128);

    private readonly FramePlan _plan = new();
    /// <summary>
    /// Carries group history from one Make to the next. xUnit's new instance per test, and per
    /// theory row, starts it empty.
    /// </summary>
    private readonly KeptGroups _kept = new();

    /// <summary>
    /// Two veils multiply: alphas 0.5 and 0.2 let through 0.5 * 0.8 = 0.4. That shade applies to
    /// the entries before them and to the clear colour, while the quad drawn afterwards keeps 1.
    /// </summary>
    [Fact]
    public void A_veil_is_left_out_and_darkens_what_is_under_it_by_its_alpha()
    {
        var list = new DrawList();
        list.Add(Quad(_opaque, new Rect(10, 10, 20, 20)));
        list.Add(new TextCommand("under", new Vector2(5, 90), 20f, Color.White));
        list.Add(Quad(_white, _screen, new Color(0f, 0f, 0f, 0.5f)));
        list.Add(Quad(_white, _screen, new Color(0f, 0f, 0f, 0.2f)));
        list.Add(Quad(_opaque, new Rect(40, 40, 20, 20)));

        _plan.Make(list, Size, Size, _kept);

        Assert.Equal([false, false, true, true, false], Skipped(list));
        Assert.Equal(0.4f, _plan.ShadeAt(0), 5);
        Assert.Equal(0.4f, _plan.ShadeAt(1), 5);
        Assert.Equal(1f, _plan.ShadeAt(4));
        Assert.Equal(0.4f, _plan.ClearShade, 5);
        // Two quads of 20x20 remain. As recorded, the veils would have added 10000 pixels each.
        Assert.Equal(800.0, _plan.BlendedPixels);
        Assert.Equal(20800.0, _plan.RecordedPixels);
    }

    [Theory]
    [InlineData(0.5f, 0f, 0f, true, false)] // coloured: not a veil
    [InlineData(0f, 0f, 0f, false, false)] // clipped
    [InlineData(0f, 0f, 0f, true, true)]
    public void Only_a_black_quad_over_the_whole_unclipped_screen_with_an_opaque_texture_is_a_veil(float red, float green, float blue, bool unclipped, bool veil)
    {
        var list = new DrawList();
        list.Add(Quad(_opaque, new Rect(10, 10, 20, 20)));
        if (!unclipped)
        {
            list.PushClip(new Rect(0, 0, 50, 50));
        }

        list.Add(Quad(_white, _screen, new Color(red, green, blue, 0.5f)));
        if (!unclipped)
        {
            list.Mark(DrawKind.PopClip);
        }

        _plan.Make(list, Size, Size, _kept);

        Assert.Equal(veil ? 0.5f : 1f, _plan.ShadeAt(0));
        // A half-transparent texture and a quad one pixel short of the screen both fail, even
        // though their tint is that of a veil.
        Assert.False(FramePlan.IsVeil(Quad(_soft, _screen, new Color(0f, 0f, 0f, 0.5f)), _screen));
        Assert.False(FramePlan.IsVeil(Quad(_white, new Rect(0, 0, 100, 99), new Color(0f, 0f, 0f, 0.5f)), _screen));
    }

    /// <summary>
    /// The last full cover decides. Entry 2 hides the earlier cover and the quad on it, but entry 5
    /// hides nothing, because its tint of 0.99 lets some of the picture through.
    /// </summary>
    [Fact]
    public void What_lies_under_an_opaque_cover_of_the_whole_screen_is_not_drawn()
    {
        var list = new DrawList();
        list.Add(Quad(_opaque, _screen));
        list.Add(Quad(_soft, new Rect(10, 10, 20, 20)));
        list.Add(Quad(_opaque, new Rect(-5, -5, 110, 110)));
        list.Add(Quad(_soft, new Rect(40, 40, 20, 20)));
        list.Add(Quad(_soft, _screen));
        list.Add(Quad(_opaque, _screen, new Color(1f, 1f, 1f, 0.99f)));

        _plan.Make(list, Size, Size, _kept);

        Assert.Equal(2, _plan.FirstDrawn);
        Assert.Equal([true, true, false, false, false, false], Skipped(list));
    }

    [Fact]
    public void A_rotated_quad_never_hides_the_screen()
    {
        // This diamond really does cover the screen: it reaches 150 from (50, 50), measured as
        // |dx| + |dy|, and the corners are only 100 away. It is still refused, because being
        // turned alone rules a quad out.
        var turned = new QuadCommand(_opaque, new Vector2(50, -100), new Vector2(-100, 50), new Vector2(50, 200), new Vector2(200, 50), new Rect(0, 0, 1, 1), Color.White);

        Assert.False(FramePlan.Hides(turned, _screen));
        // A quad without a texture counts as opaque.
        Assert.True(FramePlan.Hides(Quad(null, _screen), _screen));
        Assert.False(FramePlan.Hides(Quad(_soft, _screen), _screen));
    }

    [Fact]
    public void A_kept_group_shows_its_picture_from_its_second_frame_the_same_until_a_command_or_its_pixels_change()
    {
        var gradient = Filled("gradient", 20, 20, 60, 255);
        var stars = Filled("stars", 255, 255, 255, 64);
        var starsAt = new Rect(0, 0, 100, 100);
        // Builds a new list on each call but reads starsAt and stars from outside, so a frame
        // stays equal to the last one until the test changes either.
        DrawList Frame()
        {
            var list = new DrawList();
            list.Mark(DrawKind.BeginGroup);
            list.Add(Quad(gradient, _screen));
            list.Add(Quad(stars, starsAt));
            list.Mark(DrawKind.EndGroup);
            list.Add(Quad(_soft, new Rect(10, 10, 30, 30)));
            return list;
        }

        var shown = new List<bool>();
        var generations = new List<int>();
        void Step()
        {
            _plan.Make(Frame(), Size, Size, _kept);
            shown.Add(_plan.Groups[0].ShowsPicture);
            generations.Add(_plan.Groups[0].Generation);
        }

        Step();
        Step();
        Step();
        // With the picture in use, only the 30x30 quad blends, 900 of 10000 pixels, and the
        // picture itself is one opaque screen.
        Assert.Equal(0.09, _plan.BlendedScreens, 5);
        Assert.Equal(1.0, _plan.OpaquePixels / (Size * Size));
        // Moving the quad changes a command, so the next frame is drawn in full and the one after
        // it shows a new picture.
        starsAt = new Rect(0, 5, 100, 100);
        Step();
        Step();
        // Here the commands stay equal and only the texture's content changes, so comparing
        // commands alone would leave an outdated picture on screen.
        stars.SetPixels(new byte[20 * 20 * 4]);
        Step();
        Step();
        // A different screen height also makes the old picture unusable, although the commands are
        // the same.
        _plan.Make(Frame(), Size, Size + 1, _kept);

        Assert.Equal([false, true, true, false, true, false, true], shown);
        // The generation stays while a picture is reused and changes when it has to be made again.
        Assert.Equal(generations[1], generations[2]);
        Assert.NotEqual(generations[2], generations[4]);
        Assert.NotEqual(generations[4], generations[6]);
        Assert.False(_plan.Groups[0].ShowsPicture);
    }

    [Fact]
    public void A_group_drawn_over_something_whose_first_quad_lets_it_through_or_that_holds_text_is_always_drawn_in_full()
    {
        DrawList Frame(bool text)
        {
            var list = new DrawList();
            list.Add(Quad(_soft, new Rect(10, 10, 30, 30)));
            list.Mark(DrawKind.BeginGroup);
            // Each variant has a single obstacle: without text the first quad is translucent, and
            // with text it is opaque, leaving the text as the only reason to refuse.
            list.Add(Quad(text ? _opaque : _soft, _screen));
            if (text)
            {
                list.Add(new TextCommand("1,2K", new Vector2(5, 90), 20f, Color.White));
            }

            list.Mark(DrawKind.EndGroup);
            return list;
        }

        foreach (var text in new[] { false, true })
        {
            // New history per variant, and three frames, one more than a group that qualifies
            // would need before showing its picture.
            var kept = new KeptGroups();
            for (var i = 0; i < 3; i++)
            {
                _plan.Make(Frame(text), Size, Size, kept);
                Assert.False(_plan.Groups[0].ShowsPicture);
            }
        }
    }

    /// <summary>
    /// Size and opacity both matter: the 10x10 quad is too small to be worth it, and a translucent
    /// texture or a 0.9 tint needs blending.
    /// </summary>
    [Fact]
    public void Large_opaque_quads_and_the_opaque_middle_of_a_large_nine_slice_are_written_without_blending()
    {
        var panel = Panel();
        var list = new DrawList();
        list.Add(Quad(_opaque, new Rect(0, 0, 50, 50)));
        list.Add(Quad(_opaque, new Rect(0, 0, 10, 10)));
        list.Add(Quad(_soft, new Rect(0, 0, 50, 50)));
        list.Add(Quad(_opaque, new Rect(0, 0, 50, 50), new Color(1f, 1f, 1f, 0.9f)));
        list.Add(new NineSliceCommand(panel, new Rect(10, 10, 60, 60), Color.White, 1f));

        _plan.Make(list, Size, Size, _kept);

        Assert.Equal([true, false, false, false, true], Enumerable.Range(0, list.Count).Select(_plan.DrawsOpaque));
        // Borders of 4 on each side leave 60 - 8 = 52 of the panel, so its centre is 52x52 and the
        // remaining 896 pixels are blended.
        Assert.Equal(2500.0 + (52 * 52), _plan.OpaquePixels);
        Assert.Equal(100.0 + 2500 + 2500 + (3600 - (52 * 52)), _plan.BlendedPixels);
    }

    /// <summary>
    /// The panel's centre spans 14..66 both ways. An entry has to lie strictly inside what covers
    /// it, and only later entries can hide it.
    /// </summary>
    [Fact]
    public void What_lies_wholly_inside_a_later_opaque_quad_or_panel_middle_is_not_drawn()
    {
        // On 60x60 the panel's centre is 52x52.
        var panel = Panel();
        var list = new DrawList();
        list.Add(Quad(_soft, new Rect(20, 20, 30, 30)));          // inside the panel's centre: hidden
        list.Add(Quad(_soft, new Rect(12, 20, 30, 30)));          // reaches into the panel's border: drawn
        list.Add(Quad(_soft, new Rect(14, 14, 52, 52)));          // the whole centre, but its edges: drawn
        list.Mark(DrawKind.BeginGroup);
        list.Add(Quad(_soft, new Rect(30, 30, 10, 10)));          // in a kept group: drawn
        list.Mark(DrawKind.EndGroup);
        list.PushClip(new Rect(0, 0, 40, 100));
        // The clip cuts this quad to x 30..40, y 80..95, so what is compared is the visible part
        // and not the recorded rectangle.
        list.Add(Quad(_soft, new Rect(30, 80, 30, 15)));          // outside the panel, but clipped inside the quad below: hidden
        list.Mark(DrawKind.PopClip);
        list.Add(new NineSliceCommand(panel, new Rect(10, 10, 60, 60), Color.White, 1f));
        list.Add(Quad(_opaque, new Rect(0, 75, 100, 25)));
        list.Add(Quad(_soft, new Rect(30, 30, 10, 10)));          // over the panel: drawn
        // The bounds of this diamond run from -40 to 140 and contain the screen, so judging by
        // bounds would hide everything before it. Turned quads hide nothing, not even what they do
        // cover.
        var turned = new QuadCommand(_opaque, new Vector2(50, -40), new Vector2(-40, 50), new Vector2(50, 140), new Vector2(140, 50), new Rect(0, 0, 1, 1), Color.White);
        list.Add(Quad(_soft, new Rect(45, 0, 10, 10)));           // inside the turned quad's bounds only: drawn
        list.Add(turned);

        _plan.Make(list, Size, Size, _kept);

        Assert.Equal([true, false, false, false, false, false, false, true, false, false, false, false, false, false], Skipped(list));
        // Being turned does not stop an opaque quad from being written without blending; it only
        // stops it from hiding others.
        Assert.True(_plan.DrawsOpaque(list.Count - 1));
    }

    /// <summary>
    /// A group whose first quad is translucent can be kept only if nothing but the clear colour
    /// lies beneath it. An earlier group, a text or even a quad outside the screen is enough to
    /// rule that out.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("clip", true)] // the clear is still all that is under it
    [InlineData("group", false)]
    [InlineData("quad", false)]
    [InlineData("off-screen quad", false)]
    [InlineData("text", false)]
    public void A_group_drawn_before_anything_else_is_kept_over_the_clear_colour_whatever_its_first_quad(string? before, bool overClear)
    {
        DrawList Frame()
        {
            var list = new DrawList();
            switch (before)
            {
                case "clip":
                    list.PushClip(new Rect(0, 0, 50, 50));
                    list.Mark(DrawKind.PopClip);
                    break;
                case "group":
                    list.Mark(DrawKind.BeginGroup);
                    list.Add(Quad(_soft, new Rect(0, 0, 10, 10)));
                    list.Mark(DrawKind.EndGroup);
                    break;
                case "quad":
                    list.Add(Quad(_soft, new Rect(0, 0, 10, 10)));
                    break;
                case "off-screen quad":
                    list.Add(Quad(_soft, new Rect(-20, 0, 10, 10)));
                    break;
                case "text":
                    list.Add(new TextCommand("7", new Vector2(5, 5), 20f, Color.White));
                    break;
            }

            list.Mark(DrawKind.BeginGroup);
            list.Add(Quad(_soft, new Rect(0, 20, 100, 80)));
            list.Add(Quad(_soft, _screen));
            list.Mark(DrawKind.EndGroup);
            list.Add(Quad(_soft, new Rect(10, 10, 30, 30)));
            return list;
        }

        _plan.Make(Frame(), Size, Size, _kept);
        // The group under test is recorded last, after the optional one from the "group" case.
        var group = _plan.Groups[^1];
        Assert.Equal(overClear, group.OverClear);
        // The first frame only records the group; the second, equal frame may show the picture.
        Assert.False(group.ShowsPicture);

        _plan.Make(Frame(), Size, Size, _kept);
        group = _plan.Groups[^1];
        Assert.Equal(overClear, group.ShowsPicture);
        // In the "clip" case the picture is shown, but the clip markers come first in the list, so
        // the frame does not count as filled by its first entry.
        Assert.Equal(before is null or "group", _plan.FirstFillsScreen); // a first group before it is kept over the clear itself
        // With the picture only the final 30x30 quad blends, 0.09 screens. Otherwise the group
        // adds 0.8 and 1.0, making 1.89, and the 10x10 quad 0.01 more. The earlier group adds
        // nothing, being shown as a picture itself.
        Assert.Equal(overClear ? 0.09 : 1.89 + (before == "quad" ? 0.01 : 0), _plan.BlendedScreens, 5);
    }

    [Theory]
    [InlineData("kept picture", true)]
    [InlineData("kept group, first frame", true)] // its first quad hides the screen
    [InlineData("cover, then more", true)]
    [InlineData("translucent cover", false)]
    [InlineData("cover inside a clip", false)]
    [InlineData("kept group under a clip", false)]
    [InlineData("small quad first", false)]
    [InlineData("empty", false)]
    public void Only_a_first_entry_that_writes_every_pixel_outside_any_clip_fills_the_screen(string frame, bool fills)
    {
        // The case name steers what is built through the words in it, so renaming a case can
        // change its draw list.
        DrawList List()
        {
            var list = new DrawList();
            var clipped = frame.Contains("clip", StringComparison.Ordinal);
            if (clipped)
            {
                // The clip is as large as the screen and cuts nothing off, which shows that any
                // enclosing clip rules the entry out.
                list.PushClip(new Rect(0, 0, 100, 100));
            }

            if (frame.StartsWith("kept", StringComparison.Ordinal))
            {
                list.Mark(DrawKind.BeginGroup);
                list.Add(Quad(_opaque, _screen));
                list.Mark(DrawKind.EndGroup);
            }
            else if (frame.Contains("cover", StringComparison.Ordinal))
            {
                list.Add(Quad(frame.StartsWith("translucent", StringComparison.Ordinal) ? _soft : _opaque, new Rect(-1, -1, 102, 102)));
            }
            else if (frame != "empty")
            {
                // One column short of the screen, so some pixels keep their old content.
                list.Add(Quad(_opaque, new Rect(0, 0, 99, 100)));
            }

            if (clipped)
            {
                list.Mark(DrawKind.PopClip);
            }

            if (frame != "empty")
            {
                list.Add(Quad(_soft, new Rect(10, 10, 20, 20)));
            }

            return list;
        }

        // All other cases run twice, so "kept picture" is judged on the frame that shows its
        // picture and this one on the frame before it exists.
        if (frame != "kept group, first frame")
        {
            _plan.Make(List(), Size, Size, _kept);
        }

        _plan.Make(List(), Size, Size, _kept);

        Assert.Equal(fills, _plan.FirstFillsScreen);
    }

    /// <summary>A 20x20 panel: a one-pixel clear edge around an opaque middle, cut with borders of 4.</summary>
    private static Sprite Panel()
    {
        // The array starts as transparent black, and the loops leave the outermost pixel ring that
        // way. Borders of 4 put that ring in the edge cells, so the middle cell is fully opaque.
        var pixels = new byte[20 * 20 * 4];
        for (var y = 1; y < 19; y++)
        {
            for (var x = 1; x < 19; x++)
            {
                (pixels[((y * 20) + x) * 4], pixels[(((y * 20) + x) * 4) + 3]) = (90, 255);
            }
        }

        return new Sprite("panel", new Texture("panel", 20, 20, pixels), border: new Vector4(4, 4, 4, 4));
    }

    /// <summary>
    /// Maps the whole texture onto the rectangle and defaults to a white tint, so the texture alone
    /// decides whether the quad is opaque.
    /// </summary>
    private static QuadCommand Quad(Texture? texture, Rect rect, Color? color = null) =>
        QuadCommand.Axis(texture, rect, new Rect(0, 0, 1, 1), color ?? Color.White);

    /// <summary>
    /// One colour for every pixel makes the alpha argument decide whether the texture counts as
    /// opaque. The 20x20 size has to match the array given to SetPixels in the kept group test.
    /// </summary>
    private static Texture Filled(string name, byte r, byte g, byte b, byte a)
    {
        var pixels = new byte[20 * 20 * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (r, g, b, a);
        }

        return new Texture(name, 20, 20, pixels);
    }

    /// <summary>
    /// Reads the result of the latest Make, so it must be given the same list that was planned.
    /// </summary>
    private bool[] Skipped(DrawList list) => Enumerable.Range(0, list.Count).Select(_plan.IsSkipped).ToArray();
}
