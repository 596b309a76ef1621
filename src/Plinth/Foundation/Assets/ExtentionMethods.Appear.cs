using System.Collections;
using Engine;

namespace Plinth.Core;

/// <summary>Appear and hide routines that drive an appear animation frame by frame in real time.</summary>
public static partial class ExtentionMethods
{
    /// <summary>
    /// Shows the element over <paramref name="appearTime"/> seconds of real time; with a <paramref name="duration"/>
    /// of 0 or more it then stays that long and hides over the appear time, with -1 it stays shown.
    /// </summary>
    public static RoutineHandle Show(this IAppearAnimationHandler handler, float appearTime, float duration)
    {
        ArgumentNullException.ThrowIfNull(handler);
        return AppRoutines.Start(ShowRoutine(handler, appearTime, duration, hideOnTap: false, onHide: null));
    }

    /// <summary>Shows the element, keeps it until the next tap, hides it over the appear time and runs <paramref name="onHide"/>.</summary>
    public static RoutineHandle ShowUntilTap(this IAppearAnimationHandler handler, float appearTime, Action? onHide)
    {
        ArgumentNullException.ThrowIfNull(handler);
        return AppRoutines.Start(ShowRoutine(handler, appearTime, -1f, hideOnTap: true, onHide));
    }

    /// <summary>Hides the element over <paramref name="disappearTime"/> seconds of real time, then runs <paramref name="onHide"/>.</summary>
    public static RoutineHandle Hide(this IAppearAnimationHandler handler, float disappearTime, Action? onHide)
    {
        ArgumentNullException.ThrowIfNull(handler);
        return AppRoutines.Start(HideRoutine(handler, disappearTime, onHide));
    }

    private static IEnumerator ShowRoutine(IAppearAnimationHandler handler, float appearTime, float duration, bool hideOnTap, Action? onHide)
    {
        var t = 0f;
        while (t < 1f)
        {
            handler.ProcessShowing(t);
            yield return null;
            if (IsGone(handler))
            {
                yield break;
            }

            t = Advance(t, appearTime);
        }

        handler.ProcessShowing(1f);
        if (hideOnTap)
        {
            // The tap that finishes the showing frame counts; taps during the animation do not.
            var input = (handler as Component)?.Host.Input ?? EngineHost.RequireCurrent().Input;
            while (!input.PointerDown)
            {
                yield return null;
                if (IsGone(handler))
                {
                    yield break;
                }
            }
        }
        else if (duration >= 0f)
        {
            yield return new WaitRealSeconds(duration);
            if (IsGone(handler))
            {
                yield break;
            }
        }
        else
        {
            yield break;
        }

        // Nested rather than started apart, so the show's handle also stops the hide that follows it.
        yield return HideRoutine(handler, appearTime, onHide);
    }

    private static IEnumerator HideRoutine(IAppearAnimationHandler handler, float duration, Action? onHide)
    {
        var t = 0f;
        while (t < 1f)
        {
            handler.ProcessHiding(t);
            yield return null;
            if (IsGone(handler))
            {
                yield break;
            }

            t = Advance(t, duration);
        }

        handler.ProcessHiding(1f);
        onHide?.Invoke();
    }

    /// <summary>
    /// Progress after the frame that has just passed. The frame in which the routine starts is not counted: its time
    /// went by before the animation began, and a long loading frame would otherwise skip the animation.
    /// </summary>
    private static float Advance(float t, float length) =>
        length > 0f ? t + (Time.UnscaledDeltaTime / length) : 1f;

    // A handler on a destroyed object has no element left to animate, nor anyone waiting for it to hide.
    private static bool IsGone(IAppearAnimationHandler handler) => handler is Component { IsAlive: false };
}
