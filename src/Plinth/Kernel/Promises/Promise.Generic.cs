using Engine;

namespace Plinth.Core;

/// <summary>
/// The pooled promise that carries a result. Unlike the untyped promise it writes every rejection to the engine log,
/// offers the main-thread hop on both settlements and hops before it looks at its state, and has no shared instance.
/// </summary>
public sealed class Promise<T> : IPromise<T>, IDisposable, IKernelPromise
{
    private const int PoolCapacity = 8;

    private static readonly PromisePool<Promise<T>> _pool = new(PoolCapacity);
    private static readonly Func<Promise<T>> _makeNew = static () => new Promise<T>();
    private static readonly Action<Promise<T>> _renew = static p =>
    {
        p.Dispose();
        p.Id = Promise.NextId();
    };

    private static readonly Action<Delegate> _always = static callback => ((Action<T>)callback)(default!);

    private PromiseCore _core;
    private T result = default!;

    private Promise() => Id = Promise.NextId();

    public int Id { get; private set; }

    public PromiseState CurrentState => _core.State;

    internal static int PooledCount => _pool.Count;

    public static Promise<T> Create() => _pool.Take(_makeNew);

    /// <summary>A new promise already resolved with <paramref name="result"/>; every call makes its own.</summary>
    public static IPromise<T> Resolved(T result)
    {
        var promise = Create();
        promise.Resolve(result);
        return promise;
    }

    public static IPromise<T> Rejected(Exception exception)
    {
        var promise = Create();
        promise.Reject(exception);
        return promise;
    }

    public static IPromise<T> Race(IPromise<T>[] promises) => Race((IEnumerable<IPromise<T>>)promises);

    /// <summary>Settled like the first input that settles, with its value; an empty input never settles.</summary>
    public static IPromise<T> Race(IEnumerable<IPromise<T>> promises)
    {
        ArgumentNullException.ThrowIfNull(promises);
        var race = Create();
        void Succeeded(T value)
        {
            if (race._core.State == PromiseState.Pending)
            {
                race.Resolve(value);
            }
        }

        void Failed(Exception e)
        {
            if (race._core.State == PromiseState.Pending)
            {
                race.Reject(e);
            }
        }

        Action<T> onSuccess = Succeeded;
        Action<Exception> onFail = Failed;
        foreach (var p in promises)
        {
            Promise.Follow(p, p.Then(onSuccess), onFail);
        }

        return race;
    }

    public void Resolve(T result, bool waitForMainThread = false)
    {
        if (waitForMainThread && !Dispatcher.IsOnMainThread)
        {
            Dispatcher.RunOnMainThread(() => Resolve(result, false));
            return;
        }

        if (_core.State != PromiseState.Pending)
        {
            PromiseTexts.RefuseResolve(_core.State);
            return;
        }

        this.result = result;
        _core.State = PromiseState.Resolved;
        var current = _core.Life;
        for (var i = 0; i < _core.Callbacks.Count && current == _core.Life; i++)
        {
            if (_core.Callbacks.At(i, out var kind) is var callback && kind is CallbackKind.Done or CallbackKind.Always)
            {
                ((Action<T>)callback)(result);
            }
        }
    }

    /// <summary>Rejects and writes the reason to the engine log, before any failure callback runs.</summary>
    public void Reject(Exception exception, bool waitForMainThread = false)
    {
        if (waitForMainThread && !Dispatcher.IsOnMainThread)
        {
            Dispatcher.RunOnMainThread(() => Reject(exception, false));
            return;
        }

        if (_core.State != PromiseState.Pending)
        {
            PromiseTexts.RefuseReject(_core.State);
            return;
        }

        if (exception is IExpectedOutcome expected)
        {
            // An answer, not a failure: said as what happened, with no exception's name to alarm a reader.
            EngineLog.Log(expected.Outcome);
        }
        else
        {
            EngineLog.LogException(exception ?? new InvalidOperationException($"Promise<{typeof(T).Name}> {Id} was rejected without a reason."));
        }

        result = default!;
        _core.RejectAndRun(exception!, _always);
    }

    public void ReportProgress(float progress) => _core.ReportProgress(progress, typed: true);

    public void Done(Action<T>? action)
    {
        if (_core.AddOrRunNow(action, CallbackKind.Done, PromiseState.Resolved))
        {
            action(result);
        }
    }

    public void Progress(Action<float>? action) => _core.OnProgress(action);

    public void Catch(Action<Exception>? action) => _core.OnFail(action);

    /// <summary>
    /// On a rejection the callback gets the default of <typeparamref name="T"/>; for result codes that reads as
    /// success, so callers that care about the outcome use Done and Catch.
    /// </summary>
    public void Always(Action<T>? action)
    {
        if (action == null)
        {
            return;
        }

        if (_core.State == PromiseState.Pending)
        {
            _core.Callbacks.Add(action, CallbackKind.Always);
        }
        else
        {
            action(result);
        }
    }

    public IPromise Then(Action<T>? onSuccess = null, Action<Exception>? onError = null)
    {
        var next = Promise.Create();
        Progress(next.ReportProgress);
        Done(value =>
        {
            onSuccess?.Invoke(value);
            next.Resolve();
        });
        Catch(e =>
        {
            onError?.Invoke(e);
            next.Reject(e);
        });
        return next;
    }

    /// <summary>Makes <paramref name="otherPromise"/> follow this one; a rejection passing through is logged by both.</summary>
    public IPromise<T> Channel(Promise<T> otherPromise)
    {
        ArgumentNullException.ThrowIfNull(otherPromise);
        Progress(otherPromise.ReportProgress);
        Done(value => otherPromise.Resolve(value, false));
        Catch(e => otherPromise.Reject(e, false));
        return this;
    }

    public void Dispose()
    {
        result = default!;
        _core.Reset();
    }

    /// <summary>Resets the promise, gives it a new id and pools it. Only for a caller that holds the last reference.</summary>
    internal void Release() => _pool.Return(this, _renew);
}
