namespace Sdk.GameBackend;

/// <summary>The player and their friends on a statistic, highest first; friends from the social platform when asked.</summary>
public sealed class GetFriendLeaderboardRequest
{
    public string StatisticName = string.Empty;

    public int? MaxResultsCount;

    public bool IncludeFacebookFriends;

    public int? Version;
}
