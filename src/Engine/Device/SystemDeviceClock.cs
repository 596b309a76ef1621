/*
 * Reads the system's time afresh on each access, so the stateless Instance can be shared.
 */
namespace Engine;

/// <summary>The real clock of the machine.</summary>
public sealed class SystemDeviceClock : IDeviceClock
{
    public static readonly SystemDeviceClock Instance = new();

    public long UtcNowSeconds => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    public DateTime UtcNow => DateTime.UtcNow;

    public DateTime LocalNow => DateTime.Now;

    /// <summary>
    /// Milliseconds since system start, unaffected by wall clock changes.
    /// </summary>
    public long TickCountMs => Environment.TickCount64;
}
