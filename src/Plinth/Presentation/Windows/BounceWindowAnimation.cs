using System.Numerics;
using Engine;
using Engine.UI;

namespace Plinth.Core.Windows;

/// <summary>A pop-up that grows along its show curve while fading in, and fades out while shrinking along its hide curve.</summary>
public sealed class BounceWindowAnimation : Behaviour, IAppearAnimationHandler
{
    public float speed = 1f;

    public CanvasGroup? canvasGroup;

    /// <summary>The scale over the show; the null link runs straight from 0 to 1.</summary>
    public CurveLink showCurve = new();

    public CurveLink hideCurve = new();

    public void ProcessShowing(float timeNormalized)
    {
        var scale = showCurve.Evaluate(MathF.Min(1f, speed * timeNormalized));
        Transform.LocalScale = new Vector3(scale, scale, scale);
        SetAlpha(speed * timeNormalized);
    }

    public void ProcessHiding(float timeNormalized)
    {
        SetAlpha(1f - (speed * timeNormalized));
        var scale = hideCurve.Evaluate(MathF.Min(1f, speed * timeNormalized));
        Transform.LocalScale = new Vector3(scale, scale, scale);
    }

    private void SetAlpha(float alpha)
    {
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = alpha;
        }
    }
}
