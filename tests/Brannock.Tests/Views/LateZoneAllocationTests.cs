using Brannock.Core;
using Brannock.Scenes;
using Engine;
using Plinth.Core;

namespace Brannock.Tests.Views;

/// <summary>
/// The late-game zone's frame, stepped on the headless host after warm-up, allocates nothing: blobs taken from and
/// returned to their pools, amounts that change with every worker, world texts and their shadows, the UI and the
/// world pass. The device clock stands still (its ticks drive timer texts once a second) and the periodic save is
/// stopped: that save writes the whole game, has its own benchmark and is not a per-frame cost.
/// </summary>
[Collection("Host")]
public sealed class LateZoneAllocationTests() : GameHostTest(new ManualDeviceClock(new DateTime(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc)))
{
    [Fact]
    public void A_steady_late_zone_frame_allocates_nothing()
    {
        LateZone.Build(Host);
        ((ISaveTimers)Root.Main.Game!).StopSaveTimers();
        for (var i = 0; i < 1200; i++)
        {
            Host.Step(1f / 60f);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1200; i++)
        {
            Host.Step(1f / 60f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(Log.AtLevel(LogLevel.Error));
    }

    [Fact]
    public void A_timed_save_of_the_late_zone_allocates_nothing_on_the_frame()
    {
        LateZone.Build(Host);
        var storage = Root.Main.Storage!;
        ((ISaveTimers)Root.Main.Game!).StopSaveTimers();
        Host.Device.Preferences.WaitForWrites();

        var before = GC.GetAllocatedBytesForCurrentThread();
        storage.WriteSaveInBackground();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Host.Device.Preferences.WaitForWrites();
        Assert.Equal(0, allocated);
    }
}
