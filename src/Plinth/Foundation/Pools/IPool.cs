using Plinth.Core;

namespace Plinth.Core.Pooling;

/// <summary>An object pool: members are taken and given back instead of being made and destroyed.</summary>
public interface IPool
{
    /// <summary>The number of idle items.</summary>
    int CurrentCapacity { get; }

    /// <summary>Takes an item (making one when none is idle), handed out as a T; none when it is not a T.</summary>
    T? Take<T>()
        where T : class, IPooled;

    /// <summary>Files a taken item as idle.</summary>
    void Return(IPooled pooledObject);

    /// <summary>Creates this many idle items now.</summary>
    void WarmUp(int capacity);

    /// <summary>Creates this many idle items, one per frame, through the application's timer.</summary>
    IPromise WarmUpAsync(int capacity);

    /// <summary>Returns every taken item.</summary>
    void ReturnAll();

    /// <summary>Releases the idle items for good; taken items are left alone.</summary>
    void Dispose();
}
