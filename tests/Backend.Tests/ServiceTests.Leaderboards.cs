/*
 * Checks that the boards the service returns match an order worked out in the test: value
 * descending, then player id in ordinal order. The large ranking test fills the store directly for
 * speed of setup and reads through a client, while the others create their players with Linked or
 * Post. Board and Post wrap the client calls and fail the test on an error. Subclasses can run
 * RanksAsASortWouldAsync with more players.
 */
using Sdk.GameBackend;

namespace Backend.Tests;

/// <summary>Statistics and leaderboards: highest first, 0-based positions, the friends board and the board around the player.</summary>
public abstract partial class ServiceTests
{
    private const string Stat = "ore_mined";

    [Fact]
    public Task FiveHundredPlayersRankExactlyAsASortWouldAndAPlayerWithoutAScoreHasNoRowAround() => RanksAsASortWouldAsync(500);

    /// <summary>Seeds the players straight into the store, posts one score through a client and reads every page back.</summary>
    protected async Task RanksAsASortWouldAsync(int players)
    {
        // The fixed seed gives the same scores on each run. Values lie between 0 and 4999, so
        // 10,000 players are certain to share scores and the order among equals is tested too.
        var random = new Random(4123);
        var seeded = Enumerable.Range(0, players).Select(i => (Id: "seed-" + i.ToString("D5", System.Globalization.CultureInfo.InvariantCulture), Value: random.Next(0, 5000))).ToList();
        // The store assigns the player ids, so each is kept under its seed name for building the
        // expected order. The dictionary is concurrent because up to four seeding steps write to
        // it at once.
        var ids = new System.Collections.Concurrent.ConcurrentDictionary<string, string>();
        await Parallel.ForEachAsync(seeded, new ParallelOptions { MaxDegreeOfParallelism = 4 }, async (seed, _) =>
        {
            var (player, _) = await Host.Store.CreatePlayerAsync(Title, seed.Id, 0);
            ids[seed.Id] = player.PlayerId;
            await Host.Store.SetStatisticAsync(Title, player.PlayerId, Stat, 0, seed.Value);
        });
        var me = Client();
        var login = await me.Login("device-me");
        await Calls.Ok<UpdatePlayerStatisticsResult>((ok, fail) => me.UpdatePlayerStatistics(new UpdatePlayerStatisticsRequest { Statistics = [new StatisticUpdate { StatisticName = Stat, Value = 2500 }] }, ok, fail));
        // The order the service must reproduce. The tie-break has to be ordinal: a comparison by
        // culture could order equal scores differently from the store.
        var expected = seeded.Select(s => (Player: ids[s.Id], s.Value)).Append((Player: login.PlayFabId, Value: 2500))
            .OrderByDescending(static r => r.Value).ThenBy(static r => r.Player, StringComparer.Ordinal).ToList();

        var read = new List<PlayerLeaderboardEntry>();
        for (var start = 0; start < expected.Count; start += 100)
        {
            // Asks for 250 rows but must get no more than 100, which is also the step of the loop.
            // With 501 entries the last page starts at 500 and holds one row. A short page earlier
            // would leave a gap in the comparison below.
            var page = await Board(me, new GetLeaderboardRequest { StatisticName = Stat, StartPosition = start, MaxResultsCount = 250 });
            Assert.True(page.Leaderboard.Count <= 100);
            read.AddRange(page.Leaderboard);
        }

        Assert.Equal(expected.Select(static r => r.Player), read.Select(static r => r.PlayFabId));
        Assert.Equal(expected.Select(static r => r.Value), read.Select(static r => r.StatValue));
        Assert.Equal(Enumerable.Range(0, expected.Count), read.Select(static r => r.Position));
        // With room for one row, the board around the player is the player's own row. Its position
        // must be the one on the whole board, not 0 within this page.
        var around = await Calls.Ok<GetLeaderboardResult>((ok, fail) => me.GetLeaderboardAroundPlayer(new GetLeaderboardAroundPlayerRequest { StatisticName = Stat, MaxResultsCount = 1 }, ok, fail));
        Assert.Equal(login.PlayFabId, Assert.Single(around.Leaderboard).PlayFabId);
        Assert.Equal(expected.FindIndex(r => r.Player == login.PlayFabId), around.Leaderboard[0].Position);

        var newcomer = Client();
        await newcomer.Login("device-new");
        var none = await Calls.Ok<GetLeaderboardResult>((ok, fail) => newcomer.GetLeaderboardAroundPlayer(new GetLeaderboardAroundPlayerRequest { StatisticName = Stat, MaxResultsCount = 1 }, ok, fail));
        Assert.Empty(none.Leaderboard);
    }

