/*
 * Checks the limits by sending HTTP calls to the node that the base class provides as Host.
 * ConfigureAsync gives that node small bursts and a data folder, so a test can use up an allowance
 * with a few calls and then look at the answer to the next one. The two tests about bodies send
 * raw requests that wait for a go-ahead, because the node may answer before the body leaves the
 * client. The tests about rates loop up to the burst constants, which ConfigureAsync also hands to
 * the node, so both sides change together. CleanUpAsync removes the folder.
 */
using System.Net;
using System.Text;
using Sdk.GameBackend;

namespace Backend.Tests;

/// <summary>
/// What a node lets a caller send: nothing of a body before the ticket named a known player, then at most the route's
/// limit; and how many calls per player, per address and accounts per address, with small limits that do not refill
/// while a test runs.
/// </summary>
public sealed class CallLimitTests : ServiceTest
{
    /// <summary>
    /// Stays well below AddressBurst: the test for it makes 10 calls from one address (2 logins and
    /// 8 reads) and would otherwise meet the address limit first.
    /// </summary>
    private const int PlayerBurst = 6;
    private const int AddressBurst = 40;
    private const int AccountBurst = 3;

    /// <summary>
    /// Field initializers run before the base constructor, so the folder exists whenever the base
    /// class calls ConfigureAsync. xUnit builds a new instance for each test case, which gives each
    /// case its own folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("backend-limits-").FullName;

