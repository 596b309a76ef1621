namespace Plinth.Core;

/// <summary>
/// The untyped pooled promise: success or failure and a progress figure, no result value.
/// Callbacks run on the thread that settles it; only the pool and the optional main-thread hop are thread-safe.
/// </summary>
public sealed class Promise : IPromise, IDisposable, IKernelPromise
{
    internal const int POOL_CAPACITY = 8;
    internal const int ACTIONS_CAPACITY = 2;

    private static readonly PromisePool<Promise> _pool = new(POOL_CAPACITY);
    private static readonly Func<Promise> _makeNew = static () => new Promise();
    private static readonly Action<Promise> _renew = static p =>
    {
        p.Dispose();
        p.Id = NextId();
    };

    // Shared by every promise type, so ids stay unique across the untyped and all typed pools.
    private static int _autoId;
    private static int _initialized;
    private static readonly Promise _resolvedPromise = Create();
    private static readonly Action<Delegate> _always = static callback => ((Action)callback)();

    private PromiseCore _core;

    private Promise() => Id = NextId();

    public int Id { get; private set; }

    public PromiseState CurrentState => _core.State;

    internal static int PooledCount => _pool.Count;

    /// <summary>A pending promise, from the pool when one is idle there.</summary>
    public static Promise Create() => _pool.Take(_makeNew);

    /// <summary>The one shared resolved promise, for when there is nothing to wait for.</summary>
    public static IPromise Resolved()
    {
        if (_resolvedPromise._core.State != PromiseState.Resolved)
        {
            _resolvedPromise.Resolve();
        }

        return _resolvedPromise;
    }

    public static IPromise Rejected(Exception exception)
    {
        var promise = Create();
        promise.Reject(exception);
        return promise;
    }

    public static IPromise All(IPromise[] promises) => All((IEnumerable<IPromise>)promises, null);

    /// <summary>
    /// Resolved when every input has resolved, rejected by the first that rejects. The sequence is walked twice,
    /// once to count and once to attach; a sequence that makes its promises while walked makes them twice.
    /// </summary>
    public static IPromise All(IEnumerable<IPromise> promises, Action<float>? progress = null) =>
        AllOf(promises, progress, static (p, onSuccess) => p.Then(onSuccess));

    public static IPromise All<T>(IPromise<T>[] promises) => All((IEnumerable<IPromise<T>>)promises, null);

    public static IPromise All<T>(IEnumerable<IPromise<T>> promises, Action<float>? progress = null) =>
        AllOf(promises, progress, static (p, onSuccess) => p.Then(_ => onSuccess()));

    public static IPromise Race(IPromise[] promises) => Race((IEnumerable<IPromise>)promises);

    /// <summary>Settled like the first input that settles; an empty input never settles.</summary>
    public static IPromise Race(IEnumerable<IPromise> promises) =>
        RaceOf(promises, static (p, onSuccess) => p.Then(onSuccess));

    public static IPromise Race<T>(IPromise<T>[] promises) => Race((IEnumerable<IPromise<T>>)promises);

    public static IPromise Race<T>(IEnumerable<IPromise<T>> promises) =>
        RaceOf(promises, static (p, onSuccess) => p.Then(_ => onSuccess()));

    public void Resolve()
    {
        if (_core.State != PromiseState.Pending)
        {
            PromiseTexts.RefuseResolve(_core.State);
            return;
        }

        _core.State = PromiseState.Resolved;
        var current = _core.Life;
        for (var i = 0; i < _core.Callbacks.Count && current == _core.Life; i++)
        {
            if (_core.Callbacks.At(i, out var kind) is var callback && kind is CallbackKind.Done or CallbackKind.Always)
            {
                ((Action)callback)();
            }
        }

        AfterPass(current);
    }

    /// <summary>Resolves at the dispatcher's next frame, also when called on the main thread.</summary>
    public void ResolveOnMainThread() => Dispatcher.RunOnMainThread(Resolve);

    public void Reject(Exception exception, bool waitForMainThread = false)
    {
        if (_core.State != PromiseState.Pending)
        {
            PromiseTexts.RefuseReject(_core.State);
            return;
        }

        if (waitForMainThread && !Dispatcher.IsOnMainThread)
        {
            Dispatcher.RunOnMainThread(() => Reject(exception, false));
            return;
        }

        AfterPass(_core.RejectAndRun(exception, _always));
    }

    public void ReportProgress(float progress) => _core.ReportProgress(progress, typed: false);

    public void Done(Action? action)
    {
        if (_core.AddOrRunNow(action, CallbackKind.Done, PromiseState.Resolved))
        {
            action();
        }
    }

