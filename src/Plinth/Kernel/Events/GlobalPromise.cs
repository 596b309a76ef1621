using Engine;

namespace Plinth.Core;

/// <summary>
/// A promise that lives in a data asset, so that everything linking the asset shares it: one side resolves it at a
/// milestone, any number of others wait for it, and it can be re-armed with <see cref="ResetPromise"/>. Settling it
/// again, or reporting progress once it is settled, is ignored without a word. Callbacks run on the settling thread.
/// </summary>
public class GlobalPromise : DataAsset
{
    // Taken when the asset object is made and owned for its whole life, so never handed back to the pool.
    private readonly Promise _globalPromise = Promise.Create();

    public PromiseState State => _globalPromise.CurrentState;

    public void Resolve()
    {
        if (State == PromiseState.Pending)
        {
            _globalPromise.Resolve();
        }
    }

    /// <summary>Rejects on the calling thread, with no hop to the main thread.</summary>
    public void Reject(Exception exception)
    {
        if (State == PromiseState.Pending)
        {
            _globalPromise.Reject(exception);
        }
    }

    public void ReportProgress(float progress)
    {
        if (State == PromiseState.Pending)
        {
            _globalPromise.ReportProgress(progress);
        }
    }

    /// <summary>Makes <paramref name="promise"/> follow this one and returns <paramref name="promise"/>, the follower.</summary>
    public IPromise Then(Promise promise)
    {
        ArgumentNullException.ThrowIfNull(promise);
        _globalPromise.Progress(promise.ReportProgress);
        _globalPromise.Done(promise.Resolve);
        _globalPromise.Catch(e => promise.Reject(e));
        return promise;
    }

    /// <summary>Attaches the callbacks and returns the shared promise itself, not a new one.</summary>
    public IPromise Then(Action? onSuccess, Action<Exception>? onFail = null)
    {
        _globalPromise.Done(onSuccess);
        _globalPromise.Catch(onFail);
        return _globalPromise;
    }

    public IPromise Always(Action? action)
    {
        _globalPromise.Always(action);
        return _globalPromise;
    }

    /// <summary>Pending again, with every waiting callback dropped unrun; the promise object and its id stay.</summary>
    public void ResetPromise() => _globalPromise.Dispose();
}
