using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Backend;

/// <summary>
/// Gives the memory of a burst back to the system once the node has been quiet for a while. A burst of large calls
/// leaves its bodies and texts as garbage, and a node that then idles runs no collection that would free them: left
/// alone it keeps its peak for good. After <see cref="BackendOptions.ReturnMemoryAfter"/> without a call, and only when
/// the heap grew since the last return, a full compacting collection hands the free memory back. A node that is busy
/// never pays for it; it is using its memory.
/// </summary>
internal sealed partial class IdleMemoryReturn(IOptions<BackendOptions> options, ILogger<IdleMemoryReturn> logger) : BackgroundService
{
    /// <summary>How much the heap must have grown since the last return for another to be worth it.</summary>
    private const long MinGrowth = 32L * 1024 * 1024;

    /// <summary>How long the shared array pools keep an array nobody rents before a collection lets it go.</summary>
    private static readonly TimeSpan _poolsLetGo = TimeSpan.FromSeconds(65);

    private long _calls;

    /// <summary>Counts a call; the node is quiet while the count stands still.</summary>
    public void Called() => Interlocked.Increment(ref _calls);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (options.Value.ReturnMemoryAfter is not { } quiet || quiet <= TimeSpan.Zero)
        {
            return;
        }

        using var timer = new PeriodicTimer(quiet);
        var seen = Interlocked.Read(ref _calls);
        var kept = GC.GetGCMemoryInfo().TotalCommittedBytes;
        long? followUpAt = null;
        while (await timer.WaitForNextTickAsync(stoppingToken))
        {
            var calls = Interlocked.Read(ref _calls);
            if (calls != seen)
            {
                seen = calls;
                continue;
            }

            var grown = GC.GetGCMemoryInfo().TotalCommittedBytes - kept >= MinGrowth;
            var followUp = followUpAt <= Environment.TickCount64;
            if (!grown && !followUp)
            {
                continue;
            }

            // The shared array pools let go of the arrays a minute unused, at the first collection after that: a return
            // after a burst is followed by one more a minute later, while the node stays quiet.
            followUpAt = grown ? Environment.TickCount64 + (long)_poolsLetGo.TotalMilliseconds : null;
            var before = Environment.WorkingSet;
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            kept = GC.GetGCMemoryInfo().TotalCommittedBytes;
            LogReturned(logger, (before - Environment.WorkingSet) >> 20, Environment.WorkingSet >> 20);
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Quiet after a busy spell: {ReturnedMegabytes} MB given back, {ResidentMegabytes} MB resident")]
    private static partial void LogReturned(ILogger logger, long returnedMegabytes, long residentMegabytes);
}
