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
}
