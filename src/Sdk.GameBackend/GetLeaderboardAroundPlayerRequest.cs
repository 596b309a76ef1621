namespace Sdk.GameBackend;

/// <summary>The rows around the player's own on a statistic; none when the player has no value on it.</summary>
public sealed class GetLeaderboardAroundPlayerRequest
{
    public string StatisticName = string.Empty;

    public int? MaxResultsCount;

    public int? Version;
}
