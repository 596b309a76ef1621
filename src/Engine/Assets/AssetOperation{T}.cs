namespace Engine;

/// <summary>An asset-store operation with a result of type <typeparamref name="T"/>.</summary>
public sealed class AssetOperation<T> : AssetOperation
{
    private readonly List<Action<AssetOperation<T>>> _typedHandlers = new();

    internal AssetOperation(AssetStore store, string description)
        : base(store, description)
    {
    }

    /// <summary>Raised once when the operation ends, before the untyped event; a handler added afterwards runs at once.</summary>
    public new event Action<AssetOperation<T>>? Completed
    {
        add
        {
            if (value == null)
            {
                return;
            }

            if (IsDone)
            {
                Invoke(value);
            }
            else
            {
                _typedHandlers.Add(value);
            }
        }

        remove
        {
            if (value != null)
            {
                _typedHandlers.Remove(value);
            }
        }
    }

    /// <summary>The result; the default of <typeparamref name="T"/> while running or after a failure.</summary>
    public new T Result => base.Result is T value ? value : default!;

    private protected override void OnFinished()
    {
        var handlers = _typedHandlers.ToArray();
        _typedHandlers.Clear();
        foreach (var handler in handlers)
        {
            Invoke(handler);
        }
    }

    private void Invoke(Action<AssetOperation<T>> handler)
    {
        try
        {
            handler(this);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }
}
