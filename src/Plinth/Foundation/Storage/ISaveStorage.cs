namespace Plinth.Core;

/// <summary>
/// Typed records in one save, in buckets named by link paths ("not_linked" without a link) and keyed by type, written
/// to the device as one compressed document and handed to the backend as the same text.
/// </summary>
[ModuleGroup("Core Modules")]
public interface ISaveStorage : IModule
{
    event Action OnBeforeSaveOnPause;

    /// <summary>Raised just before every write; registered providers put their records in here.</summary>
    event Action OnBeforeSave;

    /// <summary>Raised after a document has been read; owners that follow later loads read their records again.</summary>
    event Action OnAfterLoad;

    /// <summary>Raised after a raw save (the cloud copy) has been adopted, behind <see cref="OnAfterLoad"/>.</summary>
    event Action OnRawSaveLoaded;

    long SaveTimestamp { get; }

    long GetSaveTimestamp(string rawSave);

    void SetSaveId(string id);

    void Save<T>(T data);

    T? Load<T>();

    T LoadOrCreateNew<T>()
        where T : new();

    T OverwriteScriptable<T>(T obj)
        where T : class;

    T LoadOrCreateNew<T>(Func<T> defaultValue);

    bool Exists<T>();

    bool Exists(Type type);

    void Delete<T>();

    void Delete(Type type);

    string GetRawCompressedSave();

    void LoadRawSave(string rawCompressedSave);

    void RegisterState<T>(Func<T> state);

    void DeleteAll();

    void WriteSaveToDisk();
}