    public void Progress(Action<float>? action) => _core.OnProgress(action);

    public void Catch(Action<Exception>? action) => _core.OnFail(action);

    public void Always(Action? action)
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
            action();
        }
    }

    public IPromise Then(Action? onSuccess = null, Action<Exception>? onError = null)
    {
        var next = Create();
        Progress(next.ReportProgress);
        Done(() =>
        {
            onSuccess?.Invoke();
            next.Resolve();
        });
        Catch(e =>
        {
            onError?.Invoke(e);
            next.Reject(e);
        });
        return next;
    }

    public IPromise Channel(Promise otherPromise)
    {
        ArgumentNullException.ThrowIfNull(otherPromise);
        Progress(otherPromise.ReportProgress);
        Done(otherPromise.Resolve);
        Catch(e => otherPromise.Reject(e));
        return this;
    }

    /// <summary>Back to a fresh pending state with no callbacks; the id stays.</summary>
    public void Dispose() => _core.Reset();

    /// <summary>Fills the pool at application load. Runs once per process.</summary>
    internal static void Init()
    {
        if (Interlocked.Exchange(ref _initialized, 1) == 0)
        {
            _pool.Fill(POOL_CAPACITY, _makeNew);
        }
    }

    internal static int NextId() => Interlocked.Increment(ref _autoId) - 1;

    /// <summary>
    /// Links one input of a combinator: <paramref name="onFail"/> goes on the promise that the input's <c>Then</c>
    /// returned. When the input is one of ours, that promise is reachable only through the input's forwarding
    /// callbacks, which never run again once it has settled, so it goes back to the pool then.
    /// </summary>
    internal static void Follow(object input, IPromise link, Action<Exception> onFail)
    {
        link.Catch(onFail);
        if (input is IKernelPromise && link is Promise own)
        {
            own.ReleaseWhenSettled();
        }
    }

    /// <summary>Resets the promise, gives it a new id and pools it. Only for a caller that holds the last reference.</summary>
    internal void Release() => _pool.Return(this, _renew);

    private static IPromise AllOf<TInput>(IEnumerable<TInput> promises, Action<float>? progress, Func<TInput, Action, IPromise> then)
        where TInput : class
    {
        ArgumentNullException.ThrowIfNull(promises);
        var total = 0;
        foreach (var _ in promises)
        {
            total++;
        }

        if (total == 0)
        {
            return Resolved();
        }

        var all = new AllState(Create(), total, progress);
        foreach (var p in promises)
        {
            Follow(p, then(p, all.Succeeded), all.Failed);
        }

        return all.Result;
    }

    private static IPromise RaceOf<TInput>(IEnumerable<TInput> promises, Func<TInput, Action, IPromise> then)
        where TInput : class
    {
        ArgumentNullException.ThrowIfNull(promises);
        var race = new RaceState(Create());
        foreach (var p in promises)
        {
            Follow(p, then(p, race.Succeeded), race.Failed);
        }

        return race.Result;
    }

    private void ReleaseWhenSettled()
    {
        if (_core.State == PromiseState.Pending)
        {
            _core.ReleaseWhenSettled = true;
        }
        else
        {
            Release();
        }
    }

    private void AfterPass(int passLife)
    {
        if (_core.ReleaseWhenSettled && passLife == _core.Life)
        {
            Release();
        }
    }

    /// <summary>Settles its result like the first input that settles.</summary>
    private class RaceState
    {
        public RaceState(Promise result)
        {
            Result = result;
            Succeeded = OnSucceeded;
            Failed = OnFailed;
        }

        public Promise Result { get; }

        public Action Succeeded { get; }

        public Action<Exception> Failed { get; }

        protected virtual void OnSucceeded()
        {
            if (Result._core.State == PromiseState.Pending)
            {
                Result.Resolve();
            }
        }

        private void OnFailed(Exception e)
        {
            if (Result._core.State == PromiseState.Pending)
            {
                Result.Reject(e);
            }
        }
    }

    /// <summary>A race whose success waits for every input.</summary>
    private sealed class AllState : RaceState
    {
        private readonly int _total;
        private readonly Action<float>? _progress;
        private int succeeded;

        public AllState(Promise result, int total, Action<float>? progress)
            : base(result)
        {
            _total = total;
            _progress = progress;
        }

        // Successes after a rejection still count and still report, so the callback sees how far the inputs got.
        protected override void OnSucceeded()
        {
            succeeded++;
            _progress?.Invoke(succeeded / (float)_total);
            if (succeeded >= _total)
            {
                base.OnSucceeded();
            }
        }
    }
}
