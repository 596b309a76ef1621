namespace Sdk.GameBackend;

/// <summary>The top of a statistic, highest first, from a 0-based position; without a version, the current one.</summary>
public sealed class GetLeaderboardRequest
{
    public string StatisticName = string.Empty;

    public int StartPosition;

    public int? MaxResultsCount;

    public int? Version;
}
