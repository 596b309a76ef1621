/*
 * Checks the clocks and the routine host while time is moved by hand. For LocalClock the device
 * clock is advanced first, and a frame step or a read of Now then lets the module pick up the new
 * second. ManualClock takes its time from its constructor and AddOffset, so its test steps no
 * frames. Listeners collect each change, which lets the tests assert how often a change is raised
 * as well as the final value.
 */
using Engine;
using Plinth.Core;
using Plinth.Tests.Modules;

namespace Plinth.Tests.Timing;

using CoroutineManager = Plinth.CoroutineManager.CoroutineManager;
using LocalClock = Plinth.ServerTime.LocalClock;

/// <summary>The device-driven clock, the manual clock and the routine host.</summary>
[Collection("Host")]
public sealed class ClockTests : HostTest
{
    [Fact]
    public void BeforeItsInitialisationTheLocalClockReadsZeroAndNotifiesNothing()
    {
        // Adding the component directly, not through MakeModule, leaves it uninitialised, so the
        // frame step below must leave Now at 0.
        var clock = new SceneObject("Clock").AddComponent<LocalClock>();
        var notified = 0;
        clock.Now.OnValueChanged += _ => notified++;

        Step();

        Assert.Equal(0L, clock.Now.Value);
        Assert.Equal(0, notified);
    }

    [Fact]
    public void TheLocalClockTicksOncePerDeviceSecond()
    {
        var clock = MakeModule<LocalClock>();
        var start = Clock.UtcNowSeconds;
        var ticks = new List<long>();

        // Reading Now ticks first, so the clock already holds the device second when the listener arrives.
        clock.Now.OnValueChanged += ticks.Add;
        Assert.Equal(start, clock.Now.Value);

        // Eight frames of a quarter second each, with extra reads inside each second.
        for (var i = 0; i < 8; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(0.25));
            Step(1, 0.25f);
            _ = clock.Now.Value;
        }

        // Eight quarter seconds make 2 s, which crosses two whole seconds. A read that raised a
        // change without a new second would show up here as a duplicate.
        Assert.Equal([start + 1, start + 2], ticks);
    }

    [Fact]
    public void TheLocalClockFollowsTheDeviceClockMovedBackAnHour()
    {
        var clock = MakeModule<LocalClock>();
        Step();
        var before = clock.Now.Value;
        var pairs = new List<(long Old, long New)>();
        clock.Now.OnValueChangedDelta += (old, now) => pairs.Add((old, now));

        Clock.Advance(TimeSpan.FromHours(-1));
        Step();

        // A single pair shows that the hour is taken back in one change, not second by second.
        Assert.Equal([(before, before - 3600)], pairs);
        Assert.Equal(before - 3600, clock.Now.Value);
    }

    [Fact]
    public void TheLocalClockAnswersSecondsLeftNeverBelowZeroAndLocalTimeForNow()
    {
        var clock = MakeModule<LocalClock>();
        var now = Clock.UtcNowSeconds;
        DateTime? local = null;
        long? unix = null;
        clock.GetNow().Done(d => local = d);
        clock.GetUnixNow().Done(s => unix = s);

        Assert.Equal(10L, clock.GetSecondsLeft(now + 10));
        Assert.Equal(0L, clock.GetSecondsLeft(now - 10));
        // No frame is stepped after the two requests, so both promises must already have resolved.
        Assert.Equal(Clock.LocalNow, local);
        Assert.Equal(now, unix);
    }

    [Fact]
    public void TheManualClockMovesOnlyWhenToldAndAnswersInUtc()
    {
        var clock = new ManualClock(1000);
        var seen = new List<long>();
        clock.Now.OnValueChanged += seen.Add;
        long? unix = null;
        DateTime? date = null;

        // 900 - 1000 gives -100: this clock does not clamp at zero as LocalClock does.
        Assert.Equal(-100L, clock.GetSecondsLeft(900));
        clock.AddOffset(50);
        clock.GetUnixNow().Done(s => unix = s);
        clock.GetNow().Done(d => date = d);
        clock.Init();

        Assert.Equal(1050L, unix);
        Assert.Equal([1050L], seen);
        // 1050 seconds after the epoch is 17 minutes 30 seconds.
        Assert.Equal(new DateTime(1970, 1, 1, 0, 17, 30, DateTimeKind.Utc), date);
        Assert.Equal(DateTimeKind.Utc, date!.Value.Kind);
        Assert.True(Logged(LogLevel.Warning, "Module ManualClock not implemented!"));
    }

    [Fact]
    public void TheRoutineHostKeepsTheLastHandleAndStopsOnce()
    {
        var host = MakeModule<CoroutineManager>();
        var steps = new int[2];
        RoutineHandle? handle = null;

        host.Begin(Count(steps, 0), ref handle);
        var first = handle;
        host.Begin(Count(steps, 1), ref handle);
        Step(2);

        Assert.NotSame(first, handle);
        // Each routine counts once when begun and once in each of the two frames, so 3. The first
        // still runs although its handle was replaced.
        Assert.Equal([3, 3], steps);

        host.Stop(ref handle);
        host.Stop(ref handle);
        Step(2);

        Assert.Null(handle);
        // Stop ends only the routine the handle holds, then clears the handle, which makes the
        // second Stop harmless. The first routine goes on from 3 to 5.
        Assert.Equal([5, 3], steps);
        Assert.True(first!.IsRunning);
    }

    private static System.Collections.IEnumerator Count(int[] steps, int index)
    {
        while (true)
        {
            steps[index]++;
            yield return null;
        }
    }
}
