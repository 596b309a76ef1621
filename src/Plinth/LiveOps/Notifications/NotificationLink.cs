using Plinth.Core;

namespace Plinth.Notifications;

public class NotificationLink : LinkTo<Notification>
{
    /// <summary>The key its notifications are scheduled under: the link's path.</summary>
    public string Id => GetPath();
}
