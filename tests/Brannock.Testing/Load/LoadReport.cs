using System.Globalization;
using System.Text;

namespace Brannock.Load;

/// <summary>The figures of one load run, and the check of what the service acknowledged.</summary>
public sealed class LoadReport
{
    public string Scenario { get; private init; } = string.Empty;

    public int Players { get; private init; }

    public TimeSpan Played { get; private init; }

    public int Calls { get; private init; }

    public double RequestsPerSecond { get; private init; }

    public double P50Ms { get; private init; }

    public double P99Ms { get; private init; }

    public int Errors { get; private init; }

    /// <summary>Errors by code and message, most frequent first.</summary>
    public IReadOnlyList<(string Error, int Count)> ErrorKinds { get; private init; } = [];

    /// <summary>Per kind of call: count, median and 99th percentile in milliseconds, errors.</summary>
    public IReadOnlyList<(string Kind, int Count, double P50, double P99, int Errors)> Kinds { get; private init; } = [];

    public IReadOnlyList<(string Name, double StartMs, double EndMs)> Disruptions { get; private init; } = [];

    /// <summary>Errors of calls that ended before the first disruption, during disruptions (up to 2 s after one ended), and after.</summary>
    public (int Before, int During, int After) ErrorsByPhase { get; private init; }

    /// <summary>The first errors of calls that ended outside the disruptions (up to 8): what, when it started and ended, and why.</summary>
    public IReadOnlyList<CallRecord> ErrorsOutsideDisruptions { get; private init; } = [];

    public int AcknowledgedSaves { get; private init; }

    /// <summary>Players whose stored save is older than the last one the service acknowledged.</summary>
    public int LostSaves { get; private init; }

    /// <summary>Players whose save and wallet could not be read back at all after the run.</summary>
    public int Unchecked { get; private init; }

    public int Claimed { get; private init; }

    /// <summary>"Granted" answers, summed over players; one per claimed player when each claim was granted once.</summary>
    public int Grants { get; private init; }

    /// <summary>Players with more than one "granted" answer, or a wallet above one reward.</summary>
    public int GrantedTwice { get; private init; }

    /// <summary>Players who claimed but whose wallet does not hold exactly one reward.</summary>
    public int WrongWallets { get; private init; }

    /// <summary>Players whose client ended on another node than the one it started on.</summary>
    public int FailedOver { get; private init; }

    /// <summary>Before the first disruption, during the disruptions (to 2 s after each ended), and after: calls, rate, latency, errors, 503s.</summary>
    public IReadOnlyList<Phase> Phases { get; private init; } = [];

    /// <summary>What taking a member of a replicated database away did; none on other runs.</summary>
    public Outage? Outage { get; internal set; }

    /// <summary>Calls that were answered without an error, per second.</summary>
    public double AnsweredPerSecond { get; private init; }

    /// <summary>The processor time the nodes used during the run, in seconds; none when not measured.</summary>
    public double? NodesProcessorSeconds { get; private init; }

    /// <summary>The processor time this process (the simulated players) used during the run, in seconds.</summary>
    public double ToolProcessorSeconds { get; private init; }

    /// <summary>
    /// How late this process's own timers fired during the run (median, 99th percentile, ms): when the players' side
    /// has no thread free, every latency it records includes this wait, which is not the service's.
    /// </summary>
    public (double P50, double P99) ToolLateness { get; private init; }

    public bool Holds => LostSaves == 0 && GrantedTwice == 0 && WrongWallets == 0 && Unchecked == 0 && Outage?.Recovered != false;

