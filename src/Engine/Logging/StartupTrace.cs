using System.Diagnostics;
using System.Globalization;

namespace Engine;

/// <summary>
/// A stopwatch over the start-up, for finding where its time goes: with the environment variable
/// <see cref="Variable"/> set (to anything but "0"), each step marked is logged with the milliseconds since the process
/// started. Off, a mark costs a field test.
/// </summary>
public static class StartupTrace
{
    public const string Variable = "BRANNOCK_STARTUP_TRACE";

    private static readonly bool _enabled = Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } value && value != "0";
    private static readonly DateTime _processStart = _enabled ? Process.GetCurrentProcess().StartTime.ToUniversalTime() : default;

    public static bool Enabled => _enabled;

    /// <summary>Logs that <paramref name="step"/> is reached now; any thread.</summary>
    public static void Mark(string step)
    {
        if (!_enabled)
        {
            return;
        }

        var elapsed = (DateTime.UtcNow - _processStart).TotalMilliseconds;
        EngineLog.Log("Start-up trace: " + elapsed.ToString("F1", CultureInfo.InvariantCulture) + " ms, " + step
            + " [thread " + Environment.CurrentManagedThreadId.ToString(CultureInfo.InvariantCulture) + "]");
    }
}
