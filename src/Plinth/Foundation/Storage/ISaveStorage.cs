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

    /// <summary>Puts the record into the bucket of the link's path, made when missing; nothing is written yet.</summary>
    void Save<T>(T data, ILink link);

    T? Load<T>();

    /// <summary>The record of T in the link's bucket, or none; never makes the bucket.</summary>
    T? Load<T>(ILink link);

    T LoadOrCreateNew<T>()
        where T : new();

    T OverwriteScriptable<T>(T obj)
        where T : class;

    T LoadOrCreateNew<T>(Func<T> defaultValue);

    T LoadOrCreateNew<T>(ILink link)
        where T : new();

    T LoadOrCreateNew<T>(ILink link, Func<T> defaultValue);

    bool Exists<T>();

    bool Exists(Type type);

    bool Exists<T>(ILink link);

    bool Exists(Type type, ILink link);

    void Delete<T>();

    void Delete(Type type);

    void Delete<T>(ILink link);

    /// <summary>Removes the link's whole bucket.</summary>
    void DeleteAll(ILink link);

    void Delete(Type type, ILink link);

    string GetRawCompressedSave();

    void LoadRawSave(string rawCompressedSave);

    void RegisterState<T>(Func<T> state);

    /// <summary>
    /// Asks <paramref name="state"/> for the record before every write and saves it under the link, whose path is read
    /// then. A later provider of the same record type under the same link takes the earlier one's place.
    /// </summary>
    void RegisterState<T>(Func<T> state, ILink link);

    void DeleteAll();

    void WriteSaveToDisk();

    /// <summary>
    /// <see cref="WriteSaveToDisk"/> for the regular saves of a running game (a pause, the save timer): the document is
    /// built at the call, and a store that can leaves the disk work to a worker, so the save drops no frame.
    /// </summary>
    void WriteSaveInBackground() => WriteSaveToDisk();

    /// <summary>
    /// <see cref="WriteSaveInBackground"/> for an upload: the promise gives the raw save that write stores (what
    /// <see cref="GetRawCompressedSave"/> gives for it), on the main thread. A store that can makes the text on its
    /// worker too, so the frame of the upload makes neither the document nor its text.
    /// </summary>
    IPromise<string> WriteSaveForUpload() => ReuseWrittenSave(() =>
    {
        WriteSaveInBackground();
        return Promise<string>.Resolved(GetRawCompressedSave());
    });

    /// <summary>
    /// Runs <paramref name="writeThenExport"/>, for a caller that writes the save and sends it straight away: a raw
    /// export inside it that follows a write inside it gives the text that write stored, instead of serializing the
    /// same records a second time.
    /// </summary>
    T ReuseWrittenSave<T>(Func<T> writeThenExport)
    {
        ArgumentNullException.ThrowIfNull(writeThenExport);
        return writeThenExport();
    }
}
