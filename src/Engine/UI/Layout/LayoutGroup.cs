using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Places the active children of its object (those without <see cref="LayoutElement.IgnoreLayout"/>). Layout runs
/// when something under the canvas changed: widths for the whole canvas first, then heights, so a wrapping text
/// knows its width before it is asked its height. A group places children by their left and top edges: it sets
/// their anchors to its top-left corner.
/// </summary>
public abstract class LayoutGroup : UIBehaviour
{
    private RectPadding _padding;
    private UIAlignment _childAlignment = UIAlignment.TopLeft;

    private protected LayoutGroup()
    {
    }

    public RectPadding Padding
    {
        get => _padding;
        set
        {
            _padding = value;
            MarkLayoutDirty();
        }
    }

    /// <summary>Where the children sit when they do not fill the group.</summary>
    public UIAlignment ChildAlignment
    {
        get => _childAlignment;
        set
        {
            _childAlignment = value;
            MarkLayoutDirty();
        }
    }

    /// <summary>Resizes along one axis (0: x, 1: y) keeping the anchors: the size delta absorbs the difference.</summary>
    public static void SetSizeWithCurrentAnchors(RectTransform rectTransform, int axis, float size)
    {
        ArgumentNullException.ThrowIfNull(rectTransform);
        var parentSize = (rectTransform.Parent as RectTransform)?.Rect.Size ?? Vector2.Zero;
        var span = rectTransform.AnchorMax - rectTransform.AnchorMin;
        var delta = rectTransform.SizeDelta;
        var value = size - (Get(parentSize, axis) * Get(span, axis));
        if (Get(delta, axis) != value)
        {
            rectTransform.SizeDelta = With(delta, axis, value);
        }
    }

    /// <summary>Places a child along an axis: its edge <paramref name="position"/> in from the parent's left or top edge.</summary>
    internal static void SetChildAlongAxis(RectTransform child, int axis, float position, float size)
    {
        var anchor = axis == 0 ? 0f : 1f;
        if (Get(child.AnchorMin, axis) != anchor)
        {
            child.AnchorMin = With(child.AnchorMin, axis, anchor);
        }

        if (Get(child.AnchorMax, axis) != anchor)
        {
            child.AnchorMax = With(child.AnchorMax, axis, anchor);
        }

        if (Get(child.SizeDelta, axis) != size)
        {
            child.SizeDelta = With(child.SizeDelta, axis, size);
        }

        var pivot = Get(child.Pivot, axis);
        var anchored = axis == 0 ? position + (size * pivot) : -position - (size * (1f - pivot));
        if (Get(child.AnchoredPosition, axis) != anchored)
        {
            child.AnchoredPosition = With(child.AnchoredPosition, axis, anchored);
        }
    }

    internal static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    internal static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };

    /// <summary>(min, preferred, flexible) of the whole group along the axis.</summary>
    internal abstract Vector3 CalculateSizes(UITree tree, int node, int axis);

    internal abstract void SetLayout(UITree tree, int node, int axis);

    internal float PaddingAlong(int axis) => axis == 0 ? _padding.Horizontal : _padding.Vertical;

    internal float PaddingStart(int axis) => axis == 0 ? _padding.Left : _padding.Top;

    /// <summary>0 at the left (or top) edge, 1 at the right (or bottom).</summary>
    internal float AlignmentAlong(int axis) => axis == 0 ? AlignmentMath.Horizontal(_childAlignment) : AlignmentMath.FromTop(_childAlignment);

    /// <summary>The start of a block of the given size placed inside the padding by the child alignment.</summary>
    internal float StartOffset(float groupSize, int axis, float requiredSize) =>
        PaddingStart(axis) + ((groupSize - PaddingAlong(axis) - requiredSize) * AlignmentAlong(axis));
}
