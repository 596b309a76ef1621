namespace Engine.Raylib;

/// <summary>A rectangle of whole pixels in an image; empty when its width or height is zero.</summary>
internal readonly record struct PixelRegion(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>
    /// The smallest region holding every pixel in which two images of the same size and pixel size differ; empty
    /// when they are the same.
    /// </summary>
    public static unsafe PixelRegion Difference(byte* a, byte* b, int width, int height, int pixelSize)
    {
        var rowBytes = width * pixelSize;
        int top = -1, bottom = -1, left = int.MaxValue, right = -1;
        for (var y = 0; y < height; y++)
        {
            var rowA = new ReadOnlySpan<byte>(a + ((long)y * rowBytes), rowBytes);
            var rowB = new ReadOnlySpan<byte>(b + ((long)y * rowBytes), rowBytes);
            var first = rowA.CommonPrefixLength(rowB);
            if (first == rowBytes)
            {
                continue;
            }

            var last = rowBytes - 1;
            while (rowA[last] == rowB[last])
            {
                last--;
            }

            if (top < 0)
            {
                top = y;
            }

            bottom = y;
            left = Math.Min(left, first / pixelSize);
            right = Math.Max(right, last / pixelSize);
        }

        return top < 0 ? default : new PixelRegion(left, top, right - left + 1, bottom - top + 1);
    }
}
