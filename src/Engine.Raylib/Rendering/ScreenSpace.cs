using System.Numerics;

namespace Engine.Raylib;

/// <summary>
/// Converts between the engine's screen space (pixels from the bottom-left, y up) and the window's (pixels from the
/// top-left, y down).
/// </summary>
public static class ScreenSpace
{
    public static Vector2 ToWindow(Vector2 enginePoint, float screenHeight) => new(enginePoint.X, screenHeight - enginePoint.Y);

    public static Vector2 FromWindow(Vector2 windowPoint, float screenHeight) => new(windowPoint.X, screenHeight - windowPoint.Y);

    /// <summary>
    /// The whole-pixel scissor box (x, y from the top, width, height) for an engine rectangle. Edges are rounded to the
    /// nearest pixel so neighbouring clips share their border instead of overlapping or leaving a gap.
    /// </summary>
    public static (int X, int Y, int Width, int Height) ToScissor(Rect engineRect, int screenHeight)
    {
        var x0 = (int)MathF.Round(engineRect.XMin);
        var x1 = (int)MathF.Round(engineRect.XMax);
        var top = (int)MathF.Round(screenHeight - engineRect.YMax);
        var bottom = (int)MathF.Round(screenHeight - engineRect.YMin);
        return (x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
    }

    /// <summary>
    /// The largest whole-pixel rectangle of the shape <paramref name="shapeWidth"/> : <paramref name="shapeHeight"/>
    /// centred in a window (x, y from the top-left): bars at the sides of a wider window, above and below a taller one.
    /// A window of the shape itself, or with no shape asked for, is used whole.
    /// </summary>
    public static Rect Letterbox(int windowWidth, int windowHeight, int shapeWidth, int shapeHeight)
    {
        if (shapeWidth <= 0 || shapeHeight <= 0 || windowWidth <= 0 || windowHeight <= 0)
        {
            return new Rect(0f, 0f, Math.Max(0, windowWidth), Math.Max(0, windowHeight));
        }

        var width = windowWidth;
        var height = (int)Math.Round((double)windowWidth * shapeHeight / shapeWidth);
        if (height > windowHeight)
        {
            height = windowHeight;
            width = (int)Math.Round((double)windowHeight * shapeWidth / shapeHeight);
        }

        // A pixel of rounding is not worth a bar.
        if (Math.Abs(windowWidth - width) <= 1 && Math.Abs(windowHeight - height) <= 1)
        {
            return new Rect(0f, 0f, windowWidth, windowHeight);
        }

        return new Rect((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }
}
