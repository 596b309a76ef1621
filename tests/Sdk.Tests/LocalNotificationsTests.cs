/*
 * Checks the notification service across simulated process restarts. Each call to Started builds a
 * new service over the same schedule file and the same manual clock, so whatever a later service
 * knows must have come from that file. Tests move time by advancing the clock, then look at the
 * tray, the pending list, the callback and the file itself. The log sink is attached in the
 * constructor and detached in Dispose, which also removes the temp folder.
 */
using Engine;
using Sdk.Notifications;

namespace Sdk.Tests;

/// <summary>The notification service's schedule file: what one process leaves, the next reads.</summary>
[Collection("Host")]
public sealed class LocalNotificationsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "sdk-notifications-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The device is three hours ahead of UTC, so 22:00 on 1 March is 01:00 on 2 March locally. A
    /// fire time mistaken for UTC would be three hours late, and "a" would not be due after eleven
    /// minutes.
    /// </summary>
    private readonly ManualDeviceClock _clock = new(new DateTime(2024, 3, 1, 22, 0, 0, DateTimeKind.Utc), TimeSpan.FromHours(3));
    private readonly CaptureLogSink _sink = new();

    public LocalNotificationsTests() => EngineLog.AddSink(_sink);

    private string FilePath => Path.Combine(_folder, LocalNotifications.FileName);

    public void Dispose()
    {
        EngineLog.RemoveSink(_sink);
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void Fire_times_are_local_and_due_ones_reach_the_tray_while_closed_or_the_callback_while_running()
    {
        var first = Started();
        var received = new List<string>();
        first.OnNotificationReceived += n => received.Add(n.Title);
        var local = _clock.LocalNow;
        var a = first.SendNotification(new LocalNotification { Title = "a", FireTime = local.AddMinutes(10) }, "main");
        first.SendNotification(new LocalNotification { Title = "b", FireTime = local.AddHours(5) }, "main");
        first.SendNotification(new LocalNotification { Title = "c", FireTime = local.AddDays(3) }, "main");

        // Asked every second of play: while nothing is due, asking allocates nothing.
        first.Update();
        // The Update just above is a warm-up that takes any one-time allocations. The counter
        // covers the current thread alone, so work on other threads cannot disturb the zero.
        var before = GC.GetAllocatedBytesForCurrentThread();
        first.Update();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(received);

        _clock.Advance(TimeSpan.FromMinutes(11));
        first.Update();
        Assert.Equal(["a"], received);
        Assert.Equal(a, Assert.Single(first.Shown).Id);

        // The process ends; five hours later the next one finds "b" in the tray and "c" still pending.
        _clock.Advance(TimeSpan.FromHours(5));
        var next = Started();
        // The clock is now 5 h 11 min past the start: "b", set for 5 h, is due, while "c", set for
        // three days, is not. "a" was already delivered by the first service, so it is in the tray
        // but not among those delivered while closed.
        Assert.Equal(["b"], next.DeliveredWhileClosed.Select(n => n.Title));
        Assert.Equal(["a", "b"], next.Shown.Select(n => n.Title));
        Assert.Equal(["c"], next.Scheduled.Select(n => n.Title));
        // Ids 1 to 3 went to "a", "b" and "c". Numbering goes on from the file, so a restart does
        // not hand out an id again.
        Assert.Equal(4, next.SendNotification(new LocalNotification { Title = "d" }, "main"));

        // Cancelling by id also takes a shown notification out of the tray, while cancelling all
        // scheduled ones leaves the shown "b" alone. Another new service does the check, so both
        // changes must have been saved.
        next.CancelNotification(a);
        next.CancelAllScheduledNotifications();
        Assert.Equal(["b"], Started().Shown.Select(n => n.Title));
        Assert.True(File.Exists(FilePath));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void A_damaged_schedule_file_is_set_aside_with_an_error_and_the_service_starts_empty()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, "{ not json");

        var service = Started();

        Assert.Empty(service.Scheduled);
        Assert.Contains(_sink.Entries, e => e.Level == LogLevel.Error);
        // Numbering begins again at 1 after the damaged file is set aside, and the new schedule is
        // written where the next start finds it.
        Assert.Equal(1, service.SendNotification(new LocalNotification { Title = "x", FireTime = _clock.LocalNow.AddDays(1) }, "main"));
        Assert.Single(Started().Scheduled);
    }

    [Fact]
    public void A_start_with_nothing_due_leaves_the_file_as_it_is()
    {
        Started();
        Assert.False(File.Exists(FilePath));

        Started().SendNotification(new LocalNotification { Title = "later", FireTime = _clock.LocalNow.AddDays(1) }, "main");
        var written = File.GetLastWriteTimeUtc(FilePath);
        var text = File.ReadAllText(FilePath);
        // The file is back-dated by five minutes so that a rewrite would show in its time stamp,
        // even one that wrote the same text within the clock's resolution.
        File.SetLastWriteTimeUtc(FilePath, written.AddMinutes(-5));
        Assert.Single(Started().Scheduled);
        Assert.Equal(written.AddMinutes(-5), File.GetLastWriteTimeUtc(FilePath));
        Assert.Equal(text, File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_tap_on_a_notification_that_has_not_fired_is_refused()
    {
        var service = Started();
        var id = service.SendNotification(new LocalNotification { FireTime = _clock.LocalNow.AddHours(1) }, "main");

        // The id is known but still pending, and 99 was never given out; both taps return false.
        // Neither may be recorded, so the next start reports nothing as having opened it.
        Assert.False(new LocalNotifications(FilePath, _clock).Tap(id));
        Assert.False(new LocalNotifications(FilePath, _clock).Tap(99));
        Assert.Null(Started().OpenedBy);
    }

    /// <summary>
    /// Registers the "main" channel that the tests send to, as every new service does here after
    /// Initialize.
    /// </summary>
    private LocalNotifications Started()
    {
        var service = new LocalNotifications(FilePath, _clock);
        service.Initialize();
        service.RegisterChannel(new NotificationChannelSettings { Id = "main" });
        return service;
    }
}
