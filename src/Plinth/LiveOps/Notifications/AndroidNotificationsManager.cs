/*
 * Turns requests for reminders into platform notifications and remembers the platform id of each
 * one by key, so that a new request replaces the old. Schedule, ScheduleDefault and the pause
 * handler go through CanSchedule, which checks the switch and works out the fire time, and then
 * SetNewNotification, which cancels, sends and saves. GetInitPromise has to run first: it sets the
 * service, config and storage, clears old notifications and subscribes to the events that Unload
 * releases. The id record is loaded lazily and dropped whenever the storage loads again.
 */
using System.Globalization;
using Engine;
using Plinth.Core;
using Sdk.Notifications;

namespace Plinth.Notifications;

/// <summary>
/// Schedules the device's local notifications: come-back reminders at every pause, and the reminders other modules
/// ask for, each under a key that holds at most one pending notification. A start clears whatever an earlier run
/// left, so reminders exist only from the last pause on.
/// </summary>
[Configurable(typeof(NotificationsConfig))]
[DependsOnModules(typeof(ILocalizationManager))]
[RegisteredModule]
public class AndroidNotificationsManager : Module, INotificationsManager
{
    private NotificationsConfig _config = new();
    private NotificationsCache? _notificationsCache;
    private LocalNotifications? _service;
    private ISaveStorage? _storage;
    /// <summary>
    /// The very object subscribed to at start, kept so that Unload detaches from the same one.
    /// </summary>
    private IStatefulEvent<long>? _clockNow;
    /// <summary>
    /// True only while the pause handler is attached, so Unload leaves App.Boot alone if
    /// initialization never got that far.
    /// </summary>
    private bool _bootSubscribed;

    public AndroidNotificationsManager()
    {
    }

    public AndroidNotificationsManager(ModuleConfigLink? configLink)
        : base(configLink)
    {
    }

    public bool Enabled
    {
        get => Cache.enabled;
        set
        {
            // An unchanged value returns early and so costs no save.
            if (Cache.enabled == value)
            {
                return;
            }

            Cache.enabled = value;
            SaveCache();
        }
    }

    /// <summary>Read on first use from the save; dropped after every load so an adopted save's record is read next.</summary>
    private NotificationsCache Cache => _notificationsCache ??= _storage?.Load<NotificationsCache>() ?? new NotificationsCache();

    public void Schedule(ILink notificationLink, long secondsDelay)
    {
        if (notificationLink is not NotificationLink link)
        {
            EngineLog.LogWarning("Cannot schedule " + notificationLink + ": it is not a notification link.");
            return;
        }

        // The fire time is fixed before the link loads, so a slow load does not push the reminder
        // back.
        if (!CanSchedule(secondsDelay, link.Id, out var fireTime))
        {
            return;
        }

        link.Load().Done(notification => SetNewNotification(
            new LocalNotification
            {
                Title = Localize(notification.titleKey),
                Text = Localize(notification.textKey),
                FireTime = fireTime,
                SmallIcon = notification.smallIconId,
                LargeIcon = notification.largeIconId,
                IntentData = IntentData(link.ToString(), fireTime),
            },
            link.Id));
    }

    public void ScheduleDefault(string titleKey, string messageKey, long secondsDelay)
    {
        // The two keys joined form the notification's key: the same title with another message is
        // a separate reminder and does not replace this one.
        if (!CanSchedule(secondsDelay, titleKey + messageKey, out var fireTime))
        {
            return;
        }

        SetNewNotification(
            new LocalNotification
            {
                Title = Localize(titleKey),
                Text = Localize(messageKey),
                FireTime = fireTime,
                SmallIcon = _config.DefaultSmallIcon,
                LargeIcon = _config.DefaultLargeIcon,
                IntentData = IntentData(titleKey, fireTime),
            },
            titleKey + messageKey);
    }

    public void Cancel(ILink notificationLink)
    {
        if (notificationLink is NotificationLink link)
        {
            // Cancels at the platform only; the id stays in the record until the next send under
            // this key replaces it.
            TryClearNotification(link.Id);
        }
        else
        {
            EngineLog.LogWarning("Cannot cancel " + notificationLink + ": it is not a notification link.");
        }
    }

