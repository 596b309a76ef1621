using System.Numerics;

namespace Engine;

/// <summary>Point queries against the current host's colliders, in the order the colliders were created.</summary>
public static class Physics2D
{
    /// <summary>Fills <paramref name="results"/> with colliders under the point, at most its length, and returns how many.</summary>
    public static int OverlapPoint(Vector2 point, Collider2D[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var count = 0;
        var colliders = EngineHost.RequireCurrent().Listed<Collider2D>();
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            if (count == results.Length)
            {
                break;
            }

            if (collider.IsActiveAndEnabled && collider.OverlapPoint(point))
            {
                results[count++] = collider;
            }
        }

        return count;
    }

    public static Collider2D? OverlapPoint(Vector2 point)
    {
        var one = new Collider2D[1];
        return OverlapPoint(point, one) == 1 ? one[0] : null;
    }
}
