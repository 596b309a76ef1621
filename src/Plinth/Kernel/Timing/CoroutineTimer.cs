using System.Collections;
using Engine;
using Plinth.Core;
using ITimer = Plinth.Core.ITimer;

namespace Plinth.CoroutineTimer;

/// <summary>
/// The timer: each wait is a routine on this component that resolves a pooled promise. Starts, stops and
/// main-thread hops go through one locked queue that the frame step drains on the main thread.
/// </summary>
/// <remarks>
/// The drain takes the waiting work out in batches and runs each batch outside the lock: a handler that blocks on
/// a thread which is itself enqueueing would otherwise deadlock. Work enqueued during the drain (a handler starting
/// a further wait) still runs in the same frame, because the drain goes on until the queue is empty.
/// </remarks>
[DefaultModule]
[DisallowCustomModuleBehaviours]
public class CoroutineTimer : BehaviourModule, ITimer
{
    private const int TableCapacity = 64;
    private const int QueueCapacity = 16;

    private static readonly Action _nothing = static () => { };

    private readonly Dictionary<int, RoutineHandle> _activeCoroutines = new(TableCapacity);
    private readonly object _gate = new();
    private Queue<Action> actionQueue = new(QueueCapacity);
    private Queue<Action> batch = new(QueueCapacity);
    private volatile bool queued;
    private Action onUpdate = _nothing;

    event Action ITimer.OnUpdate
    {
        add
        {
            Action current, updated;
            do
            {
                current = onUpdate;
                updated = (Action)Delegate.Combine(current, value);
            }
            while (!ReferenceEquals(Interlocked.CompareExchange(ref onUpdate, updated, current), current));
        }

        remove
        {
            Action current, updated;
            do
            {
                current = onUpdate;
                updated = (Action?)Delegate.Remove(current, value) ?? _nothing;
            }
            while (!ReferenceEquals(Interlocked.CompareExchange(ref onUpdate, updated, current), current));
        }
    }

    /// <summary>Routines started and not yet finished or cancelled.</summary>
    internal int ActiveRoutineCount => _activeCoroutines.Count;

    public IPromise WaitFor(float seconds) => Start(new SecondsWait(this, Promise.Create(), seconds, realTime: false));

    public IPromise WaitForUnscaled(float seconds) => Start(new SecondsWait(this, Promise.Create(), seconds, realTime: true));

    public IPromise WaitForNextFrame() => Start(new EndOfFrameWait(this, Promise.Create()));

    public IPromise WaitUntil(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return Start(new ConditionWait(this, Promise.Create(), condition));
    }

    public IPromise Evaluate(float duration, Action<float> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Start(new EvaluateWait(this, Promise.Create(), duration, callback));
    }

    public IPromise WaitForAll(IEnumerable<Action> actions)
    {
        ArgumentNullException.ThrowIfNull(actions);
        return Start(new AllWait(this, Promise.Create(), actions));
    }

    public IPromise WaitForMainThread()
    {
        var promise = Promise.Create();
        Enqueue(promise.Resolve);
        return promise;
    }

    public bool Cancel(IPromise? promise)
    {
        if (promise == null || !_activeCoroutines.Remove(promise.Id, out var handle))
        {
            return false;
        }

        Enqueue(handle.Stop);
        return true;
    }

    protected override void OnUpdate()
    {
        onUpdate();
        Drain();
    }

    private IPromise Start(TimerWait wait)
    {
        Enqueue(wait.Begin);
        return wait.Promise;
    }

    private void Enqueue(Action action)
    {
        lock (_gate)
        {
            actionQueue.Enqueue(action);
            queued = true;
        }
    }

    private void Drain()
    {
        while (queued)
        {
            lock (_gate)
            {
                (actionQueue, batch) = (batch, actionQueue);
                queued = false;
            }

            while (batch.Count > 0)
            {
                var action = batch.Dequeue();
                try
                {
                    action();
                }
                catch (Exception e)
                {
                    // One failing piece of work must not hold up the rest, nor run again.
                    EngineLog.LogException(e);
                }
            }
        }
    }

