namespace Plinth.Core;

/// <summary>
/// What the untyped and the typed promise share: the settled state, the failure, the progress figure, the failure
/// and progress callbacks and the life count that a reset bumps. Each promise keeps one in a field and uses it in
/// place; only the success callbacks, which differ in what they receive, stay with the promise.
/// </summary>
internal struct PromiseCore
{
    public CallbackList<Action<float>> ProgressActions;
    public CallbackList<Action<Exception>> FailActions;
    public PromiseState State;
    public Exception? Exception;
    public float Progress;

    /// <summary>
    /// Bumped by every reset: a callback pass stops when its promise was reset under it, so callbacks attached for
    /// the next life never run in the pass of the previous one.
    /// </summary>
    public int Life;

    /// <summary>Settles as rejected and runs the failure callbacks; returns the life the pass ran in.</summary>
    public int RejectAndRun(Exception exception)
    {
        State = PromiseState.Rejected;
        Exception = exception;
        var current = Life;
        for (var i = 0; i < FailActions.Count && current == Life; i++)
        {
            FailActions[i](exception);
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
        for (var i = 0; i < ProgressActions.Count && current == Life; i++)
        {
            ProgressActions[i](progress);
        }
    }

    /// <summary>Keeps the callback while pending; runs it at once with the last figure when the promise has resolved.</summary>
    public void OnProgress(Action<float>? action)
    {
        if (ProgressActions.AddOrRunNow(action, State, PromiseState.Resolved))
        {
            action(Progress);
        }
    }

    /// <summary>Keeps the callback while pending; runs it at once with the failure when the promise was rejected.</summary>
    public void OnFail(Action<Exception>? action)
    {
        if (FailActions.AddOrRunNow(action, State, PromiseState.Rejected))
        {
            action(Exception!);
        }
    }

    /// <summary>Back to pending with no failure, progress or callbacks, in a new life.</summary>
    public void Reset()
    {
        Progress = 0f;
        FailActions.Clear();
        ProgressActions.Clear();
        State = PromiseState.Pending;
        Exception = null;
        Life++;
    }
}
