/*
 * Runs the Android notifications module against the LocalNotifications service, checking what is
 * scheduled, replaced, cancelled and reported across pauses and restarts. The service is reached
 * through the static LocalNotifications.Current and keeps its schedule in one file per test, so a
 * second service on that file can play an earlier or a later process. Start boots the application
 * with a config and remembers the module link, and NewProcess followed by Restart imitates closing
 * and reopening the game. Time comes from the device clock, which tests advance by hand, and
 * Boot.Pause triggers the come-back reminders.
 */
using Engine;
using Plinth.Core;
using Plinth.Notifications;
using Sdk.Notifications;

namespace Plinth.Tests.LiveOps.Notifications;

/// <summary>The notifications module over the notification service, its schedule kept in a file of the test's own.</summary>
[Collection("Host")]
public sealed class NotificationsTests : LiveOpsTest
{
    /// <summary>
    /// The random name keeps tests and repeated runs from reading each other's schedule.
    /// </summary>
    private readonly string _file = Path.Combine(Path.GetTempPath(), "notifications-" + Guid.NewGuid().ToString("N") + ".json");
    private readonly LocalNotifications? _previous;
    /// <summary>
    /// Set by Start and kept so that a test can restart the application with the same module and
    /// config.
    /// </summary>
    private ModuleLink _link = null!;

    static NotificationsTests() => ModuleRegistry.Register(typeof(AndroidNotificationsManager));

    public NotificationsTests()
    {
        _previous = null;
        // The module works with the current service as it starts, so one has to be installed
        // before Start.
        NewProcess();
    }

    /// <summary>
    /// Looked up on each use, because NewProcess replaces the service in the middle of a test.
    /// </summary>
    private LocalNotifications Service => LocalNotifications.Current;

    private AndroidNotificationsManager Module => Application.GetModule<AndroidNotificationsManager>()!;

