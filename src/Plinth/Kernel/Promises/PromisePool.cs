namespace Plinth.Core;

/// <summary>
/// The idle promises of one promise type, last in first out. The lock is held only while a promise is popped, made or
/// reset and pushed, never while callbacks run.
/// </summary>
internal sealed class PromisePool<TPromise>
    where TPromise : class
{
    private readonly Stack<TPromise> pool;
    private readonly object locker = new();

    public PromisePool(int capacity) => pool = new Stack<TPromise>(capacity);

    public int Count
    {
        get
        {
            lock (locker)
            {
                return pool.Count;
            }
        }
    }

    public TPromise Take(Func<TPromise> make)
    {
        lock (locker)
        {
            return pool.Count > 0 ? pool.Pop() : make();
        }
    }

    public void Return(TPromise promise, Action<TPromise> reset)
    {
        lock (locker)
        {
            reset(promise);
            pool.Push(promise);
        }
    }

    public void Fill(int count, Func<TPromise> make)
    {
        lock (locker)
        {
            for (var i = 0; i < count; i++)
            {
                pool.Push(make());
            }
        }
    }
}
