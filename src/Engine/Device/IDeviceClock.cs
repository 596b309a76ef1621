namespace Engine;

/// <summary>
/// The device's wall clock and monotonic tick count. Everything that reads "now" goes through this,
/// so tests can jump the clock (including backwards, as a player changing the device time does).
/// </summary>
public interface IDeviceClock
{
    /// <summary>Current UTC time as whole Unix seconds (rounded down).</summary>
    long UtcNowSeconds { get; }

    DateTime UtcNow { get; }

    /// <summary>Current local time of the device (kind Local).</summary>
    DateTime LocalNow { get; }

    /// <summary>Milliseconds since an arbitrary start; only ever moves forward, whatever the wall clock does.</summary>
    long TickCountMs { get; }
}
