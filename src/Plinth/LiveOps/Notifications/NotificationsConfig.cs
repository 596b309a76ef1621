using Plinth.Core;

namespace Plinth.Notifications;

/// <summary>The come-back reminders set at every pause, the channel, and the smallest delay of any notification.</summary>
public class NotificationsConfig : ModuleConfig
{
    public NotificationLink[] comeBackNotifications = [];

    /// <summary>One come-back reminder per entry, that many hours ahead.</summary>
    public int[] comeBackHoursIntervals = [];

    public NotificationChannelLink defaultChannel = new();

    public int minSecondsUntilFirstNotification = 300;

    public string defaultSmallIcon = "icon_small";

    public string defaultLargeIcon = "icon_large";

    public NotificationChannel? MainChannel => defaultChannel?.Value;

    public string DefaultSmallIcon => defaultSmallIcon;

    public string DefaultLargeIcon => defaultLargeIcon;

    public int MinSecondsUntilFirstNotification => minSecondsUntilFirstNotification;

    public IEnumerable<NotificationLink> GetComeBackNotifications() => comeBackNotifications ?? [];

    public IEnumerable<int> GetComebackMessageIntervals() => comeBackHoursIntervals ?? [];
}
