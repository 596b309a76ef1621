/*
 * Calls HintPlacement.Place on fixed rectangles, with no scene or game running. The Place helper
 * fixes the room, the bubble sizes, the arrow and the two distances, so a test hands over only its
 * target and, where it matters, obstacles and the side kept so far. The assertions then read the
 * returned layout's Side, Cover, Arrow and Bubble. Y grows upwards: a larger y is nearer the top
 * of the screen.
 */
using System.Numerics;
using Brannock.Core;
using Engine;

namespace Brannock.Tests.Tutorial;

/// <summary>Where a screen hint's arrow and bubble go around their target, on a 540×960 screen at half the reference size.</summary>
public sealed class HintPlacementTests
{
    /// <summary>
    /// On the 540 by 960 screen this leaves 6 free at the left, right and bottom, and 85 at the
    /// top.
    /// </summary>
    private static readonly Rect _room = Rect.FromMinMax(new Vector2(6f, 6f), new Vector2(534f, 875f));
    private static readonly Vector2[] _bubbles = [new(310f, 75f), new(220f, 100f)];
    private const float Arrow = 42f;
    private const float Gap = 5f;
    private const float Spacing = 6f;

    /// <summary>
    /// Without obstacles Place gets an empty list, not null; a null kept means no side has been
    /// chosen before.
    /// </summary>
    private static HintLayout Place(Rect target, IReadOnlyList<(Rect, float)>? obstacles = null, HintSide? kept = null) =>
        HintPlacement.Place(target, _room, _bubbles, Arrow, Gap, Spacing, obstacles ?? [], kept);

    private static bool Inside(Rect outer, Rect inner) =>
        inner.XMin >= outer.XMin - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMin >= outer.YMin - 0.5f && inner.YMax <= outer.YMax + 0.5f;

    /// <summary>
    /// The largest of the four signed gaps between facing edges: positive when the rectangles are
    /// apart, negative when they overlap. An arrow from y 101 above a target ending at y 96 gives
    /// 5.
    /// </summary>
    private static float Distance(Rect a, Rect b) =>
        Math.Max(Math.Max(a.YMin - b.YMax, b.YMin - a.YMax), Math.Max(a.XMin - b.XMax, b.XMin - a.XMax));

