namespace Plinth.Core;

/// <summary>
/// The idle promises of one promise type, last in first out. The lock is held only while a promise is popped, made or
/// reset and pushed, never while callbacks run.
/// </summary>
internal sealed class PromisePool<TPromise>
    where TPromise : class
{
    private readonly Stack<TPromise> _pool;
    private readonly object _locker = new();

    public PromisePool(int capacity) => _pool = new Stack<TPromise>(capacity);

    public int Count
    {
        get
        {
            lock (_locker)
            {
                return _pool.Count;
            }
        }
    }

    public TPromise Take(Func<TPromise> make)
    {
        lock (_locker)
        {
            return _pool.Count > 0 ? _pool.Pop() : make();
        }
    }

    public void Return(TPromise promise, Action<TPromise> reset)
    {
        lock (_locker)
        {
            reset(promise);
            _pool.Push(promise);
        }
    }

    public void Fill(int count, Func<TPromise> make)
    {
        lock (_locker)
        {
            for (var i = 0; i < count; i++)
            {
                _pool.Push(make());
            }
        }
    }
}
