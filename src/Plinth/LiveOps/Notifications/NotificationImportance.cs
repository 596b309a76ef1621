/*
 * Gives a channel's importance, which AndroidNotificationsManager maps to the platform's own
 * scale.
 */
namespace Plinth.Notifications;

public enum NotificationImportance
{
    None = 0,
    Low = 1,
    High = 2,
}
