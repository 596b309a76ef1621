/*
 * Checks which error the client reports, and whether it counts as logged in, when a call is
 * refused, dropped, late, unreachable or told to wait. Some tests add faults to the real node that
 * the base class provides. Those about waiting put a ScriptedService in place of the network, so
 * they can count what the client really sends. Calls turns the callbacks into awaited results,
 * except in the test of the poster, which runs the queued callbacks itself.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Sdk.GameBackend;

namespace Backend.Tests;

/// <summary>The client's outcomes against a node that meets scripted faults.</summary>
public sealed class ClientTests : ServiceTest
{
    /// <summary>
    /// Created before the base constructor runs, so ConfigureAsync can rely on it.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("backend-client-").FullName;

    [Theory]
    [InlineData(BackendErrorCode.AccountNotFound)]
    [InlineData(BackendErrorCode.AccountDeleted)]
    [InlineData(BackendErrorCode.ServiceUnavailable)]
    public async Task AnInjectedRefusalReachesTheCallerWithItsCode(BackendErrorCode code)
    {
        Host.Options.Faults.Add(BackendRoutes.LoginWithCustomId, BackendFault.Refuse(code));
        var client = Client();

        var (_, error) = await Calls.Run<LoginResult>((ok, fail) => client.LoginWithCustomId(new LoginWithCustomIdRequest { CustomId = "d", CreateAccount = true }, ok, fail));

        Assert.Equal(code, error!.Error);
        Assert.Contains(code.ToString(), error.GenerateErrorReport(), StringComparison.Ordinal);
        Assert.False(client.IsClientLoggedIn());
        // The fault was used up by the first call, so the same client now logs in normally; a
        // refusal leaves nothing behind that blocks it.
        await client.Login("d");
    }

    [Fact]
    public async Task NoReplyIsAConnectionErrorAndALateReplyATimeout()
    {
        var client = Client();
        // The short timeout belongs to a second client, so the dropped connection is not mistaken
        // for a timeout on the first.
        var impatient = Client(timeout: TimeSpan.FromMilliseconds(300));
        Host.Options.Faults.Add(BackendRoutes.LoginWithCustomId, BackendFault.DropConnection());
        var release = new TaskCompletionSource();

        var dropped = await Calls.Fails<LoginResult>((ok, fail) => client.LoginWithCustomId(new LoginWithCustomIdRequest { CustomId = "d", CreateAccount = true }, ok, fail));
        // Added after the first call has failed, so the dropped connection and the held reply each
        // meet the client meant for them.
        Host.Options.Faults.Add(BackendRoutes.LoginWithCustomId, BackendFault.HoldUntil(release.Task));
        var late = await Calls.Fails<LoginResult>((ok, fail) => impatient.LoginWithCustomId(new LoginWithCustomIdRequest { CustomId = "d", CreateAccount = true }, ok, fail));
        // Released once the timeout has been reported, so the held request does not linger in the
        // node while the test shuts down.
        release.SetResult();

        Assert.Equal(BackendErrorCode.ConnectionError, dropped);
        Assert.Equal(BackendErrorCode.RequestTimeout, late);
        Assert.False(client.IsClientLoggedIn());
        Assert.False(impatient.IsClientLoggedIn());
    }

    [Fact]
    public async Task AnUnreachableServiceIsAConnectionError()
    {
        // The port is noted while the node runs. Once the node is disposed nothing listens there,
        // and connecting is refused.
        var port = Host.BaseAddress.Port;
        await Host.DisposeAsync();
        using var client = new GameBackendClient(new GameBackendClientOptions { BaseAddress = new Uri("http://127.0.0.1:" + port) });

        Assert.Equal(BackendErrorCode.ConnectionError, await Calls.Fails<LoginResult>((ok, fail) => client.LoginWithCustomId(new LoginWithCustomIdRequest { TitleId = Title, CustomId = "d" }, ok, fail)));
    }

    [Fact]
    public async Task EveryCallbackGoesThroughThePosterAndACallWithoutLoginNeverLeaves()
    {
        var posted = new ConcurrentQueue<Action>();
        var client = Client(poster: posted.Enqueue);
        var (result, error) = (default(GetUserDataResult), default(BackendError));
        client.GetUserData(new GetUserDataRequest { Keys = ["save_data"] }, r => result = r, e => error = e);

        // No callback has run yet although the call has failed: it waits in the queue until the
        // test takes it out, which proves that the client did not invoke it directly.
        Assert.Null(error);
        Assert.True(posted.TryDequeue(out var callback));
        callback();
        Assert.Equal(BackendErrorCode.NotLoggedIn, error!.Error);

        var loggedIn = new TaskCompletionSource();
        client.LoginWithCustomId(new LoginWithCustomIdRequest { CustomId = "d", CreateAccount = true }, _ => loggedIn.SetResult(), e => loggedIn.SetException(new InvalidOperationException(e.ErrorMessage)));
        // Nothing else empties the queue, so awaiting the login directly would wait forever. The
        // loop yields to let the client work and runs what it has posted; a failed login ends the
        // loop too, and the assertion after it then fails.
        while (!loggedIn.Task.IsCompleted)
        {
            await Task.Yield();
            while (posted.TryDequeue(out var next))
            {
                next();
            }
        }

        Assert.True(client.IsClientLoggedIn());
        client.ForgetAllCredentials();
        Assert.False(client.IsClientLoggedIn());
    }

    [Theory]
    [InlineData("seconds")]
    [InlineData("date")]
    public async Task AnAnswerToWaitKeepsTheClientFromSendingUntilTheWaitIsOver(string form)
    {
        var time = new ManualTime();
        var wait = TimeSpan.FromSeconds(30);
        // Retry-After comes either as a number of seconds or as a date. The date is built from the
        // same manual clock that the client reads, so both forms mean a wait of 30 seconds.
        using var service = new ScriptedService(form == "seconds" ? new RetryConditionHeaderValue(wait) : new RetryConditionHeaderValue(time.Now + wait));
        using var client = new GameBackendClient(new GameBackendClientOptions { BaseAddress = new Uri("http://127.0.0.1:9"), Handler = service, Time = time });
        var login = new LoginWithCustomIdRequest { TitleId = Title, CustomId = "d", CreateAccount = true };

        var refused = (await Calls.Run<LoginResult>((ok, fail) => client.LoginWithCustomId(login, ok, fail))).Error!;
        time.Advance(TimeSpan.FromSeconds(10));
        // At 10 seconds the client answers by itself: the HTTP code is 0 as no reply came, and 30
        // - 10 = 20 seconds remain.
        var held = (await Calls.Run<LoginResult>((ok, fail) => client.LoginWithCustomId(login, ok, fail))).Error!;
        var sentWhileWaiting = service.Sent;
        // 10 + 21 = 31 seconds, just past the wait, so the next login is sent and becomes the
        // second request.
        time.Advance(TimeSpan.FromSeconds(21));
        await Calls.Ok<LoginResult>((ok, fail) => client.LoginWithCustomId(login, ok, fail));

        Assert.Equal((BackendErrorCode.TooManyRequests, 429, wait), (refused.Error, refused.HttpCode, refused.RetryAfter));
        Assert.Equal((BackendErrorCode.TooManyRequests, 0, TimeSpan.FromSeconds(20)), (held.Error, held.HttpCode, held.RetryAfter));
        Assert.Contains("retry after 30 s", refused.GenerateErrorReport(), StringComparison.Ordinal);
        Assert.Equal(1, sentWhileWaiting);
        Assert.Equal(2, service.Sent);
        Assert.True(client.IsClientLoggedIn());
    }

    [Fact]
    public async Task AnUnavailableServicesWaitReachesTheCallerWithoutHoldingTheClient()
    {
        using var service = new ScriptedService(new RetryConditionHeaderValue(TimeSpan.FromSeconds(2)), HttpStatusCode.ServiceUnavailable);
        using var client = new GameBackendClient(new GameBackendClientOptions { BaseAddress = new Uri("http://127.0.0.1:9"), Handler = service });
        var login = new LoginWithCustomIdRequest { TitleId = Title, CustomId = "d", CreateAccount = true };

        var refused = (await Calls.Run<LoginResult>((ok, fail) => client.LoginWithCustomId(login, ok, fail))).Error!;
        // Sent at once, without letting the 2 seconds pass. Unlike a 429, a 503 hands the wait to
        // the caller but does not stop the client from sending.
        await Calls.Ok<LoginResult>((ok, fail) => client.LoginWithCustomId(login, ok, fail));

        Assert.Equal((BackendErrorCode.ServiceUnavailable, 503, TimeSpan.FromSeconds(2)), (refused.Error, refused.HttpCode, refused.RetryAfter));
        Assert.Equal(2, service.Sent);
    }

    protected override Task ConfigureAsync(BackendOptions options)
    {
        options.DataFolder = _folder;
        return Task.CompletedTask;
    }

    protected override Task CleanUpAsync()
    {
        Directory.Delete(_folder, recursive: true);
        return Task.CompletedTask;
    }

    /// <summary>A service that first answers "too many requests" (or another refusal), with a wait, and then logs the caller in.</summary>
    private sealed class ScriptedService(RetryConditionHeaderValue wait, HttpStatusCode refusal = HttpStatusCode.TooManyRequests) : HttpMessageHandler
    {
        /// <summary>
        /// Counts requests that reached the handler, so calls the client refuses by itself do not
        /// show. It also selects the answer: 1 is refused, later ones log in. The increment is not
        /// synchronized, which suits tests that send one call at a time.
        /// </summary>
        public int Sent { get; private set; }

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Sent++;
            // The error code in the body has to agree with the status. Any refusal other than 429
            // is reported as ServiceUnavailable, so a new status needs its own code here.
            var reply = Sent == 1
                ? new HttpResponseMessage(refusal) { Content = JsonContent.Create(new ErrorReply { ErrorCode = (int)(refusal == HttpStatusCode.TooManyRequests ? BackendErrorCode.TooManyRequests : BackendErrorCode.ServiceUnavailable), Error = refusal.ToString(), Message = "Refused" }) }
                : new HttpResponseMessage(HttpStatusCode.OK) { Content = JsonContent.Create(new LoginResult { PlayFabId = "P1", SessionTicket = "t", TicketLifetimeSeconds = 3600 }, options: BackendJson.Options) };
            reply.Headers.RetryAfter = Sent == 1 ? wait : null;
            return Task.FromResult(reply);
        }
    }
}
