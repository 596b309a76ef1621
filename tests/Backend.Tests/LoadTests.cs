using System.Globalization;
using Brannock.Load;
using Sdk.GameBackend;

namespace Backend.Tests;

/// <summary>
/// The load tool's runs, short and small, with service nodes as processes of their own: what the service
/// acknowledged reads back, each claim is granted once, a killed node's players move to the other node, and a
/// database restart is waited out (a server function caught in it fails clearly). The full figures come from the tool itself.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class LoadTests : IDisposable
{
    private readonly PostgresCluster _cluster;
    private readonly string _work = Directory.CreateTempSubdirectory("backend-load-").FullName;

    public LoadTests(PostgresCluster cluster) => _cluster = cluster;

    private static LoadOptions Shape(int players, int seconds) => new()
    {
        Players = players, Duration = TimeSpan.FromSeconds(seconds), SaveInterval = TimeSpan.FromMilliseconds(400), Nodes = [new Uri("http://unused/")],
    };

    public void Dispose() => Directory.Delete(_work, recursive: true);

    [Fact]
    public async Task OnOneSqliteNodeEverySaveReadsBackAndEveryClaimIsGrantedOnce()
    {
        var report = await Scenarios.RunAsync(Scenarios.Sqlite, Shape(40, 3), null, null, _work, warmUp: false);

        AssertHolds(report, 40);
        Assert.True(report.Errors == 0, report.ToMarkdown());
    }

    [Fact]
    public async Task WhenANodeIsKilledItsPlayersMoveToTheOtherAndNothingAcknowledgedIsLost()
    {
        var report = await Scenarios.RunAsync(Scenarios.KillNode, Shape(40, 6), _cluster.ConnectionString, null, _work, warmUp: false);

        AssertHolds(report, 40);
        Assert.True(report.FailedOver == 20, report.ToMarkdown());

        // Only a server function caught in flight by the kill may fail: it is not sent twice.
        Assert.All(report.ErrorKinds, e => Assert.True(e.Error.StartsWith("claim: ConnectionError", StringComparison.Ordinal) || e.Error.StartsWith("progress: ConnectionError", StringComparison.Ordinal), report.ToMarkdown()));
    }

    [Fact]
    public async Task ADatabaseRestartIsWaitedOutByRepeatableCallsAndFailsOnlyServerFunctionsClearly()
    {
        await using var own = await ThrowawayPostgres.StartAsync();

        var report = await Scenarios.RunAsync(Scenarios.RestartPostgres, Shape(30, 9), null, own, _work, warmUp: false);

        // What the nodes and the server logged goes with any failure, since the run cannot be watched while it happens.
        var figures = report.ToMarkdown() + Logs(own.LogFile, Path.Combine(_work, Scenarios.RestartPostgres + "-node*.log"));
        AssertHolds(report, 30, figures);

        // The nodes run a repeatable call again while the database is away: the gap shows as slow calls. A server
        // function caught in it is answered 503, never run twice.
        Assert.True(report.P99Ms > 1000, "the gap must be felt: " + figures);
        Assert.True(report.ErrorsByPhase.Before == 0 && report.ErrorsByPhase.After == 0, figures);
        Assert.All(report.ErrorKinds, e => Assert.True(
            (e.Error.StartsWith("claim: ", StringComparison.Ordinal) || e.Error.StartsWith("progress: ", StringComparison.Ordinal))
            && e.Error.Contains($"{BackendErrorCode.ServiceUnavailable} The service cannot reach its database right now", StringComparison.Ordinal),
            figures));
    }

    /// <summary>
    /// Each log named (a file, or a wildcard in a folder) under its file name. A message logged more than once (the
    /// nodes log every failed call) is shown once, with its count and when it was first and last logged.
    /// </summary>
    private static string Logs(params string[] patterns)
    {
        var text = new System.Text.StringBuilder();
        foreach (var pattern in patterns)
        {
            foreach (var file in Directory.GetFiles(Path.GetDirectoryName(pattern)!, Path.GetFileName(pattern)).Order(StringComparer.Ordinal))
            {
                text.AppendLine().AppendLine("--- " + Path.GetFileName(file));
                var lines = File.ReadAllLines(file).Select((line, i) => (Line: line, Index: i, Split: SplitTime(line))).ToList();
                foreach (var message in lines.GroupBy(static l => l.Split.Time.Length == 0 ? l.Index.ToString(CultureInfo.InvariantCulture) : l.Split.Message))
                {
                    var (first, last, count) = (message.First(), message.Last(), message.Count());
                    text.AppendLine(count == 1 ? first.Line : $"{first.Split.Time} .. {last.Split.Time} ({count} times) {message.First().Split.Message}");
                }
            }
        }

        return text.ToString();
    }

    /// <summary>A node's line starts "yyyy-MM-dd HH:mm:ssZ "; the server's lines are left whole.</summary>
    private static (string Time, string Message) SplitTime(string line)
    {
        var end = line.IndexOf("Z ", StringComparison.Ordinal);
        return end == 19 ? (line[..(end + 1)], line[(end + 2)..]) : (string.Empty, line);
    }

    private static void AssertHolds(LoadReport report, int players, string? figures = null)
    {
        figures ??= report.ToMarkdown();
        Assert.True(report.Holds, figures);
        Assert.True(report.Claimed == players && report.Grants == players, figures);
        Assert.True(report.AcknowledgedSaves >= players, figures);
    }
}
