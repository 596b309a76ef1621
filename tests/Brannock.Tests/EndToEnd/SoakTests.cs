using Brannock.Pacing;

namespace Brannock.Tests.EndToEnd;

/// <summary>
/// The shipped game over a long simulated session (the soak tool's rounds, shorter): every round buys the active
/// zone's stations and supervisors, plays two minutes, takes the zone's next prestige and moves on through the main
/// world's five zones. Once each zone has been built and prestiged, what lives between rounds (scene objects,
/// colliders, pools and their views, the clock's, the funds' and the save's handlers) must not grow, nor memory, nor
/// the save.
/// </summary>
[Collection("Host")]
public sealed class SoakTests
{
    private const int Rounds = 18;
    private const int WarmUpRounds = 6;

    [Fact]
    public void Rounds_of_play_prestige_and_zone_switches_keep_objects_pools_handlers_memory_and_the_save_bounded()
    {
        using var run = new SoakRun();
        run.Start();
        var rounds = new List<SoakRound>();
        for (var round = 0; round < Rounds; round++)
        {
            rounds.Add(run.PlayRound(round));
        }

        var table = SoakRound.Header + "\n" + string.Join("\n", rounds) + "\nlast warnings:\n" + run.LastWarnings;
        var warmUp = rounds.Take(WarmUpRounds).ToList();
        var after = rounds.Skip(WarmUpRounds).ToList();

        // Prestiges go on after the warm-up: the bounds hold across zone rebuilds, not only across zone switches.
        Assert.True(after.Count(r => r.Prestiged) >= 6, table);
        Assert.True(warmUp.Count(r => r.Prestiged) >= WarmUpRounds - 1, table);
        foreach (var r in after)
        {
            Assert.True(r.SceneObjects <= warmUp.Max(w => w.SceneObjects) + 50, $"round {r.Round}:\n{table}");
            Assert.True(r.Colliders <= warmUp.Max(w => w.Colliders) + 10, $"round {r.Round}:\n{table}");
            Assert.True(r.Pools <= warmUp.Max(w => w.Pools) + 4, $"round {r.Round}:\n{table}");
            Assert.True(r.PooledViews <= warmUp.Max(w => w.PooledViews) + 24, $"round {r.Round}:\n{table}");
            Assert.True(r.ClockHandlers <= warmUp.Max(w => w.ClockHandlers), $"round {r.Round}:\n{table}");
            Assert.True(r.FundsHandlers <= warmUp.Max(w => w.FundsHandlers), $"round {r.Round}:\n{table}");
            Assert.True(r.SaveHandlers <= warmUp.Max(w => w.SaveHandlers), $"round {r.Round}:\n{table}");
            Assert.True(r.SaveBytes < 64 * 1024, $"round {r.Round}:\n{table}");
        }

        var growth = rounds[^1].MemoryBytes - warmUp[^1].MemoryBytes;
        Assert.True(growth < 8L << 20, $"memory grew by {growth >> 10} KB after the warm-up:\n{table}");
        var saved = run.Quit();
        Assert.True(saved.Save < 64 * 1024 && saved.Folder < 512 * 1024, saved.Files);
        Assert.Empty(run.LoggedErrors);
    }
}
