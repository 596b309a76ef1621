namespace Plinth.Core;

/// <summary>
/// A fixed number of slots, each holding the last entry whose key hashed to it: a hit costs a hash and one
/// comparison, a miss overwrites the slot. Entries are immutable and swapped in whole, so readers and writers on
/// any thread need no lock (texts are asked for from log calls on other threads too). A key is taken in at its second
/// miss in a row in its slot (only its hash is noted at the first), so amounts that change every frame miss for the
/// cost of that note and allocate nothing, while amounts shown unchanged frame after frame hit from their third showing.
/// </summary>
internal sealed class DirectMemo<TKey, TValue>
    where TKey : IEquatable<TKey>
{
    private readonly Entry?[] _slots;
    private readonly int[] _seen;
    private readonly int _mask;

    /// <param name="capacity">The number of slots, rounded up to a power of two.</param>
    public DirectMemo(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        var size = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)capacity);
        _slots = new Entry?[size];
        _seen = new int[size];
        _mask = size - 1;
    }

    /// <summary>The value kept for the key; <paramref name="hash"/> is for the <see cref="Set"/> after a miss.</summary>
    public bool TryGet(TKey key, out TValue value, out int hash)
    {
        hash = key.GetHashCode();
        var entry = Volatile.Read(ref _slots[Slot(hash)]);
        if (entry != null && entry.Key.Equals(key))
        {
            value = entry.Value;
            return true;
        }

        value = default!;
        return false;
    }

    /// <summary>Keeps the value when its key missed in this slot just before; otherwise notes the key's hash only.</summary>
    public void Set(TKey key, int hash, TValue value)
    {
        var slot = Slot(hash);
        if (Volatile.Read(ref _seen[slot]) != hash)
        {
            Volatile.Write(ref _seen[slot], hash);
            return;
        }

        Volatile.Write(ref _slots[slot], new Entry(key, value));
    }

    private int Slot(int hashCode)
    {
        // Spreads the hash's high bits down, since amounts that differ only in their top words hash alike low.
        var hash = (uint)hashCode;
        hash ^= hash >> 16;
        return (int)(hash * 0x9E3779B1u >> 16) & _mask;
    }

    private sealed class Entry(TKey key, TValue value)
    {
        public TKey Key { get; } = key;

        public TValue Value { get; } = value;
    }
}
