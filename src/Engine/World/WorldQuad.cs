using System.Numerics;

namespace Engine;

/// <summary>Turns rectangles in an object's local space (world units) into screen quads.</summary>
internal static class WorldQuad
{
    /// <summary>
    /// Emits the local rectangle mapped by <paramref name="localToScreen"/>. <paramref name="uv"/> may have a negative
    /// width or height to mirror the picture. With a <paramref name="screen"/> size, a quad wholly outside it is skipped.
    /// </summary>
    public static void Emit(IRenderer renderer, in Matrix4x4 localToScreen, Rect local, Texture? texture, Rect uv, Color color, Vector2 screen = default)
    {
        var bl = Map(local.XMin, local.YMin, localToScreen);
        var tl = Map(local.XMin, local.YMax, localToScreen);
        var tr = Map(local.XMax, local.YMax, localToScreen);
        var br = Map(local.XMax, local.YMin, localToScreen);
        if (screen != default && !Overlaps(bl, tl, tr, br, screen))
        {
            return;
        }

        renderer.DrawQuad(new QuadCommand(texture, bl, tl, tr, br, uv, color));
    }

    /// <summary>Whether the local rectangle, mapped to the screen, can touch a screen of the given size.</summary>
    public static bool OnScreen(in Matrix4x4 localToScreen, Rect local, Vector2 screen) =>
        Overlaps(
            Map(local.XMin, local.YMin, localToScreen),
            Map(local.XMin, local.YMax, localToScreen),
            Map(local.XMax, local.YMax, localToScreen),
            Map(local.XMax, local.YMin, localToScreen),
            screen);

    /// <summary>The camera's screen size in pixels.</summary>
    public static Vector2 ScreenOf(Camera camera) => new(camera.Owner.Host.ScreenWidth, camera.Owner.Host.ScreenHeight);

    /// <summary>The object's local space straight to screen pixels through the camera.</summary>
    public static Matrix4x4 LocalToScreen(Transform transform, Camera camera) => transform.LocalToWorld * camera.DrawMatrix;

    private static Vector2 Map(float x, float y, in Matrix4x4 m) =>
        new((x * m.M11) + (y * m.M21) + m.M41, (x * m.M12) + (y * m.M22) + m.M42);

    private static bool Overlaps(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 screen)
    {
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return max.X >= 0f && max.Y >= 0f && min.X <= screen.X && min.Y <= screen.Y;
    }
}
