namespace Engine;

/// <summary>
/// The behaviours whose class overrides one frame callback, in creation order, each with a mark that says it may be
/// active and enabled. Anything that can make a behaviour active and enabled marks it again; the walk clears the
/// mark of one it finds switched off. Most of a zone's behaviours belong to pooled views that are off, and the walk
/// reads their marks, a few cache lines, instead of each behaviour and its object.
/// </summary>
internal sealed class FrameCallers
{
    private readonly Kind _kind;
    private Behaviour[] _items = new Behaviour[16];
    private bool[] _mayRun = new bool[16];

    public FrameCallers(Kind kind) => _kind = kind;

    /// <summary>Which of a behaviour's slots this list keeps.</summary>
    public enum Kind
    {
        Update,
        LateUpdate,
        FixedUpdate,
    }

    public int Count { get; private set; }

    public Behaviour this[int index] => _items[index];

    public void Add(Behaviour behaviour)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, Count * 2);
            Array.Resize(ref _mayRun, Count * 2);
        }

        _items[Count] = behaviour;
        _mayRun[Count] = true;
        SlotOf(behaviour) = Count;
        Count++;
    }

    public bool MayRun(int index) => _mayRun[index];

    public void Mark(Behaviour behaviour)
    {
        var slot = SlotOf(behaviour);
        if (slot >= 0 && slot < Count && ReferenceEquals(_items[slot], behaviour))
        {
            _mayRun[slot] = true;
        }
    }

    public void Unmark(int index) => _mayRun[index] = false;

    public void RemoveDestroyed()
    {
        var kept = 0;
        for (var i = 0; i < Count; i++)
        {
            var b = _items[i];
            if (b.IsDestroyed)
            {
                SlotOf(b) = -1;
                continue;
            }

            _items[kept] = b;
            _mayRun[kept] = _mayRun[i];
            SlotOf(b) = kept;
            kept++;
        }

        Array.Clear(_items, kept, Count - kept);
        Count = kept;
    }

    private ref int SlotOf(Behaviour behaviour)
    {
        if (_kind == Kind.Update)
        {
            return ref behaviour.UpdateSlot;
        }

        if (_kind == Kind.LateUpdate)
        {
            return ref behaviour.LateUpdateSlot;
        }

        return ref behaviour.FixedUpdateSlot;
    }
}
