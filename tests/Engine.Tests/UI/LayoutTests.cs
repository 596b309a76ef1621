/*
 * Checks where layout groups, grids and size fitters put their children, and how sizes travel from
 * children up to parents. A test builds a group, runs a frame so that the layout happens, and
 * compares the resulting rects with numbers worked out by hand or with a second, freshly built
 * panel. AddChildren supplies three children of fixed sizes, and BuildPanel a column of rows with
 * texts. No scaler is added, so canvas units and screen pixels are the same.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Groups fill a 200x400 rect at the canvas origin with padding left 10, right 20, top 30, bottom 40.</summary>
[Collection("Host")]
public sealed class LayoutTests : UiFixture
{
    /// <summary>
    /// Widths add up to 150 and heights to 80. The sizes differ, so alignment shifts each child by
    /// its own amount.
    /// </summary>
    private static readonly Vector2[] _sizes = [new(50, 30), new(80, 40), new(20, 10)];

    private readonly Canvas _canvas;

    public LayoutTests() => _canvas = MakeCanvas();

    // Each row of expected values is x, y, width, height of the three children, y from the group's bottom.
    [Theory]
    [InlineData("vertical", UIAlignment.TopLeft, false, new[] { 10f, 340, 50, 30, 10, 295, 80, 40, 10, 280, 20, 10 })]
    [InlineData("vertical", UIAlignment.Top, false, new[] { 70f, 340, 50, 30, 55, 295, 80, 40, 85, 280, 20, 10 })]
    [InlineData("vertical", UIAlignment.BottomRight, false, new[] { 130f, 100, 50, 30, 100, 55, 80, 40, 160, 40, 20, 10 })]
    [InlineData("vertical", UIAlignment.TopLeft, true, new[] { 10f, 340, 170, 30, 10, 295, 170, 40, 10, 280, 170, 10 })]
    [InlineData("horizontal", UIAlignment.TopLeft, false, new[] { 10f, 340, 50, 30, 65, 330, 80, 40, 150, 360, 20, 10 })]
    [InlineData("horizontal", UIAlignment.Center, false, new[] { 15f, 190, 50, 30, 70, 185, 80, 40, 155, 200, 20, 10 })]
    [InlineData("horizontal", UIAlignment.TopLeft, true, new[] { 10f, 340, 53.333f, 30, 68.333f, 330, 83.333f, 40, 156.667f, 360, 23.333f, 10 })]
    public void LinearGroupsPlaceChildrenByPaddingSpacingAndAlignment(string kind, UIAlignment alignment, bool controlAndExpand, float[] expected)
    {
        var group = Place(_canvas, "Group", 0, 0, 200, 400);
        HorizontalOrVerticalLayoutGroup layout = kind == "vertical"
            ? group.Owner.AddComponent<VerticalLayoutGroup>()
            : group.Owner.AddComponent<HorizontalLayoutGroup>();
        // From the top, the first child starts at 400 - 30 - 30 = 340 and the next at 340 - 5 - 40
        // = 295. Padding leaves 170 of the width, so a 50 wide child is centred at 10 + (170 - 50)
        // / 2 = 70.
        layout.Padding = new RectPadding(10, 20, 30, 40);
        layout.Spacing = 5;
        layout.ChildAlignment = alignment;
        // A column then gives its children the full 170. A row needs 150 + 2 * 5 = 160 and shares
        // the spare 10 equally, so 50 becomes 53.333.
        if (controlAndExpand)
        {
            layout.ChildControlWidth = true;
            layout.ChildForceExpandWidth = true;
        }

        var children = AddChildren(group);
        Frame();

        AssertRects(expected, children);
    }

    /// <summary>
    /// Expected values are x, y pairs. Columns start at 0 and 50, and rows at 370, 335 and 300. The
    /// corner changes the order of filling, not the place of the block: from the upper right the
    /// first cell is at x 50, not at the far edge of the group.
    /// </summary>
    [Theory]
    [InlineData(GridCorner.UpperLeft, new[] { 0f, 370, 50, 370, 0, 335, 50, 335, 0, 300 })]
    [InlineData(GridCorner.UpperRight, new[] { 50f, 370, 0, 370, 50, 335, 0, 335, 50, 300 })]
    [InlineData(GridCorner.LowerLeft, new[] { 0f, 300, 50, 300, 0, 335, 50, 335, 0, 370 })]
    public void AGridFillsRowsFromItsStartCorner(GridCorner corner, float[] expected)
    {
        var group = Place(_canvas, "Grid", 0, 0, 200, 400);
        var grid = group.Owner.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(40, 30);
        grid.Spacing = new Vector2(10, 5);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        grid.StartCorner = corner;
        // Five cells leave the last row half filled, and their own size of 1 by 1 shows that the
        // grid sets it.
        var cells = Enumerable.Range(0, 5).Select(i => Place(group, $"Cell {i}", 0, 0, 1, 1)).ToList();

        Frame();

        for (var i = 0; i < cells.Count; i++)
        {
            var r = ScreenRect(cells[i]);
            Assert.Equal(new Vector2(expected[2 * i], expected[(2 * i) + 1]), r.Min);
            Assert.Equal(new Vector2(40, 30), r.Size);
        }
    }

    [Fact]
    public void AFitterGrowsAGroupToItsChildrenAndRelayoutFollowsAChangedChild()
    {
        var group = Place(_canvas, "List", 0, 0, 200, 10);
        var layout = group.Owner.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectPadding(10, 20, 30, 40);
        layout.Spacing = 5;
        group.Owner.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var children = AddChildren(group);
        Frame();
        // Padding 70, children 80 and two gaps of 5 make 160.
        Assert.Equal(160f, group.Rect.Height);

        // The preferred height in the child's LayoutElement stays 40; as the group does not
        // control heights, the child's actual size counts, adding 60.
        children[1].SizeDelta = new Vector2(80, 100);
        Frame();
        Assert.Equal(220f, group.Rect.Height);

        children[2].Owner.SetActive(false);
        Frame();
        // An inactive child gives up its height and a gap: 220 - 10 - 5 = 205.
        Assert.Equal(205f, group.Rect.Height);

        children[0].Owner.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        Frame();
        // An ignored child does the same, 205 - 30 - 5 = 170, which is the padding and the one
        // child left.
        Assert.Equal(170f, group.Rect.Height);
    }

    [Fact]
    public void ANestedGroupReportsItsPreferredSizeToItsParent()
    {
        var outer = Place(_canvas, "Outer", 0, 0, 300, 10);
        var column = outer.Owner.AddComponent<VerticalLayoutGroup>();
        column.ChildControlHeight = true;
        outer.Owner.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var row = Place(outer, "Row", 0, 0, 300, 1);
        row.Owner.AddComponent<HorizontalLayoutGroup>().Spacing = 10;
        Place(row, "A", 0, 0, 50, 20);
        Place(row, "B", 0, 0, 50, 70);
        var text = Place(outer, "Text", 0, 0, 300, 1).Owner.AddComponent<RichText>();
        text.FontSize = 10;
        text.Text = "one\ntwo";

        Frame();

        // A row is as high as its tallest child. The column has to ask the row for this, since the
        // row itself was placed only 1 high.
        Assert.Equal(70f, row.Rect.Height);
        Assert.Equal(24f, text.RectTransform!.Rect.Height);
        // Two lines of 12 make the text 24 high, and 70 + 24 = 94. A third line then adds 12.
        Assert.Equal(94f, outer.Rect.Height);

        text.Text = "one\ntwo\nthree";
        Frame();
        Assert.Equal(106f, outer.Rect.Height);
    }

    [Fact]
    public void TextsChangedInsideNestedGroupsEndWhereAFreshLayoutPutsThem()
    {
        var (live, liveTexts) = BuildPanel(_canvas, "first", "12 ore");
        Frame();
        // Longer, shorter and longer again, so that the panel has to shrink as well as grow.
        foreach (var amount in new[] { "1 234 567 ore", "7 ore", "3,5K ore" })
        {
            liveTexts[1].Text = amount;
            Frame();
        }

        liveTexts[2].Text = "a much longer name";
        Frame();

        // This panel gets the final texts from the start, so its rects show what the changed one
        // should have reached.
        var fresh = BuildPanel(MakeCanvas("Fresh"), "a much longer name", "3,5K ore").Root;
        Frame();
        var expected = fresh.Owner.GetComponentsInChildren<RectTransform>().Select(ScreenRect).ToList();
        var actual = live.Owner.GetComponentsInChildren<RectTransform>().Select(ScreenRect).ToList();
        // Compared without a tolerance; both lists come in hierarchy order, which matches because
        // BuildPanel made both trees.
        Assert.Equal(expected, actual);
    }

    /// <summary>A column sized to its widest row (two rows of a name and an amount), as a station's panel is.</summary>
    private static (RectTransform Root, List<RichText> Texts) BuildPanel(Canvas canvas, string secondName, string firstAmount)
    {
        // Filled row by row: 0 is the first name, 1 its amount, 2 the second name, 3 its amount.
        // The test above changes texts by these positions.
        var texts = new List<RichText>();
        var column = Place(canvas, "Column", 10, 10, 300, 10);
        var layout = column.Owner.AddComponent<VerticalLayoutGroup>();
        layout.ChildControlHeight = true;
        layout.ChildControlWidth = true;
        layout.Spacing = 4;
        var fitter = column.Owner.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        fitter.HorizontalFit = FitMode.PreferredSize;
        foreach (var (name, amount) in new[] { ("first", firstAmount), (secondName, "0 ore") })
        {
            var row = Place(column, "Row", 0, 0, 300, 1);
            var rowLayout = row.Owner.AddComponent<HorizontalLayoutGroup>();
            rowLayout.ChildControlWidth = true;
            rowLayout.Spacing = 6;
            foreach (var value in new[] { name, amount })
            {
                var text = Place(row, "Text", 0, 0, 1, 1).Owner.AddComponent<RichText>();
                text.FontSize = 12;
                // Without wrapping, a longer text asks for more width instead of another line, and
                // that widens the row and the column.
                text.WordWrap = false;
                text.Text = value;
                texts.Add(text);
            }
        }

        return (column, texts);
    }

    private static List<RectTransform> AddChildren(RectTransform group)
    {
        var list = new List<RectTransform>();
        for (var i = 0; i < _sizes.Length; i++)
        {
            var child = Place(group, $"Child {i}", 0, 0, _sizes[i].X, _sizes[i].Y);
            var element = child.Owner.AddComponent<LayoutElement>();
            // The preferred size repeats the placed size, so groups that control a child's size
            // and groups that leave it alone start from the same numbers.
            element.PreferredWidth = _sizes[i].X;
            element.PreferredHeight = _sizes[i].Y;
            list.Add(child);
        }

        return list;
    }

    private static Rect ScreenRect(RectTransform rt) => UIGeometry.ScreenRect(rt);

    /// <summary>
    /// Expected must hold four numbers for each child, in child order. Two decimals are enough for
    /// the widths in thirds, such as 53.333.
    /// </summary>
    private static void AssertRects(float[] expected, List<RectTransform> children)
    {
        for (var i = 0; i < children.Count; i++)
        {
            var r = ScreenRect(children[i]);
            Assert.Equal(expected[4 * i], r.X, 2);
            Assert.Equal(expected[(4 * i) + 1], r.Y, 2);
            Assert.Equal(expected[(4 * i) + 2], r.Width, 2);
            Assert.Equal(expected[(4 * i) + 3], r.Height, 2);
        }
    }
}
