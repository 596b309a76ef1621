using System.Net.Http.Json;
using System.Text.Json;

namespace Sdk.GameBackend;

/// <summary>
/// The client over HTTP. Calls run on the thread pool; each reply, error or time-out ends in exactly one callback,
/// handed to <see cref="GameBackendClientOptions.CallbackPoster"/>. The session ticket never leaves the client except
/// in the authorization header, and no request or reply is logged. With several nodes configured, a call that cannot
/// reach its node goes to the next one, and the client stays with the node that answered; see
/// <see cref="GameBackendClientOptions.FallbackAddresses"/>. When the service answers that it is asked too much and
/// says how long to wait, the client sends nothing until then: every call meanwhile fails at once with
/// <see cref="BackendErrorCode.TooManyRequests"/> and the time still to wait.
/// </summary>
public sealed class GameBackendClient : IGameBackendClient, IDisposable
{
    /// <summary>The longest wait a refusal can impose on the client, so that a wrong date cannot silence it for good.</summary>
    private static readonly TimeSpan _maxWait = TimeSpan.FromHours(1);

    private readonly GameBackendClientOptions _options;
    private readonly HttpClient _http;
    private readonly object _gate = new();
    private readonly Uri[] _nodes;
    private int _node;
    private int _callsInFlight;
    private string? _ticket;
    private DateTime _ticketExpiresUtc;
    private string _titleId = string.Empty;
    private DateTimeOffset _quietUntil;

