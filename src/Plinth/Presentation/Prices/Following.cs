namespace Plinth.Utils.UI;

/// <summary>
/// One handler kept on at most one event source: following another source first takes the handler off the one
/// before, and following the same source again adds nothing, so a view bound again and again never piles up handlers.
/// </summary>
internal sealed class Following<T>(Action<T> add, Action<T> remove)
    where T : class
{
    private T? _current;

    public T? Current => _current;

    /// <summary>Follows <paramref name="source"/>; none only lets go of the current one.</summary>
    public void Follow(T? source)
    {
        if (ReferenceEquals(source, _current))
        {
            return;
        }

        if (_current != null)
        {
            remove(_current);
        }

        _current = source;
        if (source != null)
        {
            add(source);
        }
    }
}
