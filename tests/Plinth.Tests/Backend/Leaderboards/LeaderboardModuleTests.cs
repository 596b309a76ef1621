/*
 * Drives the leaderboards module through login, throttled and forced score posts, fetches and row
 * reuse, against a scripted client that records requests. StartBoards starts the module with two
 * boards, ore and gems; Frame moves a fake clock and runs one frame; Posts lists the scores sent,
 * and Read hands back a waiting read with the callback that answers it. The clock and TestScores
 * are static, so the constructor sets them up and Dispose puts them back. Scores are packed into
 * an int: 1234567 goes out as 4123, that is 123 times ten to the fourth, and reads back as
 * 1230000.
 */
using Engine;
using Plinth.Core;
using Plinth.Playfab;
using Plinth.Tests.App;
using Plinth.Tests.Backend.Cloud;
using Sdk.GameBackend;

namespace Plinth.Tests.Backend.Leaderboards;

/// <summary>The leaderboards module with the account module over the scripted client, in a test manifest.</summary>
public sealed class LeaderboardModuleTests : CloudTest
{
    /// <summary>
    /// A field initializer runs before the constructor body, so this holds the clock that was in
    /// place before the constructor swaps it.
    /// </summary>
    private readonly Func<float> _previousTime = PlayfabLeaderboard.GameTime;
    private float _now;

    /// <summary>
    /// Runs once, before the first instance, so the module type is registered by the time
    /// StartBoards links to it.
    /// </summary>
    static LeaderboardModuleTests() => ModuleRegistry.Register(typeof(PlayfabLeaderboardManager));

    public LeaderboardModuleTests()
    {
        TestScores.Reset();
        // The lambda reads _now at each call, so a test moves time by changing the field.
        PlayfabLeaderboard.GameTime = () => _now;
    }

    private ICloudLeaderboards Module => TestApp.Main.GetModule<ICloudLeaderboards>()!;

    public override void Dispose()
    {
        PlayfabLeaderboard.GameTime = _previousTime;
        TestScores.Reset();
        base.Dispose();
    }

    [Fact]
    public void TheListIsBuiltOnLoginInConfigOrderAndEmptiedOnLogoutAndOnAProfileChange()
    {
        StartBoards();
        var first = Module.GetLeaderboards().ToList();
        Assert.Equal(["ore", "gems"], first.Select(static b => b.GetId()));
        Assert.Equal(["#ore_title", "#gems_title"], first.Select(static b => b.GetTitle()));
        // Asking twice gives the same boards, so the list is kept between calls.
        Assert.Equal(first, Module.GetLeaderboards());

        Auth.Logout();
        Assert.Empty(Module.GetLeaderboards());
        Auth.Login();
        Step(3, 0.01f);
        var second = Module.GetLeaderboards().ToList();
        Assert.Equal(2, second.Count);
        // New objects after the second login show that a board of the old session is not handed
        // out again.
        Assert.DoesNotContain(second[0], first);

        // A changed display name is enough to rebuild the list: the same two boards, but new
        // objects.
        Auth.SetDisplayName("Digger");
        Step(3, 0.01f);
        Assert.Equal(2, Module.GetLeaderboards().Count());
        Assert.DoesNotContain(Module.GetLeaderboards().First(), second);
    }

    [Fact]
    public void ThrottledPostsWaitForThePeriodAndAChangeAndAFailureIsNotRetriedForTheSameScore()
    {
        StartBoards();
        TestScores.Scores["ore"] = new BigNumber(1234567);

        // Ore sets no scorePostFrequency of its own; its first post is due at 60, so 30 is too
        // early.
        Frame(30f);
        Assert.Empty(Posts("ore"));
        Frame(60f);
        Assert.Equal([4123], Posts("ore"));

        // Asked counts both boards together: two more frames add two asks, yet the unchanged ore
        // score is not posted again.
        var asked = TestScores.Asked;
        Frame(61f);
        Frame(62f);
        Assert.Equal(asked + 2, TestScores.Asked);
        Assert.Single(Posts("ore"));

        TestScores.Scores["ore"] = new BigNumber(999);
        // The last post was at 60, so the changed score still waits at 100 and leaves at 120.
        Frame(100f);
        Assert.Single(Posts("ore"));
        Frame(120f);
        Assert.Equal([4123, 999], Posts("ore"));

        Client.StatisticError = BackendErrorCode.ServiceUnavailable;
        // 1000 is packed as 1100 (exponent 1, digits 100), while 999 needs no exponent. The client
        // records refused posts too: 1100 is sent and fails at 180, and at 300 the same score is
        // not sent again.
        TestScores.Scores["ore"] = new BigNumber(1000);
        Frame(180f);
        Frame(300f);
        Assert.Equal([4123, 999, 1100], Posts("ore"));
        Assert.True(Logged(LogLevel.Error, "PLAYFAB: Score post failed: statistics refused"));
        Assert.Empty(Posts("gems"));
    }