    private void Run(TimerWait wait)
    {
        var handle = StartRoutine(wait);

        // A wait that ended in its first step has already left; recording it would leave a dead entry behind.
        if (handle.IsRunning)
        {
            _activeCoroutines[wait.Id] = handle;
        }
    }

    private void Forget(int id) => _activeCoroutines.Remove(id);

    /// <summary>One wait as a routine. It leaves the table when it ends, by success or by failure.</summary>
    private abstract class TimerWait : IEnumerator
    {
        private readonly CoroutineTimer _timer;

        protected TimerWait(CoroutineTimer timer, Promise promise)
        {
            _timer = timer;
            Promise = promise;
            Id = promise.Id;
            Begin = () => timer.Run(this);
        }

        public Promise Promise { get; }

        public int Id { get; }

        public Action Begin { get; }

        public object? Current { get; protected set; }

        public bool MoveNext()
        {
            try
            {
                if (Step())
                {
                    return true;
                }
            }
            catch (Exception e)
            {
                // The wait ends unresolved: its promise stays pending.
                _timer.Forget(Id);
                End();
                EngineLog.LogException(e);
                return false;
            }

            _timer.Forget(Id);
            End();
            Promise.Resolve();
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        /// <summary>Runs one step; true when it set <see cref="Current"/> to wait on, false when the wait is over.</summary>
        protected abstract bool Step();

        protected virtual void End()
        {
        }
    }

    private sealed class SecondsWait : TimerWait
    {
        private readonly object _wait;
        private bool waited;

        public SecondsWait(CoroutineTimer timer, Promise promise, float seconds, bool realTime)
            : base(timer, promise) => _wait = realTime ? new WaitRealSeconds(seconds) : new WaitSeconds(seconds);

        protected override bool Step()
        {
            if (waited)
            {
                return false;
            }

            waited = true;
            Current = _wait;
            return true;
        }
    }

    private sealed class EndOfFrameWait : TimerWait
    {
        private bool waited;

        public EndOfFrameWait(CoroutineTimer timer, Promise promise)
            : base(timer, promise)
        {
        }

        protected override bool Step()
        {
            if (waited)
            {
                return false;
            }

            waited = true;
            Current = WaitEndOfFrame.Instance;
            return true;
        }
    }

    private sealed class ConditionWait : TimerWait
    {
        private readonly Func<bool> _condition;

        public ConditionWait(CoroutineTimer timer, Promise promise, Func<bool> condition)
            : base(timer, promise) => _condition = condition;

        protected override bool Step() => !_condition();
    }

    private sealed class EvaluateWait : TimerWait
    {
        private readonly float _duration;
        private readonly Action<float> _callback;
        private float t;
        private bool started;

        public EvaluateWait(CoroutineTimer timer, Promise promise, float duration, Action<float> callback)
            : base(timer, promise)
        {
            _duration = duration;
            _callback = callback;
        }

        protected override bool Step()
        {
            if (started && (t > 1f || float.IsNaN(t)))
            {
                _callback(1f);
                return false;
            }

            started = true;
            _callback(t);
            t += Time.DeltaTime / _duration;
            return true;
        }
    }

    private sealed class AllWait : TimerWait
    {
        private readonly IEnumerable<Action> _actions;
        private IEnumerator<Action>? enumerator;
        private int count;
        private int done;

        public AllWait(CoroutineTimer timer, Promise promise, IEnumerable<Action> actions)
            : base(timer, promise) => _actions = actions;

        protected override bool Step()
        {
            if (enumerator == null)
            {
                if (!_actions.TryGetNonEnumeratedCount(out count))
                {
                    count = 0;
                    foreach (var _ in _actions)
                    {
                        count++;
                    }
                }

                enumerator = _actions.GetEnumerator();
            }

            if (!enumerator.MoveNext())
            {
                return false;
            }

            enumerator.Current();
            done++;
            Promise.ReportProgress(done / (float)count);
            return true;
        }

        protected override void End() => enumerator?.Dispose();
    }
}
