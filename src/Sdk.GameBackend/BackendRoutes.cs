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

    /// <summary>
    /// Whether a call of the route may run twice without harm, so that one which may have reached the service and got
    /// no answer can be sent again: every call but a server function, whose second run could not tell the caller whether
    /// the first one granted something (the service still grants each claim once). The client decides by it whether to
    /// send a lost call to another node, and the service whether to run a call again when its database went away.
    /// </summary>
    public static bool IsRepeatable(string route) => route != ExecuteCloudScript;

    /// <summary>The player's web page; its query carries a one-time token and the title.</summary>
    public const string UserPage = "/user";

    /// <summary>Downloadable content, followed by the content key.</summary>
    public const string Content = "/content/";

    /// <summary>Liveness: the node's process answers.</summary>
    public const string Health = "/health";

    /// <summary>Readiness: the node reaches its database (503 while it does not).</summary>
    public const string Ready = "/health/ready";
}
