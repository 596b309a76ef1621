using System.Numerics;

namespace Engine.Tests.World;

/// <summary>
/// Texts are held back past later entries they share no pixel with and drawn together; never past one that may
/// touch them, a clip or a group's markers, and always in their own order.
/// </summary>
public sealed class DrawOrderTests
{
    private const int Size = 100;
    private static readonly Texture _soft = new("soft", 2, 2, new byte[16]);

    private readonly FramePlan _plan = new();
    private readonly DrawOrder _order = new();

    [Fact]
    public void Labels_are_drawn_together_after_the_buttons_they_do_not_touch()
    {
        var list = new DrawList();
        list.Add(Quad(new Rect(0, 0, 20, 10)));     // button
        list.Add(Text("a", new Vector2(2, 8)));      // its label
        list.Add(Quad(new Rect(40, 0, 20, 10)));
        list.Add(Text("b", new Vector2(42, 8)));
        list.Add(Quad(new Rect(80, 0, 20, 10)));

        Assert.Equal([0, 2, 4, 1, 3], Order(list));
    }

    [Theory]
    [InlineData(21f, false)] // a pixel clear of the label's area: the label waits
    [InlineData(20.5f, true)] // within a quad's edge reach of it
    [InlineData(15f, true)]
    public void A_quad_that_may_touch_a_held_text_has_every_held_text_drawn_before_it(float left, bool before)
    {
        var list = new DrawList();
        list.Add(Text("a", new Vector2(2, 8)));      // area 0..20 across
        list.Add(Text("b", new Vector2(2, 60)));
        list.Add(Quad(new Rect(left, 0, 10, 100)));

        Assert.Equal(before ? [0, 1, 2] : [2, 0, 1], Order(list));
    }

    [Fact]
    public void Clips_group_markers_and_text_of_unknown_area_keep_what_is_held_on_their_side()
    {
        var list = new DrawList();
        list.Add(Text("a", new Vector2(2, 8)));
        list.Add(Quad(new Rect(60, 60, 10, 10)));
        list.PushClip(new Rect(0, 0, 50, 50));
        list.Add(Text("b", new Vector2(2, 8)));
        list.Add(Quad(new Rect(60, 60, 10, 10)));
        list.Mark(DrawKind.PopClip);
        list.Mark(DrawKind.BeginGroup);
        list.Add(Quad(new Rect(60, 60, 10, 10)));
        list.Mark(DrawKind.EndGroup);
        list.Add(Text("c", new Vector2(2, 8)));
        list.Add(Text("?", new Vector2(70, 80)));   // area unknown: drawn in place
        list.Add(Quad(new Rect(60, 60, 10, 10)));

        Assert.Equal([1, 0, 2, 4, 3, 5, 6, 7, 8, 9, 10, 11], Order(list));
    }

    [Fact]
    public void A_text_wholly_off_the_screen_is_left_out()
    {
        var list = new DrawList();
        list.Add(Text("below", new Vector2(10, -1)));   // its area reaches up to y = 1: kept
        list.Add(Text("far below", new Vector2(10, -30)));
        list.Add(Text("right", new Vector2(99, 50)));
        list.Add(Text("off right", new Vector2(103, 50)));

        Assert.Equal([0, 2], Order(list));
        Assert.Equal([1, 3], _order.OffScreen);
    }

    private int[] Order(DrawList list)
    {
        _plan.Make(list, Size, Size, new KeptGroups());
        _order.Make(list, _plan, Size, Size, static text => text.Text == "?" ? null : new Rect(text.Position.X - 2, text.Position.Y - 10, 20, 12));
        var order = _order.Positions.ToArray();
        Assert.Equal(Enumerable.Range(0, list.Count).Except(_order.OffScreen), order.Order());
        return order;
    }

    private static TextCommand Text(string text, Vector2 at) => new(text, at, 10f, Color.White);

    private static QuadCommand Quad(Rect rect) => QuadCommand.Axis(_soft, rect, new Rect(0, 0, 1, 1), Color.White);
}
