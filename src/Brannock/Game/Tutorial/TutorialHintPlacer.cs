using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;

namespace Brannock.Core;

/// <summary>
/// Puts a screen hint's arrow and bubble where <see cref="HintPlacement"/> says, every frame the hint shows, from where
/// its target is on screen now (lists scroll, windows slide in). What the player has to read is the texts and buttons
/// outside the target of its window and of every window drawn over it, the rows next to a marked row weighing most;
/// the top bar and the screen's edges bound the room. The arrow and the bubble are drawn last in the hint's canvas,
/// over everything else there, and from above any clip: a bubble under a clipped list's clip was cut off with it.
/// </summary>
public class TutorialHintPlacer : Behaviour
{
    /// <summary>Reference units; the screen's edge keeps this much clear (the bubble is read, not tapped).</summary>
    public const float EdgeMargin = 12f;

    // Texts and buttons the neighbour rows and the marked row hold weigh this much more than others.
    private const float RowWeight = 4f;

    // Something larger than this share of the room is a background, not something to read.
    private const float BackgroundShare = 0.4f;

    private const int ObstacleRefreshFrames = 30;

    /// <summary>Holds the arrow and the bubble; stretched over the object it is drawn under, and bobbed.</summary>
    public RectTransform? pointer;

    public RectTransform? arrow;

    public RectTransform? bubble;

    public TutorialHintMotion? motion;

    /// <summary>Reference units, as the template sizes them: the bubble wanted first, then narrower ones for tight places.</summary>
    public Vector2[] bubbleSizes = [];

    public float arrowSize;

    /// <summary>From the hint's own rectangle (the target) to the frame's outer edge, then to the arrow.</summary>
    public float frameReach;

    public float gap;

    public float spacing;

    private readonly List<(Rect Rect, float Weight)> _obstacles = new();
    private Vector2[] _scaled = [];
    private Rect _obstaclesFor;
    private int _framesToRefresh;
    private HintSide? _side;

    /// <summary>The side chosen last; none before the hint has been placed.</summary>
    public HintSide? Side => _side;

    /// <summary>The last layout placed, in screen pixels.</summary>
    public HintLayout Layout { get; private set; }

    protected override void OnEnable()
    {
        _side = null;
        _framesToRefresh = 0;
    }

    protected override void OnDisable()
    {
        // Drawn from elsewhere, the pointer goes home with the hint, so it is pooled and hidden with it.
        if (pointer is { IsAlive: true } && Transform is RectTransform home && !ReferenceEquals(pointer.Parent, home))
        {
            pointer.SetParent(home, worldPositionStays: false);
        }
    }

    protected override void OnDestroy()
    {
        if (pointer is { IsAlive: true } && !Under(pointer, Transform))
        {
            SceneObject.Destroy(pointer.Owner);
        }
    }

    protected override void OnLateUpdate() => Place();

