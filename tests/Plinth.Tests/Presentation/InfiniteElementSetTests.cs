/*
 * Checks a scrolling list that serves many values with a few row elements, moving and rebinding
 * them as the content scrolls. The constructor gives the list a viewport and a content rect, Lay
 * binds the values, and ScrollTo moves the anchor, calls UpdateElements and returns CurrentPivot,
 * the index of the first bound value. UpdateElements has to follow a change of the anchor, because
 * the tests move the rect directly. Bound reads the values in the current order of the elements,
 * which differs from their pool order once rows have rotated.
 */
using System.Numerics;
using Engine;
using Plinth.Tests.Modules;
using Plinth.Utils.UI;

namespace Plinth.Tests.Presentation;

[Collection("Host")]
public sealed class InfiniteElementSetTests : HostTest
{
    private readonly InfiniteElementSet _list;

    public InfiniteElementSetTests()
    {
        // The worked example: rows of 90 with a gap of 10 in a viewport 450 high.
        _list = ElementTemplates.MakeSet<InfiniteElementSet>(ElementTemplates.Row(90f));
        _list.spacing = 10f;
        _list.viewport = Child("Viewport", 450f);
        _list.content = Child("Content", 0f);
        // The content is its own anchor, so its anchored position is the scroll distance.
        _list.anchor = _list.content;
    }

    [Fact]
    public void The_worked_example_binds_six_rows_and_rotates_them_row_by_row()
    {
        Lay(20);
        Assert.Equal(100f, _list.ElementHeight);
        // A row takes 90 + 10 = 100, so a viewport of 450 spans 4.5 rows. That needs five
        // elements, and one more is kept as reserve.
        Assert.Equal(6, _list.VisibleElementCount);
        Assert.Equal(2000f, _list.content!.SizeDelta.Y);
        Assert.Equal([0f, -100f, -200f, -300f, -400f, -500f], _list.CurrentElements.Select(e => e.RectTransform.AnchoredPosition.Y));
        Assert.Equal(Numbers(0, 6), Bound());

        Assert.Equal(0, ScrollTo(0f));
        // At exactly 100 the first row still counts as current; it is given up once the distance
        // passes a full row, as 101 shows.
        Assert.Equal(0, ScrollTo(100f));
        // Held before the rotation, to prove that these same instances move to the bottom: the one
        // showing 0 goes on to show 6 at -600.
        var valueZero = _list.CurrentElements[0];
        var valueOne = _list.CurrentElements[1];
        Assert.Equal(1, ScrollTo(101f));
        Assert.Equal(2, ScrollTo(250f));

        Assert.Equal(Numbers(2, 6), Bound());
        Assert.Equal(("6", -600f), (((RowElement)valueZero).Value, valueZero.RectTransform.AnchoredPosition.Y));
        Assert.Equal(("7", -700f), (((RowElement)valueOne).Value, valueOne.RectTransform.AnchoredPosition.Y));
        // Far beyond the end the pivot stops at 20 - 6 = 14, so the last six values stay bound.
        Assert.Equal(14, ScrollTo(5000f));
        Assert.Equal(Numbers(14, 6), Bound());
    }

    [Fact]
    public void A_jump_of_k_rows_rebinds_k_times_and_ends_where_row_by_row_scrolling_ends()
    {
        var stepped = ElementTemplates.MakeSet<InfiniteElementSet>(ElementTemplates.Row(90f));
        stepped.spacing = 10f;
        stepped.viewport = _list.viewport;
        stepped.content = Child("Content 2", 0f);
        stepped.anchor = stepped.content;
        Lay(20);
        stepped.SetUp<RowElement, string>(Numbers(0, 20));
        var before = Rows(_list).Sum(r => r.Bindings);

        ScrollTo(950f);
        // Steps of 50 are half a row, so this list passes at most one row per update and ends at
        // 950 like the jump.
        for (var y = 0f; y <= 950f; y += 50f)
        {
            stepped.anchor.AnchoredPosition = new Vector2(0f, y);
            stepped.UpdateElements<RowElement, string>();
        }

        // At 950 rows 0 to 8 have left the top, which makes nine rebinds and no extra pass over
        // the visible rows.
        Assert.Equal(9, Rows(_list).Sum(r => r.Bindings) - before);
        Assert.Equal(stepped.CurrentElements.Select(Value), _list.CurrentElements.Select(Value));
        Assert.Equal(
            stepped.CurrentElements.Select(e => e.RectTransform.AnchoredPosition.Y),
            _list.CurrentElements.Select(e => e.RectTransform.AnchoredPosition.Y));

        ScrollTo(0f);
        Assert.Equal(Numbers(0, 6), Bound());
    }

