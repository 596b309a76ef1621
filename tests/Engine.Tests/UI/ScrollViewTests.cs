/*
 * Drives a ScrollView with scripted pointer input and checks it through the recorded draw
 * commands, the clicked items and the content's offset. The constructor builds the scene anew for
 * each test, because xUnit creates one instance per test. Y grows upward: at offset 0 item 0 spans
 * y 300..400 and item 2 spans 100..200. A larger AnchoredPosition.Y lifts the content, up to 600 -
 * 300 = 300, where its bottom edge meets the viewport's.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A viewport at x 100..300, y 100..400 over a column of six 100-high buttons.</summary>
[Collection("Host")]
public sealed class ScrollViewTests : UiFixture
{
    private readonly ScrollView _scroll;
    private readonly RectTransform _content;
    /// <summary>
    /// Holds item indices in the order their buttons fired, so a test sees both which items were
    /// clicked and how often.
    /// </summary>
    private readonly List<int> _clicks = new();

    public ScrollViewTests()
    {
        var canvas = MakeCanvas();
        var viewport = PlaceImage(canvas, "Viewport", 100, 100, 200, 300);
        viewport.Color = Color.Gray;
        viewport.Owner.AddComponent<RectMask>();
        _scroll = viewport.Owner.AddComponent<ScrollView>();
        _scroll.Horizontal = false;
        _content = SceneObject.CreateRect("Content").RectTransform!;
        _content.SetParent(viewport.Transform, worldPositionStays: false);
        // Both anchors sit on the viewport's top edge and span its width, so a SizeDelta of (0,
        // 600) means as wide as the viewport and 600 high, hanging from the top.
        _content.AnchorMin = new Vector2(0f, 1f);
        _content.AnchorMax = new Vector2(1f, 1f);
        _content.Pivot = new Vector2(0.5f, 1f);
        _content.SizeDelta = new Vector2(0f, 600f);
        _content.AnchoredPosition = Vector2.Zero;
        var column = _content.Owner.AddComponent<VerticalLayoutGroup>();
        column.ChildControlWidth = true;
        column.ChildForceExpandWidth = true;
        _scroll.Content = _content;
        for (var i = 0; i < 6; i++)
        {
            // The lambda captures this copy; capturing i itself would make every button report 6,
            // the value after the loop.
            var index = i;
            var item = PlaceImage(_content, $"Item {i}", 0, 0, 200, 100);
            item.Color = new Color(i / 10f, 0f, 0f);
            item.Owner.AddComponent<Button>().OnClick.AddListener(() => _clicks.Add(index));
        }
    }

    [Fact]
    public void TheViewportClipsTheContentAndItemsOutsideAreNotSent()
    {
        // Lifts item 0 to y 350..450 and item 3 to 50..150, while item 4 ends at y 50, below the
        // viewport's lower edge at 100.
        _content.AnchoredPosition = new Vector2(0f, 50f);
        Frame();

        var commands = Commands;
        var push = Assert.IsType<RecordingRenderer.ClipMarker>(commands[0]);
        Assert.True(push.Push);
        Assert.Equal(new Rect(100, 100, 200, 300), push.Rect);
        Assert.Equal(new RecordingRenderer.ClipMarker(false, default), commands[^1]);

        // Items 0 to 3 show, cut in half by the top and the bottom edge; items 4 and 5 lie wholly below.
        var items = Renderer.Quads.Skip(1).Select(q => (int)MathF.Round(q.Color.R * 10f)).ToList();
        // Skipping one quad passes over the viewport's own image; an item's red channel is i / 10,
        // so multiplying by 10 recovers its index.
        Assert.Equal([0, 1, 2, 3], items);
        Assert.Equal(new Rect(100, 50, 200, 100), Renderer.Quads.Last().Bounds);
    }

    [Fact]
    public void TapsReachItemsOnlyInsideTheViewport()
    {
        Frame();
        // Y 120 falls in item 2; y 50 would fall in item 3, but lies below the viewport, so only
        // one click may arrive.
        Tap(150, 120);
        Tap(150, 50);

        Assert.Equal([2], _clicks);
    }

    [Fact]
    public void ADragMovesTheContentAndCancelsTheClickOfTheItemItStartedOn()
    {
        Frame();
        Script.Press(new Vector2(150, 350));
        Frame();
        // The step to 355 stays under the drag threshold and 370 crosses it, leaving 450 - 370 =
        // 80 of scrolling.
        foreach (var y in new[] { 355f, 370f, 400f, 430f, 450f })
        {
            Script.Move(new Vector2(150, y));
            Frame();
        }

        // The drag starts where the pointer crossed the threshold (370), so the content does not jump.
        Assert.True(_scroll.IsDragging);
        Assert.Equal(80f, _content.AnchoredPosition.Y, 3);
        Script.Release(new Vector2(150, 450));
        Frame();

        Assert.Empty(_clicks);
        Assert.False(_scroll.IsDragging);
        Assert.True(_scroll.Velocity.Y > 0f);

        // The content coasts on, slows down and stops within its bounds.
        Host.RunFor(3f);
        Assert.True(_content.AnchoredPosition.Y > 80f);
        Assert.True(_content.AnchoredPosition.Y <= 300.01f);
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
    }

    [Fact]
    public void AMoveBelowTheThresholdIsStillAClick()
    {
        Frame();
        Script.Press(new Vector2(150, 350));
        Frame();
        // The pointer ends about 5.8 from the press, the root of 3 * 3 + 5 * 5.
        Script.Move(new Vector2(153, 355));
        Frame();
        Script.Release(new Vector2(153, 355));
        Frame();

        Assert.Equal([0], _clicks);
        Assert.Equal(0f, _content.AnchoredPosition.Y);
    }

    [Fact]
    public void ContentPulledPastItsEdgeResistsAndSpringsBack()
    {
        Frame();
        Script.Press(new Vector2(150, 350));
        Frame();
        // This short move starts the drag. Going straight to 240 would start it there, and the
        // content would not be pulled at all.
        Script.Move(new Vector2(150, 340));
        Frame();
        Script.Move(new Vector2(150, 240));
        Frame();

        // Pulled down 100 past the top edge: elastic resistance keeps it short of the pointer.
        var pulled = _content.AnchoredPosition.Y;
        Assert.InRange(pulled, -99f, -1f);
        Script.Release(new Vector2(150, 240));
        Frame();
        Host.RunFor(1f);

        Assert.Equal(0f, _content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void TheWheelScrollsAndTheNormalizedPositionFollows()
    {
        Frame();
        Assert.Equal(1f, _scroll.VerticalNormalizedPosition, 3);

        Script.Move(new Vector2(150, 300));
        Script.ScrollBy(-2f);
        Frame();
        Assert.Equal(80f, _content.AnchoredPosition.Y, 3);

        // Position 1 is the top and 0 the bottom. No frame runs before the check, so the setter
        // itself must move the content.
        _scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(300f, _content.AnchoredPosition.Y, 3);
    }
}