    [Fact]
    public async Task TheFriendsBoardRanksThePlayerWithTheAccountsOfTheirSocialFriendsOnly()
    {
        // The player with 5000 is not expected among the friends and would come first if wrongly
        // included. Two others share a score of 300, so the tie-break matters here as well.
        var ada = await Linked("device-ada", "10001", 300);
        var boris = await Linked("device-boris", "10002", 900);
        await Linked("device-esme", "10005", 5000);
        var cleo = await Linked("device-cleo", "10003", 300);

        var friends = await Calls.Ok<GetLeaderboardResult>((ok, fail) => ada.Client.GetFriendLeaderboard(new GetFriendLeaderboardRequest { StatisticName = Stat, MaxResultsCount = 100, IncludeFacebookFriends = true }, ok, fail));
        // Without the friends flag the board holds the player alone.
        var alone = await Calls.Ok<GetLeaderboardResult>((ok, fail) => ada.Client.GetFriendLeaderboard(new GetFriendLeaderboardRequest { StatisticName = Stat, MaxResultsCount = 100 }, ok, fail));

        // Player ids are not known beforehand, so the order of the two tied players is worked out
        // from them.
        var tied = string.CompareOrdinal(ada.Id, cleo.Id) < 0 ? new[] { ada.Id, cleo.Id } : [cleo.Id, ada.Id];
        Assert.Equal([boris.Id, .. tied], friends.Leaderboard.Select(static r => r.PlayFabId));
        Assert.Equal([0, 1, 2], friends.Leaderboard.Select(static r => r.Position));
        Assert.Equal(ada.Id, Assert.Single(alone.Leaderboard).PlayFabId);
    }

    [Fact]
    public async Task ANewSeasonStartsOverAndReadsWithoutAVersionSeeTheCurrentOne()
    {
        var client = Client();
        await client.Login("device-season");
        await Post(client, 700);
        // Scores posted so far stay in version 0, and later ones go to version 1. The new score of
        // 40 is lower than 700, so seeing it on the current board shows that the version started
        // empty.
        await Host.Operator.NewStatisticVersionAsync(Title, Stat);
        await Post(client, 40);

        var current = await Board(client, new GetLeaderboardRequest { StatisticName = Stat, MaxResultsCount = 10 });
        var old = await Board(client, new GetLeaderboardRequest { StatisticName = Stat, MaxResultsCount = 10, Version = 0 });
        // Naming the closed version in a write must be refused, although reading it still works.
        var stale = await Calls.Fails<UpdatePlayerStatisticsResult>((ok, fail) => client.UpdatePlayerStatistics(new UpdatePlayerStatisticsRequest { Statistics = [new StatisticUpdate { StatisticName = Stat, Value = 1, Version = 0 }] }, ok, fail));

        Assert.Equal((1, 40), (current.Version, Assert.Single(current.Leaderboard).StatValue));
        Assert.Equal(700, Assert.Single(old.Leaderboard).StatValue);
        Assert.Equal(BackendErrorCode.InvalidParams, stale);
    }

    private static Task<GetLeaderboardResult> Board(GameBackendClient client, GetLeaderboardRequest request) =>
        Calls.Ok<GetLeaderboardResult>((ok, fail) => client.GetLeaderboard(request, ok, fail));

    /// <summary>
    /// Sends no version, so the score goes to whichever version is current when the call arrives.
    /// </summary>
    private static Task<UpdatePlayerStatisticsResult> Post(GameBackendClient client, int value) =>
        Calls.Ok<UpdatePlayerStatisticsResult>((ok, fail) => client.UpdatePlayerStatistics(new UpdatePlayerStatisticsRequest { Statistics = [new StatisticUpdate { StatisticName = Stat, Value = value }] }, ok, fail));

    /// <summary>
    /// Logs in, links the social account and posts the score, in that order, and returns the player
    /// id that the boards show.
    /// </summary>
    private async Task<(GameBackendClient Client, string Id)> Linked(string device, string socialId, int score)
    {
        var client = Client();
        var login = await client.Login(device);
        await Link(client, socialId);
        await Post(client, score);
        return (client, login.PlayFabId);
    }
}
