using Engine;
using Plinth.Core;

namespace Plinth.Notifications;

/// <summary>The platform channel notifications are sent on, with its localized name and description keys.</summary>
[PrewarmAsset]
public class NotificationChannel : DataAsset
{
    public string id = "default";

    public string nameKey = string.Empty;

    public string description = string.Empty;

    public NotificationImportance importance = NotificationImportance.High;
}
