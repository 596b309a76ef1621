using System.Text.Json;
using Engine;

namespace Sdk.Notifications;

/// <summary>
/// The device's local notifications, standing in for a phone's notification service: channels, notifications sent
/// with a local fire time, cancelling, the notification whose tap opened the game, and a callback for those that
/// arrive while it runs. The schedule lives in a file under the data folder, written atomically after every change,
/// so it outlives the process: at the next start the notifications that came due meanwhile are in the tray
/// (<see cref="DeliveredWhileClosed"/>), and one the player tapped (<see cref="Tap"/>) is the one that opened the game.
/// Used from the main thread only.
/// </summary>
public sealed class LocalNotifications
{
    public const string FileName = "notifications.json";

    private const string ScheduleKey = "schedule";

    private static LocalNotifications? _current;
    private static EngineHost? _currentMadeFor;

    private readonly string? _filePath;
    private readonly IDeviceClock _clock;
    private readonly Dictionary<string, NotificationChannelSettings> _channels = new(StringComparer.Ordinal);
    private readonly List<LocalNotification> _deliveredWhileClosed = new();

    // What was read differs from the file (it was damaged, or held empty entries): the first write puts it right.
    private bool _readNeedsRewrite;
    private Stored _stored = new();
    private PreferenceFile? _file;

    /// <param name="filePath">The schedule's file; none keeps it in memory only.</param>
    public LocalNotifications(string? filePath, IDeviceClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _filePath = filePath;
        _clock = clock;
    }

    /// <summary>Raised for each notification that fires while the game runs (during <see cref="Update"/>).</summary>
    public event Action<LocalNotification>? OnNotificationReceived;