    [Fact]
    public void TheForcedPostHasARequestOfItsOwnAndResolvesOnceTheOwnRowArrives()
    {
        StartBoards();
        var ore = Module.GetLeaderboards().First();
        TestScores.Scores["ore"] = new BigNumber(1234567);
        var updates = 0;
        ore.OnPlayerEntryUpdated += () => updates++;

        // The forced post takes the score at the time of the call, so the change to 5 right after
        // it shows up just in the throttled post at 60.
        var forced = ore.PostScore();
        TestScores.Scores["ore"] = new BigNumber(5);
        Frame(60f);
        // The score has been sent by now; the promise still waits for the read of the player's own
        // row.
        Assert.Equal(PromiseState.Pending, forced.CurrentState);
        var own = Read("around");
        own.Ok(new GetLeaderboardResult { Leaderboard = [new PlayerLeaderboardEntry { PlayFabId = "P1", DisplayName = "Miner", StatValue = 4123, Position = 0 }] });
        ore.FetchEntries(isFriendsOnly: false);
        Read("global").Ok(new GetLeaderboardResult());

        var posts = Client.StatisticPosts;
        Assert.Equal(2, posts.Count);
        // With one shared request object the second post would overwrite the first. The first
        // request must still hold 4123 after 5 was posted.
        Assert.NotSame(posts[0].Request, posts[1].Request);
        Assert.Equal([4123], posts[0].Values);
        Assert.Equal([5], posts[1].Values);
        Assert.Equal(4123, posts[0].Request.Statistics[0].Value);
        Assert.Equal(PromiseState.Resolved, forced.CurrentState);
        var row = ore.GetPlayerEntry()!;
        // The service counts positions from 0, the row from 1.
        Assert.Equal(1L, row.Position);
        Assert.Equal(new BigNumber(1230000), row.Score);
        Assert.Equal(1, updates);
        Assert.True(ore.EntriesInSync);
    }

    [Fact]
    public void AForcedPostOfAllScoresRejectsWithTheCodeOfTheFirstFailedPost()
    {
        StartBoards();
        Client.StatisticError = BackendErrorCode.ServiceUnavailable;

        var posted = Module.ForcePostAllScores();

        Exception? error = null;
        // The promise is already rejected here, so Catch calls back at once and error is set for
        // the next line.
        posted.Catch(e => error = e);
        Assert.Equal(nameof(BackendErrorCode.ServiceUnavailable), error!.Message);
        // A failed post must not go on to read the own row.
        Assert.Empty(Client.LeaderboardReads);
    }

    [Fact]
    public void ReadsAskForTheCurrentVersionAtMostAHundredRowsAndFriendsFromTheSocialPlatform()
    {
        StartBoards();
        var boards = Module.GetLeaderboards().ToList();

        boards[0].FetchEntries(isFriendsOnly: false);
        boards[1].FetchEntries(isFriendsOnly: true);
        boards[1].FetchPlayerEntry();

        var global = Assert.IsType<GetLeaderboardRequest>(Read("global").Request);
        var friends = Assert.IsType<GetFriendLeaderboardRequest>(Read("friends").Request);
        var around = Assert.IsType<GetLeaderboardAroundPlayerRequest>(Read("around").Request);
        // Ore asks for 250 rows in its config and is cut to 100; gems stays at 20, below the cap.
        Assert.Equal(("ore", 100, 0, (int?)null), (global.StatisticName, global.MaxResultsCount, global.StartPosition, global.Version));
        Assert.Equal(("gems", 20, true, (int?)null), (friends.StatisticName, friends.MaxResultsCount, friends.IncludeFacebookFriends, friends.Version));
        Assert.Equal((1, (int?)null), (around.MaxResultsCount, around.Version));
    }

