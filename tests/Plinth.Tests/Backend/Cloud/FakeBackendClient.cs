/*
 * Plays the game backend in memory for the cloud and content tests. Calls that take callbacks
 * answer through one of the two on the calling thread before they return, apart from logins with
 * AutoLogin off and leaderboard reads, which are held until the test answers them. Three settable
 * error codes, for data, statistics and content addresses, turn the matching calls into failures.
 * The recorded lists let a test check what was sent and in which order.
 */
using Sdk.GameBackend;

namespace Plinth.Tests.Backend.Cloud;

/// <summary>
/// A backend client the test scripts: logins wait until the test answers them (or are answered at once), player
/// data lives in a map the test can share between "devices", and every request is counted.
/// </summary>
internal sealed class FakeBackendClient : IGameBackendClient
{
    /// <summary>
    /// Callbacks of logins not answered yet, oldest first. Several can wait at once, and each
    /// AnswerLogin call settles one of them.
    /// </summary>
    private readonly Queue<(Action<LoginResult> Ok, Action<BackendError> Fail)> _logins = new();
    /// <summary>
    /// Turned on by a successful answer and off by ForgetAllCredentials. A refused login leaves it
    /// as it was.
    /// </summary>
    private bool _loggedIn;

    /// <summary>
    /// A map passed in is kept by reference, so two clients given the same one see each other's
    /// writes. With null the client gets an empty map of its own.
    /// </summary>
    public FakeBackendClient(Dictionary<string, string>? cloud = null) => Cloud = cloud ?? new Dictionary<string, string>();

    /// <summary>The player's data on the "backend".</summary>
    public Dictionary<string, string> Cloud { get; }

    public Dictionary<string, string> TitleData { get; } = new();

    /// <summary>
    /// One ordered log of short texts, such as "login" or "update save_data". Statistics,
    /// leaderboard and content calls go to lists of their own instead, so an empty log does not
    /// rule those out.
    /// </summary>
    public List<string> Requests { get; } = new();

    public List<LoginWithCustomIdRequest> LoginRequests { get; } = new();

    /// <summary>Answer logins at once with success (else they wait for <see cref="AnswerLogin"/>).</summary>
    public bool AutoLogin { get; set; } = true;

    /// <summary>The next data calls fail with this code.</summary>
    public BackendErrorCode? DataError { get; set; }

    public int PendingLogins => _logins.Count;

    public string TitleId { get; private set; } = string.Empty;

    public Uri? BaseAddress { get; set; } = new("http://127.0.0.1:5999");

    public void SetTitleId(string titleId) => TitleId = titleId;

    public bool IsClientLoggedIn() => _loggedIn;

    public void ForgetAllCredentials() => _loggedIn = false;

    public void LoginWithCustomId(LoginWithCustomIdRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError)
    {
        Requests.Add("login");
        LoginRequests.Add(request);
        // Queued even when it is answered at once, so both ways share AnswerLogin. If an older
        // login is still waiting when AutoLogin is turned on, the automatic answer goes to that
        // older one and this one waits.
        _logins.Enqueue((onSuccess, onError));
        if (AutoLogin)
        {
            AnswerLogin();
        }
    }

    /// <summary>Answers the oldest waiting login: success, a refusal with <paramref name="error"/>, or no payload.</summary>
    public void AnswerLogin(BackendErrorCode? error = null, bool withPayload = true, string displayName = "Miner")
    {
        // Throws when no login is waiting, so a test that answers too early fails here and not in
        // a later check.
        var (ok, fail) = _logins.Dequeue();
        if (error is { } code)
        {
            fail(new BackendError(code, "refused", 400, "login"));
            return;
        }

        // Set before the callback, so a handler that asks IsClientLoggedIn during the reply
        // already gets true.
        _loggedIn = true;
        // Without a payload this is still a success for the client, and the session counts as
        // logged in. It is left to the account module to turn the reply down.
        ok(new LoginResult
        {
            PlayFabId = "P1",
            SessionTicket = "secret-ticket",
            InfoResultPayload = withPayload
                ? new GetPlayerCombinedInfoResultPayload { PlayerProfile = new PlayerProfileModel { PlayerId = "P1", DisplayName = displayName }, AccountInfo = new UserAccountInfo { PlayFabId = "P1" } }
                : null,
        });
    }