    public override void Dispose()
    {
        // The application goes first, while the service it uses is still installed; only then is
        // the service replaced and its file deleted. File.Delete ignores a missing file, so the
        // .bak and .tmp names need no check.
        base.Dispose();
        LocalNotifications.Current = _previous!;
        foreach (var path in new[] { _file, _file + ".bak", _file + ".tmp" })
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Init_cancels_what_an_earlier_run_left_and_reports_the_notification_that_opened_the_game()
    {
        // Plays the earlier run. After the hour passes, "soon" (five minutes) has come due and
        // "later" (two days) is still pending, so the start meets one of each.
        var earlier = new LocalNotifications(_file, DeviceClock);
        earlier.Initialize();
        var soon = earlier.SendNotification(new LocalNotification { Title = "soon", FireTime = DeviceClock.LocalNow.AddMinutes(5), IntentData = "type:a" }, "default");
        earlier.SendNotification(new LocalNotification { Title = "later", FireTime = DeviceClock.LocalNow.AddDays(2) }, "default");
        DeviceClock.Advance(TimeSpan.FromHours(1));
        // The tap goes through another service on the same file, and the module's own service
        // learns of it when it reads that file at start-up.
        Assert.True(new LocalNotifications(_file, DeviceClock).Tap(soon));

        Start(new NotificationsConfig { comeBackHoursIntervals = [24] });

        Assert.Equal("soon", Assert.Single(Service.DeliveredWhileClosed).Title);
        Assert.Equal(soon, Service.OpenedBy?.Id);
        Assert.True(Logged(LogLevel.Info, "app opened from notification: id " + soon + " from channel default, intent data is: type:a"));
        // Start-up clears both kinds: the pending "later" and the already shown "soon". What was
        // delivered and what opened the game can still be read afterwards.
        Assert.Empty(Service.Scheduled);
        Assert.Empty(Service.Shown);
        var channel = Assert.Single(Service.Channels);
        Assert.Equal(("default", "#channel", "#channel_desc", 4), (channel.Id, channel.Title, channel.Description, channel.Importance));
    }

    [Fact]
    public void A_pause_schedules_one_reminder_per_interval_in_shuffled_order_and_one_key_keeps_one_notification()
    {
        var (a, b) = (Reminder("A"), Reminder("B"));
        Start(new NotificationsConfig { comeBackNotifications = [a, b], comeBackHoursIntervals = [24, 48, 72] });
        // Collects which reminder took the 72 h slot, that is, which was drawn first.
        var orders = new HashSet<string>();

        for (var pause = 0; pause < 30; pause++)
        {
            // Each pause schedules again over the previous pause's entries, so the count stays at
            // two through all thirty rounds instead of growing.
            Boot.Pause();

            // The reminder drawn first goes at 24 h and again at 72 h, which replaces its 24 h one: two remain.
            Assert.Equal(2, Service.Scheduled.Count);
            var byHours = Service.Scheduled.ToDictionary(n => (int)Math.Round((n.FireTime - DeviceClock.LocalNow).TotalHours), n => n.Title);
            Assert.Equal([48, 72], byHours.Keys.Order());
            Assert.NotEqual(byHours[48], byHours[72]);
            orders.Add(byHours[72]);
        }

        // Both orders must turn up. With an even draw, thirty pauses would miss one of them about
        // once in 500 million runs (2 / 2^30).
        Assert.Equal(["A title", "B title"], orders.Order());
    }

    [Fact]
    public void With_more_reminders_than_intervals_each_interval_gets_a_different_one()
    {
        // With three reminders for two intervals, a pause leaves one reminder out.
        Start(new NotificationsConfig { comeBackNotifications = [Reminder("A"), Reminder("B"), Reminder("C")], comeBackHoursIntervals = [24, 72] });

        Boot.Pause();

        Assert.Equal(2, Service.Scheduled.Select(n => n.Title).Distinct().Count());
        Assert.Equal([24d, 72d], Service.Scheduled.Select(n => (n.FireTime - DeviceClock.LocalNow).TotalHours).Order());

        // Later pauses replace reminders key by key: never more than one per reminder.
        for (var pause = 0; pause < 10; pause++)
        {
            Boot.Pause();
            Assert.Equal(Service.Scheduled.Count, Service.Scheduled.Select(n => n.Title).Distinct().Count());
            // A later pause can draw the reminder left out before: with A and B pending, drawing B
            // and C replaces B, adds C and leaves A, which makes three.
            Assert.InRange(Service.Scheduled.Count, 2, 3);
        }
    }

    /// <summary>
    /// The minimum is 300 seconds: 10 and -5 are both raised to it, and 3600 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(10L, 300d)]
    [InlineData(-5L, 300d)]
    [InlineData(3600L, 3600d)]
    public void A_delay_below_the_minimum_is_raised_to_it_and_one_key_pair_keeps_the_last_call(long delay, double expected)
    {
        Start(new NotificationsConfig());

        Module.ScheduleDefault("daily_quest_notification_msg", "daily_quest_notification_desc", 5000);
        // The same title and text as the call before, so this replaces the 5000-second entry
        // instead of adding a second one.
        Module.ScheduleDefault("daily_quest_notification_msg", "daily_quest_notification_desc", delay);

        var only = Assert.Single(Service.Scheduled);
        Assert.Equal(expected, (only.FireTime - DeviceClock.LocalNow).TotalSeconds);
        Assert.Equal(("daily_quest_notification_msg", "daily_quest_notification_desc", "icon_small", "icon_large"), (only.Title, only.Text, only.SmallIcon, only.LargeIcon));
        // Only the start is compared, because the text goes on with a time.
        Assert.StartsWith("type:daily_quest_notification_msg time:", only.IntentData, StringComparison.Ordinal);
        // The log joins title and text with nothing between them.
        Assert.True(Logged(LogLevel.Info, "Notification scheduled: daily_quest_notification_msgdaily_quest_notification_desc, time: "));
    }

    [Fact]
    public void A_delay_past_the_last_date_schedules_nothing_and_takes_away_what_was_pending_under_its_key()
    {
        Start(new NotificationsConfig());
        Module.ScheduleDefault("daily_quest_notification_msg", "daily_quest_notification_desc", 5000);

        // About 4.6e18 seconds, while the whole range of DateTime spans about 3.2e11, so no fire
        // time can be formed. The call must still drop the 5000-second entry under its key, and
        // without logging an error or exception.
        Module.ScheduleDefault("daily_quest_notification_msg", "daily_quest_notification_desc", long.MaxValue / 2);

        Assert.Empty(Service.Scheduled);
        Assert.True(Logged(LogLevel.Info, "Notification not scheduled: daily_quest_notification_msgdaily_quest_notification_desc"));
        Assert.Empty(Log.At(LogLevel.Error).Concat(Log.At(LogLevel.Exception)));
    }

    [Fact]
    public void Switched_off_nothing_is_scheduled_what_is_pending_stays_and_setting_the_same_value_writes_nothing()
    {
        var reminder = Reminder("A");
        Start(new NotificationsConfig { comeBackNotifications = [reminder], comeBackHoursIntervals = [24] });
        Assert.True(Module.Enabled);
        // The switch starts on, so this assignment changes nothing and must not create a
        // NotificationsCache in the storage.
        Module.Enabled = true;
        Assert.False(Application.Storage!.Exists<NotificationsCache>());

        Boot.Pause();
        // The first pause left one reminder pending. From here a pause, Schedule and
        // ScheduleDefault are each tried and must add nothing.
        Module.Enabled = false;
        Boot.Pause();
        Module.Schedule(reminder, 7200);
        Module.ScheduleDefault("t", "m", 7200);

        // Still at 24 hours: the refused Schedule call for the same reminder did not move it to
        // two hours.
        Assert.Equal(24d, (Assert.Single(Service.Scheduled).FireTime - DeviceClock.LocalNow).TotalHours);
        Assert.False(Application.Storage.Load<NotificationsCache>()!.enabled);

        // The next start clears it, and the switch is still off.
        Application.Storage.WriteSaveToDisk();
        // The new service comes before the restart, so that the module starts on one that reads
        // the schedule left in the file.
        NewProcess();
        Restart(_link);
        Boot.Pause();
        Assert.False(Module.Enabled);
        Assert.Empty(Service.Scheduled);
    }

    [Fact]
    public void The_schedule_outlives_the_process_and_what_came_due_meanwhile_is_reported_at_the_next_start()
    {
        Start(new NotificationsConfig { comeBackNotifications = [Reminder("A")], comeBackHoursIntervals = [24] });
        Boot.Pause();
        var sent = Assert.Single(Service.Scheduled);

        // The process ends: another service reading the same file has the reminder pending.
        var reader = new LocalNotifications(_file, DeviceClock);
        reader.Initialize();
        Assert.Equal((sent.Id, "A title", "A text", sent.FireTime), (reader.Scheduled[0].Id, reader.Scheduled[0].Title, reader.Scheduled[0].Text, reader.Scheduled[0].FireTime));

        // One hour past the reminder's 24, so it comes due while no application is handling it.
        DeviceClock.Advance(TimeSpan.FromHours(25));
        NewProcess();
        Restart(_link);
        Assert.Equal(sent.Id, Assert.Single(Service.DeliveredWhileClosed).Id);
        // The reminder was delivered but not tapped, so nothing counts as having opened the game.
        Assert.Null(Service.OpenedBy);
        Assert.Empty(Service.Shown);
    }

    [Fact]
    public void A_reminder_that_fires_while_the_game_runs_is_taken_away_at_once()
    {
        Start(new NotificationsConfig());
        // 300 seconds is the minimum delay, so it is kept as given and the 301-second step passes
        // it.
        Module.ScheduleDefault("t", "m", 300);

        DeviceClock.Advance(TimeSpan.FromSeconds(301));
        Frames(3);

        Assert.Empty(Service.Scheduled);
        Assert.Empty(Service.Shown);
        Assert.True(Logged(LogLevel.Info, "Notification received : 1"));
    }

    [Fact]
    public void The_switch_follows_an_adopted_save()
    {
        Start(new NotificationsConfig());
        Module.Enabled = false;
        Application.Storage!.WriteSaveToDisk();
        // Takes a copy of the save while the switch is off; the switch is then turned on, so only
        // adopting the copy can explain its being off at the end.
        var off = Application.Storage.GetRawCompressedSave();
        Module.Enabled = true;

        Application.Storage.LoadRawSave(off);

        Assert.False(Module.Enabled);
    }

    [Fact]
    public void Unload_leaves_no_handler_on_the_boot_or_the_service()
    {
        Start(new NotificationsConfig { comeBackNotifications = [Reminder("A")], comeBackHoursIntervals = [24] });

        Plinth.Core.App.Core!.Unload();
        // The boot belongs to the test and outlives the application, so a handler left on it would
        // still schedule a reminder here.
        Boot.Pause();

        Assert.Equal(0, Boot.PauseSubscribers);
        Assert.Empty(Service.Scheduled);
    }

    private void Start(NotificationsConfig config)
    {
        // Debug logging is turned on because several tests read the module's log lines. The
        // channel is put into the caller's config, so tests need to give only what they are about.
        config.enableDebugLog = true;
        config.defaultChannel = Content.Asset<NotificationChannelLink>("Notifications/Channel", new NotificationChannel { id = "default", nameKey = "#channel", description = "#channel_desc" });
        _link = Link<AndroidNotificationsManager, INotificationsManager>(Config("Configs/NotificationsConfig", config));
        StartWith(_link);
    }

    /// <summary>
    /// The name serves as address and as text: "A" gives the title "A title" and the text "A text",
    /// which the tests find unchanged in the schedule.
    /// </summary>
    private NotificationLink Reminder(string name) =>
        Content.Asset<NotificationLink>("Notifications/" + name, new Notification { titleKey = name + " title", textKey = name + " text" });

    /// <summary>A new process: a notification service that has not read the schedule file yet.</summary>
    private void NewProcess() => LocalNotifications.Current = new LocalNotifications(_file, DeviceClock);
}
