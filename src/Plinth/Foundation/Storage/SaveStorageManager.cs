using Engine;
using Newtonsoft.Json;

namespace Plinth.Core;

/// <summary>
/// Keeps every saved record in memory, in buckets named by link paths ("not_linked" for records without a link) and
/// keyed by type, and writes them all as one compressed document to the device's preferences: at each pause, at
/// <see cref="WriteSaveToDisk"/> and after <see cref="DeleteAll()"/>. Records are the owners' live objects: what is
/// written is their content at the moment of the write. Main thread only.
/// </summary>
[DefaultModule]
public class SaveStorageManager : Module, ISaveStorage, ILinkRecordSource
{
    public const string NOT_LINKED = "not_linked";
    public const string DEFAULT_SAVE_ID = "default_save";

    /// <summary>Prefix of the preferences key under which a stored save that cannot be read is kept.</summary>
    public const string UnreadableSavePrefix = DEFAULT_SAVE_ID + "_unreadable_";

    private static readonly Action _nothing = static () => { };

    // Seconds after the modules are ready before a worker prepares the serializer for the first save.
    private const float WritingWarmUpDelay = 5f;

    // A record of the shipped game takes about fifty of the serializer's tokens; the first tapes are made a little larger.
    private const int TokensPerRecord = 64;

    // Records a zone adds after the warm-up without its first saves making their entries on the frame.
    private const int SpareEntries = 32;

    private readonly HashSet<(string Bucket, string Key)> _unclaimedReadRecords = new();

    // The latest provider of each record type under each link. An owner made again over its link (a factory's
    // unlocker, rebuilt with every zone) takes the place of the one before: the earlier one's record would be
    // overwritten by the later one's at every write anyway, and its handler would keep the old owner and all it
    // holds alive for as long as the game runs.
    private readonly Dictionary<(Type Type, string Path), Action> _linkedProviders = new();
    private OrderedDictionary<string, OrderedDictionary<string, object?>> linkedItems = new(StringComparer.Ordinal);
    private OrderedDictionary<string, object?> notLinkedItems = new(StringComparer.Ordinal);
    private string saveId = string.Empty;
    private SaveItemsContainer container = new();
    private IBoot? subscribedBoot;
    private int _reuseDepth;

    // The document's entries as the last write made them; only the document held refers to them.
    private readonly List<LinkedItem> _writtenItems = new();

    // Entries made ahead for records the document does not hold yet, and those of records it no longer holds.
    private readonly Stack<LinkedItem> _spareItems = new();

    // What the latest write inside ReuseWrittenSave stored: the same document a raw export of the same second makes.
    private byte[]? _writtenInScope;

    public event Action OnBeforeSaveOnPause = _nothing;

    public event Action OnBeforeSave = _nothing;

    public event Action OnAfterLoad = _nothing;

    public event Action OnRawSaveLoaded = _nothing;

    /// <summary>The "timestamp" of the document held now.</summary>
    public long SaveTimestamp => container.timestamp;

    /// <summary>The preferences key the save is read from and written to.</summary>
    public string SaveId => saveId;

    /// <summary>
    /// The preferences key under which the stored save that could not be read at start is kept; none when it read.
    /// </summary>
    public string? UnreadableSaveKey { get; private set; }

    /// <summary>Whether the game went on from the backup file's copy of a save that could not be read.</summary>
    public bool UnreadableSaveRestored { get; private set; }

    private static long UnixNow => EngineHost.Current?.Device.Clock.UtcNowSeconds ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>The "timestamp" of the document in <paramref name="rawSave"/>; 0 when anything fails.</summary>
    public long GetSaveTimestamp(string rawSave)
    {
        if (string.IsNullOrEmpty(rawSave))
        {
            return 0;
        }

        try
        {
            return Json.Deserialize<SaveItemsContainer>(Json.Decompress(rawSave))?.timestamp ?? 0;
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or JsonException or ArgumentException)
        {
            return 0;
        }
    }

