namespace Sdk.GameBackend;

/// <summary>The service's addresses and the header that carries the session ticket: the one wire contract both sides use.</summary>
public static class BackendRoutes
{
    public const string AuthorizationHeader = "X-Authorization";
    public const string LoginWithCustomId = "/Client/LoginWithCustomID";
    public const string UpdateUserData = "/Client/UpdateUserData";
    public const string GetUserData = "/Client/GetUserData";
    public const string GetTitleData = "/Client/GetTitleData";
    public const string UpdateUserTitleDisplayName = "/Client/UpdateUserTitleDisplayName";
    public const string LinkCustomId = "/Client/LinkCustomID";
    public const string GetPlayerProfile = "/Client/GetPlayerProfile";
    public const string GetContentDownloadUrl = "/Client/GetContentDownloadUrl";
    public const string GetWebPageToken = "/Client/GetWebPageToken";
    public const string ExecuteCloudScript = "/Client/ExecuteCloudScript";
    public const string LoginWithFacebook = "/Client/LoginWithFacebook";
    public const string LinkFacebookAccount = "/Client/LinkFacebookAccount";
    public const string UnlinkFacebookAccount = "/Client/UnlinkFacebookAccount";
    public const string UpdatePlayerStatistics = "/Client/UpdatePlayerStatistics";
    public const string GetLeaderboard = "/Client/GetLeaderboard";
    public const string GetFriendLeaderboard = "/Client/GetFriendLeaderboard";
    public const string GetLeaderboardAroundPlayer = "/Client/GetLeaderboardAroundPlayer";

    /// <summary>The player's web page; its query carries a one-time token and the title.</summary>
    public const string UserPage = "/user";

    /// <summary>Downloadable content, followed by the content key.</summary>
    public const string Content = "/content/";

    /// <summary>Liveness: the node's process answers.</summary>
    public const string Health = "/health";

    /// <summary>Readiness: the node reaches its database (503 while it does not).</summary>
    public const string Ready = "/health/ready";
}
