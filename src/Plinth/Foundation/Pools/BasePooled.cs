/*
 * Tracks whether a pooled object is taken and which pool it goes back to, with hooks for
 * subclasses; Init must come before ReturnToPool for the object to reach a pool.
 */
namespace Plinth.Core.Pooling;

/// <summary>Base of plain pool members: <see cref="Active"/> follows taking and returning.</summary>
public abstract class BasePooled : IPooled
{
    private IPool? pool;

    /// <summary>True while taken.</summary>
    public bool Active { get; set; }

    public virtual int InitialPoolCapacity => 100;

    public void Init(IPool pool) => this.pool = pool;

    public void TakeFromPool()
    {
        Active = true;
        OnTakenFromPool();
    }

    public void ReturnToPool()
    {
        Active = false;
        pool?.Return(this);
        // Runs after the pool's Return call, with Active already false, and also when no pool was
        // set.
        OnReturnedToPool();
    }

    public virtual void Dispose()
    {
    }

    protected virtual void OnTakenFromPool()
    {
    }

    protected virtual void OnReturnedToPool()
    {
    }
}
