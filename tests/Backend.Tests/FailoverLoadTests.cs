using Brannock.Load;

namespace Backend.Tests;

/// <summary>
/// Two service nodes under players over three PostgreSQL members with synchronous replication: the primary killed,
/// then the synchronous standby's machine lost. Writes stop only until a member takes over, everything acknowledged
/// reads back from the new primary, and each claim is granted once.
/// </summary>
[Trait("Category", LoadToolFactAttribute.Category)]
public sealed class FailoverLoadTests : IDisposable
{
    private readonly string _work = Directory.CreateTempSubdirectory("backend-failover-").FullName;

    public void Dispose() => Directory.Delete(_work, recursive: true);

    [LoadToolFact]
    public async Task LosingThePrimaryOrAStandbyLosesNothingAcknowledgedAndGrantsEachClaimOnce()
    {
        await using var cluster = await PatroniCluster.StartAsync(_work);
        var shape = new LoadOptions { Players = 40, Duration = TimeSpan.FromSeconds(12), SaveInterval = TimeSpan.FromMilliseconds(400), Nodes = [new Uri("http://unused/")] };

        foreach (var scenario in Scenarios.Replicated)
        {
            var report = await Scenarios.RunAsync(scenario, shape, null, null, _work, warmUp: false, replicated: cluster);

            var figures = report.ToMarkdown();
            Assert.True(report.Holds, figures);
            Assert.True(report.Claimed == 40 && report.Grants == 40, figures);
            Assert.True(report.Outage is { Recovered: true } outage && outage.WrittenOn != outage.Member && outage.WithoutWrites < TimeSpan.FromSeconds(30), figures);
            if (scenario == Scenarios.Failover)
            {
                Assert.True(report.AcknowledgedSaves > 40 && report.Phases[2].Calls > 0, figures);
            }
        }
    }
}
