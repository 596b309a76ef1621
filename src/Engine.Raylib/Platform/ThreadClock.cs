using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>The processor time the calling thread (or the whole process) has used, where the system tells it (Linux); none elsewhere.</summary>
internal static partial class ThreadClock
{
    private const int ProcessCpuTime = 2;
    private const int ThreadCpuTime = 3;

    /// <summary>The calling thread's processor time, or none when the system does not tell.</summary>
    public static TimeSpan? Now() => Read(ThreadCpuTime);

    /// <summary>The processor time of every thread of the process (the renderer's included), or none.</summary>
    public static TimeSpan? ProcessNow() => Read(ProcessCpuTime);

    private static TimeSpan? Read(int clock)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            return ClockGetTime(clock, out var time) == 0 ? TimeSpan.FromTicks((time.Seconds * TimeSpan.TicksPerSecond) + (time.Nanoseconds / 100)) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeValue time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeValue
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