    [Theory]
    [InlineData("none")]
    [InlineData("made-up")]
    [InlineData("expired")]
    public async Task ACallFromNobodyKnownIsAnsweredBeforeItsBodyIsSent(string ticket)
    {
        // The ticket is taken before the clock moves, so it is one second past its lifetime when
        // sent; taken afterwards it would still be fresh.
        var expired = ticket == "expired" ? await TicketAsync("device-b") : null;
        Time.Advance(ticket == "expired" ? Host.Options.TicketLifetime + TimeSpan.FromSeconds(1) : TimeSpan.Zero);
        // The long timeout keeps the client waiting for the node's go-ahead. With a short one it
        // would start sending the body by itself when the node is slow, and the byte count at the
        // end would prove nothing.
        using var http = new HttpClient(new SocketsHttpHandler { Expect100ContinueTimeout = TimeSpan.FromMinutes(1) }) { BaseAddress = Host.BaseAddress };
        var body = new CountedContent(8 * 1024 * 1024);
        using var call = new HttpRequestMessage(HttpMethod.Post, BackendRoutes.UpdateUserData) { Content = body };
        call.Headers.ExpectContinue = true;
        if (ticket != "none")
        {
            call.Headers.Add(BackendRoutes.AuthorizationHeader, expired ?? "made-up-ticket");
        }

        using var reply = await http.SendAsync(call);
        var text = await reply.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.Unauthorized, reply.StatusCode);
        Assert.Equal("application/problem+json", reply.Content.Headers.ContentType?.MediaType);
        // An expired ticket has its own code, 1290, while a missing ticket and an unknown one
        // share 1074.
        Assert.Contains(ticket == "expired" ? "\"errorCode\":1290" : "\"errorCode\":1074", text, StringComparison.Ordinal);
        Assert.Equal(0, body.BytesSent);
    }

    /// <summary>
    /// The sizes lie on both sides of each route's limit. UpdateUserData takes 900,000 bytes where
    /// GetUserData already refuses 70,000, so a single limit shared by the routes would fail some
    /// of the cases.
    /// </summary>
    [Theory]
    [InlineData(BackendRoutes.UpdateUserData, 900_000, true)]
    [InlineData(BackendRoutes.UpdateUserData, 1_100_000, false)]
    [InlineData(BackendRoutes.ExecuteCloudScript, 200_000, true)]
    [InlineData(BackendRoutes.ExecuteCloudScript, 300_000, false)]
    [InlineData(BackendRoutes.GetUserData, 60_000, true)]
    [InlineData(BackendRoutes.GetUserData, 70_000, false)]
    public async Task AKnownCallerSendsUpToTheRoutesOwnLimit(string route, int bytes, bool read)
    {
        var ticket = await TicketAsync("device-c");
        using var http = new HttpClient(new SocketsHttpHandler { Expect100ContinueTimeout = TimeSpan.FromMinutes(1) }) { BaseAddress = Host.BaseAddress };
        using var call = new HttpRequestMessage(HttpMethod.Post, route) { Content = new StringContent(Padded(route, bytes), Encoding.UTF8, "application/json") };
        call.Headers.Add(BackendRoutes.AuthorizationHeader, ticket);

        // A refused body is answered before it is sent; without waiting to be asked for it the client would still be
        // sending when the node closes the connection.
        call.Headers.ExpectContinue = true;

        using var reply = await http.SendAsync(call);

        Assert.Equal(read ? HttpStatusCode.OK : HttpStatusCode.RequestEntityTooLarge, reply.StatusCode);
    }

    [Fact]
    public async Task APlayerOverTheirRateIsToldToWaitAndOtherPlayersAreNot()
    {
        var busy = Client();
        await busy.Login("busy-device");
        var calm = Client();
        await calm.Login("calm-device");

        for (var i = 0; i < PlayerBurst; i++)
        {
            await busy.Read("save_data");
        }

        // The seventh read goes through Run, because Read would fail the test on the error that is
        // expected here.
        var (_, refused) = await Calls.Run<GetUserDataResult>((ok, fail) => busy.GetUserData(new GetUserDataRequest { Keys = ["save_data"] }, ok, fail));

        Assert.Equal(BackendErrorCode.TooManyRequests, refused!.Error);
        Assert.Equal(429, refused.HttpCode);
        Assert.True(refused.RetryAfter > TimeSpan.Zero);
        await calm.Read("save_data");
    }

    [Fact]
    public async Task AnAddressOverItsRateIsRefusedBeforeAnyTicketIsLookedUp()
    {
        using var http = new HttpClient { BaseAddress = Host.BaseAddress };
        var answers = new List<HttpStatusCode>();
        // The bound is inclusive: calls 0 to 39 use up the burst of 40 and the 41st is refused.
        // The tickets are unknown, so a 401 shows that the ticket was looked at, and the final 429
        // that the address was checked first.
        for (var i = 0; i <= AddressBurst; i++)
        {
            using var call = new HttpRequestMessage(HttpMethod.Post, BackendRoutes.GetUserData) { Content = new StringContent("{}", Encoding.UTF8, "application/json") };
            call.Headers.Add(BackendRoutes.AuthorizationHeader, "made-up-" + i);
            using var reply = await http.SendAsync(call);
            answers.Add(reply.StatusCode);
            if (reply.StatusCode == HttpStatusCode.TooManyRequests)
            {
                Assert.True(reply.Headers.RetryAfter?.Delta > TimeSpan.Zero);
            }
        }

        Assert.Equal(Enumerable.Repeat(HttpStatusCode.Unauthorized, AddressBurst).Append(HttpStatusCode.TooManyRequests), answers);
        // The address has nothing left by now, so a success here shows that the health route is
        // not held to the same limit.
        Assert.True((await http.GetAsync(BackendRoutes.Health)).IsSuccessStatusCode);
    }

    [Fact]
    public async Task AnAddressCreatesAFewAccountsAtOnceAndTheirLoginsGoOn()
    {
        for (var i = 0; i < AccountBurst; i++)
        {
            Assert.True((await Client().Login("new-device-" + i)).NewlyCreated);
        }

        var (_, refused) = await Calls.Run<LoginResult>((ok, fail) => Client().LoginWithCustomId(new LoginWithCustomIdRequest { CustomId = "one-too-many", CreateAccount = true }, ok, fail));

        Assert.Equal(BackendErrorCode.TooManyRequests, refused!.Error);
        Assert.True(refused.RetryAfter > TimeSpan.Zero);
        // The account exists already, so this login creates nothing and passes although the
        // allowance for new accounts is spent.
        Assert.False((await Client().Login("new-device-0")).NewlyCreated);
    }

    protected override Task ConfigureAsync(BackendOptions options)
    {
        options.DataFolder = _folder;
        options.Limits = new BackendLimits
        {
            PlayerBurst = PlayerBurst,
            PlayerCallsPerMinute = 1,
            AddressBurst = AddressBurst,
            AddressCallsPerMinute = 1,
            AccountBurst = AccountBurst,
            AccountsPerAddressPerHour = 1,
        };
        return Task.CompletedTask;
    }

    protected override Task CleanUpAsync()
    {
        Directory.Delete(_folder, recursive: true);
        return Task.CompletedTask;
    }

    /// <summary>A request of the route whose body is <paramref name="bytes"/> long, padded with a value the route reads or ignores.</summary>
    private static string Padded(string route, int bytes)
    {
        var shell = route switch
        {
            BackendRoutes.UpdateUserData => "{\"data\":{\"save_data\":\"#\"}}",
            BackendRoutes.ExecuteCloudScript => "{\"functionName\":\"GetWallet\",\"functionParameter\":\"#\"}",
            _ => "{\"keys\":[\"save_data\"],\"padding\":\"#\"}",
        };
        // The shell's length includes the one-character mark that is replaced, hence the + 1. The
        // user data shell has 26 characters, so 900,000 bytes need 899,975 of padding: 25 +
        // 899,975 = 900,000. The text is plain ASCII, which makes characters and UTF-8 bytes equal
        // in number.
        return shell.Replace("#", new string('x', bytes - shell.Length + 1), StringComparison.Ordinal);
    }

    private async Task<string> TicketAsync(string device) => (await Client().Login(device)).SessionTicket;

    /// <summary>A body that counts what the client actually sent of it.</summary>
    private sealed class CountedContent(int length) : HttpContent
    {
        public long BytesSent { get; private set; }

        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            var chunk = new byte[64 * 1024];
            Array.Fill(chunk, (byte)'x');
            // Whole chunks are written, so the length must be a multiple of 65,536 to match what
            // TryComputeLength declares; 8 MiB makes 128 chunks.
            for (var sent = 0; sent < length; sent += chunk.Length)
            {
                await stream.WriteAsync(chunk);
                BytesSent += chunk.Length;
            }
        }

        protected override bool TryComputeLength(out long length1)
        {
            // Returning true with a length lets the client announce the size in the Content-Length
            // header, before any of the body is sent.
            length1 = length;
            return true;
        }
    }
}