    public void UpdateUserData(UpdateUserDataRequest request, Action<UpdateUserDataResult> onSuccess, Action<BackendError> onError)
    {
        // Logged before the error check, so a refused update shows in the log as well. Several
        // keys are joined by commas.
        Requests.Add("update " + string.Join(",", request.Data.Keys));
        if (Fail(onError))
        {
            return;
        }

        // Merges into the map: keys not named in the request keep their values, and an empty text
        // is stored as a value, not taken as a removal.
        foreach (var (key, value) in request.Data)
        {
            Cloud[key] = value;
        }

        onSuccess(new UpdateUserDataResult { DataVersion = 1 });
    }

    public void GetUserData(GetUserDataRequest request, Action<GetUserDataResult> onSuccess, Action<BackendError> onError)
    {
        Requests.Add("read " + string.Join(",", request.Keys));
        if (Fail(onError))
        {
            return;
        }

        // Keys the map lacks are left out of the result, not returned with null. A reader can thus
        // tell a save that was never written from one emptied to "". A key repeated in the request
        // would make ToDictionary throw.
        onSuccess(new GetUserDataResult { Data = request.Keys.Where(Cloud.ContainsKey).ToDictionary(k => k, k => new UserDataRecord { Value = Cloud[k] }) });
    }

    public void GetTitleData(GetTitleDataRequest request, Action<GetTitleDataResult> onSuccess, Action<BackendError> onError)
    {
        Requests.Add("title " + string.Join(",", request.Keys));
        // Does not look at DataError, so title data can still be read while player data calls
        // fail.
        onSuccess(new GetTitleDataResult { Data = request.Keys.Where(TitleData.ContainsKey).ToDictionary(k => k, k => TitleData[k]) });
    }

    public void UpdateUserTitleDisplayName(UpdateUserTitleDisplayNameRequest request, Action<UpdateUserTitleDisplayNameResult> onSuccess, Action<BackendError> onError)
    {
        Requests.Add("rename");
        if (!Fail(onError))
        {
            onSuccess(new UpdateUserTitleDisplayNameResult { DisplayName = request.DisplayName });
        }
    }

