/*
 * Fades a window by setting its canvas group's alpha from normalized time multiplied by speed. At
 * speed 2 and time 0.2, showing gives 0.4 and hiding 0.6.
 */
using Engine;
using Engine.UI;

namespace Plinth.Core.Windows;

/// <summary>A window that fades in and out.</summary>
public sealed class FadeWindowAnimation : Behaviour, IAppearAnimationHandler
{
    public float speed = 1f;

    public CanvasGroup? canvasGroup;

    public void ProcessShowing(float timeNormalized)
    {
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = speed * timeNormalized;
        }
    }

    public void ProcessHiding(float timeNormalized)
    {
        if (canvasGroup != null)
        {
            canvasGroup.Alpha = 1f - (speed * timeNormalized);
        }
    }
}
