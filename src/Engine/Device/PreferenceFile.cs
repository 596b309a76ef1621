using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The device's key-value preferences: text, integer and float values by key, kept in one JSON file.
/// <para>
/// A save writes a temporary file, forces it to disk, then swaps it in with a rename, keeping the
/// previous file as a backup; a crash at any point leaves a complete copy of the last good save.
/// A file that cannot be read is renamed aside (never overwritten) and reported as an error.
/// </para>
/// <para>
/// <see cref="SaveInBackground()"/> takes the values at the call and leaves the disk work to a worker, so a frame does
/// not wait for the disk; writes land in the order they were asked for, and a later one that was asked for before an
/// earlier one started replaces it. <see cref="Save"/> and <see cref="WaitForWrites"/> wait for them.
/// </para>
/// Thread-safe: saves may come from any thread.
/// </summary>
public sealed class PreferenceFile
{
    public const string DefaultFileName = "prefs.json";

    /// <summary>Far above any real file (a save of a thousand records is some tens of kilobytes).</summary>
    public const long DefaultMaxFileBytes = 16L * 1024 * 1024;

    private const int FormatVersion = 1;

    private const int InitialFileBuffer = 4096;

    private const int MaxKeptFileBuffer = 4 * 1024 * 1024;

    private static readonly JsonWriterOptions _writerOptions = new()
    {
        // Values are mostly Base64 (a compressed save); the default encoder would escape every '+'.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions _readerOptions = new() { MaxDepth = 8 };

    private readonly object _gate = new();
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<KeptAsideFile> _keptAside = [];
    private readonly long _maxFileBytes;
    private readonly Func<string, byte[]> _readFile;
    private readonly object _fileGate = new();
    private bool _dirty;
    private bool _keepBackup;
    private string? _saveRefused;

    // Background writes, in the order asked for (none: the plain write of the values taken); one worker at a time runs
    // them. Queued on the pool by a work item of the file's own, so asking for a write allocates nothing.
    private readonly Queue<ProducedValue?> _work = new();
    private Worker? _worker;
    private bool _working;
    private int _unfinished;
    private readonly Stack<ProducedValue> _freeRequests = new();
    private ArrayBufferWriter<byte> _fileBytes = new(InitialFileBuffer);
    private PendingWrite? _pending;

    // Values asked for with a producer and not yet stored, oldest first.
    private readonly List<ProducedValue> _producing = [];
    private int _writesAsked;

    /// <summary>A store that lives in memory only; <see cref="Save"/> writes nothing.</summary>
    public PreferenceFile()
    {
        _maxFileBytes = DefaultMaxFileBytes;
        _readFile = File.ReadAllBytes;
    }

    /// <summary>
    /// Opens (or starts) the preferences kept in <paramref name="filePath"/>; its folder is created. A file larger than
    /// <paramref name="maxFileBytes"/> is not read: it is set aside like any other file that is not a preferences file.
    /// </summary>
    public PreferenceFile(string filePath, long maxFileBytes = DefaultMaxFileBytes)
        : this(filePath, maxFileBytes, File.ReadAllBytes)
    {
    }

    /// <summary>Test seam: <paramref name="readFile"/> stands for the disk's reads.</summary>
    internal PreferenceFile(string filePath, long maxFileBytes, Func<string, byte[]> readFile)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxFileBytes);
        _maxFileBytes = maxFileBytes;
        _readFile = readFile;
        FilePath = Path.GetFullPath(filePath);
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        Load();
        CheckWritable();
    }

    /// <summary>The main file, or null in memory mode.</summary>
    public string? FilePath { get; }

    /// <summary>Where a save is written before it is renamed over the main file.</summary>
    public string? TempPath => FilePath is null ? null : FilePath + ".tmp";

    /// <summary>The previous good copy, kept by each save.</summary>
    public string? BackupPath => FilePath is null ? null : FilePath + ".bak";

    /// <summary>
    /// Why the values cannot be kept on disk, for the player to see: the file could not be read at start, the folder
    /// cannot be written, or the last save failed. None while everything is written.
    /// </summary>
    public string? Problem { get; private set; }

    /// <summary>The files found at start that could not be read and were moved aside (the main file, its backup).</summary>
    public IReadOnlyList<KeptAsideFile> KeptAside => _keptAside;

    /// <summary>
    /// The copy the values came from at start when the main file was missing or set aside (the backup, or a write a
    /// crash left behind); none when they came from the main file or there was nothing to read.
    /// </summary>
    public string? RestoredFrom { get; private set; }

    /// <summary>Every key, in no particular order.</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (_gate)
            {
                return _entries.Keys.ToArray();
            }
        }
    }

    /// <summary>True when there are changes not yet written by <see cref="Save"/>, or a background write not yet done.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (_gate)
            {
                return _dirty || _writesAsked > 0;
            }
        }
    }

    /// <summary>
    /// Test seam: runs after the temporary file is complete on disk and before it replaces the main file.
    /// Throwing from it stands for the process dying at that moment.
    /// </summary>
    internal Action<string>? BeforeCommit { get; set; }

    /// <summary>The preferences in the file <see cref="DefaultFileName"/> of <paramref name="folder"/>.</summary>
    public static PreferenceFile OpenInFolder(string folder) => new(Path.Combine(folder, DefaultFileName));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _entries.ContainsKey(key);
        }
    }

    /// <summary>The text under <paramref name="key"/>; <paramref name="defaultValue"/> when absent or not a text.</summary>
    public string? GetString(string key, string? defaultValue = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!_entries.TryGetValue(key, out var e) || e.Kind != EntryKind.Text)
            {
                return defaultValue;
            }

            if (e.Text == null)
            {
                // Stored as the bytes behind the text: the text is made at its first read and kept.
                e = new Entry(EntryKind.Text, Convert.ToBase64String(e.Base64Bytes!), 0, 0f);
                _entries[key] = e;
            }

            return e.Text;
        }
    }

    /// <summary>
    /// The text under <paramref name="key"/> in the backup copy (the file before the last save); none when there is
    /// no readable backup or no text under the key. The backup file is only read, never moved.
    /// </summary>
    public string? GetBackupString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (BackupPath is null || !File.Exists(BackupPath) || DataFolderLinks.IsLink(BackupPath))
        {
            return null;
        }

        try
        {
            var entries = Parse(ReadCapped(BackupPath));
            return entries.TryGetValue(key, out var e) && e.Kind == EntryKind.Text ? e.Text : null;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            EngineLog.LogWarning($"The backup \"{BackupPath}\" cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The next save replaces the main file without making it the backup: for a main file that holds something
    /// damaged, so the good backup is not rotated away.
    /// </summary>
    public void KeepBackupAtNextSave()
    {
        lock (_gate)
        {
            _keepBackup = true;
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(EntryKind.Text, value, 0, 0f));
    }

    /// <summary>
    /// Stores the Base64 text of <paramref name="bytes"/> under <paramref name="key"/>, as <see cref="SetString"/>
    /// of that text would, without making the text: the file's writer encodes the bytes itself, and the text is made
    /// only when it is read. A compressed save is stored so, and its text is more than twice the size of its bytes.
    /// The array is kept as it is and must not change afterwards.
    /// </summary>
    public void SetBase64String(string key, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Set(key, new Entry(EntryKind.Text, null, 0, 0f, bytes));
    }

    /// <summary>The integer under <paramref name="key"/>; <paramref name="defaultValue"/> when absent or not an integer.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _entries.TryGetValue(key, out var e) && e.Kind == EntryKind.Int ? e.Int : defaultValue;
        }
    }

    public void SetInt(string key, int value) => Set(key, new Entry(EntryKind.Int, null, value, 0f));

    /// <summary>The float under <paramref name="key"/>; <paramref name="defaultValue"/> when absent or not a float.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _entries.TryGetValue(key, out var e) && e.Kind == EntryKind.Float ? e.Float : defaultValue;
        }
    }

    public void SetFloat(string key, float value) => Set(key, new Entry(EntryKind.Float, null, 0, value));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            Supersede(key);
            _dirty |= _entries.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            foreach (var request in _producing)
            {
                request.Superseded = true;
            }

            _dirty |= _entries.Count > 0;
            _entries.Clear();
        }
    }

    /// <summary>
    /// Writes the values to disk now. False (with a logged error) when the write failed; the values
    /// then stay in memory and the file on disk keeps the last good save. In memory mode this does nothing.
    /// </summary>
    public bool Save()
    {
        // A write asked for earlier must not land after this one.
        WaitForWrites();
        lock (_gate)
        {
            if (FilePath is null || !_dirty)
            {
                return true;
            }

            if (_saveRefused != null)
            {
                EngineLog.LogError($"Preferences are not saved to \"{FilePath}\": {_saveRefused}");
                return false;
            }

            var problem = Commit(_entries, _keepBackup);
            Problem = problem;
            if (problem != null)
            {
                return false;
            }

            _dirty = false;
            _keepBackup = false;
            return true;
        }
    }

    /// <summary>
    /// Takes the values as they are now and writes them on a worker, as <see cref="Save"/> would; returns at once. A
    /// failed write is logged, sets <see cref="Problem"/> and leaves the values to be written by the next save.
    /// </summary>
    public void SaveInBackground()
    {
        lock (_gate)
        {
            if (FilePath is null || !_dirty)
            {
                return;
            }

            if (_saveRefused != null)
            {
                EngineLog.LogError($"Preferences are not saved to \"{FilePath}\": {_saveRefused}");
                return;
            }

            // Writes not begun yet are replaced by this one; a backup kept for either is kept. The values are copied
            // (they are immutable) and turned into the file's bytes by the worker.
            _pending = new PendingWrite(_entries.ToArray(), _keepBackup || (_pending?.KeepBackup ?? false));
            _dirty = false;
            _keepBackup = false;
            _writesAsked++;
            Post(null);
        }
    }

    /// <summary>
    /// Stores under <paramref name="key"/> the Base64 text of the bytes <paramref name="produce"/> makes, then writes
    /// the values as <see cref="SaveInBackground()"/> would; both on the file's worker, after the writes asked for
    /// before, and the call returns at once. It is for a value whose bytes take long to make from a snapshot the
    /// caller took (a game's save, serialized and compressed): until the worker has made them the key reads as it did.
    /// A value set or deleted under the key afterwards, or a later call for it, wins over this one, whichever is made
    /// first; <paramref name="produce"/> runs all the same, once. When it fails, the error is logged and the key keeps
    /// the value it had.
    /// </summary>
    public void SaveInBackground(string key, Func<byte[]> produce)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(produce);
        lock (_gate)
        {
            Supersede(key);
            var request = _freeRequests.TryPop(out var free) ? free : new ProducedValue();
            request.Key = key;
            request.Produce = produce;
            request.Superseded = false;
            _producing.Add(request);
            _writesAsked++;
            Post(request);
        }
    }

    /// <summary>Waits until every write asked for with <see cref="SaveInBackground()"/> is on disk or has failed.</summary>
    public void WaitForWrites()
    {
        lock (_gate)
        {
            while (_unfinished > 0)
            {
                Monitor.Wait(_gate);
            }
        }
    }

    /// <summary>Queues a background write behind those asked for before; under the gate.</summary>
    private void Post(ProducedValue? request)
    {
        _work.Enqueue(request);
        _unfinished++;
        if (!_working)
        {
            _working = true;
            ThreadPool.UnsafeQueueUserWorkItem(_worker ??= new Worker(this), preferLocal: false);
        }
    }

    /// <summary>Runs the queued writes until none is left, on the pool.</summary>
    private void Work()
    {
        while (true)
        {
            ProducedValue? next;
            lock (_gate)
            {
                if (!_work.TryDequeue(out next))
                {
                    _working = false;
                    return;
                }
            }

            try
            {
                if (next == null)
                {
                    WritePending();
                }
                else
                {
                    ProduceAndWrite(next);
                }
            }
            catch (Exception e)
            {
                // One write that fails in a way of its own must not stop the ones behind it.
                EngineLog.LogException(e);
            }
            finally
            {
                lock (_gate)
                {
                    if (next != null)
                    {
                        next.Produce = null!;
                        _freeRequests.Push(next);
                    }

                    _unfinished--;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }

    private void WritePending()
    {
        PendingWrite? write;
        lock (_gate)
        {
            write = _pending;
            _pending = null;
            if (write == null)
            {
                // Its values went out with a write asked for after it.
                _writesAsked--;
                return;
            }
        }

        var problem = Commit(write.Entries, write.KeepBackup);
        lock (_gate)
        {
            _writesAsked--;
            Problem = problem;
            if (problem != null)
            {
                // The values written are still the ones held, or older: the next save writes them again.
                _dirty = true;
                _keepBackup |= write.KeepBackup;
            }
        }
    }

    private void ProduceAndWrite(ProducedValue request)
    {
        // Made even when a newer value came meanwhile: what it was made from may be the caller's to reuse afterwards.
        byte[]? bytes = null;
        try
        {
            bytes = request.Produce();
        }
        catch (Exception e)
        {
            // Whatever went wrong in the caller's code, the key keeps its last value and the next save tries again.
            EngineLog.LogError($"The value under \"{request.Key}\" could not be made, so it keeps the one it had: {e.GetType().Name}: {e.Message}");
        }

        KeyValuePair<string, Entry>[] entries;
        bool keepBackup;
        lock (_gate)
        {
            _producing.Remove(request);
            _writesAsked--;
            if (bytes != null && !request.Superseded)
            {
                var entry = new Entry(EntryKind.Text, null, 0, 0f, bytes);
                _entries[request.Key] = entry;
                _dirty = true;

                // A plain background write asked for since took its values before these bytes existed.
                if (_pending != null)
                {
                    for (var i = 0; i < _pending.Entries.Length; i++)
                    {
                        if (_pending.Entries[i].Key == request.Key)
                        {
                            _pending.Entries[i] = new KeyValuePair<string, Entry>(request.Key, entry);
                        }
                    }
                }
            }

            if (FilePath is null || !_dirty)
            {
                return;
            }

            if (_saveRefused != null)
            {
                EngineLog.LogError($"Preferences are not saved to \"{FilePath}\": {_saveRefused}");
                return;
            }

            entries = _entries.ToArray();
            keepBackup = _keepBackup;
            _dirty = false;
            _keepBackup = false;
        }

        var problem = Commit(entries, keepBackup);
        lock (_gate)
        {
            Problem = problem;
            if (problem != null)
            {
                _dirty = true;
                _keepBackup |= keepBackup;
            }
        }
    }

    /// <summary>Values asked for under <paramref name="key"/> and not yet made are not stored: a newer one came.</summary>
    private void Supersede(string key)
    {
        foreach (var request in _producing)
        {
            if (request.Key == key)
            {
                request.Superseded = true;
            }
        }
    }

    /// <summary>Writes the file through its temporary copy; the problem, logged, when it failed, none when it was written.</summary>
    private string? Commit(IReadOnlyCollection<KeyValuePair<string, Entry>> entries, bool keepBackup)
    {
        lock (_fileGate)
        {
            // The file's bytes go into a buffer kept for the next write: a save's file is larger than the large-object
            // threshold, and a fresh buffer grown by doubling at every write would be several such objects.
            _fileBytes.ResetWrittenCount();
            Serialize(entries, _fileBytes);
            try
            {
                DurableFile.WriteNew(TempPath!, _fileBytes.WrittenSpan);
                BeforeCommit?.Invoke(TempPath!);
                if (keepBackup)
                {
                    File.Move(TempPath!, FilePath!, overwrite: true);
                }
                else if (File.Exists(FilePath))
                {
                    // Links the old file to the backup name, then renames over it: the main name never goes missing.
                    File.Replace(TempPath!, FilePath!, BackupPath, ignoreMetadataErrors: true);
                }
                else
                {
                    File.Move(TempPath!, FilePath!);
                }

                // The renames (and the backup's link) are on disk before the save counts as written.
                DurableFile.SyncFolder(Path.GetDirectoryName(FilePath)!);
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.LogError(
                    $"Preferences could not be saved to \"{FilePath}\": {e.Message} The values stay in memory and the last good copy on disk is kept.");
                return $"The game's data cannot be written to \"{FilePath}\": {e.Message}";
            }
            finally
            {
                if (_fileBytes.Capacity > MaxKeptFileBuffer)
                {
                    _fileBytes = new ArrayBufferWriter<byte>(InitialFileBuffer);
                }
            }
        }
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            Supersede(key);
            _entries[key] = entry;
            _dirty = true;
        }
    }

    private void Load()
    {
        if (TryRead(FilePath!, out var entries, out var accessError))
        {
            Adopt(entries);
            return;
        }

        if (accessError != null)
        {
            // What the file holds is unknown, so nothing may replace it: no backup is adopted and no save is written.
            _saveRefused = $"it could not be read at start ({accessError}), and a save would replace what it holds.";
            Problem = $"The game's data in \"{FilePath}\" cannot be read ({accessError}); nothing is saved this time.";
            EngineLog.LogError($"Preferences file \"{FilePath}\" could not be read ({accessError}). It is left as it is and nothing is saved until the game restarts with access to it.");
            return;
        }

        // The main file is missing or was set aside: a crash may have left a newer temporary file or a backup.
        var candidates = new[] { TempPath!, BackupPath! }
            .Where(File.Exists)
            .OrderByDescending(File.GetLastWriteTimeUtc)
            .ToArray();
        foreach (var path in candidates)
        {
            if (TryRead(path, out entries, out _))
            {
                Adopt(entries);
                _dirty = true;
                RestoredFrom = path;
                EngineLog.LogWarning($"Preferences restored from \"{path}\"; the next save writes them to \"{FilePath}\".");
                return;
            }
        }
    }

    private void Adopt(Dictionary<string, Entry> entries)
    {
        foreach (var (key, entry) in entries)
        {
            _entries[key] = entry;
        }
    }

    /// <summary>
    /// False when the file is missing, could not be read (<paramref name="accessError"/> says why; the file is left
    /// alone), or holds something that is not a preferences file (it is then moved aside and an error logged).
    /// </summary>
    private bool TryRead(string path, out Dictionary<string, Entry> entries, out string? accessError)
    {
        entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        accessError = null;
        if (DataFolderLinks.IsLink(path))
        {
            // Moving it aside moves the link alone; what it points to is left as it is.
            SetAside(path, FileDamage.Link, "it is a symbolic link, and nothing in the data folder is followed out of it");
            return false;
        }

        if (!File.Exists(path))
        {
            return false;
        }

        byte[] bytes;
        try
        {
            bytes = ReadCapped(path);
        }
        catch (InvalidDataException e)
        {
            SetAside(path, FileDamage.TooLarge, e.Message);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            accessError = e.Message;
            return false;
        }

        if (bytes.Length == 0)
        {
            SetAside(path, FileDamage.Empty, "it is empty");
            return false;
        }

        try
        {
            entries = Parse(bytes);
            return true;
        }
        catch (NewerFormatException e)
        {
            SetAside(path, FileDamage.NewerFormat, e.Message);
            return false;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            SetAside(path, FileDamage.Unreadable, $"it is not a valid preferences file ({Printable(e.Message)})");
            return false;
        }
    }

    /// <summary>The file's bytes; <see cref="InvalidDataException"/> when it is larger than the cap.</summary>
    private byte[] ReadCapped(string path)
    {
        var length = new FileInfo(path).Length;
        if (length > _maxFileBytes)
        {
            throw new InvalidDataException($"it is larger ({length} bytes) than any preferences file ({_maxFileBytes} bytes)");
        }

        return _readFile(path);
    }

    /// <summary>Finds out at start whether saves can be written, so the player hears of it before playing.</summary>
    private void CheckWritable()
    {
        var probe = FilePath + ".probe";
        try
        {
            // Made afresh, so a link left at the name is removed rather than followed.
            File.Delete(probe);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem ??= $"The game's data cannot be written to \"{Path.GetDirectoryName(FilePath)}\": {e.Message}";
            EngineLog.LogError(Problem);
        }
    }

    /// <summary>
    /// Moves a file that cannot be used out of the way, so neither this build nor a later save touches it. One that
    /// cannot be moved stays where it is, and then nothing is saved in this run: a save would rotate it away.
    /// </summary>
    private void SetAside(string path, FileDamage damage, string problem)
    {
        try
        {
            var target = SetAsideFile.Move(path);
            _keptAside.Add(new KeptAsideFile(path, target, damage, problem));
            EngineLog.LogError($"Preferences file \"{path}\" was skipped because {problem}. It was kept as \"{target}\".");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _keptAside.Add(new KeptAsideFile(path, null, damage, problem));
            _saveRefused = $"\"{path}\" could not be read and could not be moved aside ({e.Message}); a save would replace it.";
            Problem = $"The game's data in \"{path}\" cannot be read or moved aside ({e.Message}); nothing is saved this time.";
            EngineLog.LogError(
                $"Preferences file \"{path}\" was skipped because {problem}, and it could not be moved aside ({e.Message}). Nothing is saved until the game restarts.");
        }
    }

    /// <summary>A reader's message about bytes that are no text quotes them: for the log, each is a '?'.</summary>
    private static string Printable(string message) =>
        string.Create(message.Length, message, static (chars, text) =>
        {
            for (var i = 0; i < text.Length; i++)
            {
                chars[i] = char.IsAscii(text[i]) && !char.IsControl(text[i]) ? text[i] : '?';
            }
        });

    private static Dictionary<string, Entry> Parse(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes, _readerOptions);
        var root = document.RootElement;
        var version = 0;
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("format", out var format)
            || format.ValueKind != JsonValueKind.Number
            || !format.TryGetInt32(out version)
            || version != FormatVersion
            || !root.TryGetProperty("entries", out var list)
            || list.ValueKind != JsonValueKind.Object)
        {
            // A later build's file is never read in part: what its format means is not known here.
            throw version > FormatVersion
                ? new NewerFormatException($"it is of format {version}, which a newer build wrote and this one ({FormatVersion}) cannot read")
                : new FormatException($"expected an object with \"format\": {FormatVersion} and \"entries\"");
        }

        var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach (var property in list.EnumerateObject())
        {
            entries[property.Name] = ParseEntry(property.Name, property.Value);
        }

        return entries;
    }

    private static Entry ParseEntry(string key, JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Object)
        {
            using var members = element.EnumerateObject();
            if (members.MoveNext())
            {
                var member = members.Current;
                var single = !members.MoveNext();
                if (single && member.Name == "s" && member.Value.ValueKind == JsonValueKind.String)
                {
                    return new Entry(EntryKind.Text, member.Value.GetString(), 0, 0f);
                }

                if (single && member.Name == "i" && member.Value.ValueKind == JsonValueKind.Number
                    && member.Value.TryGetInt32(out var i))
                {
                    return new Entry(EntryKind.Int, null, i, 0f);
                }

                if (single && member.Name == "f" && TryReadFloat(member.Value, out var f))
                {
                    return new Entry(EntryKind.Float, null, 0, f);
                }
            }
        }

        throw new FormatException($"the value of \"{key}\" is not one of {{\"s\": text}}, {{\"i\": integer}}, {{\"f\": number}}");
    }

    private static bool TryReadFloat(JsonElement element, out float value)
    {
        value = 0f;
        return element.ValueKind switch
        {
            JsonValueKind.Number => element.TryGetSingle(out value),

            // JSON has no NaN or infinities; they are written as text.
            JsonValueKind.String => float.TryParse(element.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value)
                && !float.IsFinite(value),
            _ => false,
        };
    }

    private static void Serialize(IReadOnlyCollection<KeyValuePair<string, Entry>> entries, ArrayBufferWriter<byte> buffer)
    {
        using (var writer = new Utf8JsonWriter(buffer, _writerOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", FormatVersion);
            writer.WriteStartObject("entries");
            foreach (var (key, entry) in entries.OrderBy(static e => e.Key, StringComparer.Ordinal))
            {
                writer.WriteStartObject(key);
                switch (entry.Kind)
                {
                    case EntryKind.Text when entry.Text == null:
                        writer.WriteBase64String("s", entry.Base64Bytes);
                        break;
                    case EntryKind.Text:
                        writer.WriteString("s", entry.Text);
                        break;
                    case EntryKind.Int:
                        writer.WriteNumber("i", entry.Int);
                        break;
                    case EntryKind.Float when float.IsFinite(entry.Float):
                        writer.WriteNumber("f", entry.Float);
                        break;
                    default:
                        writer.WriteString("f", entry.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                }

                writer.WriteEndObject();
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }
    }

    private enum EntryKind
    {
        Text,
        Int,
        Float,
    }

    /// <summary>One value; a text set as Base64 holds its bytes (<see cref="Base64Bytes"/>) until it is first read.</summary>
    private readonly record struct Entry(EntryKind Kind, string? Text, int Int, float Float, byte[]? Base64Bytes = null);

    /// <summary>A preferences file of a later format than this build's: kept aside as unreadable, never written over.</summary>
    private sealed class NewerFormatException(string message) : FormatException(message);

    /// <summary>A value a background save makes on the worker, and whether a newer one took its place meanwhile.</summary>
    /// <summary>A value asked for with its producer; reused once stored, so a save every minute makes none.</summary>
    private sealed class ProducedValue
    {
        public string Key { get; set; } = string.Empty;

        public Func<byte[]> Produce { get; set; } = null!;

        public bool Superseded { get; set; }
    }

    private sealed class Worker(PreferenceFile file) : IThreadPoolWorkItem
    {
        public void Execute() => file.Work();
    }

    /// <summary>The values as taken at a background save, and whether that save keeps the backup as it is.</summary>
    private sealed record PendingWrite(KeyValuePair<string, Entry>[] Entries, bool KeepBackup);
}