    [Fact]
    public void A_thousand_rows_keep_only_the_viewport_and_one_more_element()
    {
        Lay(1000);

        // A step of 730 passes at least seven rows at once, more than the six elements there are.
        // The loop ends at 99,280, so the last scroll below is what reaches the end, where the
        // pivot is 1000 - 6 = 994.
        for (var y = 0f; y < 100_000f; y += 730f)
        {
            ScrollTo(y);
        }

        ScrollTo(100_000f);

        Assert.Equal(6, _list.Count);
        Assert.Equal(6, _list.content!.Transform.ChildCount);
        Assert.Equal(Numbers(994, 6), Bound());
        Assert.Equal(100_000f, _list.content.SizeDelta.Y);
    }

    /// <summary>
    /// Six is the boundary: as many values as elements, so no value is left to rotate in.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    public void Short_lists_never_rotate(int count)
    {
        Lay(count);

        Assert.Equal(0, ScrollTo(5000f));
        Assert.Equal(count * 100f, _list.content!.SizeDelta.Y);
        Assert.Equal(Enumerable.Range(0, count).Select(i => -100f * i), Rows(_list).Take(count).Select(r => r.RectTransform.AnchoredPosition.Y));
        Assert.Equal(count, _list.ActiveElementsCount);
    }

    [Fact]
    public void Laying_out_again_after_scrolling_returns_to_the_top_and_an_empty_list_hides_everything()
    {
        Lay(20);
        ScrollTo(830f);
        Lay(20);
        Assert.Equal(0, _list.CurrentPivot);
        Assert.Equal([0f, -100f, -200f, -300f, -400f, -500f], _list.CurrentElements.Select(e => e.RectTransform.AnchoredPosition.Y));
        Assert.Equal(Numbers(0, 6), Bound());

        Lay(0);
        Assert.Equal(0, _list.ActiveElementsCount);
        Assert.Equal(0f, _list.content!.SizeDelta.Y);
        // Must not throw although there is no element to move.
        _list.UpdateElements<RowElement, string>();
    }

    private static string Value(Element e) => ((RowElement)e).Value;

    private static List<string> Numbers(int from, int count) => Enumerable.Range(from, count).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToList();

    private static List<RowElement> Rows(ElementSet set) => Enumerable.Range(0, set.Count).Select(i => set.GetElementAt<RowElement>(i)!).ToList();

    private RectTransform Child(string name, float height)
    {
        var rect = SceneObject.CreateRect(name).RectTransform!;
        rect.SetParent(_list.Transform, worldPositionStays: false);
        // Anchors and pivot sit at the top left, so a taller content grows downwards and row n
        // lies at -100 * n.
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = new Vector2(300f, height);
        return rect;
    }

    private void Lay(int count) => _list.SetUp<RowElement, string>(Numbers(0, count));

    private int ScrollTo(float distance)
    {
        // A positive Y moves the content up, which is scrolling down the list.
        _list.anchor!.AnchoredPosition = new Vector2(0f, distance);
        _list.UpdateElements<RowElement, string>();
        return _list.CurrentPivot;
    }

    private List<string> Bound() => _list.CurrentElements.Select(Value).ToList();
}
