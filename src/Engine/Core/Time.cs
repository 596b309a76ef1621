/*
 * Forwards every read and write to the current host's clocks, looked up anew on each access, so no
 * time is stored here.
 */
namespace Engine;

/// <summary>Static view of the current host's <see cref="TimeState"/>.</summary>
public static class Time
{
    private static TimeState State => EngineHost.RequireCurrent().Time;

    public static float DeltaTime => State.DeltaTime;

    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;

    public static float FixedDeltaTime
    {
        get => State.FixedDeltaTime;
        set => State.FixedDeltaTime = value;
    }

    public static float TimeScale
    {
        get => State.TimeScale;
        // A negative or NaN scale is stored as 0, so setting -1 reads back 0.
        set => State.TimeScale = value;
    }

    /// <summary>
    /// The double is narrowed: from 131072 seconds on, float steps are 1/64 second or coarser.
    /// </summary>
    public static float TimeSinceStart => (float)State.TimeSinceStart;

    public static float UnscaledTime => (float)State.UnscaledTime;

    public static long FrameCount => State.FrameCount;

    public static int TargetFrameRate
    {
        get => State.TargetFrameRate;
        set => State.TargetFrameRate = value;
    }
}