    internal static LoadReport From(
        string scenario, LoadOptions options, TimeSpan played, IReadOnlyList<SimulatedPlayer> players, (long? Save, int? Wallet)[] readBacks,
        IReadOnlyList<(string, double, double)> disruptions, (double? Nodes, double Tool) processorSeconds = default, IReadOnlyList<double>? lateness = null)
    {
        var late = (lateness ?? []).Order().ToArray();
        var calls = players.SelectMany(static p => p.Calls).ToList();
        var errors = calls.Where(static c => c.Error != null).ToList();
        var firstStart = disruptions.Count > 0 ? disruptions.Min(static d => d.Item2) : double.MaxValue;
        bool During(double ms) => disruptions.Any(d => ms >= d.Item2 && ms <= d.Item3 + 2000);
        var playedMs = played.TotalMilliseconds;
        var duringMs = disruptions.Sum(d => Math.Min(d.Item3 + 2000, playedMs) - d.Item2);
        var phases = disruptions.Count == 0 ? [] : new[]
        {
            Phase.Of("before", firstStart, calls.Where(c => c.EndMs < firstStart).ToList()),
            Phase.Of("during", duringMs, calls.Where(c => c.EndMs >= firstStart && During(c.EndMs)).ToList()),
            Phase.Of("after", playedMs - firstStart - duringMs, calls.Where(c => c.EndMs >= firstStart && !During(c.EndMs)).ToList()),
        };
        return new LoadReport
        {
            Scenario = scenario,
            Players = options.Players,
            Played = played,
            Calls = calls.Count,
            RequestsPerSecond = calls.Count / played.TotalSeconds,
            AnsweredPerSecond = calls.Count(static c => c.Error == null) / played.TotalSeconds,
            NodesProcessorSeconds = processorSeconds.Nodes,
            ToolProcessorSeconds = processorSeconds.Tool,
            ToolLateness = late.Length == 0 ? (0, 0) : (late[late.Length / 2], late[Math.Clamp((int)Math.Ceiling(0.99 * late.Length) - 1, 0, late.Length - 1)]),
            P50Ms = Percentile(calls, 0.50),
            P99Ms = Percentile(calls, 0.99),
            Errors = errors.Count,
            ErrorKinds = errors.GroupBy(static e => $"{e.Kind}: {e.Error} {e.Message}").Select(static g => (g.Key, g.Count())).OrderByDescending(static g => g.Item2).ToList(),
            Kinds = calls.GroupBy(static c => c.Kind).OrderBy(static g => g.Key, StringComparer.Ordinal)
                .Select(static g => (g.Key, g.Count(), Percentile(g.ToList(), 0.50), Percentile(g.ToList(), 0.99), g.Count(static c => c.Error != null))).ToList(),
            Disruptions = disruptions,
            Phases = phases,
            // By when a call ended: one sent just before the database went away fails with it.
            ErrorsByPhase = (
                errors.Count(e => e.EndMs < firstStart),
                errors.Count(e => e.EndMs >= firstStart && During(e.EndMs)),
                errors.Count(e => e.EndMs >= firstStart && !During(e.EndMs))),
            ErrorsOutsideDisruptions = errors.Where(e => e.EndMs < firstStart || !During(e.EndMs)).OrderBy(static e => e.EndMs).Take(8).ToList(),
            AcknowledgedSaves = players.Sum(static p => p.Calls.Count(static c => c.Kind == "save" && c.Error == null)),
            LostSaves = players.Where((p, i) => readBacks[i].Save is { } stored && stored < p.AcknowledgedSave).Count(),
            Unchecked = readBacks.Count(static r => r.Save == null),
            Claimed = players.Count(static p => p.Claimed),
            Grants = players.Sum(static p => p.Grants),
            GrantedTwice = players.Where((p, i) => p.Grants > 1 || readBacks[i].Wallet > SimulatedPlayer.QuestReward).Count(),
            FailedOver = players.Count(static p => p.FailedOver),
            WrongWallets = players.Where((p, i) => p.Claimed && readBacks[i].Wallet is { } w && w != SimulatedPlayer.QuestReward).Count(),
        };
    }

