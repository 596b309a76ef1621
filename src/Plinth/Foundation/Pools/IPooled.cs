namespace Plinth.Core.Pooling;

/// <summary>A member of a pool. It hands itself back with <see cref="ReturnToPool"/>.</summary>
public interface IPooled
{
    /// <summary>Called once, when the pool creates the item, before its first return.</summary>
    void Init(IPool pool);

    void TakeFromPool();

    /// <summary>Gives the item back: the member calls its pool's <see cref="IPool.Return"/>.</summary>
    void ReturnToPool();

    /// <summary>The pool size the member type suggests.</summary>
    int InitialPoolCapacity { get; }

    /// <summary>Whether the item is in use and shown; setting it shows or hides the item.</summary>
    bool Active { get; set; }

    void Dispose();
}
