/*
 * Stacks children along a main axis, which the subclass picks through IsVertical, and aligns each
 * one separately on the other axis. CalculateSizes combines the children's min, preferred and
 * flexible values, held in X, Y and Z, into the group's own. For the main axis SetLayout calls it
 * again, compares the total with the rect, and derives either a growth per flexible unit or a
 * shrink factor that PlaceMain applies child by child. Measuring and placing both read children
 * through ChildSizes, so they follow the same control and expand rules.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Lays children one after the other with <see cref="Spacing"/> between them. A child's size along an axis is its
/// own rect size unless the group controls it there (then its preferred size, plus a share of spare room by its
/// flexible size). Force-expand gives every child a flexible size of at least 1 on that axis. Children that do not
/// fit shrink towards their min sizes when controlled. Defaults: nothing controlled, nothing expanded.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _controlWidth;
    private bool _controlHeight;
    private bool _expandWidth;
    private bool _expandHeight;
    private bool _reverse;

    private protected HorizontalOrVerticalLayoutGroup()
    {
    }

    public float Spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    public bool ChildControlWidth
    {
        get => _controlWidth;
        set => Set(ref _controlWidth, value);
    }

    public bool ChildControlHeight
    {
        get => _controlHeight;
        set => Set(ref _controlHeight, value);
    }

    public bool ChildForceExpandWidth
    {
        get => _expandWidth;
        set => Set(ref _expandWidth, value);
    }

    public bool ChildForceExpandHeight
    {
        get => _expandHeight;
        set => Set(ref _expandHeight, value);
    }

    /// <summary>Lays the children out last to first.</summary>
    public bool ReverseArrangement
    {
        get => _reverse;
        set => Set(ref _reverse, value);
    }

    /// <summary>
    /// True makes height (axis 1) the main axis, false makes it width (axis 0).
    /// </summary>
    private protected abstract bool IsVertical { get; }

    internal override Vector3 CalculateSizes(UITree tree, int node, int axis)
    {
        var main = (axis == 1) == IsVertical;
        float min = 0f, preferred = 0f, flexible = 0f;
        var count = 0;
        for (var c = tree.FirstLayoutChild(node); c >= 0; c = tree.NextLayoutChild(node, tree.SubtreeEnd(c)))
        {
            var v = ChildSizes(tree, c, axis);
            // Along the main axis children add up; across it they overlap in extent, so the
            // largest one decides.
            if (main)
            {
                min += v.X;
                preferred += v.Y;
                flexible += v.Z;
            }
            else
            {
                min = MathF.Max(min, v.X);
                preferred = MathF.Max(preferred, v.Y);
                flexible = MathF.Max(flexible, v.Z);
            }

            count++;
        }

        if (main && count > 1)
        {
            min += _spacing * (count - 1);
            preferred += _spacing * (count - 1);
        }

        var pad = PaddingAlong(axis);
        // Preferred is raised to at least min, so the shrink range in SetLayout is never negative.
        return new Vector3(min + pad, MathF.Max(min, preferred) + pad, flexible);
    }

    internal override void SetLayout(UITree tree, int node, int axis)
    {
        var size = Get(tree.RectOf(node).Rect.Size, axis);
        var main = (axis == 1) == IsVertical;
        var controls = axis == 0 ? _controlWidth : _controlHeight;
        var alignment = AlignmentAlong(axis);
        if (!main)
        {
            var inner = size - PaddingAlong(axis);
            for (var c = tree.FirstLayoutChild(node); c >= 0; c = tree.NextLayoutChild(node, tree.SubtreeEnd(c)))
            {
                var v = ChildSizes(tree, c, axis);
                var child = tree.RectOf(c);
                // A controlled child fills the inner size if it is flexible and otherwise stops at
                // its preferred size, but never goes below min. With min 20, preferred 50 and
                // inner 80 it gets 50, or 80 when flexible.
                var childSize = controls
                    ? Math.Clamp(inner, v.X, v.Z > 0f ? MathF.Max(v.X, inner) : v.Y)
                    : Get(child.Rect.Size, axis);
                LayoutGroup.SetChildAlongAxis(child, axis, PaddingStart(axis) + ((inner - childSize) * alignment), childSize);
            }

            return;
        }

        // The totals already include padding and spacing, so they compare directly with the rect
        // size.
        var total = CalculateSizes(tree, node, axis);
        var position = PaddingStart(axis);
        var surplus = size - total.Y;
        // Alignment moves the whole run only when no child is flexible; otherwise the flexible
        // shares use up the surplus.
        if (surplus > 0f && total.Z == 0f)
        {
            position += surplus * alignment;
        }

        // A surplus of 60 over a flexible total of 3 gives 20 per unit.
        var flexPerUnit = surplus > 0f && total.Z > 0f ? surplus / total.Z : 0f;
        var shrink = 1f;
        // A factor of 1 means preferred sizes and 0 means min sizes: min 100, preferred 200 and
        // size 150 give 0.5. Below the min total it stays 0 and the children overflow. Requiring
        // preferred above min avoids dividing by zero.
        if (size < total.Y && total.Y > total.X)
        {
            shrink = Math.Clamp((size - total.X) / (total.Y - total.X), 0f, 1f);
        }

        if (_reverse)
        {
            // Walk the children backwards by collecting them first; groups are small.
            Span<int> children = stackalloc int[CountChildren(tree, node)];
            var n = 0;
            for (var c = tree.FirstLayoutChild(node); c >= 0; c = tree.NextLayoutChild(node, tree.SubtreeEnd(c)))
            {
                children[n++] = c;
            }

            // Position still advances from the leading edge, so the last child ends up first.
            for (var k = n - 1; k >= 0; k--)
            {
                position = PlaceMain(tree, children[k], axis, controls, alignment, position, flexPerUnit, shrink);
            }

            return;
        }

        for (var c = tree.FirstLayoutChild(node); c >= 0; c = tree.NextLayoutChild(node, tree.SubtreeEnd(c)))
        {
            position = PlaceMain(tree, c, axis, controls, alignment, position, flexPerUnit, shrink);
        }
    }

    /// <summary>
    /// Places one child and returns where the next one starts, so calls must follow visual order.
    /// </summary>
    private float PlaceMain(UITree tree, int c, int axis, bool controls, float alignment, float position, float flexPerUnit, float shrink)
    {
        var v = ChildSizes(tree, c, axis);
        // Shrinking and growing never happen together, because one needs a size below preferred
        // and the other a size above it. Min 20 and preferred 50 at shrink 0.5 give a slot of 35.
        var slot = v.X + ((v.Y - v.X) * shrink) + (v.Z * flexPerUnit);
        var child = tree.RectOf(c);
        if (controls)
        {
            LayoutGroup.SetChildAlongAxis(child, axis, position, slot);
        }
        else
        {
            // An uncontrolled child keeps its size and is aligned inside its slot, which exceeds
            // that size only by its flexible share.
            var own = Get(child.Rect.Size, axis);
            LayoutGroup.SetChildAlongAxis(child, axis, position + ((slot - own) * alignment), own);
        }

        return position + slot + _spacing;
    }

    private static int CountChildren(UITree tree, int node)
    {
        var n = 0;
        for (var c = tree.FirstLayoutChild(node); c >= 0; c = tree.NextLayoutChild(node, tree.SubtreeEnd(c)))
        {
            n++;
        }

        return n;
    }

    /// <summary>
    /// Gives a child's min, preferred and flexible size as this group sees them.
    /// </summary>
    private Vector3 ChildSizes(UITree tree, int child, int axis)
    {
        var controls = axis == 0 ? _controlWidth : _controlHeight;
        var expand = axis == 0 ? _expandWidth : _expandHeight;
        Vector3 v;
        if (controls)
        {
            v = tree.GetLayoutValues(child, axis);
        }
        else
        {
            var size = Get(tree.RectOf(child).Rect.Size, axis);
            // Equal min and preferred make the child immune to the shrink factor, while its
            // flexible value can still widen its slot.
            v = new Vector3(size, size, tree.GetLayoutValues(child, axis).Z);
        }

        if (expand)
        {
            // A larger flexible value is kept, so such a child still takes a bigger share than its
            // siblings.
            v.Z = MathF.Max(v.Z, 1f);
        }

        return v;
    }

    private void Set<T>(ref T field, T value)
    {
        field = value;
        MarkLayoutDirty();
    }
}
