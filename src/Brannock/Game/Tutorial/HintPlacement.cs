using System.Numerics;
using Engine;

namespace Brannock.Core;

/// <summary>
/// The one rule for where a screen hint's arrow and bubble go around what it marks: on a side of the target, never
/// over it, wholly inside the room on screen when any side has room, and over as little as possible of what the
/// player has to read there (texts and buttons, each weighed: the rows next to a marked row weigh most). Among
/// equally clear places the side kept so far wins (a hint does not hop while its target scrolls), then the side with
/// the most room, above or below before left or right, the first bubble size before a narrower one, and the bubble
/// centred on its arrow before one slid along.
/// </summary>
public static class HintPlacement
{
    // Bubble positions tried along the target's edge on each side.
    private const int Slides = 9;

    // Covering this much of one obstacle is worth sliding the bubble all the way along its arrow; a side later in the
    // order costs this much more than the one before, so order only breaks ties.
    private const float SlideCost = 0.05f;
    private const float OrderCost = 0.001f;

    // A narrower bubble (more lines of text) costs this much more than the size before it.
    private const float SizeCost = 0.1f;

    /// <summary>
    /// The layout for a target at <paramref name="target"/> (screen pixels, y up, the hint's frame included) inside
    /// <paramref name="room"/>, with a bubble of one of the <paramref name="bubbles"/> sizes (pixels; the first is the
    /// one wanted) and an arrow of
    /// <paramref name="arrow"/> pixels <paramref name="gap"/> from the target and <paramref name="spacing"/> from the
    /// bubble. With no side that fits, the side with the most room, the bubble pushed into the room.
    /// </summary>
    public static HintLayout Place(Rect target, Rect room, IReadOnlyList<Vector2> bubbles, float arrow, float gap, float spacing, IReadOnlyList<(Rect Rect, float Weight)> obstacles, HintSide? kept = null)
    {
        ArgumentNullException.ThrowIfNull(obstacles);
        ArgumentNullException.ThrowIfNull(bubbles);
        if (bubbles.Count == 0)
        {
            throw new ArgumentException("A hint needs a bubble size.", nameof(bubbles));
        }

        Span<HintSide> order = stackalloc HintSide[4];
        Order(order, target, room, kept);
        HintLayout? best = null;
        var bestScore = float.PositiveInfinity;
        for (var o = 0; o < order.Length; o++)
        {
            var side = order[o];
            var arrowRect = ArrowRect(side, target, room, arrow, gap);
            if (!Inside(room, arrowRect))
            {
                continue;
            }

            for (var b = 0; b < bubbles.Count; b++)
            {
                for (var s = 0; s < Slides; s++)
                {
                    var (bubbleRect, slide) = BubbleRect(side, arrowRect, room, bubbles[b], arrow, spacing, s);
                    if (!Inside(room, bubbleRect))
                    {
                        continue;
                    }

                    var cover = Cover(arrowRect, obstacles) + Cover(bubbleRect, obstacles);
                    var score = cover + (slide * SlideCost) + (o * OrderCost) + (b * SizeCost);
                    if (score < bestScore)
                    {
                        bestScore = score;
                        best = new HintLayout(side, arrowRect, bubbleRect, cover);
                    }
                }
            }
        }

        if (best is { } found)
        {
            return found;
        }

        var roomiest = order[0];
        for (var o = 1; o < order.Length; o++)
        {
            if (Room(order[o], target, room) > Room(roomiest, target, room))
            {
                roomiest = order[o];
            }
        }

        var pointer = ArrowRect(roomiest, target, room, arrow, gap);
        var (pushed, _) = BubbleRect(roomiest, pointer, room, bubbles[^1], arrow, spacing, 0);
        pushed = PushInto(room, pushed);
        return new HintLayout(roomiest, pointer, pushed, Cover(pointer, obstacles) + Cover(pushed, obstacles));
    }

    /// <summary>How far the room reaches beyond the target on a side.</summary>
    public static float Room(HintSide side, Rect target, Rect room) => side switch
    {
        HintSide.Below => target.YMin - room.YMin,
        HintSide.Above => room.YMax - target.YMax,
        HintSide.Left => target.XMin - room.XMin,
        _ => room.XMax - target.XMax,
    };

