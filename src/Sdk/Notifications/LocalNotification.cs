namespace Sdk.Notifications;

/// <summary>One notification as the service keeps it: what was sent, on which channel, and when it fires.</summary>
public sealed class LocalNotification
{
    /// <summary>The service's id, given when it is sent; 0 before.</summary>
    public int Id { get; set; }

    public string ChannelId { get; set; } = string.Empty;

    public string Title { get; set; } = string.Empty;

    public string Text { get; set; } = string.Empty;

    public string SmallIcon { get; set; } = string.Empty;

    public string LargeIcon { get; set; } = string.Empty;

    /// <summary>The device's local date and time at which it fires.</summary>
    public DateTime FireTime { get; set; }

    /// <summary>Text handed back to the game when the player opens it.</summary>
    public string IntentData { get; set; } = string.Empty;

    public LocalNotification Copy() => (LocalNotification)MemberwiseClone();
}
