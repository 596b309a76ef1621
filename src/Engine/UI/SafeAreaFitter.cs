using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Keeps its rect inside the screen's safe area: anchors become the safe area's corners as fractions of the canvas's
/// pixel rect, offsets zero. Put it on a full-screen child of a root canvas. It applies when enabled and again
/// whenever the screen size or the safe area changes; an area with a non-finite part is ignored.
/// </summary>
public sealed class SafeAreaFitter : UIBehaviour
{
    private Rect _applied;
    private Vector2 _appliedScreen;

    /// <summary>The anchors the fitter would set for a safe area inside a canvas pixel rectangle.</summary>
    public static bool TryComputeAnchors(Rect safeArea, Rect pixelRect, out Vector2 anchorMin, out Vector2 anchorMax)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        if (!float.IsFinite(safeArea.X) || !float.IsFinite(safeArea.Y) || !float.IsFinite(safeArea.Width) || !float.IsFinite(safeArea.Height)
            || pixelRect.Width <= 0f || pixelRect.Height <= 0f)
        {
            return false;
        }

        anchorMin = new Vector2(safeArea.X / pixelRect.Width, safeArea.Y / pixelRect.Height);
        anchorMax = new Vector2(safeArea.XMax / pixelRect.Width, safeArea.YMax / pixelRect.Height);
        return true;
    }

    public void Apply()
    {
        var rt = RectTransform;
        if (rt == null)
        {
            return;
        }

        var host = Owner.Host;
        var pixelRect = new Rect(0f, 0f, host.ScreenWidth, host.ScreenHeight);
        _applied = host.SafeArea;
        _appliedScreen = pixelRect.Size;
        if (!TryComputeAnchors(_applied, pixelRect, out var min, out var max))
        {
            return;
        }

        rt.AnchorMax = max;
        rt.AnchorMin = min;
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Apply();
    }

    protected internal override void OnLateUpdate()
    {
        var host = Owner.Host;
        if (host.SafeArea != _applied || _appliedScreen.X != host.ScreenWidth || _appliedScreen.Y != host.ScreenHeight)
        {
            Apply();
        }
    }
}
