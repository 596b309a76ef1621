using Plinth.Core;

namespace Plinth.Gravelmoor;

/// <summary>The application time the idle game reads: the clock module's, or the device's before one is ready.</summary>
internal static class IdleClock
{
    public static long Now => AppAccess.Current()?.Clock is { } clock ? clock.Now.Value : DateTimeOffset.UtcNow.ToUnixTimeSeconds();
}
