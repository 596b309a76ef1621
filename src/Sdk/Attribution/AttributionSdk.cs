using System.Text.Json;
using Engine;

namespace Sdk.Attribution;

/// <summary>
/// The attribution service, standing in for an install-attribution SDK: initialised with a developer key, started,
/// then handed events by name with a map of texts. It keeps what it received in memory and appends each event as one
/// JSON line to a file under the data folder, so a run's events can be read afterwards. Events handed over before
/// it was initialised and started are dropped, as the service would. Both records are bounded, as a game played for
/// months would otherwise fill the player's disk: past its limit the file keeps its newer half, and memory its newest
/// events. Used from the main thread only.
/// </summary>
public sealed class AttributionSdk
{
    public const string FileName = "attribution_events.jsonl";

    /// <summary>The file's largest size: months of play fit in a few thousand events.</summary>
    public const long DefaultMaxFileBytes = 256 * 1024;

    /// <summary>How many events memory keeps.</summary>
    public const int MaxEventsKept = 4096;

    private static AttributionSdk? _current;
    private static EngineHost? _currentMadeFor;

    private static readonly JsonSerializerOptions _lineOptions = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    private readonly string? _filePath;
    private readonly long _maxFileBytes;
    private readonly List<AttributionEvent> _events = new();
    private bool _writeFailed;
    private bool _trimReported;
    private long _fileBytes = -1;

    /// <param name="filePath">The events' file; none keeps them in memory only.</param>
    /// <param name="maxFileBytes">Past this size the file drops its older half.</param>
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
            if (_fileBytes < 0)
            {
                _fileBytes = File.Exists(_filePath) ? new FileInfo(_filePath).Length : 0;
            }

            var bytes = System.Text.Encoding.UTF8.GetByteCount(line) + 1;
            if (_fileBytes + bytes > _maxFileBytes)
            {
                KeepNewerHalf();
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

    /// <summary>Rewrites the file with its newest lines that fill at most half the limit, then moves it over the old one.</summary>
    private void KeepNewerHalf()
    {
        var lines = File.ReadAllLines(_filePath!);
        var kept = new List<string>();
        long size = 0;
        for (var i = lines.Length - 1; i >= 0; i--)
        {
            var bytes = System.Text.Encoding.UTF8.GetByteCount(lines[i]) + 1;
            if (size + bytes > _maxFileBytes / 2)
            {
                break;
            }

            size += bytes;
            kept.Add(lines[i]);
        }

        kept.Reverse();
        var temporary = _filePath + ".tmp";
        File.WriteAllText(temporary, kept.Count == 0 ? string.Empty : string.Join('\n', kept) + "\n");
        File.Move(temporary, _filePath!, overwrite: true);
        _fileBytes = size;
        if (!_trimReported)
        {
            _trimReported = true;
            EngineLog.LogWarning($"Attribution: the events file reached {_maxFileBytes} bytes; its older events were dropped.");
        }
    }

    private sealed record Line(string Name, string?[][] Values);
}
