/*
 * Serves the HTTP calls of the game client over a store. Map registers the client's calls as JSON
 * POST routes through one wrapper, which reads the body, works out the caller, runs a handler
 * under the store's retry policy and writes back what the handler returns. Handlers check input
 * through InputRules and answer a refusal by throwing BackendRefusal. The two logins end in
 * StartSessionAsync, whose ticket identifies the player on later calls. Two GET routes bypass the
 * wrapper: a profile page opened by a token from GetWebPageTokenAsync, and the content that
 * GetContentDownloadUrlAsync links to. The instance keeps one piece of changing state, the key for
 * hashing custom ids.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Backend.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Metadata;
using Microsoft.AspNetCore.Routing;
using Sdk.GameBackend;

namespace Backend;

/// <summary>
/// The calls of the game client. Every call after the login names its player only through its session ticket, which
/// the ticket authentication reads before the call's body is read, so a caller reads and writes its own data and
/// nobody else's, and a call from nobody known costs no more than its headers. Each route reads at most its own body
/// limit. Nothing a request carries is logged.
/// </summary>
internal sealed class BackendApi
{
    /// <summary>
    /// The name the hashing key is stored under. Accounts are found by hashes made with that key,
    /// so under another name a new key would be made and existing custom ids would no longer match.
    /// </summary>
    private const string CustomIdKeyName = "custom_id_key";

    private readonly IBackendStore _store;
    private readonly BackendOptions _options;
    private readonly Functions.ServerFunctions _functions;
    private readonly CallRates _rates;
    private readonly StoreRetry _retry;
    /// <summary>
    /// Lets one call at a time load the hashing key. It is a semaphore and not a lock because the
    /// load awaits the store.
    /// </summary>
    private readonly SemaphoreSlim _keyGate = new(1, 1);
    /// <summary>
    /// Null until the first custom id is hashed, then kept as long as this object lives; it is
    /// assigned only while the gate is held.
    /// </summary>
    private byte[]? _customIdKey;

    public BackendApi(IBackendStore store, BackendOptions options, Functions.ServerFunctions functions, CallRates rates, StoreRetry retry)
    {
        _retry = retry;
        _store = store;
        _options = options;
        _functions = functions;
        _rates = rates;
    }

    /// <summary>
    /// Whole Unix seconds from the configured clock. Expiry times are this value plus a lifetime,
    /// so lifetimes must be in seconds too.
    /// </summary>
    private long Now => _options.Time.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>
    /// A route mapped with authenticated false hands its handler a default Caller, so the two login
    /// handlers must take the title from the request and not from the caller. The GET routes at the
    /// end are mapped directly: they get no authorization requirement, body limit or store retry
    /// from here.
    /// </summary>
    public void Map(IEndpointRouteBuilder app)
    {
        var small = _options.Limits.MaxCallBytes;
        Post<LoginWithCustomIdRequest>(app, BackendRoutes.LoginWithCustomId, authenticated: false, small, LoginAsync);
        Post<UpdateUserDataRequest>(app, BackendRoutes.UpdateUserData, authenticated: true, _options.Limits.MaxDataCallBytes, UpdateUserDataAsync);
        Post<GetUserDataRequest>(app, BackendRoutes.GetUserData, authenticated: true, small, GetUserDataAsync);
        Post<GetTitleDataRequest>(app, BackendRoutes.GetTitleData, authenticated: true, small, GetTitleDataAsync);
        Post<UpdateUserTitleDisplayNameRequest>(app, BackendRoutes.UpdateUserTitleDisplayName, authenticated: true, small, SetDisplayNameAsync);
        Post<LinkCustomIdRequest>(app, BackendRoutes.LinkCustomId, authenticated: true, small, LinkCustomIdAsync);
        Post<GetPlayerProfileRequest>(app, BackendRoutes.GetPlayerProfile, authenticated: true, small, GetPlayerProfileAsync);
        Post<GetContentDownloadUrlRequest>(app, BackendRoutes.GetContentDownloadUrl, authenticated: true, small, GetContentDownloadUrlAsync);
        Post<GetWebPageTokenRequest>(app, BackendRoutes.GetWebPageToken, authenticated: true, small, GetWebPageTokenAsync);
        Post<ExecuteCloudScriptRequest>(app, BackendRoutes.ExecuteCloudScript, authenticated: true, _options.Limits.MaxFunctionCallBytes, ExecuteCloudScriptAsync);
        Post<LoginWithFacebookRequest>(app, BackendRoutes.LoginWithFacebook, authenticated: false, small, LoginWithFacebookAsync);
        Post<LinkFacebookAccountRequest>(app, BackendRoutes.LinkFacebookAccount, authenticated: true, small, LinkFacebookAccountAsync);
        Post<UnlinkFacebookAccountRequest>(app, BackendRoutes.UnlinkFacebookAccount, authenticated: true, small, UnlinkFacebookAccountAsync);
        Post<UpdatePlayerStatisticsRequest>(app, BackendRoutes.UpdatePlayerStatistics, authenticated: true, small, UpdatePlayerStatisticsAsync);
        Post<GetLeaderboardRequest>(app, BackendRoutes.GetLeaderboard, authenticated: true, small, GetLeaderboardAsync);
        Post<GetFriendLeaderboardRequest>(app, BackendRoutes.GetFriendLeaderboard, authenticated: true, small, GetFriendLeaderboardAsync);
        Post<GetLeaderboardAroundPlayerRequest>(app, BackendRoutes.GetLeaderboardAroundPlayer, authenticated: true, small, GetLeaderboardAroundPlayerAsync);
        app.MapGet(BackendRoutes.UserPage, UserPageAsync);
        // The double star takes the rest of the path, slashes included: T1/maps/a.bin gives title
        // T1 and key maps/a.bin. GetContentDownloadUrlAsync builds links of this same shape, so
        // the two must change together.
        app.MapGet(BackendRoutes.Content + "{titleId}/{**key}", ContentAsync);
    }

    private static string Html(string? text) => WebUtility.HtmlEncode(text ?? string.Empty);

    /// <summary>
    /// Parts that were not asked for stay null, and a null request counts as asking for nothing.
    /// The social link costs a store read, so it is fetched only when account info is wanted; a
    /// player without a link gets account info whose FacebookInfo is null.
    /// </summary>
    private async Task<GetPlayerCombinedInfoResultPayload> PayloadAsync(PlayerRow player, GetPlayerCombinedInfoRequestParams? asked)
    {
        UserAccountInfo? account = null;
        if (asked?.GetUserAccountInfo == true)
        {
            var link = await _store.GetSocialLinkAsync(player.PlayerId);
            account = new UserAccountInfo { PlayFabId = player.PlayerId, Created = player.Created, FacebookInfo = link == null ? null : FacebookInfo(link) };
        }

        return new GetPlayerCombinedInfoResultPayload { PlayerProfile = asked?.GetPlayerProfile == true ? Profile(player) : null, AccountInfo = account };
    }

    private static UserFacebookInfo FacebookInfo(SocialLinkRow link) => new() { FacebookId = link.SocialId, FullName = link.FullName };

    private static PlayerProfileModel Profile(PlayerRow player) => new() { PlayerId = player.PlayerId, DisplayName = player.DisplayName };

    /// <summary>The call's body; one that cannot be read is refused.</summary>
    private static async Task<TRequest> ReadAsync<TRequest>(HttpContext http)
        where TRequest : class
    {
        try
        {
            // The JSON literal null deserializes to null and is refused as empty, while a body of
            // no bytes raises JsonException and is refused as invalid. Other exceptions pass
            // through, so a body over the limit still reaches the exception handler and is
            // answered as too large.
            return await JsonSerializer.DeserializeAsync<TRequest>(http.Request.Body, BackendJson.Options, http.RequestAborted)
                ?? throw new BackendRefusal(BackendErrorCode.InvalidParams, "The request is empty");
        }
        catch (JsonException)
        {
            throw new BackendRefusal(BackendErrorCode.InvalidParams, "The request is not valid JSON");
        }
    }

    /// <summary>
    /// A call of the client. An authenticated one is only reached by a caller the ticket named: the others are answered
    /// by the authentication's challenge, their bodies unread. The body is read up to <paramref name="maxBytes"/>;
    /// refusals and failures are answered by the exception handler.
    /// </summary>
    private void Post<TRequest>(IEndpointRouteBuilder app, string route, bool authenticated, long maxBytes, Func<HttpContext, Caller, TRequest, Task<object>> handler)
        where TRequest : class
    {
        var endpoint = app.MapPost(route, async (HttpContext http) =>
        {
            // With call faults configured, a false answer from the hook ends the call here, before
            // the body is read or the handler runs.
            if (_options.CallFaults is { } faults && !await faults.MeetAsync(http, route))
            {
                return;
            }

            // The body is read once, outside the retry, because the request stream cannot be read
            // again; a repeated handler receives the same request object.
            var request = await ReadAsync<TRequest>(http);
            var result = await HandleAsync(route, http, authenticated ? Caller.Of(http.User) : default, request, handler);
            // Handlers are declared to return object, so the runtime type is passed to the
            // serializer. A handler must therefore never return null.
            await http.Response.WriteAsJsonAsync(result, result.GetType(), BackendJson.Options, http.RequestAborted);
        }).WithMetadata(new BodySizeLimit(maxBytes));
        if (authenticated)
        {
            endpoint.RequireAuthorization();
        }
    }

    /// <summary>The handler, run again while the database changes primary when the call is harmless to repeat.</summary>
    private Task<object> HandleAsync<TRequest>(string route, HttpContext http, Caller caller, TRequest request, Func<HttpContext, Caller, TRequest, Task<object>> handler) =>
        _retry.RunAsync(BackendRoutes.IsRepeatable(route), () => handler(http, caller, request), http.RequestAborted);

    /// <summary>
    /// Turns a custom id into the form accounts are looked up and linked by. The title id goes into
    /// the hash, so LoginAsync and LinkCustomIdAsync must pass the same title for the same account.
    /// </summary>
    private async Task<string> HashCustomIdAsync(string titleId, string customId)
    {
        // The first check skips the gate once the key is loaded. If two calls find it null
        // together, the first loads it and the second, once let in, finds it set and does not ask
        // the store again. If the load throws, the gate is released and the field stays null, so
        // the next call tries again.
        if (_customIdKey == null)
        {
            await _keyGate.WaitAsync();
            try
            {
                _customIdKey ??= Convert.FromBase64String(await _store.GetOrCreateSecretAsync(CustomIdKeyName, Secrets.NewKey));
            }
            finally
            {
                _keyGate.Release();
            }
        }

        return Secrets.HashCustomId(_customIdKey, titleId, customId);
    }

    private async Task<object> LoginAsync(HttpContext http, Caller caller, LoginWithCustomIdRequest request)
    {
        var titleId = InputRules.TitleId(request.TitleId);
        var hash = await HashCustomIdAsync(titleId, InputRules.CustomId(request.CustomId));
        var player = await _store.FindPlayerByCustomIdAsync(titleId, hash);
        var created = false;
        // An unknown custom id creates an account only if the request asks for it; otherwise the
        // client is told that the user was not found, and nothing is written.
        if (player == null)
        {
            if (!request.CreateAccount)
            {
                throw new BackendRefusal(BackendErrorCode.AccountNotFound, "User not found");
            }

            // The account and its first session are written together: one commit for a first login.
            _rates.TakeAccountCreation(http);
            // The store receives only the ticket's hash, so the plain ticket is kept here for the
            // reply. Passing it on to StartSessionAsync stops that method from opening a second
            // session. Whether the account is new is taken from the store's answer.
            var ticket = Secrets.NewToken();
            (player, created) = await _store.CreatePlayerAsync(titleId, hash, Now, new NewSession(Secrets.HashToken(ticket), Now + TicketLifetime, _options.Limits.MaxSessionsPerPlayer));
            return await StartSessionAsync(player, titleId, created, request.InfoRequestParameters, ticket);
        }

        return await StartSessionAsync(player, titleId, created, request.InfoRequestParameters);
    }

    /// <summary>
    /// The cast drops fractions of a second: a lifetime of 90.5 seconds becomes 90.
    /// </summary>
    private long TicketLifetime => (long)_options.TicketLifetime.TotalSeconds;

    /// <summary>The login's reply, with a new session of the account; <paramref name="opened"/> is the ticket of one the store opened with the account.</summary>
    private async Task<LoginResult> StartSessionAsync(PlayerRow player, string titleId, bool created, GetPlayerCombinedInfoRequestParams? asked, string? opened = null)
    {
        // Both login paths pass through this check, so a deleted account is refused before a
        // ticket is returned or CreateSessionAsync is called.
        if (player.Deleted)
        {
            throw new BackendRefusal(BackendErrorCode.AccountDeleted, "The account was deleted");
        }

        var ticket = opened ?? Secrets.NewToken();
        // The client is told the duration, while the store gets the moment of expiry. At Now =
        // 1000 and a lifetime of 600, the reply says 600 and the session is stored as ending at
        // 1600.
        var lifetime = TicketLifetime;
        if (opened == null)
        {
            await _store.CreateSessionAsync(Secrets.HashToken(ticket), player.PlayerId, titleId, Now + lifetime, _options.Limits.MaxSessionsPerPlayer);
        }

        return new LoginResult
        {
            PlayFabId = player.PlayerId,
            SessionTicket = ticket,
            NewlyCreated = created,
            TicketLifetimeSeconds = lifetime,
            InfoResultPayload = await PayloadAsync(player, asked),
        };
    }

    /// <summary>
    /// The claims of a token the social platform signed for this service's app, with text the store can hold; anything
    /// else is refused.
    /// </summary>
    private Sdk.Social.SocialTokenClaims VerifySocialToken(string? token) =>
        Sdk.Social.SocialToken.Verify(token, _options.SocialSigningSecret!, Now) is { } claims && claims.AppId == _options.SocialAppId
            && InputRules.IsStorable(claims.UserId) && InputRules.IsStorable(claims.Name) && claims.Friends.All(InputRules.IsStorable)
            ? claims
            : throw new BackendRefusal(BackendErrorCode.InvalidSocialToken, "The social access token is not valid");

    /// <summary>
    /// Logs in the account the social user is linked to. Accounts are made by the device login only: a social user
    /// linked to no account is "not found", whatever the request asks.
    /// </summary>
    private async Task<object> LoginWithFacebookAsync(HttpContext http, Caller caller, LoginWithFacebookRequest request)
    {
        var titleId = InputRules.TitleId(request.TitleId);
        var claims = VerifySocialToken(request.AccessToken);
        var player = await _store.FindPlayerBySocialIdAsync(titleId, claims.UserId)
            ?? throw new BackendRefusal(BackendErrorCode.AccountNotFound, "User not found");
        // A deleted account's social profile is left untouched; the refusal itself comes from
        // StartSessionAsync below.
        if (!player.Deleted)
        {
            // Each login brings the stored name and friends up to date from the token.
            // GetFriendLeaderboardAsync works from the stored friends and has no token of its own.
            await _store.UpdateSocialProfileAsync(player.PlayerId, claims.Name, claims.Friends);
        }

        return await StartSessionAsync(player, titleId, created: false, request.InfoRequestParameters);
    }

    private async Task<object> LinkFacebookAccountAsync(HttpContext http, Caller caller, LinkFacebookAccountRequest request)
    {
        var claims = VerifySocialToken(request.AccessToken);
        var outcome = await _store.LinkSocialAsync(caller.TitleId, caller.PlayerId, claims.UserId, claims.Name, claims.Friends, request.ForceLink);
        // Two outcomes are named and every other one is answered as claimed by another player, so
        // a new LinkOutcome value would fall into that refusal unless it gets its own arm. The
        // reply is built from the token's claims, without reading the link back.
        return outcome switch
        {
            LinkOutcome.Linked => new LinkFacebookAccountResult { FacebookInfo = new UserFacebookInfo { FacebookId = claims.UserId, FullName = claims.Name } },
            LinkOutcome.AlreadyLinked => throw new BackendRefusal(BackendErrorCode.AccountAlreadyLinked, "The player already has another social account linked"),
            _ => throw new BackendRefusal(BackendErrorCode.LinkedAccountAlreadyClaimed, "The social account is linked to another player"),
        };
    }

    /// <summary>
    /// The position is passed separately because its meaning differs: the title-wide boards pass
    /// the row's own position, while the friend board passes the index within its short list.
    /// </summary>
    private static PlayerLeaderboardEntry Row(StatisticRow row, int position) => new()
    {
        PlayFabId = row.PlayerId,
        DisplayName = row.DisplayName,
        StatValue = row.Value,
        Position = position,
        Profile = new PlayerProfileModel { PlayerId = row.PlayerId, DisplayName = row.DisplayName },
    };

    /// <summary>The version a read or a write names: the statistic's current one when it names none.</summary>
    private async Task<int> VersionAsync(Caller caller, string name, int? asked)
    {
        // With a current version of 3, a request naming none gets 3, one naming 0 or 7 gets that
        // number unchanged, and one naming -1 is refused.
        var current = await _store.GetStatisticVersionAsync(caller.TitleId, name);
        return asked switch
        {
            null => current,
            < 0 => throw new BackendRefusal(BackendErrorCode.InvalidParams, "Invalid statistic version"),
            _ => asked.Value,
        };
    }

    private async Task<object> UpdatePlayerStatisticsAsync(HttpContext http, Caller caller, UpdatePlayerStatisticsRequest request)
    {
        // A null list and an empty one both fail the pattern, and the count is compared with the
        // maximum only once the list is known to exist.
        if (request.Statistics is not { Count: > 0 } || request.Statistics.Count > InputRules.MaxKeysPerCall)
        {
            throw new BackendRefusal(BackendErrorCode.InvalidParams, $"Between 1 and {InputRules.MaxKeysPerCall} statistics are written at a time");
        }

        // Entries are checked and written one after another in request order, so those ahead of a
        // refused entry have already gone to the store.
        foreach (var update in request.Statistics)
        {
            var name = InputRules.DataKey(update.StatisticName);
            var current = await _store.GetStatisticVersionAsync(caller.TitleId, name);
            // Writes go only to the current version. If that is 4, an update naming 4 or no
            // version is written, and one naming 3 or 5 is refused.
            if (update.Version is { } asked && asked != current)
            {
                throw new BackendRefusal(BackendErrorCode.InvalidParams, "Only the statistic's current version is written");
            }

            await _store.SetStatisticAsync(caller.TitleId, caller.PlayerId, name, current, update.Value);
        }

        return new UpdatePlayerStatisticsResult();
    }

    private async Task<object> GetLeaderboardAsync(HttpContext http, Caller caller, GetLeaderboardRequest request)
    {
        var name = InputRules.DataKey(request.StatisticName);
        var version = await VersionAsync(caller, name, request.Version);
        // Positions count from zero, so 0 asks for the top of the board.
        var start = request.StartPosition >= 0 ? request.StartPosition : throw new BackendRefusal(BackendErrorCode.InvalidParams, "Invalid start position");
        var rows = await _store.GetStatisticTopAsync(caller.TitleId, name, version, start, InputRules.ResultCount(request.MaxResultsCount));
        return new GetLeaderboardResult { Leaderboard = rows.Select(static r => Row(r, r.Position)).ToList(), Version = version };
    }

    /// <summary>The caller and (when asked) the accounts of their social friends, ranked among themselves.</summary>
    private async Task<object> GetFriendLeaderboardAsync(HttpContext http, Caller caller, GetFriendLeaderboardRequest request)
    {
        var name = InputRules.DataKey(request.StatisticName);
        var version = await VersionAsync(caller, name, request.Version);
        // The caller is put in the list first, so the lookup covers them even without friends or a
        // social link.
        var players = new List<string> { caller.PlayerId };
        // The link is read only if friends were asked for, and the search for their accounts is
        // skipped when there is no link or its friend list is empty.
        if (request.IncludeFacebookFriends && await _store.GetSocialLinkAsync(caller.PlayerId) is { Friends.Count: > 0 } link)
        {
            players.AddRange(await _store.FindPlayersBySocialIdsAsync(caller.TitleId, link.Friends));
        }

        // The ranking is done here, since positions count only within this group. Equal values are
        // ordered by player id so that the order is the same on each call: B with 50, A with 80
        // and C with 50 become A at 0, B at 1 and C at 2. The cut to the result count must come
        // after the sorting, or high scores could be lost.
        var rows = (await _store.GetStatisticRowsAsync(caller.TitleId, name, version, players))
            .OrderByDescending(static r => r.Value)
            .ThenBy(static r => r.PlayerId, StringComparer.Ordinal)
            .Take(InputRules.ResultCount(request.MaxResultsCount))
            .Select(static (r, i) => Row(r, i))
            .ToList();
        return new GetLeaderboardResult { Leaderboard = rows, Version = version };
    }

    private async Task<object> GetLeaderboardAroundPlayerAsync(HttpContext http, Caller caller, GetLeaderboardAroundPlayerRequest request)
    {
        var name = InputRules.DataKey(request.StatisticName);
        var version = await VersionAsync(caller, name, request.Version);
        var count = InputRules.ResultCount(request.MaxResultsCount);
        // A caller with no value in this version has no place to centre on, so the reply carries
        // the version and no rows are set.
        if (await _store.GetStatisticRowAsync(caller.TitleId, name, version, caller.PlayerId) is not { } own)
        {
            return new GetLeaderboardResult { Version = version };
        }

        // Puts the caller in the middle of the window where possible. With a count of 5 and
        // position 10 the start is 10 - 2 = 8, giving 8 to 12; with a count of 4 it is 10 - 1 = 9,
        // giving 9 to 12. At position 1 the start would be -1, so it is held at 0 and the caller
        // appears second.
        var start = Math.Max(0, own.Position - ((count - 1) / 2));
        var rows = await _store.GetStatisticTopAsync(caller.TitleId, name, version, start, count);
        return new GetLeaderboardResult { Leaderboard = rows.Select(static r => Row(r, r.Position)).ToList(), Version = version };
    }

    /// <summary>
    /// The store's false means there was no link to remove, which the client hears as a refusal and
    /// not as a success.
    /// </summary>
    private async Task<object> UnlinkFacebookAccountAsync(HttpContext http, Caller caller, UnlinkFacebookAccountRequest request) =>
        await _store.UnlinkSocialAsync(caller.PlayerId)
            ? new UnlinkFacebookAccountResult()
            : throw new BackendRefusal(BackendErrorCode.AccountNotLinked, "The player has no linked social account");

    private async Task<object> UpdateUserDataAsync(HttpContext http, Caller caller, UpdateUserDataRequest request)
    {
        if (request.Data is not { Count: > 0 } || request.Data.Count > InputRules.MaxKeysPerCall)
        {
            throw new BackendRefusal(BackendErrorCode.InvalidParams, $"Between 1 and {InputRules.MaxKeysPerCall} keys are written at a time");
        }

        // The whole request is checked before the single store call below, so one bad key,
        // reserved key or bad value means that nothing is written. The checks report by throwing,
        // which is why their results are not used.
        foreach (var (key, value) in request.Data)
        {
            InputRules.DataKey(key);
            if (_options.OperatorKeys.Contains(key))
            {
                throw new BackendRefusal(BackendErrorCode.ReservedKey, "The key " + key + " is written by the operators only");
            }

            InputRules.StoredValue(value, key);
        }

        try
        {
            // The limits travel with the write and the store enforces them. Its quota exception is
            // translated below; left alone it would reach the exception handler's default case and
            // be logged and answered as an internal failure.
            var quota = new PlayerDataQuota(_options.Limits.MaxKeysPerPlayer, _options.Limits.MaxBytesPerPlayer);
            // The permission is stored as its number and cast back in GetUserDataAsync, so the
            // numeric values of UserDataPermission must not change while stored data relies on
            // them.
            var version = await _store.SetPlayerDataAsync(caller.PlayerId, request.Data, (int)request.Permission, Now, quota);
            return new UpdateUserDataResult { DataVersion = version };
        }
        catch (PlayerDataQuotaException e)
        {
            throw new BackendRefusal(BackendErrorCode.DataQuotaExceeded, e.Message);
        }
    }

    private async Task<object> GetUserDataAsync(HttpContext http, Caller caller, GetUserDataRequest request)
    {
        var values = await _store.GetPlayerDataAsync(caller.PlayerId, InputRules.Keys(request.Keys));
        return new GetUserDataResult
        {
            Data = values.ToDictionary(
                static v => v.Key,
                static v => new UserDataRecord { Value = v.Value.Value, LastUpdated = v.Value.Updated, Permission = (UserDataPermission)v.Value.Permission },
                StringComparer.Ordinal),
        };
    }

    private async Task<object> GetTitleDataAsync(HttpContext http, Caller caller, GetTitleDataRequest request)
    {
        // A missing key list and an empty one both reach the store as an empty list. ToList runs
        // the key checks at once, so a bad key is refused before the store is asked.
        var keys = request.Keys is { Count: > 0 } ? request.Keys.Select(InputRules.DataKey).ToList() : [];
        var values = await _store.GetTitleDataAsync(caller.TitleId, keys);
        return new GetTitleDataResult { Data = values.ToDictionary(static v => v.Key, static v => v.Value, StringComparer.Ordinal) };
    }

    private async Task<object> SetDisplayNameAsync(HttpContext http, Caller caller, UpdateUserTitleDisplayNameRequest request)
    {
        // The name that InputRules returns, not the raw request text, is both stored and sent
        // back, so the client shows what was saved.
        var name = InputRules.DisplayName(request.DisplayName);
        await _store.SetDisplayNameAsync(caller.PlayerId, name);
        return new UpdateUserTitleDisplayNameResult { DisplayName = name };
    }

    private async Task<object> LinkCustomIdAsync(HttpContext http, Caller caller, LinkCustomIdRequest request)
    {
        // This must be the same hash that LoginAsync computes, or a later login with this custom
        // id would not find the account.
        var hash = await HashCustomIdAsync(caller.TitleId, InputRules.CustomId(request.CustomId));
        var outcome = await _store.LinkCustomIdAsync(caller.TitleId, caller.PlayerId, hash, request.ForceLink);
        return outcome == LinkOutcome.Linked
            ? new LinkCustomIdResult()
            : throw new BackendRefusal(BackendErrorCode.LinkedIdAlreadyClaimed, "The custom id is linked to another account");
    }

    private async Task<object> GetPlayerProfileAsync(HttpContext http, Caller caller, GetPlayerProfileRequest request)
    {
        var player = await _store.GetPlayerAsync(InputRules.PlayerId(request.PlayFabId));
        // The pattern fails for a missing player as well as a deleted one. Together with a player
        // of another title, these cases share one answer, so the client cannot tell them apart.
        if (player is not { Deleted: false } || player.TitleId != caller.TitleId)
        {
            throw new BackendRefusal(BackendErrorCode.AccountNotFound, "User not found");
        }

        return new GetPlayerProfileResult { PlayerProfile = Profile(player) };
    }

    private async Task<object> GetContentDownloadUrlAsync(HttpContext http, Caller caller, GetContentDownloadUrlRequest request)
    {
        var key = InputRules.ContentKey(request.Key);
        if (!await _store.ContentExistsAsync(caller.TitleId, key))
        {
            throw new BackendRefusal(BackendErrorCode.ContentNotFound, "No content under " + key);
        }

        // Each segment is escaped on its own to keep the slashes as separators: maps/a b.bin
        // becomes maps/a%20b.bin. Escaping the whole key would turn its slashes into %2F.
        var path = string.Join('/', key.Split('/').Select(Uri.EscapeDataString));
        // Scheme and host come from the current request, so the link uses the address this call
        // was made to.
        return new GetContentDownloadUrlResult { URL = $"{http.Request.Scheme}://{http.Request.Host}{BackendRoutes.Content}{Uri.EscapeDataString(caller.TitleId)}/{path}" };
    }

    private async Task<object> ExecuteCloudScriptAsync(HttpContext http, Caller caller, ExecuteCloudScriptRequest request) =>
        await _functions.RunAsync(caller, request);

    private async Task<object> GetWebPageTokenAsync(HttpContext http, Caller caller, GetWebPageTokenRequest request)
    {
        var token = Secrets.NewToken();
        var lifetime = (long)_options.WebTokenLifetime.TotalSeconds;
        // Only the hash is stored, as with session tickets, and UserPageAsync hashes the token
        // from the link in the same way to find it. The token has its own lifetime, independent of
        // the session's.
        await _store.CreateWebTokenAsync(Secrets.HashToken(token), caller.PlayerId, Now + lifetime);
        return new GetWebPageTokenResult { Token = token, ExpiresInSeconds = lifetime };
    }

    private async Task UserPageAsync(HttpContext http)
    {
        // Headers must be set before the first write, as they cannot change once the response has
        // started. The page must not be cached, and no-referrer keeps its address, which holds the
        // token, out of requests that follow from it. The content policy allows inline styles
        // alone, which Page needs for its style block; a script or image added there would be
        // blocked until the policy changes.
        http.Response.Headers.CacheControl = "no-store";
        http.Response.Headers["Content-Security-Policy"] = "default-src 'none'; style-src 'unsafe-inline'";
        http.Response.Headers["Referrer-Policy"] = "no-referrer";
        http.Response.ContentType = "text/html; charset=utf-8";
        var token = http.Request.Query["id"].ToString();
        // An empty token or one over 128 characters gives null without hashing or a store call.
        // Looking up the token also uses it up, so reloading the page leads to the reply below.
        var playerId = token.Length is > 0 and <= 128 ? await _store.ConsumeWebTokenAsync(Secrets.HashToken(token), Now) : null;
        var player = playerId == null ? null : await _store.GetPlayerAsync(playerId);
        // An unknown, used or expired token and a deleted player all get the same 404 page.
        if (player is not { Deleted: false })
        {
            http.Response.StatusCode = 404;
            await http.Response.WriteAsync(Page("Link expired", "<p>This link has expired or was already used. Open your page again from the game.</p>"), Encoding.UTF8);
            return;
        }

        // The creation time is in Unix seconds and is shown as a UTC date, so 0 would print
        // 1970-01-01. The invariant culture keeps the calendar and digits the same on every
        // server.
        var created = DateTimeOffset.FromUnixTimeSeconds(player.Created).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        var body = $"<h1>{Html(player.DisplayName ?? "Unnamed miner")}</h1><dl><dt>Player</dt><dd>{Html(player.PlayerId)}</dd><dt>Game</dt><dd>{Html(player.TitleId)}</dd><dt>Playing since</dt><dd>{created}</dd></dl>";
        await http.Response.WriteAsync(Page("Your profile", body), Encoding.UTF8);
    }

    /// <summary>
    /// The title is encoded here but the body is inserted as it is, because it carries markup.
    /// Whoever builds a body must pass its variable text through Html first, as UserPageAsync does
    /// with the name and the ids.
    /// </summary>
    private static string Page(string title, string body) =>
        "<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width\"><title>" + Html(title) + "</title>"
        + "<style>body{font-family:sans-serif;background:#14182b;color:#eef;max-width:32em;margin:3em auto;padding:0 1em}dt{color:#9ab;margin-top:1em}dd{margin:0;font-size:1.2em}</style>"
        + "</head><body>" + body + "</body></html>";

    private async Task ContentAsync(HttpContext http, string titleId, string key)
    {
        byte[]? body;
        try
        {
            // A title id or key that breaks the input rules is treated like content that does not
            // exist: both end in a 404 with no body, not in the exception handler's error reply.
            body = await _store.GetContentAsync(InputRules.TitleId(titleId), InputRules.ContentKey(key));
        }
        catch (BackendRefusal)
        {
            body = null;
        }

        if (body == null)
        {
            http.Response.StatusCode = 404;
            return;
        }

        // Content is sent as plain bytes whatever its kind, since no type is stored with it here;
        // the whole item is in memory before it is written.
        http.Response.ContentType = "application/octet-stream";
        await http.Response.Body.WriteAsync(body, http.RequestAborted);
    }

    /// <summary>
    /// The most a call's body may hold, which the routing hands the server for the call. Said with a type of our own:
    /// the framework's attribute for it is the only thing the service would use of the assembly of controllers it
    /// lives in, which the process would otherwise load and keep for the whole game.
    /// </summary>
    private sealed class BodySizeLimit(long maxBytes) : IRequestSizeLimitMetadata
    {
        /// <summary>
        /// The interface makes this nullable because null stands for no limit; the constructor
        /// takes a plain long, so a route mapped through Post always has one.
        /// </summary>
        public long? MaxRequestBodySize { get; } = maxBytes;
    }
}
