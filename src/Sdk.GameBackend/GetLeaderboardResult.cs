namespace Sdk.GameBackend;

public sealed class GetLeaderboardResult
{
    public List<PlayerLeaderboardEntry> Leaderboard = new();

    /// <summary>The statistic version the rows are of.</summary>
    public int Version;
}
