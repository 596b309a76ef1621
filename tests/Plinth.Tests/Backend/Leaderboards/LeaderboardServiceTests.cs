/*
 * Runs one forced score post and one friends read through the real client and service, from
 * linking the social account to the rows on the board. Answers come from the service, so Reply is
 * called after each request before its result is checked. TestScores is static and is reset before
 * and after the test.
 */
using Plinth.Core;
using Plinth.Playfab;
using Plinth.Tests.App;
using Plinth.Tests.Backend.Social;
using Sdk.GameBackend;
using Sdk.Social;

namespace Plinth.Tests.Backend.Leaderboards;

/// <summary>The leaderboards module in a test manifest with the account and social modules, over the real client and service.</summary>
public sealed class LeaderboardServiceTests : SocialServiceTest
{
    static LeaderboardServiceTests() => ModuleRegistry.Register(typeof(PlayfabLeaderboardManager));

    public LeaderboardServiceTests() => TestScores.Reset();

    public override void Dispose()
    {
        TestScores.Reset();
        base.Dispose();
    }

    [Fact]
    public void AForcedPostReachesTheBoardsAndTheFriendsBoardComesFromTheSocialLink()
    {
        var ore = Content.Asset<PlayfabLeaderboardConfigLink>("Leaderboards/Ore", new PlayfabLeaderboardConfig { id = "ore", titleKey = "#ore_title" });
        var scores = Content.Asset<ScoresHandlerLink>("Leaderboards/Scores", new TestScores());
        var config = Content.Config("Configs/LeaderboardsConfig", new LeaderboardsConfig { leaderboards = [ore], scoresHandler = scores });
        // Turns off posting through CanPostScore; ForcePostAllScores below still sends the score,
        // so it is not held back by this.
        TestScores.CanPost = false;
        StartSocial(ModuleLink.Create(typeof(PlayfabLeaderboardManager), typeof(ICloudLeaderboards), null, config));
        var module = TestApp.Main.GetModule<ICloudLeaderboards>()!;
        var board = Assert.Single(module.GetLeaderboards());
        // The approval is queued before LinkAccount asks for it; the friends read later depends on
        // this link.
        Sdk.LoginAnswers.Enqueue(SocialLoginAnswer.Approve("10001"));
        Link.LinkAccount();
        Step(3, 0.001f);
        Reply();

        TestScores.Scores["ore"] = new BigNumber(1234567);
        var posted = module.ForcePostAllScores();
        // The forced post resolves after the score is sent and the own row is read back, so
        // several rounds of answers are let through first.
        Reply();
        Reply();
        Reply();
        Assert.Equal(PromiseState.Resolved, posted.CurrentState);
        var own = board.GetPlayerEntry()!;
        Assert.Equal((1L, new BigNumber(1230000)), (own.Position, own.Score));

        var friends = board.FetchEntries(isFriendsOnly: true);
        Reply();
        var rows = Value(friends).ToList();
        var row = Assert.Single(rows);
        Assert.Equal((1L, new BigNumber(1230000)), (row.Position, row.Score));
        Assert.True(board.EntriesInSync);
    }
}
