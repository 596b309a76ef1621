using Engine;
using Engine.UI;

namespace Plinth.Core.Windows;

/// <summary>
/// A root canvas windows are placed under. With a safe-area rect, windows live inside the screen's safe area, and
/// <see cref="TopNotchOffsetNormalized"/> tells a full-screen window that ignores the notch how far above the safe
/// area's top it may reach.
/// </summary>
public sealed class RootCanvas : Behaviour, IRootCanvas
{
    /// <summary>Authored; nothing reads it.</summary>
    public float notchSize;

    public CanvasType type;

    /// <summary>The rect kept inside the safe area, windows' parent; none to use the canvas's own rect.</summary>
    public RectTransform? safeAreaRect;

    private Canvas? _canvas;
    private RectTransform? _rectTransform;

    public CanvasType Type
    {
        get => type;
        set => type = value;
    }

    /// <summary>2 minus the safe area's top as a fraction of the canvas: 1 without a notch; 0 until the safe area was applied.</summary>
    public float TopNotchOffsetNormalized { get; set; }

    /// <summary>Where windows are parented: the safe-area rect when there is one, else the canvas's own rect.</summary>
    public RectTransform RectTransform => safeAreaRect ?? (_rectTransform ??= Owner.RectTransform!);

    public Canvas Canvas => _canvas ??= Owner.GetComponent<Canvas>()!;

    public void ApplySafeArea()
    {
        if (safeAreaRect == null || Canvas == null)
        {
            return;
        }

        var pixelRect = Canvas.PixelRect;
        if (!SafeAreaFitter.TryComputeAnchors(Host.SafeArea, pixelRect, out var min, out var max))
        {
            return;
        }

        safeAreaRect.AnchorMax = max;
        safeAreaRect.AnchorMin = min;
        TopNotchOffsetNormalized = 2f - max.Y;
    }

    protected override void OnEnable() => ApplySafeArea();
}