    /// <summary>Places the arrow and the bubble for where the target is now.</summary>
    public void Place()
    {
        if (pointer == null || arrow == null || bubble == null || Transform is not RectTransform hint || hint.Parent is not RectTransform target)
        {
            return;
        }

        var window = Owner.GetComponentInParent<Window>();
        var drawnUnder = DrawnUnder(hint, window?.Transform);
        if (!ReferenceEquals(pointer.Parent, drawnUnder) || !ReferenceEquals(drawnUnder.GetChild(drawnUnder.ChildCount - 1), pointer))
        {
            pointer.SetParent(drawnUnder, worldPositionStays: false);
            pointer.AnchorMin = Vector2.Zero;
            pointer.AnchorMax = Vector2.One;
            pointer.Pivot = new Vector2(0.5f, 0.5f);
            pointer.SizeDelta = Vector2.Zero;
        }

        var under = UIGeometry.ScreenRect(drawnUnder);
        var units = drawnUnder.Rect.Width > 0f ? under.Width / drawnUnder.Rect.Width : 0f;
        var own = Owner.GetComponentInParent<Canvas>();
        var canvas = own?.RootCanvas;
        if (!(units > 0f) || own == null || canvas == null)
        {
            return;
        }

        var screenScale = canvas.ScaleFactor;
        var marked = UIGeometry.ScreenRect(hint);
        var reach = frameReach * units;
        var framed = Rect.FromMinMax(marked.Min - new Vector2(reach), marked.Max + new Vector2(reach));
        var room = Room(canvas, screenScale, window);

        if (--_framesToRefresh <= 0 || Vector2.DistanceSquared(marked.Center, _obstaclesFor.Center) > 1f || marked.Size != _obstaclesFor.Size)
        {
            FindObstacles(window, own, target, room);
            _obstaclesFor = marked;
            _framesToRefresh = ObstacleRefreshFrames;
        }

        if (bubbleSizes.Length == 0)
        {
            return;
        }

        if (_scaled.Length != bubbleSizes.Length)
        {
            _scaled = new Vector2[bubbleSizes.Length];
        }

        for (var i = 0; i < bubbleSizes.Length; i++)
        {
            _scaled[i] = bubbleSizes[i] * units;
        }

        var layout = HintPlacement.Place(framed, room, _scaled, arrowSize * units, gap * units, spacing * units, _obstacles, _side);
        _side = layout.Side;
        Layout = layout;

        Put(arrow, drawnUnder, layout.Arrow.Center, new Vector2(arrowSize));
        Put(bubble, drawnUnder, layout.Bubble.Center, layout.Bubble.Size / units);

        // The arrow is drawn pointing up: it is turned to point from its side at the target.
        arrow.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, layout.Side switch
        {
            HintSide.Below => 0f,
            HintSide.Above => MathF.PI,
            HintSide.Left => -MathF.PI / 2f,
            _ => MathF.PI / 2f,
        });
        arrow.LocalScale = Vector3.One;
        if (motion != null)
        {
            motion.axis = layout.Side is HintSide.Below or HintSide.Above ? Vector3.UnitY : Vector3.UnitX;
        }
    }

    /// <summary>
    /// The object the arrow and the bubble are drawn under, as its last child: the nearest canvas or window above the
    /// hint with no clip between them (a window shares its canvas with the windows over it, so the pointer stays in the
    /// window to stay under them), else the topmost object.
    /// </summary>
    private static RectTransform DrawnUnder(RectTransform hint, Transform? window)
    {
        RectTransform? under = null;
        var top = hint;
        for (var t = hint.Parent; t is RectTransform rect; t = t.Parent)
        {
            top = rect;
            var isWindow = ReferenceEquals(t, window);
            if (under == null && (isWindow || t.Owner.GetComponent<Canvas>() != null))
            {
                under = rect;
            }

            if (isWindow)
            {
                break;
            }

            if (t.Owner.GetComponent<RectMask>() is { IsActiveAndEnabled: true })
            {
                under = null;
            }
        }

        return under ?? top;
    }

    /// <summary>The screen less its edges and, while the top bar shows over the window, the bar.</summary>
    private static Rect Room(Canvas canvas, float screenScale, Window? window)
    {
        var screen = canvas.PixelRect;
        var edge = EdgeMargin * screenScale;
        var room = Rect.FromMinMax(screen.Min + new Vector2(edge), screen.Max - new Vector2(edge));
        if (App.Core?.Windows?.GetTopBar() is CustomTopBar { bar: { } bar } topBar && topBar.Owner.ActiveInHierarchy && bar.Owner.ActiveInHierarchy
            && !ReferenceEquals(topBar.Owner, window?.Owner))
        {
            var top = UIGeometry.ScreenRect(bar).YMin;
            if (top > room.YMin && top < room.YMax)
            {
                room = Rect.FromMinMax(room.Min, new Vector2(room.XMax, top));
            }
        }

        return room;
    }

    /// <summary>
    /// The texts and buttons the player may need to read, outside the target and the hint: those of the hint's window,
    /// or, for a hint in no window (a stage), those of every window drawn over its canvas. A window over the hint's own
    /// covers or dims it, and the hint with it, so what that window shows does not count.
    /// </summary>
    private void FindObstacles(Window? own, Canvas canvas, RectTransform target, Rect room)
    {
        _obstacles.Clear();
        var (row, before, after) = RowOf(target);
        var largest = room.Width * room.Height * BackgroundShare;
        foreach (var window in own != null ? [own] : Over(canvas))
        {
            foreach (var graphic in window.Owner.GetComponentsInChildren<Graphic>())
            {
                var isText = graphic is RichText { Text: { } text } && !string.IsNullOrWhiteSpace(text);
                if ((!isText && graphic.Owner.GetComponent<Selectable>() == null) || graphic.Transform is not RectTransform rect
                    || Under(rect, target) || Under(rect, Transform) || (pointer != null && Under(rect, pointer)))
                {
                    continue;
                }

                var shown = Clipped(rect, UIGeometry.ScreenRect(rect)).Intersect(room);
                if (shown.Width <= 0f || shown.Height <= 0f || shown.Width * shown.Height > largest)
                {
                    continue;
                }

                var weight = (row != null && Under(rect, row)) || (before != null && Under(rect, before)) || (after != null && Under(rect, after)) ? RowWeight : 1f;
                _obstacles.Add((shown, weight));
            }
        }
    }

    /// <summary>The shown windows drawn over a canvas.</summary>
    private static IEnumerable<Window> Over(Canvas canvas)
    {
        if (App.Core?.Windows is not { } windows)
        {
            yield break;
        }

        foreach (var shown in windows.GetWindowStack())
        {
            if (shown is Window { IsAlive: true, IsShown: true } window && window.Owner.ActiveInHierarchy
                && (window.Owner.GetComponentInParent<Canvas>()?.SortOrder ?? 0) >= canvas.SortOrder)
            {
                yield return window;
            }
        }
    }

    /// <summary>The row of a list that holds the target, and the shown rows before and after it.</summary>
    private static (Transform? Row, Transform? Before, Transform? After) RowOf(Transform target)
    {
        for (var t = target; t.Parent != null; t = t.Parent)
        {
            if (t.Parent.Owner.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true })
            {
                var list = t.Parent;
                var index = t.SiblingIndex;
                return (t, Shown(list, index, -1), Shown(list, index, 1));
            }
        }

        return (null, null, null);
    }

    private static Transform? Shown(Transform list, int from, int step)
    {
        for (var i = from + step; i >= 0 && i < list.ChildCount; i += step)
        {
            if (list.GetChild(i).Owner.ActiveSelf)
            {
                return list.GetChild(i);
            }
        }

        return null;
    }

    /// <summary>The part of a screen rectangle its clips leave on screen.</summary>
    private static Rect Clipped(Transform transform, Rect rect)
    {
        for (var t = transform.Parent; t != null; t = t.Parent)
        {
            if (t.Owner.GetComponent<RectMask>() is { IsActiveAndEnabled: true } && t is RectTransform clip)
            {
                rect = rect.Intersect(UIGeometry.ScreenRect(clip));
            }
        }

        return rect;
    }

    private static void Put(RectTransform part, RectTransform drawnUnder, Vector2 screenCentre, Vector2 size)
    {
        part.AnchorMin = part.AnchorMax = part.Pivot = new Vector2(0.5f, 0.5f);
        part.SizeDelta = size;
        if (UIGeometry.TryScreenToLocal(drawnUnder, screenCentre, out var local))
        {
            // The pointer is stretched over what it is drawn under, so the parts' places are that object's, from its middle.
            part.AnchoredPosition = local - drawnUnder.Rect.Center;
        }
    }

    private static bool Under(Transform transform, Transform ancestor)
    {
        for (var t = transform; t != null; t = t.Parent)
        {
            if (ReferenceEquals(t, ancestor))
            {
                return true;
            }
        }

        return false;
    }
}
