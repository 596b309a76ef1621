using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Conversions between screen pixels and the local space of objects under a canvas (pivot at the origin, y up).
/// Computed from the transforms as they are now, so they are right even before the canvas has drawn.
/// </summary>
public static class UIGeometry
{
    /// <summary>The transform's local placement inside its parent as a 2D matrix (scale, z rotation, position).</summary>
    public static Matrix3x2 LocalMatrix(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var p = transform.LocalPosition;
        var s = transform.LocalScale;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        if (transform.LocalRotation != Quaternion.Identity)
        {
            m *= Matrix3x2.CreateRotation(transform.LocalEulerZ * (MathF.PI / 180f));
        }

        return m * Matrix3x2.CreateTranslation(p.X, p.Y);
    }

    /// <summary>
    /// The matrix from the object's local space to screen pixels, when the object is under a canvas. Objects on
    /// screen-space canvases only: a world object has no such matrix (use its camera).
    /// </summary>
    public static bool TryGetLocalToScreen(Transform transform, out Matrix3x2 localToScreen)
    {
        ArgumentNullException.ThrowIfNull(transform);
        localToScreen = Matrix3x2.Identity;
        Canvas? root = null;
        Transform? rootTransform = null;
        for (var t = transform; t != null; t = t.Parent)
        {
            var canvas = t.Owner.GetComponent<Canvas>();
            if (canvas != null)
            {
                root = canvas;
                rootTransform = t;
            }
        }

        if (root == null)
        {
            return false;
        }

        var m = Matrix3x2.Identity;
        for (var t = transform; !ReferenceEquals(t, rootTransform); t = t.Parent!)
        {
            m *= LocalMatrix(t);
        }

        localToScreen = m * root.RootToScreen;
        return true;
    }

    /// <summary>The screen point in the object's local space; false when the object is on no canvas.</summary>
    public static bool TryScreenToLocal(Transform transform, Vector2 screen, out Vector2 local)
    {
        local = default;
        if (!TryGetLocalToScreen(transform, out var m) || !Matrix3x2.Invert(m, out var inverse))
        {
            return false;
        }

        local = Vector2.Transform(screen, inverse);
        return true;
    }

    /// <summary>The rect transform's rect on screen (the bounds, when rotated); empty when it is on no canvas.</summary>
    public static Rect ScreenRect(RectTransform rectTransform)
    {
        ArgumentNullException.ThrowIfNull(rectTransform);
        return TryGetLocalToScreen(rectTransform, out var m) ? ScreenBounds(rectTransform.Rect, m) : default;
    }

    /// <summary>Whether the screen point falls inside the rect transform's rect.</summary>
    public static bool ContainsScreenPoint(RectTransform rectTransform, Vector2 screen) =>
        TryScreenToLocal(rectTransform, screen, out var local) && rectTransform.Rect.Contains(local);

    internal static Rect ScreenBounds(Rect local, Matrix3x2 m)
    {
        var a = Vector2.Transform(local.Min, m);
        var b = Vector2.Transform(new Vector2(local.XMin, local.YMax), m);
        var c = Vector2.Transform(local.Max, m);
        var d = Vector2.Transform(new Vector2(local.XMax, local.YMin), m);
        return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}