    /// <summary>
    /// Each row is x, y, width and height. The tall panel ends at y 760 and leaves 115 above it,
    /// less than the 5 + 42 + 6 + 75 = 128 the lower bubble needs; the 194 below it are enough.
    /// </summary>
    public static TheoryData<string, float, float, float, float> Targets => new()
    {
        { "a button in the top left corner", 6f, 820f, 110f, 55f },
        { "a button in the top right corner", 424f, 820f, 110f, 55f },
        { "a bottom bar button", 220f, 6f, 90f, 90f },
        { "a side button at the right edge", 470f, 450f, 64f, 64f },
        { "a list's button just under the top bar", 420f, 800f, 100f, 60f },
        { "a full-width row in the middle", 20f, 400f, 500f, 80f },
        { "a small target in the middle", 260f, 470f, 20f, 20f },
        { "a wide button at the bottom of a window", 120f, 130f, 300f, 60f },
        { "a tall panel filling most of the height", 40f, 200f, 460f, 560f },
        { "an icon at the left edge", 6f, 300f, 100f, 125f },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void The_arrow_and_the_bubble_stay_on_screen_beside_the_target_never_over_it(string where, float x, float y, float width, float height)
    {
        var target = new Rect(x, y, width, height);

        var layout = Place(target);

        Assert.True(Inside(_room, layout.Bubble), where + ": the bubble " + layout.Bubble + " leaves the screen");
        Assert.True(Inside(_room, layout.Arrow), where + ": the arrow " + layout.Arrow + " leaves the screen");
        Assert.False(layout.Bubble.Overlaps(target), where + ": the bubble covers its target");
        Assert.False(layout.Arrow.Overlaps(target), where + ": the arrow covers its target");
        // Not overlapping would also hold for a hint far away, so the chain is measured outwards:
        // target, Gap, arrow, Spacing, bubble.
        Assert.InRange(Distance(layout.Arrow, target), Gap - 0.5f, Gap + 0.5f);
        Assert.InRange(Distance(layout.Bubble, layout.Arrow), Spacing - 0.5f, Spacing + 0.5f);
    }

    [Theory]
    [InlineData(true, HintSide.Below)]
    [InlineData(false, HintSide.Above)]
    public void In_a_list_the_bubble_keeps_off_the_neighbouring_rows_and_takes_the_side_they_leave_clear(bool neighbourAbove, HintSide expected)
    {
        // Rows of a shop-like list 70 high, 8 apart; the marked row's buy button on its right; a row of texts next to it
        // on one side only, the other side clear.
        var row = new Rect(20f, 400f, 500f, 70f);
        var button = new Rect(380f, 410f, 130f, 50f);
        // The marked row spans y 400 to 470, so the neighbour spans 478 to 548 above it or 322 to
        // 392 below it.
        var neighbour = neighbourAbove ? row with { Y = row.YMax + 8f } : row with { Y = row.Y - 78f };
        var obstacles = new List<(Rect, float)>
        {
            (new Rect(100f, neighbour.Y + 30f, 150f, 30f), 4f),
            (new Rect(100f, neighbour.Y + 5f, 60f, 25f), 4f),
            (neighbour with { X = 380f, Width = 130f, Y = neighbour.Y + 10f, Height = 50f }, 4f),
            (new Rect(100f, 430f, 150f, 30f), 4f),
        };

        var layout = Place(button, obstacles);

        Assert.Equal(expected, layout.Side);
        Assert.Equal(0f, layout.Cover);
        // Place was told only of the texts and buttons; this checks the whole row rectangles, the
        // empty parts between them included.
        Assert.False(layout.Bubble.Overlaps(neighbour) || layout.Bubble.Overlaps(row), "the bubble " + layout.Bubble + " covers a row");
    }

    [Fact]
    public void With_every_side_covering_something_the_bubble_slides_and_shrinks_to_cover_least()
    {
        // An icon in a strip with a button above it and one below it, and an empty stretch of strip to its right.
        var icon = new Rect(30f, 200f, 100f, 125f);
        var obstacles = new List<(Rect, float)>
        {
            (new Rect(140f, 360f, 200f, 50f), 1f),
            (new Rect(130f, 60f, 280f, 60f), 1f),
        };

        var layout = Place(icon, obstacles);

        // To the right the bubble starts at x 183 (130 + 5 + 42 + 6) and has the height between y
        // 120 and 360 clear, while the left has only 24 before the room ends.
        Assert.Equal(HintSide.Right, layout.Side);
        Assert.Equal(0f, layout.Cover);
        Assert.True(Inside(_room, layout.Bubble));
    }

    [Fact]
    public void A_side_kept_so_far_stays_while_it_is_as_clear_as_any_other()
    {
        var target = new Rect(200f, 450f, 140f, 60f);

        // Both sides have ample room here, so the same target gives two answers and only the kept
        // side decides.
        Assert.Equal(HintSide.Above, Place(target, kept: HintSide.Above).Side);
        Assert.Equal(HintSide.Below, Place(target, kept: HintSide.Below).Side);

        // Once the kept side is covered and another is clear, the hint moves.
        var below = new List<(Rect, float)> { (new Rect(150f, 300f, 240f, 140f), 1f) };
        Assert.Equal(HintSide.Above, Place(target, below, kept: HintSide.Below).Side);
    }

    [Fact]
    public void A_target_filling_the_screen_still_gets_its_bubble_on_screen()
    {
        // No side has room outside this target, so only staying on screen is asserted, not keeping
        // off the target.
        var layout = Place(_room);

        Assert.True(Inside(_room, layout.Bubble), "the bubble " + layout.Bubble + " leaves the screen");
    }
}
