/*
 * Keeps one routine as a stack of enumerators and drives it from wait to wait. RoutineScheduler
 * creates the handle and calls Advance, which steps the innermost enumerator until it yields
 * something to wait for; SetWait turns that value into a wait kind with a time, frame or
 * predicate. On later passes the scheduler asks IsDue and calls Advance again when the answer is
 * yes. Stop ends the routine for good and takes the handle out of the scheduler's list.
 */
using System.Collections;

namespace Engine;

/// <summary>A running routine. Nested enumerators run inside it, innermost first.</summary>
public sealed class RoutineHandle
{
    private readonly Stack<IEnumerator> _stack = new();
    private readonly RoutineScheduler _scheduler;

    internal RoutineHandle(RoutineScheduler scheduler, Behaviour owner, IEnumerator routine)
    {
        _scheduler = scheduler;
        Owner = owner;
        _stack.Push(routine);
    }

    public Behaviour Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal WaitKind Wait { get; private set; }

    internal double ResumeAt { get; private set; }

    internal long WaitFrame { get; private set; }

    internal Func<bool>? Predicate { get; private set; }

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        _stack.Clear();
        _scheduler.Forget(this);
    }

    /// <summary>Runs the routine until its next wait. Returns false when it ended (done, stopped or failed).</summary>
    internal bool Advance(TimeState time)
    {
        try
        {
            while (IsRunning && _stack.Count > 0)
            {
                var top = _stack.Peek();
                if (!top.MoveNext())
                {
                    _stack.Pop();
                    // The finished enumerator's parent goes on in the same frame, so returning
                    // from a nested routine costs no extra frame.
                    continue;
                }

                // The step may have stopped its own routine. Stop has then emptied the stack, so
                // the yielded value must not be pushed or waited on.
                if (!IsRunning)
                {
                    return false;
                }

                if (top.Current is IEnumerator nested)
                {
                    _stack.Push(nested);
                    continue;
                }

                SetWait(top.Current, time);
                return true;
            }
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }

        // Reached when the stack runs empty or a step throws; an exception in a nested enumerator
        // therefore ends the enclosing ones too.
        Stop();
        return false;
    }

    internal bool IsDue(TimeState time, bool endOfFrame)
    {
        // The frame check below is skipped here, so an end-of-frame wait set during frame 10's
        // updates resumes in frame 10.
        if (endOfFrame)
        {
            return Wait == WaitKind.EndOfFrame;
        }

        // A routine that began waiting in frame 10 is first looked at in frame 11, even for a wait
        // of zero seconds.
        if (time.FrameCount <= WaitFrame)
        {
            return false;
        }

        return Wait switch
        {
            WaitKind.NextFrame => true,
            WaitKind.Scaled => time.TimeSinceStart >= ResumeAt,
            WaitKind.Unscaled => time.UnscaledTime >= ResumeAt,
            WaitKind.Predicate => Predicate!(),
            _ => false,
        };
    }

    private void SetWait(object? yielded, TimeState time)
    {
        WaitFrame = time.FrameCount;
        Predicate = null;
        switch (yielded)
        {
            case WaitSeconds s:
                Wait = WaitKind.Scaled;
                ResumeAt = time.TimeSinceStart + s.Seconds - Epsilon;
                break;
            case WaitRealSeconds r:
                Wait = WaitKind.Unscaled;
                ResumeAt = time.UnscaledTime + r.Seconds - Epsilon;
                break;
            case WaitEndOfFrame:
                Wait = WaitKind.EndOfFrame;
                break;
            case WaitUntil u:
                Wait = WaitKind.Predicate;
                Predicate = u.Predicate;
                break;
            // Null and unrecognised values land here. Yielding another RoutineHandle therefore
            // waits one frame, not until that routine ends.
            default:
                Wait = WaitKind.NextFrame;
                break;
        }
    }

    // Float frame deltas summed in double drift by a few ulps; without this a 1 s wait at 0.1 s frames takes 11 frames.
    private const double Epsilon = 1e-6;

    internal enum WaitKind
    {
        NextFrame,
        Scaled,
        Unscaled,
        EndOfFrame,
        Predicate,
    }
}
