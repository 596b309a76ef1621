using Brannock.Pacing;

namespace Brannock.Tests.Content;

/// <summary>
/// The greedy autoplayer on the shipped game, playing only what the screens offer: two hours of continuous play
/// without ads, and two days of sessions between which the game is closed and started again. A content change that
/// moves the milestones out of their windows, leaves a stretch with nothing new, or makes a return pay too little
/// fails here. The long tables (eight hours, with and without ads, and fourteen days of sessions) come from the pacing
/// tool.
/// </summary>
[Collection("Host")]
public sealed class PacingTests
{
    [Fact]
    public void Two_hours_of_greedy_play_reach_the_milestones_in_their_windows_and_something_new_every_twenty_minutes()
    {
        using var player = new Autoplayer(new PacingOptions { Minutes = 120 });
        var run = player.Run();
        var table = run.FormatTable();

        Assert.True(run.Milestone(PacingRun.FirstFactory) is <= 10, "the first factory must produce within 10 s\n" + table);
        Assert.True(run.Milestone(PacingRun.FirstSupervisor) is >= 60 and <= 180, "the first supervisor must be hired between 1 and 3 min\n" + table);
        Assert.True(run.Milestone(PacingRun.FirstPlanetEmptied) is >= 240 and <= 720, "the first planet must be emptied between 4 and 12 min\n" + table);
        Assert.True(run.Milestone(PacingRun.SecondZone) is >= 600 and <= 1500, "the second zone must be unlocked between 10 and 25 min\n" + table);
        Assert.True(run.Milestone(PacingRun.FirstPrestige) is >= 1500 and <= 3600, "the first prestige must come between 25 and 60 min\n" + table);
        Assert.True(run.ZonesUnlocked.Count >= 4, "at least four zones must be open by two hours\n" + table);
        Assert.True(run.LongestWait <= 240, "the player must never wait more than 4 min with nothing to buy\n" + table);
        Assert.True(run.LongestQuiet(run.Seconds).Seconds <= 1200, "something new must come at least every 20 min\n" + table);

        // The run ends with eight hours away, which pay at least half an hour of the zone's income, within its planet.
        Assert.True(run.Offline is { Paid: > 0, MinutesOfLiveIncome: >= 30 } offline && offline.Paid <= offline.Cap, "an absence must pay 30 min of income, within the planet's stock\n" + table);
        Assert.Empty(player.LoggedErrors);
    }

    [Fact]
    public void Two_days_of_four_ten_minute_sessions_bring_something_new_each_day_and_every_return_pays_half_an_hour()
    {
        using var player = new Autoplayer(new PacingOptions { Days = 2, SessionsPerDay = 4, SessionMinutes = 10 });
        var sessions = player.RunSessions();
        var table = sessions.FormatTable();

        Assert.Equal(2, sessions.Days.Count);
        Assert.Equal(7, sessions.Returns.Count());
        Assert.Empty(sessions.QuietDays);
        Assert.True(sessions.Returns.All(r => r.MinutesOfIncome >= 30), "every return, the first session's too, must pay 30 min of the zone's income\n" + table);

        // The second morning's first start shows the day's gift before the offline revenue window.
        Assert.True(sessions.Days[1].Returns[0].Gift, "the first return of a new day must bring its gift\n" + table);
        Assert.True(sessions.Days[0].Returns.All(r => !r.Gift), "a gift comes once a day\n" + table);
        Assert.Empty(player.LoggedErrors);
    }
}
