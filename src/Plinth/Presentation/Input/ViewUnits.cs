using System.Numerics;
using Engine;

namespace Plinth.Core;

/// <summary>
/// Pointer positions in view units: world units of a camera's orthographic view, measured from the screen's lower
/// left corner. Thresholds of world taps and camera gestures are measured in them, so they do not depend on the
/// screen's resolution.
/// </summary>
public static class ViewUnits
{
    public static Vector2 FromScreen(Camera camera, Vector2 screenPixels)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var host = EngineHost.RequireCurrent();
        if (host.ScreenWidth <= 0 || host.ScreenHeight <= 0)
        {
            return Vector2.Zero;
        }

        var size = camera.OrthographicSize;
        return new Vector2(
            screenPixels.X / host.ScreenWidth * 2f * size * camera.Aspect,
            screenPixels.Y / host.ScreenHeight * 2f * size);
    }
}