    /// <summary>
    /// Refuses whatever the token, and leaves the login queue and the session flag untouched.
    /// </summary>
    public void LoginWithFacebook(LoginWithFacebookRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        onError(new BackendError(BackendErrorCode.InvalidSocialToken, "No social logins here", 400, BackendRoutes.LoginWithFacebook));

    public void LinkFacebookAccount(LinkFacebookAccountRequest request, Action<LinkFacebookAccountResult> onSuccess, Action<BackendError> onError) =>
        onError(new BackendError(BackendErrorCode.InvalidSocialToken, "No social links here", 400, BackendRoutes.LinkFacebookAccount));

    public void UnlinkFacebookAccount(UnlinkFacebookAccountRequest request, Action<UnlinkFacebookAccountResult> onSuccess, Action<BackendError> onError) =>
        onError(new BackendError(BackendErrorCode.AccountNotLinked, "No social links here", 400, BackendRoutes.UnlinkFacebookAccount));

    /// <summary>Statistics posts, each with the request object it came in and the values it held then.</summary>
    public List<(UpdatePlayerStatisticsRequest Request, int[] Values)> StatisticPosts { get; } = new();

    /// <summary>Leaderboard reads waiting for the test's answer, oldest first: "global", "friends" or "around" and the request.</summary>
    public List<(string Kind, object Request, Action<GetLeaderboardResult> Ok, Action<BackendError> Fail)> LeaderboardReads { get; } = new();

    /// <summary>Statistics posts fail with this code.</summary>
    public BackendErrorCode? StatisticError { get; set; }

    public void UpdatePlayerStatistics(UpdatePlayerStatisticsRequest request, Action<UpdatePlayerStatisticsResult> onSuccess, Action<BackendError> onError)
    {
        // Copies the values out at the moment of the call. The request is kept by reference, so if
        // the caller reuses it, Request shows the later numbers while Values keeps those that were
        // posted.
        StatisticPosts.Add((request, request.Statistics.Select(static s => s.Value).ToArray()));
        if (StatisticError is { } code)
        {
            onError(new BackendError(code, "statistics refused", 400, BackendRoutes.UpdatePlayerStatistics));
            return;
        }

        onSuccess(new UpdatePlayerStatisticsResult());
    }

    /// <summary>
    /// Holds the callbacks and answers nothing. The caller waits until the test invokes Ok or Fail
    /// from the list.
    /// </summary>
    public void GetLeaderboard(GetLeaderboardRequest request, Action<GetLeaderboardResult> onSuccess, Action<BackendError> onError) =>
        LeaderboardReads.Add(("global", request, onSuccess, onError));

    public void GetFriendLeaderboard(GetFriendLeaderboardRequest request, Action<GetLeaderboardResult> onSuccess, Action<BackendError> onError) =>
        LeaderboardReads.Add(("friends", request, onSuccess, onError));

    public void GetLeaderboardAroundPlayer(GetLeaderboardAroundPlayerRequest request, Action<GetLeaderboardResult> onSuccess, Action<BackendError> onError) =>
        LeaderboardReads.Add(("around", request, onSuccess, onError));

    /// <summary>
    /// Succeeds without leaving a trace in Requests.
    /// </summary>
    public void LinkCustomId(LinkCustomIdRequest request, Action<LinkCustomIdResult> onSuccess, Action<BackendError> onError) => onSuccess(new LinkCustomIdResult());

    public void GetPlayerProfile(GetPlayerProfileRequest request, Action<GetPlayerProfileResult> onSuccess, Action<BackendError> onError) =>
        onSuccess(new GetPlayerProfileResult { PlayerProfile = new PlayerProfileModel { PlayerId = request.PlayFabId } });

    public List<GetContentDownloadUrlRequest> ContentRequests { get; } = new();

    /// <summary>Content-address requests fail with this code.</summary>
    public BackendErrorCode? ContentError { get; set; }

    public void GetContentDownloadUrl(GetContentDownloadUrlRequest request, Action<GetContentDownloadUrlResult> onSuccess, Action<BackendError> onError)
    {
        ContentRequests.Add(request);
        if (ContentError is { } code)
        {
            onError(new BackendError(code, "refused", 400, "/Client/GetContentDownloadUrl"));
            return;
        }

        onSuccess(new GetContentDownloadUrlResult { URL = "http://127.0.0.1:5999/content/" + request.Key });
    }

    public void GetWebPageToken(GetWebPageTokenRequest request, Action<GetWebPageTokenResult> onSuccess, Action<BackendError> onError)
    {
        Requests.Add("web token");
        // The fixed token is what the web page test expects to find in the opened address.
        onSuccess(new GetWebPageTokenResult { Token = "one-time", ExpiresInSeconds = 300 });
    }

    public void ExecuteCloudScript(ExecuteCloudScriptRequest request, Action<ExecuteCloudScriptResult> onSuccess, Action<BackendError> onError)
    {
        Requests.Add("function " + request.FunctionName);
        onError(new BackendError(BackendErrorCode.ServiceUnavailable, "No server functions here", 503, BackendRoutes.ExecuteCloudScript));
    }

    /// <summary>
    /// Answers with DataError if one is set and returns true; the caller must then stop, or both
    /// callbacks would run. The code is not used up by a call: reads, updates and renames go on
    /// failing until the test sets it to null.
    /// </summary>
    private bool Fail(Action<BackendError> onError)
    {
        if (DataError is not { } code)
        {
            return false;
        }

        onError(new BackendError(code, "backend says no", 400, "data"));
        return true;
    }
}
