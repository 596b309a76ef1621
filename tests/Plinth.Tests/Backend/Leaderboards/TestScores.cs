/*
 * Feeds scores to the leaderboards from a static dictionary that tests fill; the state carries
 * over between tests unless Reset runs.
 */
using Plinth.Core;
using Plinth.Playfab;

namespace Plinth.Tests.Backend.Leaderboards;

/// <summary>Scores the test sets, per leaderboard id; every ask is counted.</summary>
public sealed class TestScores : ScoresHandler
{
    public static Dictionary<string, BigNumber> Scores { get; } = new(StringComparer.Ordinal);

    public static bool CanPost { get; set; } = true;

    public static int Asked { get; set; }

    public static void Reset()
    {
        Scores.Clear();
        CanPost = true;
        Asked = 0;
    }

    /// <summary>
    /// The score is looked up when the returned function runs, so later changes count; an unknown
    /// id gives 0.
    /// </summary>
    public override Func<BigNumber> GetScoreForLeaderboard(string leaderboardId) => () =>
    {
        Asked++;
        return Scores.TryGetValue(leaderboardId, out var score) ? score : new BigNumber(0);
    };

    public override bool CanPostScore(string leaderboardId) => CanPost;
}
