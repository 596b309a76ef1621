namespace Plinth.Core.SharedData;

/// <summary>
/// One timed step of a <see cref="PhaseLoop{S}"/>. Nothing is set by construction: an owner that forgets the speed
/// gets a phase that only ends when its duration is 0 or less.
/// </summary>
public class Phase<T>
{
    public T state = default!;

    /// <summary>Phase time gained per second of simulation.</summary>
    public float speed;

    /// <summary>Completions needed before the loop may leave the phase; 0 and 1 both mean one.</summary>
    public int iterations;

    public Action? onComplete;

    public Action? onStart;

    /// <summary>Asked once the completions are done; false keeps the loop in the phase.</summary>
    public Func<bool>? completeCondition;

    /// <summary>Asked at every update; false freezes the timer for that update.</summary>
    public Func<bool>? startCondition;

    /// <summary>The duration, read once each time the phase is entered (so a costly formula runs once a phase).</summary>
    public Func<float> time = null!;
}
