/*
 * Checks that the hand-driven clock keeps two times apart: a wall clock that can be set or moved
 * back, and a tick count that only moves forward.
 */
namespace Engine.Tests.Device;

public sealed class ManualDeviceClockTests
{
    private static readonly DateTime _start = new(2025, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void AdvanceMovesWallClockAndTickCount()
    {
        var clock = new ManualDeviceClock(_start, TimeSpan.FromHours(2), tickCountMs: 1000);

        clock.Advance(TimeSpan.FromSeconds(90.5));

        Assert.Equal(_start.AddSeconds(90.5), clock.UtcNow);
        // Whole seconds drop the half, so 90.5 counts as 90, while the ticks keep it: 1000 +
        // 90,500 = 91,500.
        Assert.Equal(new DateTimeOffset(_start).ToUnixTimeSeconds() + 90, clock.UtcNowSeconds);
        Assert.Equal(_start.AddSeconds(90.5).AddHours(2), clock.LocalNow);
        Assert.Equal(DateTimeKind.Local, clock.LocalNow.Kind);
        Assert.Equal(91_500, clock.TickCountMs);
    }

    [Fact]
    public void MovingTheClockBackAnHourLeavesTheTickCountAlone()
    {
        var clock = new ManualDeviceClock(_start);
        clock.Advance(TimeSpan.FromMinutes(1));

        clock.Advance(TimeSpan.FromHours(-1));

        Assert.Equal(_start.AddMinutes(-59), clock.UtcNow);
        Assert.Equal(60_000, clock.TickCountMs);
    }

    [Fact]
    public void SetTakesUnixSecondsOrAnInstant()
    {
        var clock = new ManualDeviceClock();

        clock.Set(1_700_000_000L);
        Assert.Equal(1_700_000_000L, clock.UtcNowSeconds);

        // An unspecified kind is taken as UTC, so midnight with an offset of -5 hours is 19:00 on
        // the day before. Setting the clock leaves the ticks at 0.
        clock.Set(new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Unspecified), TimeSpan.FromHours(-5));
        Assert.Equal(new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc), clock.UtcNow);
        Assert.Equal(new DateTime(2029, 12, 31, 19, 0, 0), clock.LocalNow);
        Assert.Equal(0, clock.TickCountMs);
    }
}
