namespace Plinth.Core;

/// <summary>
/// A bounded map that forgets the least recently used entry once it is full. Display texts are memoised
/// per amount, and a long session shows an unbounded number of distinct amounts, so the memo must not grow
/// without limit. Guarded by one lock: texts are asked for from log calls on other threads too.
/// </summary>
internal sealed class LruMemo<TKey, TValue>
    where TKey : notnull
{
    private readonly Dictionary<TKey, LinkedListNode<KeyValuePair<TKey, TValue>>> _map;
    private readonly LinkedList<KeyValuePair<TKey, TValue>> _order = new();
    private readonly object _gate = new();

    public LruMemo(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Capacity = capacity;
        _map = new Dictionary<TKey, LinkedListNode<KeyValuePair<TKey, TValue>>>(Math.Min(capacity, 100));
    }

    public int Capacity { get; }

    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _map.Count;
            }
        }
    }

    public bool TryGet(TKey key, out TValue value)
    {
        lock (_gate)
        {
            if (_map.TryGetValue(key, out var node))
            {
                if (node != _order.First)
                {
                    _order.Remove(node);
                    _order.AddFirst(node);
                }

                value = node.Value.Value;
                return true;
            }
        }

        value = default!;
        return false;
    }

    public void Set(TKey key, TValue value)
    {
        lock (_gate)
        {
            if (_map.TryGetValue(key, out var existing))
            {
                _order.Remove(existing);
                existing.Value = new KeyValuePair<TKey, TValue>(key, value);
                _order.AddFirst(existing);
                return;
            }

            LinkedListNode<KeyValuePair<TKey, TValue>> node;
            if (_map.Count >= Capacity)
            {
                // Reuse the evicted node so a full memo allocates nothing per new entry.
                node = _order.Last!;
                _order.RemoveLast();
                _map.Remove(node.Value.Key);
                node.Value = new KeyValuePair<TKey, TValue>(key, value);
            }
            else
            {
                node = new LinkedListNode<KeyValuePair<TKey, TValue>>(new KeyValuePair<TKey, TValue>(key, value));
            }

            _order.AddFirst(node);
            _map[key] = node;
        }
    }
}
