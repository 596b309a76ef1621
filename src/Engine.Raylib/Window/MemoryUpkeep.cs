namespace Engine.Raylib;

/// <summary>
/// Keeps a window that runs for days at the memory its start-up settled on. A game that allocates next to nothing a
/// frame still does some work now and then (a save, a call to the game's service, a check for content), and two kinds
/// of its leftovers stay resident unless something gives them back: garbage that lived long enough to reach the oldest
/// generation, which only a full collection finds and which a heap this quiet may not run for hours; and the pages the
/// native allocator keeps after native code frees them (<see cref="NativeHeap"/>). Started once the start-up's own
/// garbage has been returned, it looks at both every <see cref="Interval"/> on a worker.
/// </summary>
internal sealed class MemoryUpkeep : IDisposable
{
    public static readonly TimeSpan Interval = TimeSpan.FromMinutes(1);

    /// <summary>How much the oldest generation must have grown since the last full collection for another to be worth it.</summary>
    public const long WorthCollecting = 4L << 20;

    private readonly Timer _timer;

    private MemoryUpkeep() => _timer = new Timer(static _ => LookAfter(), null, Interval, Interval);

    /// <summary>
    /// Returns what the start-up left (painting and synthesis buffers, parsed content, the driver's first shaders, the
    /// pixels the font atlases were built in, the pixels of pictures not drawn yet, which are read again when they
    /// are) on this thread, with one full compacting collection and a trim of the
    /// native heaps, then looks after the rest. Call between frames on the window's thread, as soon as the game runs:
    /// what the start-up left would otherwise lie under everything the game's first seconds add, and make the
    /// process's peak.
    /// </summary>
    public static MemoryUpkeep Start(RaylibFonts fonts)
    {
        Settle(fonts);
        return new MemoryUpkeep();
    }

    /// <summary>
    /// Returns what the game's first seconds left after <see cref="Start"/> (its first save, the first calls to
    /// its service, the serializer's prepared contracts, font atlases that were under way then): another full
    /// compacting collection, of a heap that is small now, and a trim. Call between frames on the window's thread.
    /// </summary>
    public static void Settle(RaylibFonts fonts)
    {
        fonts.ReleaseKeptPixels();
        ArtGenerators.ReleasePixels();
        Compact();
    }

    public void Dispose() => _timer.Dispose();

    private static void Compact()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
    }

    /// <summary>
    /// Collects the oldest generation in the background when it grew enough since the last full collection, and trims
    /// the native heaps; true when it started a collection. The last collection of any kind tells that generation's
    /// size now, the last full one its size then.
    /// </summary>
    internal static bool LookAfter()
    {
        var blocking = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        var background = GC.GetGCMemoryInfo(GCKind.Background);
        var lastFull = blocking.Index >= background.Index ? blocking : background;
        var latest = GC.GetGCMemoryInfo(GCKind.Any);
        var collect = latest.Index > lastFull.Index && latest.GenerationInfo[2].SizeAfterBytes - lastFull.GenerationInfo[2].SizeAfterBytes >= WorthCollecting;
        if (collect)
        {
            // In the background: the game's threads go on while it marks, so no frame waits for it.
            GC.Collect(2, GCCollectionMode.Forced, blocking: false, compacting: false);
        }

        NativeHeap.Trim();
        return collect;
    }
}
