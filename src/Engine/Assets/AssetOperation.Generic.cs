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
        add => AddHandler(_typedHandlers, value, this);
        remove => RemoveHandler(_typedHandlers, value);
    }

    /// <summary>The result; the default of <typeparamref name="T"/> while running or after a failure.</summary>
    public new T Result => base.Result is T value ? value : default!;

    private protected override void OnFinished() => RunHandlers(_typedHandlers, this);
}
