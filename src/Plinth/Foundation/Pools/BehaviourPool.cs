using Engine;
using Plinth.Core;

namespace Plinth.Core.Pooling;

/// <summary>
/// A pool of scene components whose idle items sit on inactive objects: last returned, first taken. A returned item
/// stays shown until it is taken again or <see cref="Reset"/> runs.
/// </summary>
public class BehaviourPool<P> : IPool
    where P : Component
{
    private readonly Func<P> _instanceHadnler;
    private readonly Stack<P> _instances = new();
    private readonly List<P> _activeObjects = new();
    private readonly Action _createOne;

    public BehaviourPool(Func<P> instanceHadnler)
    {
        _instanceHadnler = instanceHadnler ?? throw new ArgumentNullException(nameof(instanceHadnler));
        _createOne = CreateItem;
    }

    public int CurrentCapacity => _instances.Count;

    public P Take()
    {
        if (_instances.Count == 0)
        {
            CreateItem();
        }

        var item = _instances.Pop();
        item.Owner.SetActive(true);
        _activeObjects.Add(item);
        return item;
    }

    public T? Take<T>()
        where T : class, IPooled => Take() as T;

    /// <summary>Files a taken item as idle; an item that is not taken (a second return) is logged and ignored.</summary>
    public void Return(P item)
    {
        if (item == null || !_activeObjects.Remove(item))
        {
            PoolLog.NotTaken(item, typeof(P));
            return;
        }

        _instances.Push(item);
    }

    public void Return(IPooled pooledObject)
    {
        if (pooledObject is P item)
        {
            Return(item);
        }
        else
        {
            PoolLog.Foreign(pooledObject, typeof(P));
        }
    }

    public void WarmUp(int capacity) => PoolWarmUp.Now(capacity, _createOne);

    public IPromise WarmUpAsync(int capacity) => PoolWarmUp.Spread(capacity, _createOne);

    /// <summary>Returns every taken item, the last taken first: a pool member through its own return, any other directly.</summary>
    public void ReturnAll()
    {
        var taken = _activeObjects.ToArray();
        for (var i = taken.Length - 1; i >= 0; i--)
        {
            if (taken[i] is IPooled member)
            {
                member.ReturnToPool();
            }
            else
            {
                Return(taken[i]);
            }
        }
    }

    /// <summary>Hides every taken item and files it as idle.</summary>
    public void Reset()
    {
        foreach (var item in _activeObjects)
        {
            item.Owner.SetActive(false);
            _instances.Push(item);
        }

        _activeObjects.Clear();
    }

    /// <summary>Destroys the idle items with their objects and forgets the taken ones.</summary>
    public void Dispose()
    {
        while (_instances.Count > 0)
        {
            var item = _instances.Pop();
            if (item.IsAlive)
            {
                SceneObject.Destroy(item.Owner);
            }
        }

        _activeObjects.Clear();
    }

    private void CreateItem()
    {
        var item = _instanceHadnler() ?? throw new InvalidOperationException("The pool's factory function gave no item.");
        item.Owner.SetActive(false);
        _instances.Push(item);
    }
}