    public string ToMarkdown()
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.AppendLine(c, $"### {Scenario}");
        text.AppendLine(c, $"{Players} players, {Played.TotalSeconds:0.0} s: {Calls} calls, {RequestsPerSecond:0} requests/s, p50 {P50Ms:0.0} ms, p99 {P99Ms:0.0} ms, {Errors} errors.");
        var seconds = Played.TotalSeconds;
        var nodes = NodesProcessorSeconds is { } node ? string.Create(c, $"node(s) {node / seconds:0.00} cores, ") : string.Empty;
        text.AppendLine(c, $"Answered without an error: {AnsweredPerSecond:0} requests/s. Processor over the run: {nodes}players' side {ToolProcessorSeconds / seconds:0.00} cores, of {Environment.ProcessorCount}; its timers late by p50 {ToolLateness.P50:0.0} ms, p99 {ToolLateness.P99:0.0} ms.");
        text.AppendLine(c, $"Saves acknowledged: {AcknowledgedSaves}; players whose stored save is older than the last acknowledged one: {LostSaves}; not read back: {Unchecked}.");
        if (FailedOver > 0)
        {
            text.AppendLine(c, $"Players whose client moved to the other node: {FailedOver}.");
        }

        text.AppendLine(c, $"Claims: {Claimed} players claimed, {Grants} granted answers, {GrantedTwice} granted twice, {WrongWallets} wallets not holding exactly one reward.");
        foreach (var (name, start, end) in Disruptions)
        {
            text.AppendLine(c, $"Disruption \"{name}\" from {start / 1000:0.0} s to {end / 1000:0.0} s; errors before {ErrorsByPhase.Before}, during (to 2 s after) {ErrorsByPhase.During}, after {ErrorsByPhase.After}.");
        }

        if (Outage is { } outage)
        {
            text.AppendLine(outage.Recovered
                ? string.Create(c, $"Member m{outage.Member} taken away; no write succeeded for {outage.WithoutWrites!.Value.TotalSeconds:0.00} s, until one did on m{outage.WrittenOn}.")
                : string.Create(c, $"Member m{outage.Member} taken away; no write succeeded afterwards."));
        }

        if (Phases.Count > 0)
        {
            text.AppendLine();
            text.AppendLine("| phase | seconds | calls | requests/s | p50 ms | p99 ms | errors | of them 503 |");
            text.AppendLine("| --- | ---: | ---: | ---: | ---: | ---: | ---: | ---: |");
            foreach (var phase in Phases)
            {
                text.AppendLine(c, $"| {phase.Name} | {phase.Seconds:0.0} | {phase.Calls} | {phase.RequestsPerSecond:0} | {phase.P50Ms:0.0} | {phase.P99Ms:0.0} | {phase.Errors} | {phase.Unavailable} |");
            }

            text.AppendLine();
        }

        foreach (var call in ErrorsOutsideDisruptions)
        {
            text.AppendLine(c, $"Error outside a disruption: {call.Kind} from {call.StartMs / 1000:0.000} s to {call.EndMs / 1000:0.000} s: {call.Error} {call.Message}");
        }

        text.AppendLine();
        text.AppendLine("| call | count | p50 ms | p99 ms | errors |");
        text.AppendLine("| --- | ---: | ---: | ---: | ---: |");
        foreach (var (kind, count, p50, p99, errors) in Kinds)
        {
            text.AppendLine(c, $"| {kind} | {count} | {p50:0.0} | {p99:0.0} | {errors} |");
        }

        if (ErrorKinds.Count > 0)
        {
            text.AppendLine();
            foreach (var (error, count) in ErrorKinds.Take(8))
            {
                text.AppendLine(c, $"- {count} × {error}");
            }
        }

        return text.ToString();
    }

    internal static double Percentile(IReadOnlyList<CallRecord> calls, double quantile)
    {
        if (calls.Count == 0)
        {
            return 0;
        }

        var sorted = calls.Select(static c => c.LatencyMs).Order().ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(quantile * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
