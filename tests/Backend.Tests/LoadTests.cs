using Brannock.Load;
using Sdk.GameBackend;

namespace Backend.Tests;

/// <summary>
/// The load tool's runs, short and small, with service nodes as processes of their own: what the service
/// acknowledged reads back, each claim is granted once, a killed node's players move to the other node, and a
/// database restart fails calls clearly during the gap only. The full figures come from the tool itself.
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
    public async Task ADatabaseRestartFailsCallsClearlyDuringTheGapOnlyAndLosesNothing()
    {
        await using var own = await ThrowawayPostgres.StartAsync();

        var report = await Scenarios.RunAsync(Scenarios.RestartPostgres, Shape(30, 9), null, own, _work, warmUp: false);

        AssertHolds(report, 30);
        var figures = report.ToMarkdown();
        Assert.True(report.ErrorsByPhase.During > 0, "the gap must be felt: " + figures);
        Assert.True(report.ErrorsByPhase.Before == 0 && report.ErrorsByPhase.After == 0, figures);
        Assert.All(report.ErrorKinds, e => Assert.True(e.Error.Contains($"{BackendErrorCode.ServiceUnavailable} The service cannot reach its database right now", StringComparison.Ordinal), figures));
    }

    private static void AssertHolds(LoadReport report, int players)
    {
        Assert.True(report.Holds, report.ToMarkdown());
        Assert.True(report.Claimed == players && report.Grants == players, report.ToMarkdown());
        Assert.True(report.AcknowledgedSaves >= players, report.ToMarkdown());
    }
}
