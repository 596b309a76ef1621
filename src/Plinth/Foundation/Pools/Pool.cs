using System.Runtime.CompilerServices;
using Engine;
using Plinth.Core;

namespace Plinth.Core.Pooling;

/// <summary>
/// A pool of members made by a factory function: the item returned first is taken first. Pools made with
/// <see cref="Create"/> are registered with the engine host running at the time, so that host's view factory can
/// step every taken view and the application can dispose them all when it unloads; the static registry members
/// answer for the running host. Taken items are kept in the order they were taken, with the places of returned
/// ones left empty until no walk is under way, so walking them copies nothing.
/// </summary>
public class Pool : IPool
{
    // Pools made while no host runs (set-up code, tests of pools alone) share one registry.
    private static readonly List<Pool> _hostlessPools = new();
    private static readonly ConditionalWeakTable<EngineHost, List<Pool>> _poolsByHost = new();

    // An application that is destroyed disposes the registered pools, after the asset cache lets go (stage 0).
    static Pool() => AppTeardown.Register(DisposeAllPools, stage: 1);

    private readonly Func<IPooled> _createInstanceHandler;
    private readonly Queue<IPooled> _poolQueue = new();
    private readonly Dictionary<IPooled, int> _activeSlots = new(ReferenceEqualityComparer.Instance);
    private readonly List<IPooled?> _activeItems = new();
    private readonly Action _createOne;
    private int _walks;
    private int _emptySlots;

    public Pool(Func<IPooled> createInstanceHandler)
    {
        _createInstanceHandler = createInstanceHandler ?? throw new ArgumentNullException(nameof(createInstanceHandler));
        _createOne = CreateItem;
    }

    public static int PoolsCount => RegisteredIn(EngineHost.Current).Count;

    public int CurrentCapacity => _poolQueue.Count;

    /// <summary>A new, empty pool, entered in the registry of the running host.</summary>
    public static Pool Create(Func<IPooled> createInstanceHandler)
    {
        var pool = new Pool(createInstanceHandler);
        RegisteredIn(EngineHost.Current).Add(pool);
        return pool;
    }

    public static Pool GetPool(int i)
    {
        var pools = RegisteredIn(EngineHost.Current);
        return i >= 0 && i < pools.Count ? pools[i] : throw new ArgumentOutOfRangeException(nameof(i), i, "No registered pool has this index.");
    }

    /// <summary>The pools registered with a host (none: those made while no host ran), in the order they were made.</summary>
    public static IReadOnlyList<Pool> PoolsOf(EngineHost? host) => RegisteredIn(host);

    /// <summary>Disposes every registered pool of the running host in order, logging one that fails, then empties the registry.</summary>
    public static void DisposeAllPools()
    {
        var pools = RegisteredIn(EngineHost.Current);
        foreach (var pool in pools.ToArray())
        {
            try
            {
                pool.Dispose();
            }
            catch (Exception e)
            {
                EngineLog.LogError(e.Message);
            }
        }

        pools.Clear();
    }

    public IPooled Take()
    {
        if (_poolQueue.Count == 0)
        {
            CreateItem();
        }

        var item = _poolQueue.Dequeue();
        item.TakeFromPool();
        MarkTaken(item);
        return item;
    }

    public T? Take<T>()
        where T : class, IPooled => Take() as T;

    /// <summary>Files a taken item as idle; an item that is not taken (returned twice) is ignored.</summary>
    public void Return(IPooled pooledObject)
    {
        if (pooledObject != null && _activeSlots.Remove(pooledObject, out var slot))
        {
            _activeItems[slot] = null;
            _emptySlots++;
            CompactIfIdle();
            _poolQueue.Enqueue(pooledObject);
        }
    }

    public void WarmUp(int capacity) => PoolWarmUp.Now(capacity, _createOne);

    public IPromise WarmUpAsync(int capacity) => PoolWarmUp.Spread(capacity, _createOne);

    public void ReturnAll()
    {
        // Items taken while this runs (by a return hook) stay taken, as they were not taken when it began.
        _walks++;
        try
        {
            var count = _activeItems.Count;
            for (var i = 0; i < count; i++)
            {
                _activeItems[i]?.ReturnToPool();
            }
        }
        finally
        {
            _walks--;
            CompactIfIdle();
        }
    }

    /// <summary>Disposes the idle items, ignoring what one of them throws; taken items stay taken.</summary>
    public void Dispose()
    {
        foreach (var item in _poolQueue)
        {
            try
            {
                item.Dispose();
            }
            catch (Exception)
            {
                // An item that cannot let go must not keep the others.
            }
        }

        _poolQueue.Clear();
    }

    /// <summary>
    /// Calls <paramref name="handler"/> for every item taken when the walk began and still taken when its turn
    /// comes, so a handler may take or return items of this pool (a view returning itself) without breaking the walk.
    /// </summary>
    public void ForEachActiveItem(Action<IPooled> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var count = _activeItems.Count;
        if (count == _emptySlots)
        {
            return;
        }

        // Items taken during the walk go after its end; returned ones leave their place empty until no walk is left.
        _walks++;
        try
        {
            for (var i = 0; i < count; i++)
            {
                if (_activeItems[i] is { } item)
                {
                    handler(item);
                }
            }
        }
        finally
        {
            _walks--;
            CompactIfIdle();
        }
    }

    public IEnumerable<T> GetActiveItems<T>()
        where T : class
    {
        foreach (var item in _activeSlots.Keys)
        {
            if (item is T match)
            {
                yield return match;
            }
        }
    }

    private static List<Pool> RegisteredIn(EngineHost? host) => host == null ? _hostlessPools : _poolsByHost.GetValue(host, static _ => new List<Pool>());

    private void MarkTaken(IPooled item)
    {
        if (_activeSlots.TryAdd(item, _activeItems.Count))
        {
            _activeItems.Add(item);
        }
    }

    /// <summary>Closes the empty places of returned items once they are many and no walk holds positions.</summary>
    private void CompactIfIdle()
    {
        if (_walks > 0 || _emptySlots == 0 || _emptySlots * 2 < _activeItems.Count)
        {
            return;
        }

        var kept = 0;
        for (var i = 0; i < _activeItems.Count; i++)
        {
            if (_activeItems[i] is { } item)
            {
                _activeItems[kept] = item;
                _activeSlots[item] = kept;
                kept++;
            }
        }

        _activeItems.RemoveRange(kept, _activeItems.Count - kept);
        _emptySlots = 0;
    }

    /// <summary>A new item goes in through the return path, so its return hooks run; it counts as taken until then.</summary>
    private void CreateItem()
    {
        var item = _createInstanceHandler() ?? throw new InvalidOperationException("The pool's factory function gave no item.");
        MarkTaken(item);
        item.Init(this);
        item.ReturnToPool();
    }
}
