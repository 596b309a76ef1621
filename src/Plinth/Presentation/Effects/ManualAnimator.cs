using Engine;
using Plinth.Core;

namespace Plinth.Utils.UI;

/// <summary>
/// Poses an animator's state at a chosen moment instead of letting it play: the views map their controller's
/// progress onto a state. With <see cref="IsAnimating"/> off the pose stays where the last call put it.
/// </summary>
public class ManualAnimator : Behaviour
{
    /// <summary>The animator to pose; the object's own when unset.</summary>
    public Animator? anim;

    public string[] stateNames = [];

    /// <summary>The states' hashes, filled on the template, for the index form of <see cref="Evaluate(float, int)"/>.</summary>
    public int[] stateHashes = [];

    public Animator? Animator => anim is { IsAlive: true } ? anim : anim = GetComponent<Animator>();

    /// <summary>Whether the animator advances by itself (its enabled flag).</summary>
    public bool IsAnimating
    {
        get => Animator?.Enabled ?? false;
        set
        {
            if (Animator is { } animator)
            {
                animator.Enabled = value;
            }
        }
    }

    public void Evaluate(float timeNormalized, string stateName) => Animator?.Play(stateName, 0, Normalize(timeNormalized));

    /// <summary>Poses the state of <see cref="stateHashes"/> at <paramref name="stateIndex"/>; the end is 0.99 in this form.</summary>
    public void Evaluate(float timeNormalized, int stateIndex)
    {
        if (stateIndex < 0 || stateIndex >= stateHashes.Length)
        {
            EngineLog.LogWarning($"ManualAnimator on {Owner.GetFullName()} has no state at index {stateIndex}.");
            return;
        }

        if (timeNormalized.IsApproximately(1f))
        {
            timeNormalized = 0.99f;
        }

        Animator?.Play(stateHashes[stateIndex], 0, Normalize(timeNormalized));
    }

    // The very end of a state would read as the start of its next turn, so 1 stops just short of it.
    private static float Normalize(float time)
    {
        if (time < 0f)
        {
            return 0f;
        }

        return time.IsApproximately(1f) ? 0.999f : time;
    }
}
