using Brannock.Pacing;

namespace Brannock.Tests.Content;

/// <summary>
/// The greedy autoplayer through the first half hour of the shipped game, in one-second steps: a content change that
/// moves the early milestones out of their windows fails here. The long table (two hours, with and without ads) comes
/// from the pacing tool.
/// </summary>
[Collection("Host")]
public sealed class PacingTests
{
    [Fact]
    public void The_first_half_hour_of_greedy_play_keeps_the_early_milestones_in_their_windows()
    {
        using var player = new Autoplayer(new PacingOptions { Minutes = 30, StopWhen = run => run.Milestone(PacingRun.SecondZone) is { } at && run.Seconds >= at + 60 });
        var run = player.Run();
        var table = run.FormatTable();

        Assert.True(run.Milestone(PacingRun.FirstFactory) is <= 10, "the first factory must produce within 10 s\n" + table);
        Assert.True(run.Milestone(PacingRun.FirstSupervisor) is >= 60 and <= 180, "the first supervisor must be hired between 1 and 3 min\n" + table);
        Assert.True(run.Milestone(PacingRun.FirstPlanetEmptied) is >= 240 and <= 720, "the first planet must be emptied between 4 and 12 min\n" + table);
        Assert.True(run.Milestone(PacingRun.SecondZone) is >= 600 and <= 1500, "the second zone must be unlocked between 10 and 25 min\n" + table);
        Assert.True(run.LongestWait <= 240, "the player must never wait more than 4 min with nothing to buy\n" + table);

        // Once the first planet is gone, eight hours away from any minute of play pay at least ten minutes of the
        // zone's income; the run ends with such an absence, which pays, and never more than the planet holds.
        var shortAbsences = run.ShortAbsences(10, world: false);
        Assert.True(shortAbsences.Count == 0, "8 h away must pay at least 10 min of income after the first planet\n" + table);
        Assert.True(run.Offline is { Paid: > 0, MinutesOfLiveIncome: >= 10 } offline && offline.Paid <= offline.Cap, "an absence must pay 10 min of income, within the planet's stock\n" + table);
        Assert.Empty(player.LoggedErrors);
    }
}
