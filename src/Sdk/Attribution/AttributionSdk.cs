using System.Text.Json;
using Engine;

namespace Sdk.Attribution;

/// <summary>
/// The attribution service, standing in for an install-attribution SDK: initialised with a developer key, started,
/// then handed events by name with a map of texts. It keeps what it received in memory and appends each event as one
/// JSON line to a file under the data folder, so a run's events can be read afterwards. Events handed over before
/// it was initialised and started are dropped, as the service would. Both records are bounded, as a game played for
/// months would otherwise fill the player's disk: the file is rotated as the log is, the previous one kept beside it
/// (at a run's first event, and whenever the file reaches its limit), and memory keeps its newest events. Used from
/// the main thread only.
/// </summary>
public sealed class AttributionSdk
{
    public const string FileName = "attribution_events.jsonl";

    /// <summary>Where the file before the current one goes, beside it.</summary>
    public const string PreviousFileName = "attribution_events-prev.jsonl";

    /// <summary>The file's largest size: a long run fits in a few hundred events.</summary>
    public const long DefaultMaxFileBytes = 64 * 1024;

    /// <summary>How many events memory keeps.</summary>
    public const int MaxEventsKept = 4096;

    private static AttributionSdk? _current;
    private static EngineHost? _currentMadeFor;

    private static readonly JsonSerializerOptions _lineOptions = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    private readonly string? _filePath;
    private readonly long _maxFileBytes;
    private readonly List<AttributionEvent> _events = new();
    private bool _writeFailed;
    private bool _limitReported;
    private long _fileBytes = -1;

    /// <param name="filePath">The events' file; none keeps them in memory only.</param>
    /// <param name="maxFileBytes">Past this size the file is moved over the previous one and a new one begun.</param>
    public AttributionSdk(string? filePath, long maxFileBytes = DefaultMaxFileBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFileBytes, 2);
        _filePath = filePath;
        _maxFileBytes = maxFileBytes;
    }

    /// <summary>The service of the process: the one a test put in, else one over the current host's data folder, made on first use (and again for a later host).</summary>
    public static AttributionSdk Current
    {
        get
        {
            var host = EngineHost.RequireCurrent();
            if (_current == null || (_currentMadeFor != null && _currentMadeFor != host))
            {
                _current = new AttributionSdk(Path.Combine(host.Device.Application.DataPath, FileName));
                _currentMadeFor = host;
            }

            return _current;
        }

        set
        {
            _current = value;
            _currentMadeFor = null;
        }
    }

    /// <summary>The key given at initialisation; none before.</summary>
    public string? DevKey { get; private set; }

    public bool Initialized => DevKey != null;

    public bool Started { get; private set; }

    /// <summary>What the service received, in order.</summary>
    public IReadOnlyList<AttributionEvent> Events => _events;

    /// <param name="conversionDataListener">Receives the install's conversion data; the stand-in has none to give.</param>
    public void Init(string devKey, object? conversionDataListener)
    {
        if (string.IsNullOrWhiteSpace(devKey))
        {
            // The real service refuses to start without a key; so does this one, loudly, rather than record events no one could attribute.
            EngineLog.LogError("Attribution: no developer key; events will not be sent.");
            return;
        }

        DevKey = devKey;
    }

    public void Start()
    {
        if (!Initialized)
        {
            EngineLog.LogError("Attribution: start before a successful initialisation; events will not be sent.");
            return;
        }

        Started = true;
    }

    public void SendEvent(string eventName, IEnumerable<KeyValuePair<string, string?>> values)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(values);
        if (!Started)
        {
            return;
        }

        var recorded = new AttributionEvent(eventName, values.ToArray());
        if (_events.Count >= MaxEventsKept)
        {
            _events.RemoveRange(0, MaxEventsKept / 2);
        }

        _events.Add(recorded);
        Append(recorded);
    }

    private void Append(AttributionEvent recorded)
    {
        if (_filePath == null || _writeFailed)
        {
            return;
        }

        try
        {
            var line = JsonSerializer.Serialize(new Line(recorded.Name, recorded.Values.Select(p => new[] { p.Key, p.Value }).ToArray()), _lineOptions);
            Directory.CreateDirectory(Path.GetDirectoryName(_filePath)!);
            var bytes = System.Text.Encoding.UTF8.GetByteCount(line) + 1;
            if (_fileBytes < 0)
            {
                // A run begins its own file; the last run's is kept as the previous one.
                Rotate();
            }
            else if (_fileBytes + bytes > _maxFileBytes)
            {
                Rotate();
                if (!_limitReported)
                {
                    _limitReported = true;
                    EngineLog.LogWarning($"Attribution: the events file reached {_maxFileBytes} bytes; it was moved to {Path.GetFileName(PreviousPath(_filePath))} and a new one begun.");
                }
            }

            File.AppendAllText(_filePath, line + "\n");
            _fileBytes += bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file is only a record for people; the events stay in memory. Once is enough to say so.
            _writeFailed = true;
            EngineLog.LogError("Attribution: cannot write the events file " + _filePath + ": " + e.Message);
        }
    }

    /// <summary>Moves the file, when there is one, over the previous one; the next line begins a new file.</summary>
    private void Rotate()
    {
        if (File.Exists(_filePath))
        {
            File.Move(_filePath!, PreviousPath(_filePath!), overwrite: true);
        }

        _fileBytes = 0;
    }

    /// <summary>The previous file of <paramref name="path"/>: <see cref="PreviousFileName"/> for the usual name.</summary>
    public static string PreviousPath(string path) =>
        Path.Combine(Path.GetDirectoryName(path)!, Path.GetFileNameWithoutExtension(path) + "-prev" + Path.GetExtension(path));

    private sealed record Line(string Name, string?[][] Values);
}
