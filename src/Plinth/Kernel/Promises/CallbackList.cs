namespace Plinth.Core;

/// <summary>
/// The callbacks of one promise, of every kind, in the order they were attached; the first is kept inline. Most
/// promises get a single listener, and that one then costs no allocation beyond the promise itself; one list for
/// every kind keeps the promise small. Meant to live in a field of its owner and be used in place.
/// </summary>
internal struct CallbackList
{
    private Delegate? _first;
    private Entry[]? _rest;
    private int _count;
    private CallbackKind _firstKind;

    public readonly int Count => _count;

    /// <summary>The callback at <paramref name="index"/> and its kind.</summary>
    public readonly Delegate At(int index, out CallbackKind kind)
    {
        if (index == 0)
        {
            kind = _firstKind;
            return _first!;
        }

        var entry = _rest![index - 1];
        kind = entry.Kind;
        return entry.Callback;
    }

    public void Add(Delegate callback, CallbackKind kind)
    {
        if (_count == 0)
        {
            _first = callback;
            _firstKind = kind;
        }
        else
        {
            _rest ??= new Entry[Promise.ACTIONS_CAPACITY];
            if (_count - 1 == _rest.Length)
            {
                Array.Resize(ref _rest, _rest.Length * 2);
            }

            _rest[_count - 1] = new Entry(callback, kind);
        }

        _count++;
    }

    /// <summary>Drops every callback but keeps the overflow storage, so a pooled promise reuses it.</summary>
    public void Clear()
    {
        _first = null;
        if (_rest != null && _count > 1)
        {
            Array.Clear(_rest, 0, _count - 1);
        }

        _count = 0;
    }

    private readonly record struct Entry(Delegate Callback, CallbackKind Kind);
}
