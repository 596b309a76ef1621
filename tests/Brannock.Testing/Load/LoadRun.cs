/*
 * Drives simulated players against a service for a fixed time and gathers what a load report is
 * built from. RunAsync starts three kinds of task against one start timestamp: the players, a loop
 * that runs the disruptions in time order, and a timer watcher. When the duration is over it
 * cancels the players and the watcher, waits for all three, then reads every player's state back.
 * The collected lists go to LoadReport.From only after their writers have ended, so they need no
 * locks.
 */
using System.Diagnostics;

namespace Brannock.Load;

/// <summary>
/// One load run: the players play for the run's duration while the disruptions happen on schedule, then every
/// player's stored save and wallet is read back and compared with what the service acknowledged.
/// </summary>
public sealed class LoadRun
{
    private readonly LoadOptions _options;
    /// <summary>
    /// Zero point of ElapsedNow and Elapsed. RunAsync sets it before it starts any task, so
    /// overlapping runs on one instance would move each other's zero.
    /// </summary>
    private long _startTimestamp;

    public LoadRun(LoadOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Validate();
        _options = options;
    }

    /// <summary>Part of every device id, so runs against one database never share players.</summary>
    public string RunId { get; } = Guid.NewGuid().ToString("N")[..8];

    public async Task<LoadReport> RunAsync(string scenario, TextWriter? progress = null)
    {
        var players = Enumerable.Range(0, _options.Players).Select(i => new SimulatedPlayer(this, i, _options)).ToList();
        try
        {
            // A fifth of the run, at most 2 s: a 60 s run ramps over 2 s, a 5 s run over 1 s.
            // Player i gets the offset ramp * i / count, so four players over 2 s get 0, 0.5, 1
            // and 1.5 s.
            var ramp = TimeSpan.FromTicks(Math.Min(TimeSpan.FromSeconds(2).Ticks, _options.Duration.Ticks / 5));
            using var stop = new CancellationTokenSource();
            var toolBefore = Process.GetCurrentProcess().TotalProcessorTime;
            var nodesBefore = _options.NodesProcessorTime?.Invoke();
            _startTimestamp = Stopwatch.GetTimestamp();
            var lateness = new List<double>();
            var watching = WatchLatenessAsync(lateness, stop.Token);
            var playing = players.Select((p, i) => Task.Run(() => p.PlayAsync(ramp * i / players.Count, _options.SaveInterval, stop.Token))).ToList();
            var events = new List<(string Name, double StartMs, double EndMs)>();
            var disrupting = Task.Run(async () =>
            {
                foreach (var disruption in _options.Disruptions.OrderBy(static d => d.At))
                {
                    // Disruptions run one after another, so a long one can pass the next one's
                    // time; the wait is then not positive and the next starts at once.
                    var wait = disruption.At - Stopwatch.GetElapsedTime(_startTimestamp);
                    if (wait > TimeSpan.Zero)
                    {
                        await Task.Delay(wait);
                    }

                    var began = Elapsed(Stopwatch.GetTimestamp());
                    progress?.WriteLine($"  {began / 1000:0.0} s: {disruption.Name}");
                    await disruption.Act();
                    events.Add((disruption.Name, began, Elapsed(Stopwatch.GetTimestamp())));
                }
            });

            await Task.Delay(_options.Duration);
            await stop.CancelAsync();
            await Task.WhenAll(playing);
            // The stop token does not reach the disruptions, so one that outlasts the duration is
            // still completed and lengthens the played time.
            await disrupting;
            await watching;
            var played = Stopwatch.GetElapsedTime(_startTimestamp);
            // Taken before the read-back, so its cost is left out. The nodes' part is null when no
            // NodesProcessorTime was given.
            var processor = ((_options.NodesProcessorTime?.Invoke() - nodesBefore)?.TotalSeconds, (Process.GetCurrentProcess().TotalProcessorTime - toolBefore).TotalSeconds);
            progress?.WriteLine($"  {played.TotalSeconds:0.0} s: play over, reading back what was acknowledged");

            var readBacks = new (long? Save, int? Wallet)[players.Count];
            // At most 64 read-backs run at once; each writes only its own slot, in player order.
            using var gate = new SemaphoreSlim(64);
            await Task.WhenAll(players.Select(async (p, i) =>
            {
                await gate.WaitAsync();
                try
                {
                    readBacks[i] = await p.ReadBackAsync();
                }
                finally
                {
                    gate.Release();
                }
            }));

            return LoadReport.From(scenario, _options, played, players, readBacks, events, processor, lateness);
        }
        finally
        {
            foreach (var player in players)
            {
                player.Dispose();
            }
        }
    }

    /// <summary>How late a 10 ms timer of this process fires, every time, until the run stops.</summary>
    private static async Task WatchLatenessAsync(List<double> lateness, CancellationToken stop)
    {
        var step = TimeSpan.FromMilliseconds(10);
        while (!stop.IsCancellationRequested)
        {
            var asked = Stopwatch.GetTimestamp();
            try
            {
                await Task.Delay(step, stop);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            // A delay that took 13 ms adds 3; one cut short by the stop adds nothing.
            lateness.Add((Stopwatch.GetElapsedTime(asked) - step).TotalMilliseconds);
        }
    }

    internal TimeSpan ElapsedNow => Stopwatch.GetElapsedTime(_startTimestamp);

    internal double Elapsed(long timestamp) => Stopwatch.GetElapsedTime(_startTimestamp, timestamp).TotalMilliseconds;
}
