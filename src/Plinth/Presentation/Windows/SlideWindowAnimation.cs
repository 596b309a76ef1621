using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core;

namespace Plinth.Utils.UI;

/// <summary>
/// A panel that slides in from one panel height away (<see cref="Direction"/>: -1 below, +1 above) while its backdrop
/// fades to the alpha it was authored with, and slides back out while the backdrop clears.
/// </summary>
public abstract class SlideWindowAnimation : Behaviour, IAppearAnimationHandler
{
    public float speed = 1f;

    public Image? coverImage;

    public RectTransform? panel;

    public CurveLink showCurve = new();

    public CurveLink hideCurve = new();

    /// <summary>The backdrop's authored alpha, where a show ends; read from the cover when the animation is created.</summary>
    public float coverAlpha;

    /// <summary>-1 for a panel that comes from below, +1 for one that comes from above.</summary>
    protected abstract float Direction { get; }

    public void ProcessShowing(float timeNormalized)
    {
        var t = speed * timeNormalized;
        SetCoverAlpha(Lerp(0f, coverAlpha, t));
        MovePanel(Lerp(Direction * PanelHeight, 0f, showCurve.Evaluate(t)));
    }

    public void ProcessHiding(float timeNormalized)
    {
        var t = speed * timeNormalized;
        SetCoverAlpha(Lerp(coverAlpha, 0f, t));
        MovePanel(Lerp(0f, Direction * PanelHeight, hideCurve.Evaluate(t)));
    }

    protected override void OnCreate()
    {
        if (coverImage != null)
        {
            coverAlpha = coverImage.Color.A;
        }
    }

    private float PanelHeight => panel?.Rect.Height ?? 0f;

    private static float Lerp(float a, float b, float f) => a + ((b - a) * Math.Clamp(f, 0f, 1f));

    private void SetCoverAlpha(float alpha)
    {
        if (coverImage != null)
        {
            coverImage.Color = coverImage.Color.WithAlpha(alpha);
        }
    }

    private void MovePanel(float y)
    {
        if (panel != null)
        {
            panel.LocalPosition = new Vector3(panel.LocalPosition.X, y, 0f);
        }
    }
}