    public override void Unload()
    {
        // Each subscription is released only if its source was set, so unloading also works after
        // an initialization that stopped part way.
        if (_service != null)
        {
            _service.OnNotificationReceived -= OnNotificationReceived;
            _service.OnNotificationReceived -= LogNotificationReceived;
        }

        if (_bootSubscribed)
        {
            App.Boot.OnPaused -= Boot_OnPaused;
            _bootSubscribed = false;
        }

        if (_storage != null)
        {
            _storage.OnAfterLoad -= DropCache;
        }

        if (_clockNow != null)
        {
            _clockNow.OnValueChanged -= DeliverDue;
        }

        base.Unload();
    }

    protected override IPromise GetInitPromise()
    {
        _service = LocalNotifications.Current;
        _service.Initialize();
        // The config has to be in place before RegisterChannel, which reads the channel from it.
        _config = GetModuleConfig<NotificationsConfig>() ?? Missing();
        // The storage is set before anything reads Cache; a read without it would keep a blank
        // record in memory instead of the saved one.
        _storage = App.Storage;
        if (_storage != null)
        {
            _storage.OnAfterLoad += DropCache;
        }

        RegisterChannel();
        _service.CancelAllDisplayedNotifications();
        _service.CancelAllScheduledNotifications();
        _service.CancelAllNotifications();
        // Attached before the logging handler, so a received notification is cancelled first and
        // logged second.
        _service.OnNotificationReceived += OnNotificationReceived;
        if (_service.OpenedBy is { } opened)
        {
            Log(string.Format(CultureInfo.InvariantCulture, "app opened from notification: id {0} from channel {1}, intent data is: {2}", opened.Id, opened.ChannelId, opened.IntentData));
        }

        _service.OnNotificationReceived += LogNotificationReceived;
        App.Boot.OnPaused += Boot_OnPaused;
        _bootSubscribed = true;

        // The service fires what has come due while the game runs; the clock's second is its beat.
        _clockNow = App.Clock?.Now;
        if (_clockNow != null)
        {
            _clockNow.OnValueChanged += DeliverDue;
        }

        foreach (var link in _config.GetComeBackNotifications())
        {
            if (link != null)
            {
                // Cancels by the ids in the saved record, on top of the platform-wide cancels
                // above.
                TryClearNotification(link.Id);
            }
        }

        return Promise.Resolved();
    }

    /// <summary>Platform importance is twice the asset's (0, 2, 4); anything else gets the platform's default, 3.</summary>
    private static int ToPlatformImportance(NotificationImportance importance) => importance switch
    {
        NotificationImportance.None => 0,
        NotificationImportance.Low => 2,
        NotificationImportance.High => 4,
        _ => 3,
    };

    /// <summary>
    /// The invariant culture keeps the form of the date the same whatever the device's language.
    /// </summary>
    private static string IntentData(string type, DateTime fireTime) =>
        string.Format(CultureInfo.InvariantCulture, "type:{0} time:{1}", type, fireTime);

    private static NotificationsConfig Missing()
    {
        EngineLog.LogWarning("The notifications module has no config: no come-back reminders are set.");
        return new NotificationsConfig();
    }

    private void RegisterChannel()
    {
        var channel = _config.MainChannel;
        if (channel == null)
        {
            EngineLog.LogWarning("The notifications config names no channel that loads; the channel 'default' is used.");
            channel = new NotificationChannel();
        }

        _service!.RegisterChannel(new NotificationChannelSettings
        {
            Id = channel.id,
            Title = Localize(channel.nameKey),
            Description = Localize(channel.description),
            Importance = ToPlatformImportance(channel.importance),
        });
    }

    private string ChannelId => _config.MainChannel?.id ?? new NotificationChannel().id;

