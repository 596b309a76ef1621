using System.Numerics;

namespace Engine;

/// <summary>
/// The order a renderer replays a planned frame in. Each text is held back past the entries after it that share no
/// pixel with it, and drawn, with the texts held along with it and in their order, just before the first entry that
/// may (or at a clip, a group's start or end, or the frame's end). Texts are drawn from their font's texture and most
/// pictures from another: drawn where it was recorded, each label splits the run of pictures around it into two
/// draws, and each draw costs the driver's set-up on the main thread. Blending mixes a pixel only with what was drawn
/// on it before, so entries that share no pixel come out the same in either order: the picture does not change.
/// A text whose area lies wholly off the screen writes no pixel and is left out of the order.
/// Made again for each frame; allocates nothing once its lists have grown.
/// </summary>
public sealed class DrawOrder
{
    /// <summary>How far past its corners a quad may write pixels (filtering at its edges), counted as its own.</summary>
    public const float EdgeReach = 1f;

    private readonly List<int> _positions = new();
    private readonly List<int> _offScreen = new();
    private readonly List<int> _held = new();
    private readonly List<Rect> _heldAreas = new();
    private Rect _heldBounds;

    /// <summary>The frame's entries (markers included) by their position in the list, in the order they are drawn.</summary>
    public IReadOnlyList<int> Positions => _positions;

    /// <summary>The texts left out, wholly off the screen, by their position in the list.</summary>
    public IReadOnlyList<int> OffScreen => _offScreen;

    /// <summary>Orders <paramref name="list"/> as planned by <paramref name="plan"/> for a screen of the given size.</summary>
    /// <param name="textArea">
    /// Where on the screen (engine space) a text may write pixels, or null when that is not known: then it is drawn
    /// where it was recorded, and nothing held is drawn after it.
    /// </param>
    public void Make(DrawList list, FramePlan plan, int width, int height, Func<TextCommand, Rect?> textArea)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(plan);
        ArgumentNullException.ThrowIfNull(textArea);
        _positions.Clear();
        _offScreen.Clear();
        Release();
        var screen = new Rect(0f, 0f, width, height);
        for (var i = 0; i < list.Count; i++)
        {
            var kind = list.KindAt(i);
            if (kind is DrawKind.PushClip or DrawKind.PopClip or DrawKind.BeginGroup or DrawKind.EndGroup)
            {
                Release();
                _positions.Add(i);
                continue;
            }

            if (plan.IsSkipped(i))
            {
                _positions.Add(i);
                continue;
            }

            if (kind == DrawKind.Text)
            {
                if (textArea(list.TextAt(i)) is { } area)
                {
                    if (area.Overlaps(screen))
                    {
                        Hold(i, area);
                    }
                    else
                    {
                        _offScreen.Add(i);
                    }
                }
                else
                {
                    Release();
                    _positions.Add(i);
                }

                continue;
            }

            if (_held.Count > 0 && MayShare(kind == DrawKind.Quad ? list.QuadAt(i).Bounds : list.NineSliceAt(i).ScreenRect))
            {
                Release();
            }

            _positions.Add(i);
        }

        Release();
    }

    private void Hold(int position, Rect area)
    {
        _heldBounds = _held.Count == 0 ? area : Rect.FromMinMax(Vector2.Min(_heldBounds.Min, area.Min), Vector2.Max(_heldBounds.Max, area.Max));
        _held.Add(position);
        _heldAreas.Add(area);
    }

    /// <summary>Draws the held texts here, in their order.</summary>
    private void Release()
    {
        _positions.AddRange(_held);
        _held.Clear();
        _heldAreas.Clear();
    }

    /// <summary>Whether an entry drawn over <paramref name="bounds"/> may write a pixel a held text writes.</summary>
    private bool MayShare(Rect bounds)
    {
        var reach = new Rect(bounds.X - EdgeReach, bounds.Y - EdgeReach, bounds.Width + (2f * EdgeReach), bounds.Height + (2f * EdgeReach));
        if (!reach.Overlaps(_heldBounds))
        {
            return false;
        }

        foreach (var area in _heldAreas)
        {
            if (reach.Overlaps(area))
            {
                return true;
            }
        }

        return false;
    }
}
