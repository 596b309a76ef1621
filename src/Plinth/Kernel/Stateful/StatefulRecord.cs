using Engine;

namespace Plinth.Core;

/// <summary>
/// The record a stateful module keeps in the save storage, stored under its type alone: read or made on first use,
/// collected by the storage before each write, replaced by the storage's record after every load. It is a part of
/// its module: it starts following the storage when the module's initialisation succeeds and stops at its unload.
/// </summary>
internal sealed class StatefulRecord<T> : ModuleCore.IModulePart
    where T : class
{
    private readonly ModuleCore _module;
    private readonly Func<T> _getDefaultState;
    private ISaveStorage? storage;

    private StatefulRecord(ModuleCore module, Func<T> getDefaultState)
    {
        _module = module;
        _getDefaultState = getDefaultState;
    }

    public T? Current { get; private set; }

    public T State => Current ??= _module.App?.Storage is { } s ? s.LoadOrCreateNew(_getDefaultState) : _getDefaultState();

    /// <summary>A record the module keeps from now on.</summary>
    public static StatefulRecord<T> KeptBy(ModuleCore module, Func<T> getDefaultState)
    {
        var record = new StatefulRecord<T>(module, getDefaultState);
        module.Add(record);
        return record;
    }

    void ModuleCore.IModulePart.OnModuleInitialized() => Register(_module.OwnerName);

    void ModuleCore.IModulePart.OnModuleUnloading() => Unregister();

    /// <summary>Registers the provider and follows later loads; once per module.</summary>
    private void Register(string owner)
    {
        if (storage != null)
        {
            return;
        }

        storage = _module.App?.Storage;
        if (storage == null)
        {
            EngineLog.LogError(owner + " has no save storage to keep its " + typeof(T).Name + " in; it is not saved.");
            return;
        }

        storage.RegisterState(() => Current);
        storage.OnAfterLoad += Reload;
    }

    private void Unregister()
    {
        if (storage != null)
        {
            storage.OnAfterLoad -= Reload;
            storage = null;
        }
    }

    private void Reload() => Current = storage?.Load<T>();
}