    /// <summary>
    /// Decides whether a notification may be set and when it fires; fireTime has meaning only when
    /// the result is true. While the switch is off it returns false before touching anything.
    /// </summary>
    private bool CanSchedule(long secondsDelay, string key, out DateTime fireTime)
    {
        fireTime = default;
        if (!Enabled)
        {
            return false;
        }

        // Raises short, zero and negative delays to the configured minimum: with a minimum of 300,
        // a request for 60 seconds waits 300.
        var delay = Math.Max(secondsDelay, _config.MinSecondsUntilFirstNotification);

        // The device's clock, not the application's: the platform fires on the device's own time.
        var local = EngineHost.RequireCurrent().Device.Clock.LocalNow;
        // Cuts the fraction of a second, so 10:00:00.750 plus 300 seconds fires at 10:05:00 sharp.
        var start = local.AddTicks(-(local.Ticks % TimeSpan.TicksPerSecond));
        // Checked by subtraction because AddSeconds throws when the result passes
        // DateTime.MaxValue.
        if (delay > (DateTime.MaxValue - start).TotalSeconds)
        {
            // A moment past the calendar's end (a planet that takes longer to empty than dates go) never comes: what
            // was pending under the key is out of date too.
            TryClearNotification(key);
            Log(string.Format(CultureInfo.InvariantCulture, "Notification not scheduled: {0}, {1} s ahead is past the last date", key, delay));
            return false;
        }

        // Marks the time as neither local nor UTC, so it is a plain reading of the device's clock.
        fireTime = DateTime.SpecifyKind(start.AddSeconds(delay), DateTimeKind.Unspecified);
        return true;
    }

    private void SetNewNotification(LocalNotification notification, string key)
    {
        if (_service == null)
        {
            return;
        }

        // The old notification must be cancelled before SetId overwrites its id; afterwards
        // nothing here could find it to cancel it.
        TryClearNotification(key);
        var id = _service.SendNotification(notification, ChannelId);
        Cache.SetId(key, id);
        Log(string.Format(CultureInfo.InvariantCulture, "Notification scheduled: {0}, time: {1}", key, notification.FireTime));
        // Saved at once, so the id is still known to a later run and can be cancelled there.
        SaveCache();
    }

    private void TryClearNotification(string key)
    {
        // A key that was never sent has no id and is skipped; the record itself is not changed.
        if (Cache.TryGetId(key, out var id))
        {
            _service?.CancelNotification(id);
        }
    }

    private void Boot_OnPaused()
    {
        // ToList makes a copy, so the shuffle below does not reorder the config's own array.
        var reminders = _config.GetComeBackNotifications().Where(l => l != null).ToList();
        if (reminders.Count == 0)
        {
            return;
        }

        reminders.Shuffle();
        var position = 0;
        foreach (var hours in _config.GetComebackMessageIntervals())
        {
            // Starts the shuffled list over when there are more intervals than reminders: with 2
            // reminders and 3 intervals the positions run 0, 1, 0.
            if (position >= reminders.Count)
            {
                position = 0;
            }

            // The long factor keeps the product from overflowing an int, which would happen above
            // 596,523 hours.
            Schedule(reminders[position], hours * 3600L);
            position++;
        }
    }

    /// <summary>
    /// Cancels a notification by its id as soon as it has been received.
    /// </summary>
    private void OnNotificationReceived(LocalNotification notification) => _service?.CancelNotification(notification.Id);

    private void LogNotificationReceived(LocalNotification notification) =>
        Log(string.Format(CultureInfo.InvariantCulture, "Notification received : {0}\n Title: {1}\n Body: {2}\n Channel: {3}", notification.Id, notification.Title, notification.Text, notification.ChannelId));

    private void DeliverDue(long now) => _service?.Update();

    /// <summary>
    /// Only forgets the copy in memory; the next use of Cache reads the record from storage again.
    /// </summary>
    private void DropCache() => _notificationsCache = null;

    private void SaveCache() => _storage?.Save(Cache);

    /// <summary>
    /// Falls back to the application-wide localization when no localization module is present.
    /// </summary>
    private string Localize(string key) => (App.GetModule<ILocalizationManager>() ?? AppLocalization.Current).GetText(key);
}