    public GameBackendClient(GameBackendClientOptions options)
    {
        _options = options ?? throw new ArgumentNullException(nameof(options));
        _nodes = (options.BaseAddress == null ? [] : new[] { options.BaseAddress }).Concat(options.FallbackAddresses ?? []).Distinct().ToArray();
        _http = new HttpClient(options.Handler ?? new SocketsHttpHandler { ConnectTimeout = options.Timeout }, disposeHandler: true)
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        };
    }

    /// <summary>The client the game's modules use; the game sets it at start, to the embedded or a standalone service.</summary>
    public static IGameBackendClient Current { get; set; } = new GameBackendClient(new GameBackendClientOptions());

    public string TitleId => _titleId;

    /// <summary>The node calls go to now: the first configured one until a failover moves the client to another.</summary>
    public Uri? BaseAddress => _nodes.Length == 0 ? null : _nodes[Volatile.Read(ref _node)];

    public void SetTitleId(string titleId) => _titleId = titleId ?? string.Empty;

    /// <summary>Calls made and not yet handed to their callback: counted when the call is made, before any worker runs it.</summary>
    public int CallsInFlight => Volatile.Read(ref _callsInFlight);

    public bool IsClientLoggedIn()
    {
        lock (_gate)
        {
            return _ticket != null && _options.Time.GetUtcNow().UtcDateTime < _ticketExpiresUtc;
        }
    }

    public void ForgetAllCredentials()
    {
        lock (_gate)
        {
            _ticket = null;
        }
    }

    public void LoginWithCustomId(LoginWithCustomIdRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (string.IsNullOrEmpty(request.TitleId))
        {
            request.TitleId = _titleId;
        }

        Send<LoginWithCustomIdRequest, LoginResult>(BackendRoutes.LoginWithCustomId, request, authenticated: false, onSuccess, onError, KeepTicket);
    }

    public void LoginWithFacebook(LoginWithFacebookRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (string.IsNullOrEmpty(request.TitleId))
        {
            request.TitleId = _titleId;
        }

        Send<LoginWithFacebookRequest, LoginResult>(BackendRoutes.LoginWithFacebook, request, authenticated: false, onSuccess, onError, KeepTicket);
    }

    public void LinkFacebookAccount(LinkFacebookAccountRequest request, Action<LinkFacebookAccountResult> onSuccess, Action<BackendError> onError) =>
        Send(BackendRoutes.LinkFacebookAccount, request, authenticated: true, onSuccess, onError);

    public void UpdatePlayerStatistics(UpdatePlayerStatisticsRequest request, Action<UpdatePlayerStatisticsResult> onSuccess, Action<BackendError> onError) =>
        Send(BackendRoutes.UpdatePlayerStatistics, request, authenticated: true, onSuccess, onError);

    public void GetLeaderboard(GetLeaderboardRequest request, Action<GetLeaderboardResult> onSuccess, Action<BackendError> onError) =>
        Send(BackendRoutes.GetLeaderboard, request, authenticated: true, onSuccess, onError);

    public void GetFriendLeaderboard(GetFriendLeaderboardRequest request, Action<GetLeaderboardResult> onSuccess, Action<BackendError> onError) =>
        Send(BackendRoutes.GetFriendLeaderboard, request, authenticated: true, onSuccess, onError);

    public void GetLeaderboardAroundPlayer(GetLeaderboardAroundPlayerRequest request, Action<GetLeaderboardResult> onSuccess, Action<BackendError> onError) =>
        Send(BackendRoutes.GetLeaderboardAroundPlayer, request, authenticated: true, onSuccess, onError);

    public void UnlinkFacebookAccount(UnlinkFacebookAccountRequest request, Action<UnlinkFacebookAccountResult> onSuccess, Action<BackendError> onError) =>
        Send(BackendRoutes.UnlinkFacebookAccount, request, authenticated: true, onSuccess, onError);

    public void UpdateUserData(UpdateUserDataRequest request, Action<UpdateUserDataResult> onSuccess, Action<BackendError> onError) =>
        Send(BackendRoutes.UpdateUserData, request, authenticated: true, onSuccess, onError);

    public void GetUserData(GetUserDataRequest request, Action<GetUserDataResult> onSuccess, Action<BackendError> onError) =>
        Send(BackendRoutes.GetUserData, request, authenticated: true, onSuccess, onError);

    public void GetTitleData(GetTitleDataRequest request, Action<GetTitleDataResult> onSuccess, Action<BackendError> onError) =>
        Send(BackendRoutes.GetTitleData, request, authenticated: true, onSuccess, onError);

    public void UpdateUserTitleDisplayName(UpdateUserTitleDisplayNameRequest request, Action<UpdateUserTitleDisplayNameResult> onSuccess, Action<BackendError> onError) =>
        Send(BackendRoutes.UpdateUserTitleDisplayName, request, authenticated: true, onSuccess, onError);

    public void LinkCustomId(LinkCustomIdRequest request, Action<LinkCustomIdResult> onSuccess, Action<BackendError> onError) =>
        Send(BackendRoutes.LinkCustomId, request, authenticated: true, onSuccess, onError);

    public void GetPlayerProfile(GetPlayerProfileRequest request, Action<GetPlayerProfileResult> onSuccess, Action<BackendError> onError) =>
        Send(BackendRoutes.GetPlayerProfile, request, authenticated: true, onSuccess, onError);

    public void GetContentDownloadUrl(GetContentDownloadUrlRequest request, Action<GetContentDownloadUrlResult> onSuccess, Action<BackendError> onError) =>
        Send(BackendRoutes.GetContentDownloadUrl, request, authenticated: true, onSuccess, onError);

    public void GetWebPageToken(GetWebPageTokenRequest request, Action<GetWebPageTokenResult> onSuccess, Action<BackendError> onError) =>
        Send(BackendRoutes.GetWebPageToken, request, authenticated: true, onSuccess, onError);

    // A server function may grant something: once sent, it is never sent again to another node (see
    // BackendRoutes.IsRepeatable). It is still tried elsewhere when it never left the client.
    public void ExecuteCloudScript(ExecuteCloudScriptRequest request, Action<ExecuteCloudScriptResult> onSuccess, Action<BackendError> onError) =>
        Send(BackendRoutes.ExecuteCloudScript, request, authenticated: true, onSuccess, onError);

    public void Dispose() => _http.Dispose();

    private static BackendErrorCode CodeOf(int number, int status)
    {
        if (Enum.IsDefined(typeof(BackendErrorCode), number))
        {
            return (BackendErrorCode)number;
        }

        return status switch
        {
            429 => BackendErrorCode.TooManyRequests,
            503 => BackendErrorCode.ServiceUnavailable,
            _ => BackendErrorCode.Unknown,
        };
    }

    /// <summary>The wait a refusal asks for, in seconds or until a date; at most an hour, whatever it says.</summary>
    private TimeSpan? AskedWait(HttpResponseMessage response)
    {
        var asked = response.Headers.RetryAfter switch
        {
            { Delta: { } delta } => delta,
            { Date: { } date } => date - _options.Time.GetUtcNow(),
            _ => (TimeSpan?)null,
        };
        return asked is { } wait && wait > TimeSpan.Zero ? TimeSpan.FromTicks(Math.Min(wait.Ticks, _maxWait.Ticks)) : null;
    }

    /// <summary>Sends nothing until <paramref name="wait"/> has passed (or a longer wait asked before has).</summary>
    private void KeepQuiet(TimeSpan wait)
    {
        lock (_gate)
        {
            var until = _options.Time.GetUtcNow() + wait;
            if (until > _quietUntil)
            {
                _quietUntil = until;
            }
        }
    }

    private void KeepTicket(LoginResult result)
    {
        lock (_gate)
        {
            _ticket = result.SessionTicket;
            _ticketExpiresUtc = _options.Time.GetUtcNow().UtcDateTime.AddSeconds(Math.Max(0, result.TicketLifetimeSeconds));
        }
    }

    private void Send<TRequest, TResult>(
        string route, TRequest request, bool authenticated, Action<TResult> onSuccess, Action<BackendError> onError, Action<TResult>? onReply = null)
        where TResult : class
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onError);
        string? ticket;
        TimeSpan quiet;
        lock (_gate)
        {
            ticket = _ticket;
            quiet = _quietUntil - _options.Time.GetUtcNow();
        }

        if (_nodes.Length == 0)
        {
            Deliver(() => onError(new BackendError(BackendErrorCode.ConnectionError, "No backend address is set", 0, route)));
            return;
        }

        if (authenticated && ticket == null)
        {
            Deliver(() => onError(new BackendError(BackendErrorCode.NotLoggedIn, "Must be logged in to call this method", 0, route)));
            return;
        }

        if (quiet > TimeSpan.Zero)
        {
            Deliver(() => onError(new BackendError(BackendErrorCode.TooManyRequests, "The service asked to wait before calling again", 0, route, quiet)));
            return;
        }

        Interlocked.Increment(ref _callsInFlight);
        _ = Task.Run(async () =>
        {
            var (result, error) = await CallNodesAsync<TRequest, TResult>(route, request, authenticated ? ticket : null);

            // Counted out only once its callback is handed over: a caller that waits while calls are out must never
            // see none out while a reply is still on its way to the callback queue.
            try
            {
                if (result != null)
                {
                    onReply?.Invoke(result);
                    Deliver(() => onSuccess(result));
                }
                else
                {
                    if (error!.Error is BackendErrorCode.NotAuthenticated or BackendErrorCode.SessionExpired or BackendErrorCode.AccountDeleted)
                    {
                        // The service no longer takes this ticket: stop claiming a live login.
                        lock (_gate)
                        {
                            if (_ticket == ticket)
                            {
                                _ticket = null;
                            }
                        }
                    }

                    Deliver(() => onError(error));
                }
            }
            finally
            {
                Interlocked.Decrement(ref _callsInFlight);
            }
        });
    }

    /// <summary>
    /// The call on the node in use, then on the others in turn while it did not get there: a node that cannot be
    /// reached (the request never left), or, for a call that is safe to repeat, one that dropped it or answered that
    /// it is unavailable. The first node that answers becomes the one in use.
    /// </summary>
    private async Task<(TResult? Result, BackendError? Error)> CallNodesAsync<TRequest, TResult>(string route, TRequest request, string? ticket)
        where TResult : class
    {
        var repeatable = BackendRoutes.IsRepeatable(route);
        var first = Volatile.Read(ref _node);
        (TResult? Result, BackendError? Error, Delivery Delivery) outcome = default;
        for (var attempt = 0; attempt < _nodes.Length; attempt++)
        {
            var index = (first + attempt) % _nodes.Length;
            outcome = await CallAsync<TRequest, TResult>(_nodes[index], route, request, ticket);
            var tryNext = outcome.Delivery == Delivery.NotSent
                || (repeatable && (outcome.Delivery == Delivery.Lost || outcome.Error?.HttpCode is 502 or 503 or 504));
            if (!tryNext || attempt == _nodes.Length - 1)
            {
                if (index != first && outcome.Delivery == Delivery.Answered)
                {
                    Interlocked.CompareExchange(ref _node, index, first);
                }

                break;
            }
        }

        return (outcome.Result, outcome.Error);
    }

    private async Task<(TResult? Result, BackendError? Error, Delivery Delivery)> CallAsync<TRequest, TResult>(Uri node, string route, TRequest request, string? ticket)
        where TResult : class
    {
        using var timeout = new CancellationTokenSource(_options.Timeout);
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Post, new Uri(node, route))
            {
                // Sent with its length: the service weighs a call's turn by the bytes it declares, and counts one
                // that declares none as its route's largest.
                Content = new ByteArrayContent(JsonSerializer.SerializeToUtf8Bytes(request, BackendJson.Options)) { Headers = { ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json", "utf-8") } },
            };
            if (ticket != null)
            {
                message.Headers.TryAddWithoutValidation(BackendRoutes.AuthorizationHeader, ticket);
            }

            using var response = await _http.SendAsync(message, timeout.Token);
            var status = (int)response.StatusCode;
            if (response.IsSuccessStatusCode)
            {
                var result = await response.Content.ReadFromJsonAsync<TResult>(BackendJson.Options, timeout.Token);
                return result != null ? (result, null, Delivery.Answered) : (null, new BackendError(BackendErrorCode.InvalidResponse, "Empty reply", status, route), Delivery.Answered);
            }

            ErrorReply? reply = null;
            try
            {
                reply = await response.Content.ReadFromJsonAsync<ErrorReply>(BackendJson.Options, timeout.Token);
            }
            catch (JsonException)
            {
            }

            // A 503's wait is the caller's to honour (the service's database is changing hands); only a 429 silences the client.
            var wait = status is 429 or 503 ? AskedWait(response) : null;
            if (status == 429 && wait is { } quiet)
            {
                KeepQuiet(quiet);
            }

            return (null, new BackendError(CodeOf(reply?.ErrorCode ?? 0, status), reply?.Message ?? response.ReasonPhrase ?? "Request failed", status, route, wait), Delivery.Answered);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            return (null, new BackendError(BackendErrorCode.RequestTimeout, "Request timeout", 0, route), Delivery.Lost);
        }
        catch (HttpRequestException e) when (e.HttpRequestError is HttpRequestError.ConnectionError or HttpRequestError.NameResolutionError)
        {
            return (null, new BackendError(BackendErrorCode.ConnectionError, "Cannot reach the backend: " + e.Message, 0, route), Delivery.NotSent);
        }
        catch (HttpRequestException e)
        {
            return (null, new BackendError(BackendErrorCode.ConnectionError, "The backend dropped the call: " + e.Message, 0, route), Delivery.Lost);
        }
        catch (JsonException)
        {
            return (null, new BackendError(BackendErrorCode.InvalidResponse, "The reply cannot be read", 0, route), Delivery.Answered);
        }
        catch (NotSupportedException)
        {
            return (null, new BackendError(BackendErrorCode.InvalidResponse, "The reply is not JSON", 0, route), Delivery.Answered);
        }
    }

    private void Deliver(Action callback)
    {
        void Run()
        {
            try
            {
                callback();
            }
            catch (Exception e)
            {
                // A failing callback belongs to whoever made the call; the client goes on.
                (_options.CallbackFailed ?? ReportCallbackFailure)(e);
            }
        }

        if (_options.CallbackPoster is { } post)
        {
            post(Run);
        }
        else
        {
            Run();
        }
    }

    private static void ReportCallbackFailure(Exception e) => Console.Error.WriteLine("A game backend callback failed: " + e);

    /// <summary>How far a call got: never left the client, sent and then lost, or answered by the node.</summary>
    private enum Delivery
    {
        Answered,
        NotSent,
        Lost,
    }
}
