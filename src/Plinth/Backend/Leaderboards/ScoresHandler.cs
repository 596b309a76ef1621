using Engine;
using Plinth.Core;

namespace Plinth.Playfab;

/// <summary>What each leaderboard's score is and when it may be posted; the game supplies one.</summary>
[PrewarmAsset]
public abstract class ScoresHandler : DataAsset
{
    /// <summary>A function that gives the current score of the leaderboard.</summary>
    public abstract Func<BigNumber> GetScoreForLeaderboard(string leaderboardId);

    /// <summary>Whether the leaderboard's score may be posted now.</summary>
    public abstract bool CanPostScore(string leaderboardId);
}
