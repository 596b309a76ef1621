using System.Buffers;
using Engine;
using Plinth.Core;
using Plinth.Core.Pooling;

namespace Plinth.Gravelmoor.Controllers;

/// <summary>
/// One worker of a factory's batch: waits its turn, travels for the factory's transport time, hands its power to the
/// factory's stock and goes back to its pool. The factory's tick drives it.
/// </summary>
public class WorkerTransport : IPooled, IWorkerTransport
{
    private static readonly Action _noStart = static () => { };

    private readonly FactoryController _factoryController;

    // Kept as a list, not a combined delegate: a worker is taken from its pool many times a minute and each trip
    // gains and loses the same few handlers, which a delegate chain would allocate anew every time.
    private readonly List<Action<IWorkerTransport>> _finishHandlers = new(2);
    private IPool? _pool;
    private float _timer;
    private float _delay;
    private float _transportationTime;
    private float _creationTime;
    private float _originalDelay;

    public WorkerTransport(FactoryController factory)
    {
        _factoryController = factory ?? throw new ArgumentNullException(nameof(factory));
    }

    /// <summary>Raised when a positive waiting delay runs out.</summary>
    public event Action OnStarted = _noStart;

    /// <summary>Raised when it goes back to the pool; its subscribers are dropped right after.</summary>
    public event Action<IWorkerTransport> OnFinished
    {
        add
        {
            if (value != null)
            {
                _finishHandlers.Add(value);
            }
        }

        remove
        {
            // As with delegates: the last one added that equals it goes.
            var i = value == null ? -1 : _finishHandlers.LastIndexOf(value);
            if (i >= 0)
            {
                _finishHandlers.RemoveAt(i);
            }
        }
    }

    public BigNumber Power { get; private set; }

    /// <summary>How many workers its factory had on their way when it was made (a hint, not unique).</summary>
    public int Order { get; private set; }

    public long NumberInBatch { get; private set; }

    public bool Active { get; set; }

    public int InitialPoolCapacity => 1;

    /// <summary>When the trip starts, in the engine's game time.</summary>
    public float StartTime => _creationTime + _originalDelay;

    public IFactory Factory => _factoryController;

    public float TimeNormalized => _transportationTime > 0f ? _timer / _transportationTime : 0f;

    public void Init(IPool pool) => _pool = pool;

    public void TakeFromPool()
    {
        _timer = 0f;
        Active = true;
        Power = default;
    }

    public void ReturnToPool()
    {
        RaiseFinished();
        _finishHandlers.Clear();
        OnStarted = _noStart;
        Active = false;
        _pool?.Return(this);
    }

    public void Dispose()
    {
        _finishHandlers.Clear();
        OnStarted = _noStart;
        GC.SuppressFinalize(this);
    }

    public void BeginWork(float delay, BigNumber power, float transportationTime, int order, long numberInBatch)
    {
        NumberInBatch = numberInBatch;
        _creationTime = EngineHost.Current is { } host ? (float)host.Time.TimeSinceStart : 0f;
        _originalDelay = delay;
        _delay = delay;
        Power = power;
        _transportationTime = transportationTime;
        Order = order;
    }

    /// <summary>One step of <paramref name="delta"/> seconds, already scaled by the factory's move speed.</summary>
    public void Process(float delta, out bool finishedWork)
    {
        finishedWork = false;
        if (_delay > 0f)
        {
            // The part of the step beyond the delay is not carried over: travel starts at the next step.
            _delay -= delta;
            if (_delay <= 0f)
            {
                OnStarted();
            }

            return;
        }

        _timer += delta;
        if (_timer >= _transportationTime)
        {
            _factoryController.DeliverWorker(this);
            ReturnToPool();
            finishedWork = true;
        }
    }

    /// <summary>The handlers as they were when it was raised, whatever they add or remove meanwhile.</summary>
    private void RaiseFinished()
    {
        var count = _finishHandlers.Count;
        if (count == 0)
        {
            return;
        }

        var handlers = ArrayPool<Action<IWorkerTransport>>.Shared.Rent(count);
        _finishHandlers.CopyTo(handlers);
        try
        {
            for (var i = 0; i < count; i++)
            {
                handlers[i](this);
            }
        }
        finally
        {
            Array.Clear(handlers, 0, count);
            ArrayPool<Action<IWorkerTransport>>.Shared.Return(handlers);
        }
    }

    public void MultiplyPower(float multiplier) => Power = Power.Value.MultiplyByFloat(multiplier, 1000);
}
