namespace Plinth.Core;

/// <summary>
/// The device's local notifications: reminders scheduled by key (one pending notification per key) and the player's
/// switch that turns them all off.
/// </summary>
public interface INotificationsManager : IModule
{
    /// <summary>Schedules the notification behind a <c>NotificationLink</c> about that many seconds ahead, under the link's path.</summary>
    void Schedule(ILink notificationLink, long secondsDelay);

    /// <summary>Schedules a notification of two localization keys under the key title key + message key.</summary>
    void ScheduleDefault(string titleKey, string messageKey, long secondsDelay);

    /// <summary>Cancels what was last scheduled under the link's path, if anything.</summary>
    void Cancel(ILink notificationLink);

    /// <summary>The player's switch, kept in the save; while off nothing is scheduled.</summary>
    bool Enabled { get; set; }
}
