namespace Sdk.GameBackend;

/// <summary>
/// The game backend's client calls. Each call answers exactly once, through its result callback or its error
/// callback; where those run is the client's choice (see <see cref="GameBackendClientOptions.CallbackPoster"/>).
/// A client holds at most one login: its session ticket travels with every call after it.
/// </summary>
public interface IGameBackendClient
{
    string TitleId { get; }

    /// <summary>The service's address; the player's web page lives under it.</summary>
    Uri? BaseAddress { get; }

    void SetTitleId(string titleId);

    /// <summary>Whether a session ticket is held and not known to have expired.</summary>
    bool IsClientLoggedIn();

    /// <summary>Drops the session ticket; the next call that needs one fails with <see cref="BackendErrorCode.NotLoggedIn"/>.</summary>
    void ForgetAllCredentials();

    void LoginWithCustomId(LoginWithCustomIdRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError);

    void UpdateUserData(UpdateUserDataRequest request, Action<UpdateUserDataResult> onSuccess, Action<BackendError> onError);

    void GetUserData(GetUserDataRequest request, Action<GetUserDataResult> onSuccess, Action<BackendError> onError);

    void GetTitleData(GetTitleDataRequest request, Action<GetTitleDataResult> onSuccess, Action<BackendError> onError);

    void UpdateUserTitleDisplayName(UpdateUserTitleDisplayNameRequest request, Action<UpdateUserTitleDisplayNameResult> onSuccess, Action<BackendError> onError);

    /// <summary>Logs in with a social access token; the client keeps the session ticket as after a custom-id login.</summary>
    void LoginWithFacebook(LoginWithFacebookRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError);

    void LinkFacebookAccount(LinkFacebookAccountRequest request, Action<LinkFacebookAccountResult> onSuccess, Action<BackendError> onError);

    void UnlinkFacebookAccount(UnlinkFacebookAccountRequest request, Action<UnlinkFacebookAccountResult> onSuccess, Action<BackendError> onError);

    void UpdatePlayerStatistics(UpdatePlayerStatisticsRequest request, Action<UpdatePlayerStatisticsResult> onSuccess, Action<BackendError> onError);

    void GetLeaderboard(GetLeaderboardRequest request, Action<GetLeaderboardResult> onSuccess, Action<BackendError> onError);

    void GetFriendLeaderboard(GetFriendLeaderboardRequest request, Action<GetLeaderboardResult> onSuccess, Action<BackendError> onError);

    void GetLeaderboardAroundPlayer(GetLeaderboardAroundPlayerRequest request, Action<GetLeaderboardResult> onSuccess, Action<BackendError> onError);

    void LinkCustomId(LinkCustomIdRequest request, Action<LinkCustomIdResult> onSuccess, Action<BackendError> onError);

    void GetPlayerProfile(GetPlayerProfileRequest request, Action<GetPlayerProfileResult> onSuccess, Action<BackendError> onError);

    void GetContentDownloadUrl(GetContentDownloadUrlRequest request, Action<GetContentDownloadUrlResult> onSuccess, Action<BackendError> onError);

    void GetWebPageToken(GetWebPageTokenRequest request, Action<GetWebPageTokenResult> onSuccess, Action<BackendError> onError);

    /// <summary>Runs a server function; a function that failed still answers through the result, with its error set.</summary>
    void ExecuteCloudScript(ExecuteCloudScriptRequest request, Action<ExecuteCloudScriptResult> onSuccess, Action<BackendError> onError);
}