    /// <summary>
    /// The service of the process: the one a test put in, else one over the current host's data folder and device
    /// clock, made on first use (and again for a later host).
    /// </summary>
    public static LocalNotifications Current
    {
        get
        {
            var host = EngineHost.RequireCurrent();
            if (_current == null || (_currentMadeFor != null && _currentMadeFor != host))
            {
                _current = new LocalNotifications(Path.Combine(host.Device.Application.DataPath, FileName), host.Device.Clock);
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

    public bool Initialized { get; private set; }

    public IReadOnlyCollection<NotificationChannelSettings> Channels => _channels.Values;

    /// <summary>Notifications waiting for their fire time, in the order sent.</summary>
    public IReadOnlyList<LocalNotification> Scheduled => _stored.Scheduled;

    /// <summary>Notifications that fired and are still in the tray.</summary>
    public IReadOnlyList<LocalNotification> Shown => _stored.Shown;

    /// <summary>What came due between the last run and this start, as found by <see cref="Initialize"/>.</summary>
    public IReadOnlyList<LocalNotification> DeliveredWhileClosed => _deliveredWhileClosed;

    /// <summary>The notification whose tap opened the game; none when it was started otherwise.</summary>
    public LocalNotification? OpenedBy { get; private set; }

    /// <summary>Reads the schedule; what came due while the game was closed goes to the tray. Once per process.</summary>
    public void Initialize()
    {
        if (Initialized)
        {
            return;
        }

        Initialized = true;
        _stored = Read();
        foreach (var due in TakeDue())
        {
            _deliveredWhileClosed.Add(due);
        }

        var changed = _readNeedsRewrite || _deliveredWhileClosed.Count > 0;
        if (_stored.TappedId != 0)
        {
            OpenedBy = _stored.Shown.Find(n => n.Id == _stored.TappedId)?.Copy();
            _stored.Shown.RemoveAll(n => n.Id == _stored.TappedId);
            _stored.TappedId = 0;
            changed = true;
        }

        // A schedule that did not change stays as it is on disk: a start with nothing due writes nothing.
        if (changed)
        {
            Write();
        }
    }

    public void RegisterChannel(NotificationChannelSettings channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        _channels[channel.Id] = channel;
    }

    /// <summary>Schedules a copy of the notification on the channel and gives its id.</summary>
    public int SendNotification(LocalNotification notification, string channelId)
    {
        ArgumentNullException.ThrowIfNull(notification);
        RequireInitialized();
        if (!_channels.ContainsKey(channelId))
        {
            EngineLog.LogWarning("Notification sent on channel '" + channelId + "', which is not registered.");
        }

        var sent = notification.Copy();
        sent.Id = ++_stored.LastId;
        sent.ChannelId = channelId;
        sent.FireTime = DateTime.SpecifyKind(notification.FireTime, DateTimeKind.Unspecified);
        _stored.Scheduled.Add(sent);
        Write();
        return sent.Id;
    }

    /// <summary>Cancels a scheduled notification or takes a shown one from the tray; an unknown id does nothing.</summary>
    public void CancelNotification(int id)
    {
        if (_stored.Scheduled.RemoveAll(n => n.Id == id) + _stored.Shown.RemoveAll(n => n.Id == id) > 0)
        {
            Write();
        }
    }

    public void CancelAllDisplayedNotifications() => Clear(_stored.Shown);

    public void CancelAllScheduledNotifications() => Clear(_stored.Scheduled);

    public void CancelAllNotifications()
    {
        Clear(_stored.Shown);
        Clear(_stored.Scheduled);
    }

    /// <summary>Fires what has come due by the device clock: into the tray, and to <see cref="OnNotificationReceived"/>.</summary>
    public void Update()
    {
        if (!Initialized)
        {
            return;
        }

        var due = TakeDue();
        if (due.Count == 0)
        {
            return;
        }

        Write();
        foreach (var notification in due)
        {
            OnNotificationReceived?.Invoke(notification.Copy());
        }
    }

    /// <summary>
    /// The player taps a notification that has fired (in the tray, or come due while the game is closed): the next
    /// start is opened by it. False for an id that is unknown or not due yet.
    /// </summary>
    public bool Tap(int id)
    {
        if (!Initialized)
        {
            _stored = Read();
        }

        var now = DateTime.SpecifyKind(_clock.LocalNow, DateTimeKind.Unspecified);
        if (!_stored.Shown.Exists(n => n.Id == id) && !_stored.Scheduled.Exists(n => n.Id == id && n.FireTime <= now))
        {
            return false;
        }

        _stored.TappedId = id;
        Write();
        return true;
    }

    private void Clear(List<LocalNotification> notifications)
    {
        if (notifications.Count > 0)
        {
            notifications.Clear();
            Write();
        }
    }

    private IReadOnlyList<LocalNotification> TakeDue()
    {
        // Asked every second, and nearly always nothing is due: that answer is looked up without allocating.
        var now = DateTime.SpecifyKind(_clock.LocalNow, DateTimeKind.Unspecified);
        foreach (var scheduled in _stored.Scheduled)
        {
            if (scheduled.FireTime <= now)
            {
                return MoveDue(now);
            }
        }

        return [];
    }

    private List<LocalNotification> MoveDue(DateTime now)
    {
        var due = _stored.Scheduled.FindAll(n => n.FireTime <= now);
        _stored.Scheduled.RemoveAll(n => n.FireTime <= now);
        _stored.Shown.AddRange(due);
        return due;
    }

    private void RequireInitialized()
    {
        if (!Initialized)
        {
            throw new InvalidOperationException("The notification service is not initialised.");
        }
    }

    // Opened at the first read, not at construction: another process may write the file in between.
    private PreferenceFile File => _file ??= _filePath == null ? new PreferenceFile() : new PreferenceFile(_filePath);

    private Stored Read()
    {
        var text = File.GetString(ScheduleKey);
        if (string.IsNullOrEmpty(text))
        {
            return new Stored();
        }

        try
        {
            var stored = JsonSerializer.Deserialize<Stored>(text);
            _readNeedsRewrite = stored == null;
            stored ??= new Stored();
            _readNeedsRewrite |= stored.Scheduled.RemoveAll(n => n is null) + stored.Shown.RemoveAll(n => n is null) > 0;
            return stored;
        }
        catch (JsonException e)
        {
            // The damaged text is not rotated into the backup at the next write, so the copy before it stays there.
            EngineLog.LogError("The notification schedule cannot be read (" + e.Message + "); starting with none.");
            File.KeepBackupAtNextSave();
            _readNeedsRewrite = true;
            return new Stored();
        }
    }

    private void Write()
    {
        File.SetString(ScheduleKey, JsonSerializer.Serialize(_stored));
        File.Save();
    }

    private sealed class Stored
    {
        public int LastId { get; set; }

        public int TappedId { get; set; }

        public List<LocalNotification> Scheduled { get; set; } = new();

        public List<LocalNotification> Shown { get; set; } = new();
    }
}
