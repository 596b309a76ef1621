using Engine;
using Plinth.Core;

namespace Plinth.Core.Pooling;

/// <summary>An unregistered pool of members of one class: the item returned last is taken first.</summary>
public class SimplePool<P> : IPool
    where P : class, IPooled
{
    private static readonly Action<P> _nothing = static _ => { };

    private readonly Func<P> _instanceHandler;
    private readonly Stack<P> _instances = new();
    private readonly List<IPooled> _activeObjects = new();
    private readonly Action _createOne;

    public SimplePool(Func<P> instanceHandler)
    {
        _instanceHandler = instanceHandler ?? throw new ArgumentNullException(nameof(instanceHandler));
        _createOne = CreateItem;
    }

    /// <summary>Raised with every item filed as idle, new ones included.</summary>
    public event Action<P> OnItemReturnedToPool = _nothing;

    public int CurrentCapacity => _instances.Count;

    public P Take()
    {
        if (_instances.Count == 0)
        {
            CreateItem();
        }

        var item = _instances.Pop();
        item.TakeFromPool();
        _activeObjects.Add(item);
        return item;
    }

    public T? Take<T>()
        where T : class, IPooled => Take() as T;

    /// <summary>
    /// Files a taken item as idle. An item that is not taken (a second return) is logged and ignored: filing it
    /// again would hand it to two users.
    /// </summary>
    public void Return(IPooled pooledObject)
    {
        if (pooledObject is not P item)
        {
            PoolLog.Foreign(pooledObject, typeof(P));
            return;
        }

        if (!_activeObjects.Remove(item))
        {
            PoolLog.NotTaken(item, typeof(P));
            return;
        }

        _instances.Push(item);
        OnItemReturnedToPool(item);
    }

    public void WarmUp(int capacity) => PoolWarmUp.Now(capacity, _createOne);

    public IPromise WarmUpAsync(int capacity) => PoolWarmUp.Spread(capacity, _createOne);

    /// <summary>Returns every taken item, the last taken first.</summary>
    public void ReturnAll()
    {
        var taken = _activeObjects.ToArray();
        for (var i = taken.Length - 1; i >= 0; i--)
        {
            taken[i].ReturnToPool();
        }
    }

    /// <summary>Disposes the idle items (an item's failure reaches the caller) and forgets the taken ones.</summary>
    public void Dispose()
    {
        while (_instances.Count > 0)
        {
            _instances.Pop().Dispose();
        }

        _activeObjects.Clear();
    }

    // A new item counts as taken until its first return files it, like any other returned item.
    private void CreateItem()
    {
        var item = _instanceHandler() ?? throw new InvalidOperationException("The pool's factory function gave no item.");
        _activeObjects.Add(item);
        item.Init(this);
        item.ReturnToPool();
    }
}
