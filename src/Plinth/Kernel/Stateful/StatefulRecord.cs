using Engine;

namespace Plinth.Core;

/// <summary>
/// The record a stateful module keeps in the save storage, stored under its type alone: read or made on first use,
/// collected by the storage before each write, replaced by the storage's record after every load.
/// </summary>
internal sealed class StatefulRecord<T>
    where T : class
{
    private readonly Func<IApp?> _app;
    private readonly Func<T> _getDefaultState;
    private ISaveStorage? storage;

    public StatefulRecord(Func<IApp?> app, Func<T> getDefaultState)
    {
        _app = app;
        _getDefaultState = getDefaultState;
    }

    public T? Current { get; private set; }

    public T State => Current ??= _app()?.Storage is { } s ? s.LoadOrCreateNew(_getDefaultState) : _getDefaultState();

    /// <summary>Registers the provider and follows later loads; once per module.</summary>
    public void Register(string owner)
    {
        if (storage != null)
        {
            return;
        }

        storage = _app()?.Storage;
        if (storage == null)
        {
            EngineLog.LogError(owner + " has no save storage to keep its " + typeof(T).Name + " in; it is not saved.");
            return;
        }

        storage.RegisterState(() => Current);
        storage.OnAfterLoad += Reload;
    }

    public void Unregister()
    {
        if (storage != null)
        {
            storage.OnAfterLoad -= Reload;
            storage = null;
        }
    }

    private void Reload() => Current = storage?.Load<T>();
}
