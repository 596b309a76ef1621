namespace Sdk.Notifications;

/// <summary>A channel notifications are sent on. Importance runs from 0 (none) to 4 (high); 3 is the default level.</summary>
public sealed class NotificationChannelSettings
{
    public string Id { get; set; } = string.Empty;

    public string Title { get; set; } = string.Empty;

    public string Description { get; set; } = string.Empty;

    public int Importance { get; set; } = 3;

    public bool CanShowBadge { get; set; }

    public bool EnableLights { get; set; }

    public bool EnableVibration { get; set; }

    public bool CanBypassDnd { get; set; }
}
