using Engine;

namespace Plinth.Core;

/// <summary>
/// A data asset reached through links that keeps one saved record of its own, under its first link: the record is
/// read or made when the asset is first linked and again after every load of a save (so an adopted cloud copy
/// reaches the asset's live values); <see cref="OnSave"/> fills it in place before every write.
/// </summary>
public abstract class ScriptableController<TState, TLink> : LinkedDataAsset
    where TState : class, new()
    where TLink : ILink
{
    /// <summary>The asset's record; not part of its authored data.</summary>
    [NonSerialized]
    protected TState? state;

    [NonSerialized]
    private ISaveStorage? storage;

    /// <summary>The record to start from when the save holds none for this asset.</summary>
    protected virtual TState GetDefaultState() => new();

    /// <summary>Writes the live values into <see cref="state"/>, in place, just before each write.</summary>
    protected virtual void OnSave()
    {
    }

    /// <summary>Copies the record into the live values; after linking and after every load.</summary>
    protected virtual void OnLoaded(TState state)
    {
    }

    protected override void OnLinked()
    {
        var link = Link!;
        storage = AppAccess.Current()?.Storage;
        if (storage == null)
        {
            EngineLog.LogError(GetType().Name + " " + link.GetPath() + " has no save storage to keep its record in; it starts from its defaults and is not saved.");
            state = GetDefaultState();
            OnLoaded(state);
            return;
        }

        // The provider first: the storage takes the record object, then OnSave fills it before anything is written.
        storage.RegisterState(() => state, link);
        storage.OnBeforeSave += OnSave;
        storage.OnAfterLoad += Reload;
        Reload();
    }

    private void Reload()
    {
        state = storage!.LoadOrCreateNew(Link!, GetDefaultState);
        OnLoaded(state);
    }
}
