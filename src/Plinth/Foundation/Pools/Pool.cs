using Engine;
using Plinth.Core;

namespace Plinth.Core.Pooling;

/// <summary>
/// A pool of members made by a factory function: the item returned first is taken first. Pools made with
/// <see cref="Create"/> are registered, so the view factory can step every taken view and the application can
/// dispose them all when it unloads.
/// </summary>
public class Pool : IPool
{
    private static readonly List<Pool> _pools = new();

    // An application that is destroyed disposes the registered pools, after the asset cache lets go (stage 0).
    static Pool() => AppTeardown.Register(DisposeAllPools, stage: 1);

    private readonly Func<IPooled> _createInstanceHandler;
    private readonly Queue<IPooled> _poolQueue = new();
    private readonly HashSet<IPooled> _activeItems = new(ReferenceEqualityComparer.Instance);
    private readonly List<IPooled> _snapshot = new();
    private readonly Action _createOne;
    private bool walking;

    public Pool(Func<IPooled> createInstanceHandler)
    {
        _createInstanceHandler = createInstanceHandler ?? throw new ArgumentNullException(nameof(createInstanceHandler));
        _createOne = CreateItem;
    }

    public static int PoolsCount => _pools.Count;

    public int CurrentCapacity => _poolQueue.Count;

    /// <summary>A new, empty pool, entered in the registry.</summary>
    public static Pool Create(Func<IPooled> createInstanceHandler)
    {
        var pool = new Pool(createInstanceHandler);
        _pools.Add(pool);
        return pool;
    }

    public static Pool GetPool(int i) =>
        i >= 0 && i < _pools.Count ? _pools[i] : throw new ArgumentOutOfRangeException(nameof(i), i, "No registered pool has this index.");

    /// <summary>Disposes every registered pool in order, logging one that fails, then empties the registry.</summary>
    public static void DisposeAllPools()
    {
        foreach (var pool in _pools.ToArray())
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

        _pools.Clear();
    }

    public IPooled Take()
    {
        if (_poolQueue.Count == 0)
        {
            CreateItem();
        }

        var item = _poolQueue.Dequeue();
        item.TakeFromPool();
        _activeItems.Add(item);
        return item;
    }

    public T? Take<T>()
        where T : class, IPooled => Take() as T;

    /// <summary>Files a taken item as idle; an item that is not taken (returned twice) is ignored.</summary>
    public void Return(IPooled pooledObject)
    {
        if (pooledObject != null && _activeItems.Remove(pooledObject))
        {
            _poolQueue.Enqueue(pooledObject);
        }
    }

    public void WarmUp(int capacity) => PoolWarmUp.Now(capacity, _createOne);

    public IPromise WarmUpAsync(int capacity) => PoolWarmUp.Spread(capacity, _createOne);

    public void ReturnAll()
    {
        foreach (var item in _activeItems.ToArray())
        {
            item.ReturnToPool();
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
        if (_activeItems.Count == 0)
        {
            return;
        }

        // A walk inside a walk of the same pool gets a list of its own.
        var outer = walking;
        var items = outer ? new List<IPooled>(_activeItems) : _snapshot;
        if (!outer)
        {
            _snapshot.AddRange(_activeItems);
        }

        walking = true;
        try
        {
            foreach (var item in items)
            {
                if (_activeItems.Contains(item))
                {
                    handler(item);
                }
            }
        }
        finally
        {
            walking = outer;
            if (!outer)
            {
                _snapshot.Clear();
            }
        }
    }

    public IEnumerable<T> GetActiveItems<T>()
        where T : class
    {
        foreach (var item in _activeItems)
        {
            if (item is T match)
            {
                yield return match;
            }
        }
    }

    /// <summary>A new item goes in through the return path, so its return hooks run; it counts as taken until then.</summary>
    private void CreateItem()
    {
        var item = _createInstanceHandler() ?? throw new InvalidOperationException("The pool's factory function gave no item.");
        _activeItems.Add(item);
        item.Init(this);
        item.ReturnToPool();
    }
}