    [Fact]
    public void RowsGoBackToTheirPoolWhenANewerFetchReplacesThem()
    {
        StartBoards();
        var ore = (PlayfabLeaderboard)Module.GetLeaderboards().First();
        ore.FetchEntries(isFriendsOnly: false);
        Read("global").Ok(Rows(3));
        // Keeps the three row objects for the comparison below, after the board has refilled its
        // own list.
        var earlier = ore.GetPlayers().ToList();
        Assert.Equal(3, ore.RowsInUse);

        ore.FetchEntries(isFriendsOnly: false);
        Read("global").Ok(Rows(2));
        ore.FetchPlayerEntry();
        Read("around").Ok(Rows(1));
        ore.FetchPlayerEntry();
        Read("around").Ok(Rows(1));

        // Two board rows plus one own row make 3. If replaced rows were not returned, the count
        // would be 3 + 2 + 1 + 1 = 7.
        Assert.Equal(3, ore.RowsInUse);
        Assert.Contains(ore.GetPlayers()[0], earlier);
        Assert.Equal([1L, 2L], ore.GetPlayers().Select(static r => r.Position));
    }

    [Theory]
    [InlineData(true, "Ada Quarry")]
    [InlineData(false, "Miner")]
    public void TheOwnRowShowsTheSocialNameWhenLinkedElseTheDisplayNameAndOnlyForANewProfile(bool linked, string expected)
    {
        StartBoards();
        if (linked)
        {
            Auth.Profile!.LinkFacebookProfile(new FacebookProfile { Id = "10001", Name = Promise<string>.Resolved("Ada Quarry") });
        }

        var ore = Module.GetLeaderboards().First();
        ore.FetchPlayerEntry();
        Read("around").Ok(Rows(1, name: "Leaderboard name"));
        Assert.Equal(expected, ore.GetPlayerEntry()!.DisplayName);

        // The profile is the same as at the first fetch, so the name in the leaderboard answer is
        // now kept.
        ore.FetchPlayerEntry();
        Read("around").Ok(Rows(1, name: "Leaderboard name"));
        Assert.Equal("Leaderboard name", ore.GetPlayerEntry()!.DisplayName);
    }

    /// <summary>
    /// Scores fall from 100 as positions rise from 0: Rows(3) gives P0 with 100, P1 with 99 and P2
    /// with 98.
    /// </summary>
    private static GetLeaderboardResult Rows(int count, string name = "Row") => new()
    {
        Leaderboard = Enumerable.Range(0, count).Select(i => new PlayerLeaderboardEntry { PlayFabId = "P" + i, DisplayName = name, StatValue = 100 - i, Position = i }).ToList(),
    };

    /// <summary>
    /// Takes the oldest waiting read of the kind and removes it, so a second call with the same
    /// kind gets the next one. The board sees no answer until the test calls Ok.
    /// </summary>
    private (object Request, Action<GetLeaderboardResult> Ok) Read(string kind)
    {
        var index = Client.LeaderboardReads.FindIndex(r => r.Kind == kind);
        Assert.True(index >= 0, "No " + kind + " read was sent.");
        var read = Client.LeaderboardReads[index];
        Client.LeaderboardReads.RemoveAt(index);
        return (read.Request, read.Ok);
    }

    /// <summary>
    /// Lists the values in the order they were sent and assigns a post to a board by its first
    /// statistic.
    /// </summary>
    private int[] Posts(string id) =>
        Client.StatisticPosts.Where(p => p.Request.Statistics[0].StatisticName == id).SelectMany(static p => p.Values).ToArray();

    private void Frame(float now)
    {
        // The clock is set before the step, so the frame already sees the new time.
        _now = now;
        Step(1, 0.01f);
    }

    private void StartBoards()
    {
        var ore = Content.Asset<PlayfabLeaderboardConfigLink>("Leaderboards/Ore", new PlayfabLeaderboardConfig { id = "ore", titleKey = "#ore_title", maxResultsCount = 250 });
        var gems = Content.Asset<PlayfabLeaderboardConfigLink>("Leaderboards/Gems", new PlayfabLeaderboardConfig { id = "gems", titleKey = "#gems_title", maxResultsCount = 20, scorePostFrequency = 30 });
        var scores = Content.Asset<ScoresHandlerLink>("Leaderboards/Scores", new TestScores());
        var config = Content.Config("Configs/LeaderboardsConfig", new LeaderboardsConfig { leaderboards = [ore, gems], scoresHandler = scores });
        StartCloud(Config(), ModuleLink.Create(typeof(PlayfabLeaderboardManager), typeof(ICloudLeaderboards), null, config));
        // These frames let the login finish and the list get built before a test reads it.
        Step(3, 0.01f);
    }
}
