using System.Numerics;
using Engine.Raylib;

namespace Engine.Tests.Raylib;

public sealed class NineSliceLayoutTests
{
    // A 32x32 texture whose sprite is the 24x24 region at (4, 4), with 8-pixel borders on every side.
    private static readonly Sprite _framed = new("frame", new Texture("frame", 32, 32), new Rect(4, 4, 24, 24), border: new Vector4(8, 8, 8, 8));

    [Fact]
    public void CornersKeepTheirScaledBorderAndTheCellsTileTheTarget()
    {
        var cells = NineSliceLayout.Compute(new NineSliceCommand(_framed, new Rect(100, 200, 240, 120), Color.White, 2f));

        Assert.Equal(9, cells.Count);
        Assert.Equal(new Rect(100, 200, 16, 16), cells[0].Screen); // bottom-left
        Assert.Equal(new Rect(324, 304, 16, 16), cells[8].Screen); // top-right
        Assert.Equal(new Rect(116, 216, 208, 88), cells[4].Screen); // centre
        Assert.Equal(240f * 120f, cells.Sum(c => c.Screen.Width * c.Screen.Height), 3);
    }

    [Fact]
    public void TheBottomRowSamplesTheRegionsLowestTexels()
    {
        var cells = NineSliceLayout.Compute(new NineSliceCommand(_framed, new Rect(0, 0, 100, 100), Color.White, 1f));

        // Texture rows run downwards: the region's bottom border is rows 20..28 of 32.
        var bottomLeft = cells[0].Uv;
        Assert.Equal(4f / 32f, bottomLeft.X, 5);
        Assert.Equal(20f / 32f, bottomLeft.Y, 5);
        Assert.Equal(8f / 32f, bottomLeft.Height, 5);
        var topRight = cells[8].Uv;
        Assert.Equal(20f / 32f, topRight.X, 5);
        Assert.Equal(4f / 32f, topRight.Y, 5);
    }

    [Fact]
    public void BordersShrinkInProportionWhenTheTargetIsSmallerThanBoth()
    {
        var lopsided = new Sprite("lopsided", new Texture("l", 32, 32), border: new Vector4(12, 0, 4, 0));

        var cells = NineSliceLayout.Compute(new NineSliceCommand(lopsided, new Rect(0, 0, 8, 10), Color.White, 1f));

        // No centre column is left: the 12 + 4 borders become 6 + 2, and rows without border collapse into one.
        Assert.Equal(2, cells.Count);
        Assert.Equal(6f, cells[0].Screen.Width, 5);
        Assert.Equal(2f, cells[1].Screen.Width, 5);
        Assert.All(cells, c => Assert.Equal(10f, c.Screen.Height, 5));
    }
}
