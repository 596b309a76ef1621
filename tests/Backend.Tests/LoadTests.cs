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
        Assert.Equal(0, report.Errors);
    }

    [Fact]
    public async Task WhenANodeIsKilledItsPlayersMoveToTheOtherAndNothingAcknowledgedIsLost()
    {
        var report = await Scenarios.RunAsync(Scenarios.KillNode, Shape(40, 4), _cluster.ConnectionString, null, _work, warmUp: false);

        AssertHolds(report, 40);
        Assert.Equal(20, report.FailedOver);

        // Only a server function caught in flight by the kill may fail: it is not sent twice.
        Assert.All(report.ErrorKinds, e => Assert.Matches("^(claim|progress): ConnectionError", e.Error));
    }

    [Fact]
    public async Task ADatabaseRestartFailsCallsClearlyDuringTheGapOnlyAndLosesNothing()
    {
        await using var own = await ThrowawayPostgres.StartAsync();

        var report = await Scenarios.RunAsync(Scenarios.RestartPostgres, Shape(30, 9), null, own, _work, warmUp: false);

        AssertHolds(report, 30);
        Assert.True(report.ErrorsByPhase.During > 0, "the gap must be felt");
        Assert.Equal((0, 0), (report.ErrorsByPhase.Before, report.ErrorsByPhase.After));
        Assert.All(report.ErrorKinds, e => Assert.Contains($"{BackendErrorCode.ServiceUnavailable} The service cannot reach its database right now", e.Error, StringComparison.Ordinal));
    }

    private static void AssertHolds(LoadReport report, int players)
    {
        Assert.True(report.Holds, report.ToMarkdown());
        Assert.Equal(players, report.Claimed);
        Assert.Equal(players, report.Grants);
        Assert.True(report.AcknowledgedSaves >= players, report.ToMarkdown());
    }
}