    /// <summary>Fills four sides: the roomier of below and above, the other, then the roomier of left and right, the
    /// other (a tie keeps that listing); the side kept so far moves to the front.</summary>
    private static void Order(Span<HintSide> order, Rect target, Rect room, HintSide? kept)
    {
        var belowFirst = Room(HintSide.Below, target, room) >= Room(HintSide.Above, target, room);
        var leftFirst = Room(HintSide.Left, target, room) >= Room(HintSide.Right, target, room);
        order[0] = belowFirst ? HintSide.Below : HintSide.Above;
        order[1] = belowFirst ? HintSide.Above : HintSide.Below;
        order[2] = leftFirst ? HintSide.Left : HintSide.Right;
        order[3] = leftFirst ? HintSide.Right : HintSide.Left;
        if (kept is { } side)
        {
            var at = order.IndexOf(side);
            for (var i = at; i > 0; i--)
            {
                order[i] = order[i - 1];
            }

            order[0] = side;
        }
    }

    private static Rect ArrowRect(HintSide side, Rect target, Rect room, float arrow, float gap)
    {
        // Along the target's edge the arrow points at the target's middle, or at the part of it still in the room.
        var x = Math.Clamp(target.Center.X, room.XMin + (arrow / 2f), Math.Max(room.XMin + (arrow / 2f), room.XMax - (arrow / 2f))) - (arrow / 2f);
        var y = Math.Clamp(target.Center.Y, room.YMin + (arrow / 2f), Math.Max(room.YMin + (arrow / 2f), room.YMax - (arrow / 2f))) - (arrow / 2f);
        return side switch
        {
            HintSide.Below => new Rect(x, target.YMin - gap - arrow, arrow, arrow),
            HintSide.Above => new Rect(x, target.YMax + gap, arrow, arrow),
            HintSide.Left => new Rect(target.XMin - gap - arrow, y, arrow, arrow),
            _ => new Rect(target.XMax + gap, y, arrow, arrow),
        };
    }

    /// <summary>
    /// The bubble beyond the arrow, at the <paramref name="index"/>-th place along it: 0 centred on the arrow (or as
    /// near as the room allows), then from one end of the arrow to the other. Slide is how far from centred, 0..1.
    /// </summary>
    private static (Rect Bubble, float Slide) BubbleRect(HintSide side, Rect arrowRect, Rect room, Vector2 bubble, float arrow, float spacing, int index)
    {
        var vertical = side is HintSide.Below or HintSide.Above;
        var length = vertical ? bubble.X : bubble.Y;
        var centre = vertical ? arrowRect.Center.X : arrowRect.Center.Y;

        // The arrow stays against the bubble: the bubble slides at most until the arrow reaches its end.
        var reach = Math.Max(0f, (length - arrow) / 2f);
        var (low, high) = vertical ? (room.XMin, room.XMax) : (room.YMin, room.YMax);
        var at = index == 0
            ? Math.Clamp(Math.Clamp(centre, low + (length / 2f), Math.Max(low + (length / 2f), high - (length / 2f))), centre - reach, centre + reach)
            : centre - reach + (2f * reach * (index - 1) / (Slides - 2));
        var slide = reach > 0f ? Math.Abs(at - centre) / reach : 0f;
        var rect = side switch
        {
            HintSide.Below => new Rect(at - (bubble.X / 2f), arrowRect.YMin - spacing - bubble.Y, bubble.X, bubble.Y),
            HintSide.Above => new Rect(at - (bubble.X / 2f), arrowRect.YMax + spacing, bubble.X, bubble.Y),
            HintSide.Left => new Rect(arrowRect.XMin - spacing - bubble.X, at - (bubble.Y / 2f), bubble.X, bubble.Y),
            _ => new Rect(arrowRect.XMax + spacing, at - (bubble.Y / 2f), bubble.X, bubble.Y),
        };
        return (rect, slide);
    }

    /// <summary>The weighed share of each obstacle the rectangle covers.</summary>
    private static float Cover(Rect rect, IReadOnlyList<(Rect Rect, float Weight)> obstacles)
    {
        var cover = 0f;
        foreach (var (obstacle, weight) in obstacles)
        {
            var area = obstacle.Width * obstacle.Height;
            if (area > 0f && rect.Overlaps(obstacle))
            {
                var overlap = rect.Intersect(obstacle);
                cover += weight * overlap.Width * overlap.Height / area;
            }
        }

        return cover;
    }

    private static bool Inside(Rect room, Rect rect) =>
        rect.XMin >= room.XMin - 0.5f && rect.XMax <= room.XMax + 0.5f && rect.YMin >= room.YMin - 0.5f && rect.YMax <= room.YMax + 0.5f;

    private static Rect PushInto(Rect room, Rect rect)
    {
        var x = Math.Clamp(rect.X, room.XMin, Math.Max(room.XMin, room.XMax - rect.Width));
        var y = Math.Clamp(rect.Y, room.YMin, Math.Max(room.YMin, room.YMax - rect.Height));
        return rect with { X = x, Y = y };
    }
}
