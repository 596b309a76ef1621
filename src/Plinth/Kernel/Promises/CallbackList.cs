using System.Diagnostics.CodeAnalysis;

namespace Plinth.Core;

/// <summary>
/// An ordered list of callbacks whose first entry is kept inline: most promises get a single listener, and that one
/// then costs no allocation beyond the promise itself. Meant to live in a field of its owner and be used in place.
/// </summary>
internal struct CallbackList<T>
    where T : Delegate
{
    private T? _first;
    private T[]? _rest;
    private int _count;

    public readonly int Count => _count;

    public readonly T this[int index] => index == 0 ? _first! : _rest![index - 1];

    public void Add(T callback)
    {
        if (_count == 0)
        {
            _first = callback;
        }
        else
        {
            _rest ??= new T[Promise.ACTIONS_CAPACITY];
            if (_count - 1 == _rest.Length)
            {
                Array.Resize(ref _rest, _rest.Length * 2);
            }

            _rest[_count - 1] = callback;
        }

        _count++;
    }

    /// <summary>
    /// Adds <paramref name="callback"/> while its promise is pending. True when the promise has settled already as
    /// <paramref name="runsIn"/>, so the caller runs the callback at once; no callback is ignored.
    /// </summary>
    public bool AddOrRunNow([NotNullWhen(true)] T? callback, PromiseState state, PromiseState runsIn)
    {
        if (callback == null)
        {
            return false;
        }

        if (state == PromiseState.Pending)
        {
            Add(callback);
            return false;
        }

        return state == runsIn;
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
}
