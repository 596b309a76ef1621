/*
 * Keeps the notification switch and a list of key and id pairs, in which
 * AndroidNotificationsManager looks up what to cancel before it sends again.
 */
using Plinth.Core;

namespace Plinth.Notifications;

/// <summary>The player's switch and, per key, the platform id of the last notification sent under it.</summary>
[SavedRecord]
public class NotificationsCache
{
    public bool enabled = true;

    public List<NotificationCache> notifications = new();

    public bool TryGetId(string key, out int id)
    {
        foreach (var entry in notifications)
        {
            if (entry.notificationId == key)
            {
                id = entry.id;
                return true;
            }
        }

        // The -1 only fills the out parameter; callers go by the returned false.
        id = -1;
        return false;
    }

    public void SetId(string key, int id)
    {
        // Removing before adding keeps one entry per key, so TryGetId finds the newest id.
        notifications.RemoveAll(e => e.notificationId == key);
        notifications.Add(new NotificationCache { notificationId = key, id = id });
    }

    public struct NotificationCache
    {
        public string notificationId;

        public int id;
    }
}
