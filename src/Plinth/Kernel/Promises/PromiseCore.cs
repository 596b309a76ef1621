using System.Diagnostics.CodeAnalysis;

namespace Plinth.Core;

/// <summary>
/// What the untyped and the typed promise share: the settled state, the failure, the progress figure, the callbacks
/// and the life count that a reset bumps. Each promise keeps one in a field and uses it in place; the success pass,
/// whose callbacks differ in what they receive, is the promise's own.
/// </summary>
internal struct PromiseCore
{
    public CallbackList Callbacks;
    public Exception? Exception;
    public float Progress;

    /// <summary>
    /// Bumped by every reset: a callback pass stops when its promise was reset under it, so callbacks attached for
    /// the next life never run in the pass of the previous one.
    /// </summary>
    public int Life;

    /// <summary>An untyped promise that goes back to its pool once it has settled (the links of All and Race).</summary>
    public bool ReleaseWhenSettled;

    private byte _state;

    public PromiseState State
    {
        readonly get => (PromiseState)_state;
        set => _state = (byte)value;
    }

    /// <summary>
    /// Settles as rejected and runs the failure callbacks, and the callbacks for either settlement through
    /// <paramref name="always"/>; returns the life the pass ran in.
    /// </summary>
    public int RejectAndRun(Exception exception, Action<Delegate> always)
    {
        State = PromiseState.Rejected;
        Exception = exception;
        var current = Life;
        for (var i = 0; i < Callbacks.Count && current == Life; i++)
        {
            var callback = Callbacks.At(i, out var kind);
            if (kind == CallbackKind.Fail)
            {
                ((Action<Exception>)callback)(exception);
            }
            else if (kind == CallbackKind.Always)
            {
                always(callback);
            }
        }

        return current;
    }

    /// <summary>Reports progress to the progress callbacks while pending; refuses it, with the promise's own text, after.</summary>
    public void ReportProgress(float progress, bool typed)
    {
        if (State != PromiseState.Pending)
        {
            if (typed)
            {
                PromiseTexts.RefuseTypedProgress(State);
            }
            else
            {
                PromiseTexts.RefuseProgress(State);
            }

            return;
        }

        Progress = progress;
        var current = Life;
        for (var i = 0; i < Callbacks.Count && current == Life; i++)
        {
            if (Callbacks.At(i, out var kind) is var callback && kind == CallbackKind.Progress)
            {
                ((Action<float>)callback)(progress);
            }
        }
    }

    /// <summary>Keeps the callback while pending; runs it at once with the last figure when the promise has resolved.</summary>
    public void OnProgress(Action<float>? action)
    {
        if (AddOrRunNow(action, CallbackKind.Progress, PromiseState.Resolved))
        {
            action(Progress);
        }
    }

    /// <summary>Keeps the callback while pending; runs it at once with the failure when the promise was rejected.</summary>
    public void OnFail(Action<Exception>? action)
    {
        if (AddOrRunNow(action, CallbackKind.Fail, PromiseState.Rejected))
        {
            action(Exception!);
        }
    }

    /// <summary>
    /// Adds <paramref name="callback"/> while the promise is pending. True when it has settled already as
    /// <paramref name="runsIn"/>, so the caller runs the callback at once; no callback is ignored.
    /// </summary>
    public bool AddOrRunNow<T>([NotNullWhen(true)] T? callback, CallbackKind kind, PromiseState runsIn)
        where T : Delegate
    {
        if (callback == null)
        {
            return false;
        }

        if (State == PromiseState.Pending)
        {
            Callbacks.Add(callback, kind);
            return false;
        }

        return State == runsIn;
    }

    /// <summary>Back to pending with no failure, progress or callbacks, in a new life.</summary>
    public void Reset()
    {
        Progress = 0f;
        Callbacks.Clear();
        State = PromiseState.Pending;
        Exception = null;
        ReleaseWhenSettled = false;
        Life++;
    }
}
