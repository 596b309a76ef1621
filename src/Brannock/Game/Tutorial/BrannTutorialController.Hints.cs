using Engine;
using Plinth.Core;
using Plinth.Tutorials;

namespace Brannock.Core;

/// <summary>
/// A step whose hint has no marker anywhere (its window or view is missing from the build) would leave the player
/// waiting on a hint that never shows. After a while the tutorial lets go of such a step for this run: it logs it,
/// moves to the waiting step without lowering the highest step, and does not enter it again until the next start.
/// </summary>
public partial class BrannTutorialController
{
    private readonly HashSet<string> _timedOut = new(StringComparer.Ordinal);
    private int _watch;

    /// <summary>The steps let go of in this run, by address.</summary>
    public IReadOnlyCollection<string> TimedOutSteps => _timedOut;

    private bool HasTimedOut(TutorialStepLink step) => step.HasValue && _timedOut.Contains(step.GetPath());

    private void WatchHint(TutorialStepLink step)
    {
        var watch = ++_watch;
        if (brannConfig is not { hintTimeout: > 0f } steps || step.Value?.view is not { HasValue: true } || App.Timer is not { } timer)
        {
            return;
        }

        timer.WaitForUnscaled(steps.hintTimeout).Then(() =>
        {
            if (watch != _watch || !IsStepActive(step) || state.isCompleted || HasMarker(step))
            {
                return;
            }

            _timedOut.Add(step.GetPath());
            EngineLog.LogWarning("Tutorial step " + step.GetPath() + " has no place on screen for its hint after "
                + steps.hintTimeout + " s; the player goes on without it (it is tried again at the next start).");
            currentStep.SetValue(steps.wait);
        });
    }

    private static bool HasMarker(TutorialStepLink step)
    {
        if (EngineHost.Current is not { } host)
        {
            return false;
        }

        foreach (var marker in host.Listed<TutorialStepView>())
        {
            // A marker in a template is not on screen anywhere; one under a hidden window or a covered display is.
            if (marker.IsAlive && marker.CanShow && marker.Owner.Scene != null && marker.tutorialStepLink == step)
            {
                return true;
            }
        }

        return false;
    }
}
