/*
 * Lays a node's children out in equal cells, one axis per call. CalculateSizes reports the min and
 * preferred size for an axis, and SetLayout writes each child's position and size along it. Counts
 * supplies the columns and rows; for a flexible grid it reads the current rect, so the height
 * reported for axis 1 depends on the width the rect has at that moment. Width therefore has to be
 * settled before axis 1 is calculated.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Places children in cells of <see cref="CellSize"/>, filling rows (or columns) from <see cref="StartCorner"/>;
/// the block of cells sits in the padded rect by the child alignment.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100f, 100f);
    private Vector2 _spacing;
    private GridCorner _startCorner;
    private GridAxis _startAxis;
    private GridConstraint _constraint;
    private int _constraintCount = 2;

    public Vector2 CellSize
    {
        get => _cellSize;
        set => Set(ref _cellSize, value);
    }

    public Vector2 Spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    public GridCorner StartCorner
    {
        get => _startCorner;
        set => Set(ref _startCorner, value);
    }

    public GridAxis StartAxis
    {
        get => _startAxis;
        set => Set(ref _startAxis, value);
    }

    public GridConstraint Constraint
    {
        get => _constraint;
        set => Set(ref _constraint, value);
    }

    /// <summary>The fixed column or row count (at least 1).</summary>
    public int ConstraintCount
    {
        get => _constraintCount;
        // The lower bound keeps the count usable as a divisor when children are split into rows or
        // columns.
        set => Set(ref _constraintCount, Math.Max(1, value));
    }

    internal override Vector3 CalculateSizes(UITree tree, int node, int axis)
    {
        var n = CountChildren(tree, node);
        var cell = Get(_cellSize, axis);
        var spacing = Get(_spacing, axis);
        int minCount, preferredCount;
        if (axis == 0)
        {
            if (_constraint == GridConstraint.FixedColumnCount)
            {
                minCount = preferredCount = _constraintCount;
            }
            else if (_constraint == GridConstraint.FixedRowCount)
            {
                minCount = preferredCount = Ceil(n, _constraintCount);
            }
            else
            {
                minCount = 1;
                // A flexible grid prefers a roughly square block: 10 children give 4 columns,
                // since the root 3.16 is rounded up.
                preferredCount = (int)MathF.Ceiling(MathF.Sqrt(n));
            }
        }
        else
        {
            // Rows follow from the columns in use, so 10 children in 3 columns need 4 rows.
            var columns = Counts(tree, node, n).X;
            minCount = preferredCount = _constraint == GridConstraint.FixedRowCount ? _constraintCount : Ceil(n, Math.Max(1, columns));
        }

        var pad = PaddingAlong(axis);
        return new Vector3(pad + Span(minCount, cell, spacing), pad + Span(preferredCount, cell, spacing), 0f);
    }

    internal override void SetLayout(UITree tree, int node, int axis)
    {
        var n = CountChildren(tree, node);
        // With no children the upper bounds below would be 0, and Math.Clamp throws when its max
        // is under its min.
        if (n == 0)
        {
            return;
        }

        var (cellsX, cellsY) = (Counts(tree, node, n).X, Counts(tree, node, n).Y);
        int perMain, actualX, actualY;
        // perMain is how many cells fill before the next line starts. The actual counts are
        // trimmed to cells in use, so alignment and mirroring ignore empty ones: 5 children with
        // room for 3 by 4 use a 3 by 2 block.
        if (_startAxis == GridAxis.Horizontal)
        {
            perMain = cellsX;
            actualX = Math.Clamp(cellsX, 1, n);
            actualY = Math.Clamp(cellsY, 1, Ceil(n, perMain));
        }
        else
        {
            perMain = cellsY;
            actualY = Math.Clamp(cellsY, 1, n);
            actualX = Math.Clamp(cellsX, 1, Ceil(n, perMain));
        }

        var size = Get(tree.RectOf(node).Rect.Size, axis);
        var actual = axis == 0 ? actualX : actualY;
        var cell = Get(_cellSize, axis);
        var spacing = Get(_spacing, axis);
        var start = StartOffset(size, axis, Span(actual, cell, spacing));
        // An odd corner value mirrors columns, and a value of 2 or 3 mirrors rows.
        var cornerX = (int)_startCorner % 2;
        var cornerY = (int)_startCorner / 2;
        var i = 0;
        for (var c = tree.FirstLayoutChild(node); c >= 0; c = tree.NextLayoutChild(node, tree.SubtreeEnd(c)), i++)
        {
            int x, y;
            if (_startAxis == GridAxis.Horizontal)
            {
                x = i % perMain;
                y = i / perMain;
            }
            else
            {
                x = i / perMain;
                y = i % perMain;
            }

            // Mirroring stays within the used block: with 3 columns, column 0 becomes 2.
            if (cornerX == 1)
            {
                x = actualX - 1 - x;
            }

            if (cornerY == 1)
            {
                y = actualY - 1 - y;
            }

            var index = axis == 0 ? x : y;
            LayoutGroup.SetChildAlongAxis(tree.RectOf(c), axis, start + ((cell + spacing) * index), cell);
        }
    }

    private (int X, int Y) Counts(UITree tree, int node, int n)
    {
        var size = tree.RectOf(node).Rect.Size;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                return (_constraintCount, Ceil(n, _constraintCount));
            case GridConstraint.FixedRowCount:
                return (Ceil(n, _constraintCount), _constraintCount);
            default:
                // A row of cells has one gap fewer than cells, so one spacing is added before
                // dividing: width 320, cell 100 and spacing 10 give 330 / 110 = 3. The 0.001 stops
                // float rounding from losing a cell that fits exactly. A step of zero or less
                // cannot be divided by meaningfully, so it sets no limit.
                var x = _cellSize.X + _spacing.X <= 0f ? int.MaxValue : (int)MathF.Floor((size.X - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X));
                var y = _cellSize.Y + _spacing.Y <= 0f ? int.MaxValue : (int)MathF.Floor((size.Y - Padding.Vertical + _spacing.Y + 0.001f) / (_cellSize.Y + _spacing.Y));
                return (Math.Max(1, x), Math.Max(1, y));
        }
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
    /// Integer division rounded up: 7 children in lines of 3 need 3 lines.
    /// </summary>
    private static int Ceil(int a, int b) => b <= 0 ? a : (a + b - 1) / b;

    /// <summary>
    /// Length of a run of cells without outer gaps: 3 cells of 100 with spacing 10 span 320. Zero
    /// cells give 0 instead of a negative gap.
    /// </summary>
    private static float Span(int count, float cell, float spacing) => count <= 0 ? 0f : (count * cell) + ((count - 1) * spacing);

    private void Set<T>(ref T field, T value)
    {
        // There is no equality check, so assigning the same value also marks the layout dirty.
        field = value;
        MarkLayoutDirty();
    }
}
