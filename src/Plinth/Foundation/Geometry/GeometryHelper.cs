using System.Numerics;

namespace Plinth.Core;

/// <summary>Angles of the plane, in degrees.</summary>
public static class GeometryHelper
{
    private const float Rad2Deg = 57.29578f;

    /// <summary>
    /// <paramref name="offset"/> plus the heading of the vector from <paramref name="to"/> to <paramref name="from"/>,
    /// counter-clockwise from the positive x axis. An offset of -90 turns an object drawn facing up along that vector.
    /// </summary>
    public static float LookRotation2D(Vector2 from, Vector2 to, float offset) =>
        offset + (MathF.Atan2(from.Y - to.Y, from.X - to.X) * Rad2Deg);
}
