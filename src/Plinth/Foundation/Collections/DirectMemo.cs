namespace Plinth.Core;

/// <summary>
/// A fixed number of slots, each holding the last entry whose key hashed to it: a hit costs a hash and one
/// comparison, a miss overwrites the slot. Entries are immutable and swapped in whole, so readers and writers on
/// any thread need no lock (texts are asked for from log calls on other threads too). Amounts that change every
/// frame miss and cost the slot write only; amounts shown unchanged frame after frame hit.
/// </summary>
internal sealed class DirectMemo<TKey, TValue>
    where TKey : IEquatable<TKey>
{
    private readonly Entry?[] _slots;
    private readonly int _mask;

    /// <param name="capacity">The number of slots, rounded up to a power of two.</param>
    public DirectMemo(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        var size = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)capacity);
        _slots = new Entry?[size];
        _mask = size - 1;
    }

    public bool TryGet(TKey key, out TValue value)
    {
        var entry = Volatile.Read(ref _slots[Slot(key)]);
        if (entry != null && entry.Key.Equals(key))
        {
            value = entry.Value;
            return true;
        }

        value = default!;
        return false;
    }

    public void Set(TKey key, TValue value) => Volatile.Write(ref _slots[Slot(key)], new Entry(key, value));

    private int Slot(TKey key)
    {
        // Spreads the hash's high bits down, since amounts that differ only in their top words hash alike low.
        var hash = (uint)key.GetHashCode();
        hash ^= hash >> 16;
        return (int)(hash * 0x9E3779B1u >> 16) & _mask;
    }

    private sealed class Entry(TKey key, TValue value)
    {
        public TKey Key { get; } = key;

        public TValue Value { get; } = value;
    }
}
