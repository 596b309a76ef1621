/*
 * Covers the geometry between the engine's coordinates, whose origin is at the bottom left, and
 * the window's, whose origin is at the top left. ClipStack intersects nested clips, while
 * ScreenSpace flips points and scissor boxes and fits the game's shape into a window. All of it is
 * plain arithmetic, so no window is opened.
 */
using System.Numerics;
using Engine.Raylib;

namespace Engine.Tests.Raylib;

public sealed class ClipAndScreenSpaceTests
{
    [Fact]
    public void NestedClipsIntersectAndPoppingRestoresTheOuterOne()
    {
        var clips = new ClipStack();

        var outer = clips.Push(new Rect(100, 600, 300, 100));
        var inner = clips.Push(new Rect(200, 550, 400, 100));

        Assert.Equal(new Rect(100, 600, 300, 100), outer);
        // The overlap runs from x 200 to 400, the outer right edge, and from y 600 to 650, the
        // inner top edge.
        Assert.Equal(new Rect(200, 600, 200, 50), inner);
        Assert.True(clips.Pop());
        Assert.Equal(outer, clips.Current);
        Assert.True(clips.Pop());
        Assert.Null(clips.Current);
        Assert.False(clips.Pop());
    }

    [Theory]
    [InlineData(500f, 0f, 10f, 10f)] // beside the outer clip
    [InlineData(150f, 620f, -20f, 30f)] // squeezed below zero width
    public void ClipsThatLeaveNothingVisibleClipEverything(float x, float y, float w, float h)
    {
        var clips = new ClipStack();
        clips.Push(new Rect(100, 600, 300, 100));

        var clip = clips.Push(new Rect(x, y, w, h));

        // The product is zero when either side is, so the test accepts a clip collapsed in one
        // direction only.
        Assert.Equal(0f, clip.Width * clip.Height);
    }

    /// <summary>
    /// In the last case the edges are rounded, not the size: x runs from 10.4 to 110.6, giving 10
    /// to 111 and so a width of 101, although 100.2 alone would round to 100.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 540f, 960f, 0, 0, 540, 960)]
    [InlineData(10f, 20f, 100f, 50f, 10, 890, 100, 50)] // 20 up from the bottom is 890 down to its top edge at 70
    [InlineData(10.4f, 19.6f, 100.2f, 50.2f, 10, 890, 101, 50)] // edges round to the nearest pixel
    public void ScissorBoxesAreFlippedToTheWindowsTopLeftOrigin(float x, float y, float w, float h, int sx, int sy, int sw, int sh)
    {
        Assert.Equal((sx, sy, sw, sh), ScreenSpace.ToScissor(new Rect(x, y, w, h), 960));
    }

    [Fact]
    public void PointsFlipBothWaysAroundTheScreenHeight()
    {
        var window = ScreenSpace.ToWindow(new Vector2(50f, 35f), 960f);

        Assert.Equal(new Vector2(50f, 925f), window);
        Assert.Equal(new Vector2(50f, 35f), ScreenSpace.FromWindow(window, 960f));
    }

    /// <summary>
    /// For 900x700 the height limits the scale to 700/960, so the width is 540 * 700 / 960 =
    /// 393.75, or 394, and the bar at the left is (900 - 393.75) / 2, or 253.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)] // the game's own shape fills the window
    [InlineData(360, 640, 0, 0, 360, 640)]
    [InlineData(541, 960, 0, 0, 541, 960)] // a pixel of rounding makes no bar
    [InlineData(900, 700, 253, 0, 394, 700)] // landscape: bars at the sides
    [InlineData(1000, 1000, 219, 0, 562, 1000)]
    [InlineData(540, 1200, 0, 120, 540, 960)] // taller: bars above and below
    public void ALetterboxKeepsTheGamesShapeCentredInAnyWindow(int w, int h, int x, int y, int gw, int gh)
    {
        Assert.Equal(new Rect(x, y, gw, gh), ScreenSpace.Letterbox(w, h, 540, 960));
    }

    /// <summary>
    /// A shape of 0 by 0 means no fixed shape, so there are no bars.
    /// </summary>
    [Fact]
    public void WithNoShapeAskedForTheWholeWindowIsTheGame() =>
        Assert.Equal(new Rect(0, 0, 900, 700), ScreenSpace.Letterbox(900, 700, 0, 0));
}
