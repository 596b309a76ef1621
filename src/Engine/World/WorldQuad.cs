using System.Numerics;

namespace Engine;

/// <summary>Turns rectangles in an object's local space (world units) into screen quads.</summary>
internal static class WorldQuad
{
    /// <summary>
    /// Emits the local rectangle mapped by <paramref name="localToScreen"/>. <paramref name="uv"/> may have a negative
    /// width or height to mirror the picture.
    /// </summary>
    public static void Emit(IRenderer renderer, in Matrix4x4 localToScreen, Rect local, Texture? texture, Rect uv, Color color)
    {
        var bl = Map(local.XMin, local.YMin, localToScreen);
        var tl = Map(local.XMin, local.YMax, localToScreen);
        var tr = Map(local.XMax, local.YMax, localToScreen);
        var br = Map(local.XMax, local.YMin, localToScreen);
        renderer.DrawQuad(new QuadCommand(texture, bl, tl, tr, br, uv, color));
    }

    /// <summary>Whether the local rectangle, mapped to the screen, can touch a screen of the given size.</summary>
    public static bool OnScreen(in Matrix4x4 localToScreen, Rect local, int screenWidth, int screenHeight)
    {
        var a = Map(local.XMin, local.YMin, localToScreen);
        var b = Map(local.XMin, local.YMax, localToScreen);
        var c = Map(local.XMax, local.YMax, localToScreen);
        var d = Map(local.XMax, local.YMin, localToScreen);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return max.X >= 0f && max.Y >= 0f && min.X <= screenWidth && min.Y <= screenHeight;
    }

    /// <summary>The object's local space straight to screen pixels through the camera.</summary>
    public static Matrix4x4 LocalToScreen(Transform transform, Camera camera) => transform.LocalToWorld * camera.WorldToScreenMatrix;

    private static Vector2 Map(float x, float y, in Matrix4x4 m) =>
        new((x * m.M11) + (y * m.M21) + m.M41, (x * m.M12) + (y * m.M22) + m.M42);
}
