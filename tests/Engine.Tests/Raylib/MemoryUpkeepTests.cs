using System.Runtime.InteropServices;
using Engine.Raylib;

namespace Engine.Tests.Raylib;

/// <summary>Alone in the process: the figures are the process's own resident memory and its collector's.</summary>
[Collection("Host")]
public sealed class MemoryUpkeepTests
{
    private const int Block = 4096;
    private const int Blocks = 10_000;

    [Fact]
    public void Pages_that_native_code_freed_below_a_live_block_go_back_to_the_system_when_trimmed()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        long before = 0, freed = 0, trimmed = 0;
        var trimmedOk = false;

        // On a thread of its own, as a worker of the driver or the service would: its blocks come from a heap of its
        // own, and the last one, still in use, keeps the allocator from giving back what lies under it by itself.
        var thread = new Thread(() =>
        {
            var blocks = new IntPtr[Blocks];
            var ones = new byte[Block];
            Array.Fill(ones, (byte)1);
            for (var i = 0; i < Blocks; i++)
            {
                blocks[i] = Marshal.AllocHGlobal(Block);
                Marshal.Copy(ones, 0, blocks[i], Block);
            }

            var live = Marshal.AllocHGlobal(Block);
            before = Resident();
            foreach (var block in blocks)
            {
                Marshal.FreeHGlobal(block);
            }

            freed = Resident();
            trimmedOk = NativeHeap.Trim();
            trimmed = Resident();
            Marshal.FreeHGlobal(live);
        });
        thread.Start();
        thread.Join();

        Assert.True(trimmedOk);
        const long Allocated = (long)Block * Blocks;
        Assert.True(before - freed < Allocated / 4, $"freeing alone gave back {(before - freed) >> 10} KB of {Allocated >> 10} KB");
        Assert.True(freed - trimmed > Allocated / 2, $"the trim gave back {(freed - trimmed) >> 10} KB of {Allocated >> 10} KB");
    }

    [Fact]
    public void Garbage_that_reached_the_oldest_generation_is_collected_once_it_grew_past_the_threshold()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        Assert.False(MemoryUpkeep.LookAfter());

        // Small objects that live through two young collections end in the oldest generation, where only a full
        // collection finds them once they are dropped.
        var kept = new List<byte[]>();
        for (var i = 0; i < (2 * MemoryUpkeep.WorthCollecting) / 1024; i++)
        {
            kept.Add(new byte[1000]);
        }

        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        GC.KeepAlive(kept);
        kept = null;

        var fullCollections = GC.CollectionCount(2);
        Assert.True(MemoryUpkeep.LookAfter());
        Assert.True(GC.CollectionCount(2) > fullCollections);
    }

    /// <summary>The process's resident memory, in bytes, as the system counts it now.</summary>
    private static long Resident() => long.Parse(File.ReadAllText("/proc/self/statm").Split(' ')[1]) * Environment.SystemPageSize;
}
