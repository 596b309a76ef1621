using Engine.Raylib;

namespace Engine.Tests.Raylib;

public sealed class TextureAtlasTests
{
    [Fact]
    public void PlacedRectanglesStayInsideThePageAndNeverOverlapUntilItIsFull()
    {
        var packer = new ShelfPacker(64);
        var placed = new List<Rect>();
        var sizes = new[] { (30, 10), (10, 30), (20, 20), (5, 5), (64, 3), (33, 12), (7, 19), (18, 18), (40, 8), (12, 12) };
        for (var round = 0; round < 20; round++)
        {
            foreach (var (w, h) in sizes)
            {
                if (packer.TryPlace(w, h, out var x, out var y))
                {
                    var rect = new Rect(x, y, w, h);
                    Assert.True(x >= 0 && y >= 0 && x + w <= 64 && y + h <= 64, $"{rect} leaves the page");
                    Assert.DoesNotContain(placed, other => other.Overlaps(rect));
                    placed.Add(rect);
                }
            }
        }

        // Full by now: not even the smallest of them fits any more, and nothing larger than the page ever did.
        Assert.False(packer.TryPlace(5, 5, out _, out _));
        Assert.False(new ShelfPacker(64).TryPlace(65, 1, out _, out _));
        Assert.True(placed.Sum(r => r.Width * r.Height) > 64 * 64 / 2, "the page is less than half used when full");
    }

    [Fact]
    public void ThePaddedCopyRepeatsEachEdgePixelOnceAroundThePicture()
    {
        // A 2x2 picture whose pixels are 1, 2 (top row) and 3, 4 in every channel.
        byte[] pixels = [.. Enumerable.Repeat((byte)1, 4), .. Enumerable.Repeat((byte)2, 4), .. Enumerable.Repeat((byte)3, 4), .. Enumerable.Repeat((byte)4, 4)];
        var padded = new byte[4 * 4 * 4];

        TextureAtlas.Pad(pixels, 2, 2, padded);

        var values = Enumerable.Range(0, 16).Select(i => padded[i * 4]).ToArray();
        Assert.Equal(new byte[] { 1, 1, 2, 2, 1, 1, 2, 2, 3, 3, 4, 4, 3, 3, 4, 4 }, values);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 11f, 21f, 30f, 40f)] // the whole picture, inside its border
    [InlineData(1f, 0f, -1f, 1f, 41f, 21f, -30f, 40f)] // mirrored: the same texels, the other way round
    [InlineData(0.5f, 0.25f, 0.5f, 0.5f, 26f, 31f, 15f, 20f)] // a part of it (a nine-slice cell)
    public void CoordinatesOfThePictureMapToItsPlaceOnThePage(float u, float v, float du, float dv, float x, float y, float w, float h)
    {
        // A 30x40 picture placed at (10, 20): its own pixels start one in, after the border.
        var mapped = TextureAtlas.Slot.Map(new Rect(u, v, du, dv), 10, 20, 30, 40);

        const float Page = TextureAtlas.PageSize;
        Assert.Equal(x / Page, mapped.X, 6);
        Assert.Equal(y / Page, mapped.Y, 6);
        Assert.Equal(w / Page, mapped.Width, 6);
        Assert.Equal(h / Page, mapped.Height, 6);
    }
}
