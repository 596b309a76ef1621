/*
 * Keeps listeners in an array that is replaced, not modified, on each change, so a running Invoke
 * finishes with the list it started with.
 */
namespace Engine.UI;

/// <summary>A list of listeners taking one value; same rules as <see cref="UIEvent"/>.</summary>
public sealed class UIEvent<T>
{
    private Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    public void RemoveListener(Action<T> listener)
    {
        // Searches from the end, so of a listener added twice only the later entry goes; an
        // unknown one changes nothing.
        var i = Array.LastIndexOf(_listeners, listener);
        if (i >= 0)
        {
            _listeners = [.. _listeners[..i], .. _listeners[(i + 1)..]];
        }
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T value)
    {
        foreach (var listener in _listeners)
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
    }
}