    /// <summary>Switches to another preferences key and reads the save stored there; the current key does nothing.</summary>
    public void SetSaveId(string id)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        if (id == saveId)
        {
            return;
        }

        saveId = id;
        ReadStoredSave();
    }

    public void Save<T>(T data) => Put(NOT_LINKED, typeof(T), data);

    public void Save<T>(T data, ILink link) => Put(BucketOf(link), typeof(T), data);

    public T? Load<T>() => Get<T>(NOT_LINKED);

    public T? Load<T>(ILink link) => Get<T>(BucketOf(link));

    public T LoadOrCreateNew<T>()
        where T : new() => Load<T>() ?? new T();

    public T LoadOrCreateNew<T>(Func<T> defaultValue)
    {
        ArgumentNullException.ThrowIfNull(defaultValue);
        return Load<T>() ?? defaultValue();
    }

    public T LoadOrCreateNew<T>(ILink link)
        where T : new() => Load<T>(link) ?? new T();

    public T LoadOrCreateNew<T>(ILink link, Func<T> defaultValue)
    {
        ArgumentNullException.ThrowIfNull(defaultValue);
        return Load<T>(link) ?? defaultValue();
    }

    public bool Exists<T>() => Exists(typeof(T));

    public bool Exists(Type type) => Find(NOT_LINKED, type) != null;

    public bool Exists<T>(ILink link) => Exists(typeof(T), link);

    public bool Exists(Type type, ILink link) => Find(BucketOf(link), type) != null;

    public void Delete<T>() => Delete(typeof(T));

    public void Delete(Type type) => Remove(NOT_LINKED, type);

    public void Delete<T>(ILink link) => Delete(typeof(T), link);

    public void Delete(Type type, ILink link) => Remove(BucketOf(link), type);

    public void DeleteAll(ILink link)
    {
        var bucketName = BucketOf(link);
        if (linkedItems.Remove(bucketName))
        {
            _unclaimedReadRecords.RemoveWhere(r => r.Bucket == bucketName);
            if (bucketName == NOT_LINKED)
            {
                notLinkedItems = new OrderedDictionary<string, object?>(StringComparer.Ordinal);
            }
        }
    }

    /// <summary>A generated link's value: the record saved under it.</summary>
    T? ILinkRecordSource.Load<T>(ILink link)
        where T : class => Load<T>(link);

    /// <summary>
    /// When a record of T is stored, copies its values onto <paramref name="obj"/> through the engine's JSON form of
    /// objects (only what the asset's stored fields cover). Gives <paramref name="obj"/> in every case.
    /// </summary>
    public T OverwriteScriptable<T>(T obj)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (Find(NOT_LINKED, typeof(T)) is { } key && notLinkedItems[key] is { } stored)
        {
            try
            {
                EngineJson.Overwrite(EngineJson.Write(stored), obj);
            }
            catch (FormatException e)
            {
                // The asset keeps its authored values.
                EngineLog.LogException(e);
            }
        }

        return obj;
    }

    /// <summary>Asks <paramref name="state"/> for the record just before every write and saves it without a link.</summary>
    public void RegisterState<T>(Func<T> state)
    {
        ArgumentNullException.ThrowIfNull(state);
        SavedRecordTypes.Claim(typeof(T));
        OnBeforeSave += () => Save(state());
    }

    public void RegisterState<T>(Func<T> state, ILink link)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(link);
        SavedRecordTypes.Claim(typeof(T));
        var key = (typeof(T), link.GetPath());
        var known = _linkedProviders.ContainsKey(key);
        _linkedProviders[key] = () => Save(state(), link);
        if (!known)
        {
            CallLatestProvider(key);
        }
    }

    // Its own method, so the handler holds the key only, not the first provider and its owner.
    private void CallLatestProvider((Type Type, string Path) key) => OnBeforeSave += () =>
    {
        if (_linkedProviders.TryGetValue(key, out var save))
        {
            save();
        }
    };

    /// <summary>The document as the cloud copy: stamped with the current time, compressed; nothing is written or raised.</summary>
    public string GetRawCompressedSave()
    {
        // A write stamps the document as an export does; within the same second nothing else tells them apart.
        if (_writtenInScope != null && container.timestamp == UnixNow)
        {
            return Convert.ToBase64String(_writtenInScope);
        }

        container.timestamp = UnixNow;
        return Json.SerializeAndCompressSave(container);
    }

    public T ReuseWrittenSave<T>(Func<T> writeThenExport)
    {
        ArgumentNullException.ThrowIfNull(writeThenExport);
        var outer = _writtenInScope;
        _reuseDepth++;
        try
        {
            return writeThenExport();
        }
        finally
        {
            _reuseDepth--;
            _writtenInScope = _reuseDepth > 0 ? outer : null;
        }
    }

    /// <summary>
    /// Adopts a raw save (the cloud copy): every record held is replaced by the document's, then
    /// <see cref="OnAfterLoad"/> and <see cref="OnRawSaveLoaded"/> are raised. Text that cannot be decompressed or
    /// holds no document fails to the caller and changes nothing.
    /// </summary>
    public void LoadRawSave(string rawCompressedSave)
    {
        ArgumentNullException.ThrowIfNull(rawCompressedSave);
        SavedRecordTypes.EnsureRegistered();
        var document = Json.Deserialize<SaveItemsContainer>(Json.Decompress(rawCompressedSave))
            ?? throw new InvalidDataException("The raw save holds no readable save document; nothing was loaded.");
        Adopt(document);
        OnRawSaveLoaded();
    }

    /// <summary>
    /// Empties the save, drops every provider and every other handler of <see cref="OnBeforeSave"/> and
    /// <see cref="OnAfterLoad"/>, and writes the empty document at once; nothing is raised. No owner can write its
    /// old record back afterwards, so the quit that follows a progress reset stores an empty document.
    /// </summary>
    public void DeleteAll()
    {
        container = new SaveItemsContainer();
        _writtenInScope = null;
        notLinkedItems.Clear();

        // The emptied "not_linked" bucket leaves the map with the others: a record saved without a link from now on
        // (an old one from a pause hook) is not written until a document is read again.
        linkedItems = new OrderedDictionary<string, OrderedDictionary<string, object?>>(StringComparer.Ordinal);
        _unclaimedReadRecords.Clear();
        _linkedProviders.Clear();
        OnBeforeSave = _nothing;
        OnAfterLoad = _nothing;
        WriteSave();
    }

    public void WriteSaveToDisk()
    {
        OnBeforeSave();
        WriteSave();
    }

    /// <summary>
    /// <see cref="WriteSaveToDisk"/> for the regular saves of a running game (a pause, a save timer): the records are
    /// taken now, on the main thread, as the serializer's tokens; the text is made and compressed, and the file written,
    /// flushed and swapped in, by the preferences' worker, so the save drops no frame. Saves land in the order they were
    /// asked for, a later save or a write to disk wins over one still waiting, and the host waits for them before it
    /// closes. Inside <see cref="ReuseWrittenSave{T}"/> the text is made at once, as the export needs it.
    /// </summary>
    public void WriteSaveInBackground()
    {
        OnBeforeSave();
        WriteSave(inBackground: true);
    }

    /// <summary>
    /// <see cref="WriteSaveInBackground"/>, and the raw save it stores, made into its Base64 text by the preferences'
    /// worker with the bytes and handed over on the main thread. A save that cannot be taken or made rejects it.
    /// </summary>
    public IPromise<string> WriteSaveForUpload()
    {
        var raw = Promise<string>.Create();
        try
        {
            OnBeforeSave();
            WriteSave(inBackground: true, raw);
        }
        catch (Exception e) when (raw.CurrentState == PromiseState.Pending)
        {
            raw.Reject(e);
        }

        return raw;
    }

    /// <summary>
    /// The raw save's text for its upload, on the frame after the save was taken, waiting for the worker when it is not
    /// done yet: the upload goes one frame after its save, however fast or slow the worker is.
    /// </summary>
    // Apart from the write: a capture there would make its closure at every save, upload or not.
    private void HandOverNextFrame(Task<string> made, Promise<string> export)
    {
        if (App.Timer is { } timer)
        {
            timer.WaitForNextFrame().Done(() => HandOver(made, export));
        }
        else
        {
            HandOver(made, export);
        }
    }

    private static void HandOver(Task<string> made, Promise<string> export)
    {
        string raw;
        try
        {
            raw = made.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            export.Reject(e);
            return;
        }

        export.Resolve(raw);
    }

    /// <summary>Stops following the boot, so a storage left behind by a restart no longer writes at a pause.</summary>
    public override void Unload()
    {
        if (subscribedBoot != null)
        {
            subscribedBoot.OnPaused -= OnPaused;
            subscribedBoot = null;
        }

        if (ReferenceEquals(LinkRecords.Source, this))
        {
            LinkRecords.Source = null;
        }
    }

    protected override IPromise GetInitPromise()
    {
        saveId = DEFAULT_SAVE_ID;
        SavedRecordTypes.EnsureRegistered();
        subscribedBoot = App.Boot;
        subscribedBoot.OnPaused += OnPaused;
        ReadStoredSave();
        LinkRecords.Source = this;

        // Off the start-up's busy seconds and off the frame, well before the first timed save.
        Plinth.Core.App.WaitForState(AppState.ModulesInitialized, () => App.Timer?.WaitForUnscaled(WritingWarmUpDelay).Done(() => PrepareWriting()));
        return Promise.Resolved();
    }

    private static string KeyOf(Type type) => type.FullName ?? type.Name;

    /// <summary>
    /// Has a worker prepare the serializer and the first saves' tapes, sized by the records held now: the first timed
    /// save and the upload's, a frame later, would otherwise each grow a tape from its smallest on the frame.
    /// </summary>
    internal Task PrepareWriting()
    {
        var records = 0;
        foreach (var bucket in linkedItems.Values)
        {
            records += bucket.Count;
        }

        var tokens = records * TokensPerRecord;

        // The first save's entries are made here too, with room for records that come in the first minutes.
        var entries = records + records / 2 + SpareEntries;
        _writtenItems.Capacity = Math.Max(_writtenItems.Capacity, entries);
        while (_writtenItems.Count + _spareItems.Count < entries)
        {
            _spareItems.Push(new LinkedItem());
        }

        return Task.Run(() =>
        {
            Json.PrepareSaveWriting();
            RecordedSave.Prime(tokens);
        });
    }

    private static string BucketOf(ILink link)
    {
        ArgumentNullException.ThrowIfNull(link);
        return link.GetPath() ?? Link.NULL;
    }

    private void OnPaused()
    {
        OnBeforeSaveOnPause();

        // The pause of a quit is the last chance to save: it is on disk before the quit goes on.
        if (EngineHost.Current?.QuitRequested == true)
        {
            WriteSaveToDisk();
        }
        else
        {
            WriteSaveInBackground();
        }
    }

    /// <summary>
    /// Reads the save stored under the current key. A stored text that yields no document is kept under a backup key
    /// (once) before anything can be written over it; the game then goes on from the backup file's save when that one
    /// reads, and with an empty save otherwise.
    /// </summary>
    private void ReadStoredSave()
    {
        // A save of this key still being made on the worker is what the key holds.
        Preferences.WaitForWrites();
        var stored = Preferences.GetString(saveId);
        if (string.IsNullOrEmpty(stored))
        {
            EnsureNotLinkedBucket();
            return;
        }

        var document = ReadDocument(stored);
        if (document == null)
        {
            var backup = Preferences.GetBackupString(saveId);
            var fromBackup = backup != null && backup != stored ? ReadDocument(backup) : null;
            if (fromBackup != null)
            {
                // The main file now holds the good copy again, and the next flush must not rotate the damaged file
                // over the backup that still holds it.
                Preferences.KeepBackupAtNextSave();
                Preferences.SetString(saveId, backup!);
            }

            KeepUnreadable(stored, fromBackup);
            if (fromBackup == null)
            {
                EnsureNotLinkedBucket();
                return;
            }

            document = fromBackup;
        }

        EngineLog.Log(string.Format(
            System.Globalization.CultureInfo.InvariantCulture,
            "Save \"{0}\" read: version {1}, {2} records, written at {3} (Unix seconds).",
            saveId,
            document.version,
            document.items?.Count ?? 0,
            document.timestamp));
        Adopt(document);
    }

    /// <summary>The document in a stored text (compressed, or plain JSON); none when it holds none.</summary>
    private static SaveItemsContainer? ReadDocument(string stored)
    {
        string json;
        try
        {
            json = Json.Decompress(stored);
        }
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            EngineLog.LogException(e);
            json = stored;
        }

        return Json.Deserialize<SaveItemsContainer>(json);
    }

    private void KeepUnreadable(string stored, SaveItemsContainer? fromBackup)
    {
        var outcome = fromBackup == null
            ? "the game starts with an empty save."
            : $"the game goes on from the backup file's copy (version {fromBackup.version.ToString(System.Globalization.CultureInfo.InvariantCulture)}).";
        UnreadableSaveRestored = fromBackup != null;
        var kept = Preferences.Keys.FirstOrDefault(k => k.StartsWith(UnreadableSavePrefix, StringComparison.Ordinal) && Preferences.GetString(k) == stored);
        UnreadableSaveKey = kept;
        if (kept != null)
        {
            EngineLog.LogError($"The save stored under \"{saveId}\" cannot be read; {outcome} The same unreadable save is kept under \"{kept}\" already.");
            return;
        }

        var backupKey = UnreadableSavePrefix + UnixNow.ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (var n = 2; Preferences.HasKey(backupKey); n++)
        {
            backupKey = UnreadableSavePrefix + UnixNow.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        Preferences.SetString(backupKey, stored);
        UnreadableSaveKey = backupKey;
        var written = Preferences.Save();
        EngineLog.LogError(
            $"The save stored under \"{saveId}\" cannot be read; {outcome} The unreadable save "
            + (written ? $"is kept under \"{backupKey}\"." : $"could not be written to disk under \"{backupKey}\"; it stays in memory until the next write."));
    }

    /// <summary>Replaces every record held by those of <paramref name="document"/>, then raises <see cref="OnAfterLoad"/>.</summary>
    private void Adopt(SaveItemsContainer document)
    {
        document.items ??= new List<LinkedItem>();
        container = document;
        _writtenInScope = null;
        linkedItems = new OrderedDictionary<string, OrderedDictionary<string, object?>>(StringComparer.Ordinal);
        _unclaimedReadRecords.Clear();
        foreach (var entry in document.items)
        {
            if (entry == null || string.IsNullOrEmpty(entry.link) || entry.item == null)
            {
                continue;
            }

            var bucket = GetOrCreateBucket(entry.link);
            var key = KeyOf(entry.item.GetType());
            if (bucket.TryAdd(key, entry.item))
            {
                _unclaimedReadRecords.Add((entry.link, key));
            }
        }

        EnsureNotLinkedBucket();
        OnAfterLoad();
    }

    private void EnsureNotLinkedBucket() => notLinkedItems = GetOrCreateBucket(NOT_LINKED);

    private OrderedDictionary<string, object?> GetOrCreateBucket(string name)
    {
        if (!linkedItems.TryGetValue(name, out var bucket))
        {
            bucket = new OrderedDictionary<string, object?>(StringComparer.Ordinal);
            linkedItems.Add(name, bucket);
        }

        return bucket;
    }

    private void WriteSave(bool inBackground = false, Promise<string>? export = null)
    {
        container.id = saveId;
        container.timestamp = UnixNow;
        // Saturates: a version that wrapped would read as older than every copy it replaced.
        if (container.version < int.MaxValue)
        {
            container.version++;
        }

        // The entries of the last write are filled again: a save of a thousand records makes no thousand new ones.
        var items = _writtenItems;
        var count = 0;
        foreach (var (bucketName, bucket) in linkedItems)
        {
            foreach (var (_, record) in bucket)
            {
                if (count < items.Count)
                {
                    items[count].link = bucketName;
                    items[count].item = record;
                }
                else
                {
                    var entry = _spareItems.TryPop(out var spare) ? spare : new LinkedItem();
                    entry.link = bucketName;
                    entry.item = record;
                    items.Add(entry);
                }

                count++;
            }
        }

        for (var i = items.Count - 1; i >= count; i--)
        {
            items[i].link = null;
            items[i].item = null;
            _spareItems.Push(items[i]);
        }

        items.RemoveRange(count, items.Count - count);
        container.items = items;
        if (inBackground && _reuseDepth == 0)
        {
            // The frame pays for the serializer's walk over the records as they are now; the text, its compression and
            // the file are made from that record on the preferences' worker, in the order the saves were asked for.
            var recorded = RecordedSave.Take();
            var made = export == null ? null : (recorded.Export = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously)).Task;
            Json.RecordSave(container, recorded.Tape);
            Preferences.SaveInBackground(saveId, recorded.Compress);
            _writtenInScope = null;
            if (made != null)
            {
                HandOverNextFrame(made, export!);
            }

            return;
        }

        var compressed = Json.SerializeAndCompressSaveToBytes(container);
        _writtenInScope = _reuseDepth > 0 ? compressed : null;

        // Stored as bytes: the text, more than twice their size, is made by the file's writer on its worker.
        Preferences.SetBase64String(saveId, compressed);
        if (inBackground)
        {
            Preferences.SaveInBackground();
        }
        else
        {
            Preferences.Save();
        }

        export?.Resolve(Convert.ToBase64String(compressed));
    }

    /// <summary>Puts <paramref name="data"/> in place of what <see cref="Get{T}"/> gives for the type.</summary>
    private void Put(string bucketName, Type type, object? data)
    {
        SavedRecordTypes.Claim(type);
        if (data != null && data.GetType() != type)
        {
            SavedRecordTypes.Claim(data.GetType());
        }

        var bucket = bucketName == NOT_LINKED ? notLinkedItems : GetOrCreateBucket(bucketName);
        var key = KeyOf(type);
        if (Find(bucketName, type) is { } current && current != key)
        {
            // A record read back under its derived name now lives under the type its owner saves it as; kept under
            // both, the document would carry it twice and the older copy would win at the next read.
            bucket.Remove(current);
            _unclaimedReadRecords.Remove((bucketName, current));
        }

        ForgetUnclaimed(bucketName, key);
        bucket[key] = data;
    }

    private T? Get<T>(string bucketName)
    {
        if (BucketNamed(bucketName) is not { } bucket || Find(bucketName, typeof(T)) is not { } key)
        {
            return default;
        }

        var record = bucket[key];
        return record == null ? default : (T)record;
    }

    private void Remove(string bucketName, Type type)
    {
        if (BucketNamed(bucketName) is { } bucket && Find(bucketName, type) is { } key)
        {
            bucket.Remove(key);
            _unclaimedReadRecords.Remove((bucketName, key));
        }
    }

    // Once every record read has been claimed (soon after a load) a write's thousand lookups hash nothing.
    private void ForgetUnclaimed(string bucketName, string key)
    {
        if (_unclaimedReadRecords.Count > 0)
        {
            _unclaimedReadRecords.Remove((bucketName, key));
        }
    }

    /// <summary>"not_linked" is always <see cref="notLinkedItems"/>, also once <see cref="DeleteAll()"/> took it out of the map.</summary>
    private OrderedDictionary<string, object?>? BucketNamed(string bucketName) =>
        bucketName == NOT_LINKED ? notLinkedItems : linkedItems.GetValueOrDefault(bucketName);

    /// <summary>
    /// The key under which the bucket holds the record of <paramref name="type"/>. A document names each record by its
    /// own class, so a record its owner saved as a base type comes back under the derived name: such a record, read
    /// and not yet claimed under its own name, is found for the base type too.
    /// </summary>
    private string? Find(string bucketName, Type type)
    {
        if (BucketNamed(bucketName) is not { } bucket)
        {
            return null;
        }

        var key = KeyOf(type);
        if (bucket.ContainsKey(key))
        {
            // Asked for by its own name: its owner is about, so no other type's request takes it over.
            ForgetUnclaimed(bucketName, key);
            return key;
        }

        foreach (var (otherKey, record) in bucket)
        {
            if (record != null && type.IsInstanceOfType(record) && _unclaimedReadRecords.Contains((bucketName, otherKey)))
            {
                return otherKey;
            }
        }

        return null;
    }

    /// <summary>The save document: members in this order, no "$type" of its own, written without indentation.</summary>
    public sealed class SaveItemsContainer
    {
        /// <summary>0 in a new document; one more at every write.</summary>
        public int version;

        /// <summary>Unix seconds (UTC) of the last write or raw export; 0 in a new document.</summary>
        public long timestamp;

        /// <summary>The save id at the last write; none (and absent from the text) in a new document.</summary>
        public string? id;

        public List<LinkedItem> items = new();
    }

    /// <summary>
    /// A save as the serializer walked it, waiting on the preferences' worker to be made into its compressed text.
    /// Reused once made: a save every minute makes no new tape of a few thousand tokens.
    /// </summary>
    private sealed class RecordedSave
    {
        private static readonly System.Collections.Concurrent.ConcurrentBag<RecordedSave> _free = new();

        // The largest save recorded: a new tape starts at its size instead of growing to it by doubling.
        private static int _largest;

        private RecordedSave()
        {
            Compress = CompressAndFree;
            Tape = new JsonTape(Volatile.Read(ref _largest));
        }

        public JsonTape Tape { get; }

        /// <summary>Given the raw save's text once the bytes are made, when an upload waits for it.</summary>
        public TaskCompletionSource<string>? Export { get; set; }

        /// <summary>The text's bytes, on the worker; the same delegate each time, so handing it over allocates nothing.</summary>
        public Func<byte[]> Compress { get; }

        /// <summary>A free one; one asked for by a later save, while this one still waits, is another.</summary>
        public static RecordedSave Take() => _free.TryTake(out var free) ? free : new RecordedSave();

        /// <summary>Makes the tapes a minute's saves take (two at least), each with room for <paramref name="tokens"/>; any thread.</summary>
        public static void Prime(int tokens)
        {
            if (tokens > Volatile.Read(ref _largest))
            {
                Volatile.Write(ref _largest, tokens);
            }

            // Every free one: a save takes whichever the bag hands out.
            var primed = new List<RecordedSave>();
            while (_free.TryTake(out var free))
            {
                primed.Add(free);
            }

            while (primed.Count < 2)
            {
                primed.Add(new RecordedSave());
            }

            foreach (var recorded in primed)
            {
                recorded.Tape.Reserve(tokens);
                _free.Add(recorded);
            }
        }

        private byte[] CompressAndFree()
        {
            var export = Export;
            Export = null;
            try
            {
                var bytes = Json.CompressRecordedSave(Tape);
                export?.SetResult(Convert.ToBase64String(bytes));
                return bytes;
            }
            catch (Exception e) when (export != null)
            {
                export.TrySetException(e);
                throw;
            }
            finally
            {
                if (Tape.Count > Volatile.Read(ref _largest))
                {
                    Volatile.Write(ref _largest, Tape.Count);
                }

                Tape.Clear();
                _free.Add(this);
            }
        }
    }

    /// <summary>One record with the name of its bucket.</summary>
    public sealed class LinkedItem
    {
        /// <summary>The bucket: a link path, or "not_linked".</summary>
        public string? link;

        /// <summary>Declared as a general object, so its JSON names the record's type with "$type".</summary>
        public object? item;
    }
}
