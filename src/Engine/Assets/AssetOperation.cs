namespace Engine;

/// <summary>
/// The handle of one asset-store operation. It ends on the main thread during a frame (or inside the starting call
/// when everything it needs is already loaded); <see cref="Completed"/> is raised then, and a handler added after the
/// end runs at once. A handle holds what it loaded until <see cref="AssetStore.Release"/>.
/// </summary>
public class AssetOperation
{
    private readonly List<Action<AssetOperation>> _handlers = new();
    private object? _result;

    internal AssetOperation(AssetStore store, string description)
    {
        Store = store;
        Description = description;
        store.OperationsStarted++;
    }

    /// <summary>Raised once when the operation ends; a handler added afterwards runs at once.</summary>
    public event Action<AssetOperation>? Completed
    {
        add => AddHandler(_handlers, value, this);
        remove => RemoveHandler(_handlers, value);
    }

    public AssetOperationStatus Status { get; private set; }

    public bool IsDone => Status != AssetOperationStatus.None;

    /// <summary>The failure of a failed operation.</summary>
    public Exception? OperationException { get; private set; }

    /// <summary>How far the operation has come, from 0 to 1.</summary>
    public float PercentComplete { get; private set; }

    /// <summary>The result as an object; none while running or after a failure.</summary>
    public object? Result => _result;

    /// <summary>What the operation does, for messages.</summary>
    public string Description { get; }

    internal AssetStore Store { get; }

    internal bool Released { get; private set; }

    internal bool AutoRelease { get; init; }

    /// <summary>Resources this handle holds; given back by its release.</summary>
    internal List<ResourceEntry> Held { get; } = new();

    /// <summary>False once the handle was released.</summary>
    public bool IsValid() => !Released;

    /// <summary>Gives back what this handle holds (<see cref="AssetStore.Release"/>).</summary>
    public void Release() => Store.Release(this);

    public override string ToString() => $"{Description} ({Status})";

    internal void SetProgress(float progress) => PercentComplete = Math.Clamp(progress, 0f, 1f);

    internal void MarkReleased() => Released = true;

    internal void Succeed(object? result) => Finish(AssetOperationStatus.Succeeded, result, null);

    internal void Fail(Exception exception) => Finish(AssetOperationStatus.Failed, null, exception);

    private protected virtual void OnFinished()
    {
    }

    private void Finish(AssetOperationStatus status, object? result, Exception? exception)
    {
        if (IsDone)
        {
            return;
        }

        _result = result;
        OperationException = exception;
        if (status == AssetOperationStatus.Succeeded)
        {
            PercentComplete = 1f;
        }

        Status = status;
        OnFinished();
        RunHandlers(_handlers, this);

        if (AutoRelease)
        {
            Store.Release(this);
        }
    }

    /// <summary>Adds a handler of <paramref name="operation"/>, or runs it at once when the operation has ended.</summary>
    private protected static void AddHandler<TOperation>(List<Action<TOperation>> handlers, Action<TOperation>? handler, TOperation operation)
        where TOperation : AssetOperation
    {
        if (handler == null)
        {
            return;
        }

        if (operation.IsDone)
        {
            Invoke(handler, operation);
        }
        else
        {
            handlers.Add(handler);
        }
    }

    private protected static void RemoveHandler<TOperation>(List<Action<TOperation>> handlers, Action<TOperation>? handler)
    {
        if (handler != null)
        {
            handlers.Remove(handler);
        }
    }

    /// <summary>Runs the handlers once each and forgets them; a handler that throws is logged and the others still run.</summary>
    private protected static void RunHandlers<TOperation>(List<Action<TOperation>> handlers, TOperation operation)
    {
        var pending = handlers.ToArray();
        handlers.Clear();
        foreach (var handler in pending)
        {
            Invoke(handler, operation);
        }
    }

    private static void Invoke<TOperation>(Action<TOperation> handler, TOperation operation)
    {
        try
        {
            handler(operation);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }
}
