/*
 * Exercises the handling of lost database connections without a PostgreSQL server, using
 * exceptions built by Failure. StoreRetry and BackendExceptionHandler are first tested alone, by
 * counting runs and reading the written reply. The claim tests then run ServerFunctions over a
 * SQLite store wrapped in CutOffStore, a proxy that breaks the next state write or read once.
 * ClaimingPlayer sets that up, and a test arms the proxy just before it claims.
 */
using System.Data.Common;
using System.Reflection;
using System.Text.Json;
using Backend.Functions;
using Backend.Storage;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;
using Npgsql;
using Sdk.GameBackend;

namespace Backend.Tests;

/// <summary>
/// What a node does when its database's primary goes away under a call: which failures it runs a call again for,
/// the 503 and the wait it answers otherwise, and a claim whose write was cut off granting once all the same.
/// </summary>
public sealed class FailoverTests
{
    /// <summary>
    /// Three pauses allow up to four runs, and their zero length keeps the tests from waiting.
    /// </summary>
    private static readonly TimeSpan[] _pauses = [TimeSpan.Zero, TimeSpan.Zero, TimeSpan.Zero];

    /// <summary>A failure as the PostgreSQL driver raises it.</summary>
    private static DbException Failure(string kind) => kind switch
    {
        "connection lost" => new NpgsqlException("Exception while reading from stream", new EndOfStreamException()),
        "no primary among the hosts" => new NpgsqlException("Unable to connect to a suitable host.", new AggregateException()),
        "server shutting down" => new PostgresException("terminating connection due to administrator command", "FATAL", "FATAL", PostgresErrorCodes.AdminShutdown),
        "write on a standby" => new PostgresException("cannot execute UPDATE in a read-only transaction", "ERROR", "ERROR", PostgresErrorCodes.ReadOnlySqlTransaction),
        "duplicate key" => new PostgresException("duplicate key value", "ERROR", "ERROR", PostgresErrorCodes.UniqueViolation),
        "unstorable value" => new PostgresException("invalid byte sequence", "ERROR", "ERROR", PostgresErrorCodes.CharacterNotInRepertoire),
        _ => throw new ArgumentException(kind, nameof(kind)),
    };

    [Theory]
    [InlineData("connection lost", true, 2)]
    [InlineData("no primary among the hosts", true, 2)]
    [InlineData("server shutting down", true, 2)]
    [InlineData("write on a standby", true, 2)]
    [InlineData("connection lost", false, 1)]
    [InlineData("write on a standby", false, 1)]
    [InlineData("duplicate key", true, 1)]
    [InlineData("unstorable value", true, 1)]
    public async Task OnlyARepeatableCallThatLostItsPrimaryRunsAgain(string kind, bool repeatable, int expectedRuns)
    {
        var runs = 0;
        var retry = new StoreRetry(_pauses);

        // The first run throws and a second one returns, so two runs mean that the call was
        // repeated and succeeded, and one run means that the failure came straight out. The
        // recorded exception is null on success, which the type check below treats as no
        // DbException.
        var outcome = await Record.ExceptionAsync(() => retry.RunAsync(repeatable, () => ++runs == 1 ? throw Failure(kind) : Task.FromResult("done"), CancellationToken.None));

        Assert.Equal(expectedRuns, runs);
        Assert.Equal(expectedRuns == 1, outcome is DbException);
    }

    [Fact]
    public async Task ACallStillFailingAfterThePausesGivesUp()
    {
        var runs = 0;

        // ThrowsAsync wants exactly this type, so the failure must come out as it was raised, not
        // wrapped. With three pauses the count is 3 + 1 = 4 runs.
        await Assert.ThrowsAsync<NpgsqlException>(() => new StoreRetry(_pauses).RunAsync<string>(true, () => { runs++; throw Failure("connection lost"); }, CancellationToken.None));

        Assert.Equal(_pauses.Length + 1, runs);
    }

    [Theory]
    [InlineData("connection lost", 503, "2")]
    [InlineData("write on a standby", 503, "2")]
    [InlineData("unstorable value", 400, null)]
    public async Task AStoreFailureIsAnsweredUnavailableWithAWaitUnlessTheValueIsAtFault(string kind, int status, string? retryAfter)
    {
        var services = new ServiceCollection().AddLogging().AddProblemDetails().BuildServiceProvider();
        var http = new DefaultHttpContext { RequestServices = services };
        http.Request.Path = BackendRoutes.ExecuteCloudScript;
        // The default response body discards what is written, so a memory stream takes its place
        // and is rewound before the reply is read.
        http.Response.Body = new MemoryStream();

        await new BackendExceptionHandler(NullLogger<BackendExceptionHandler>.Instance).TryHandleAsync(http, Failure(kind), CancellationToken.None);

        Assert.Equal(status, http.Response.StatusCode);
        Assert.Equal(retryAfter, http.Response.Headers.RetryAfter.FirstOrDefault());
        http.Response.Body.Position = 0;
        var reply = await JsonSerializer.DeserializeAsync<ErrorReply>(http.Response.Body, BackendJson.Options);
        Assert.Equal(status == 503 ? BackendErrorCode.ServiceUnavailable : BackendErrorCode.InvalidParams, (BackendErrorCode)reply!.ErrorCode);
    }

    /// <summary>
    /// The claim's write fails as a failover cuts it off: before it reached the database (a commit the new primary
    /// never had), or after it committed (only the answer lost). The player's client claims again after the 503;
    /// either way the reward is granted once.
    /// </summary>
    [Theory]
    [InlineData(false, ServerFunctions.Granted)]
    [InlineData(true, ServerFunctions.AlreadyClaimed)]
    public async Task AClaimCutOffByAFailoverGrantsOnceWhenClaimedAgain(bool committed, int secondAnswer)
    {
        await using var player = await ClaimingPlayer.StartAsync();

        // With false the write never reaches the store, so the second claim grants. With true the
        // reward is already stored, and the second claim finds it claimed. The wallet holds 5 in
        // both cases.
        player.Store.CutNextWrite(committed);
        // The cut applies to one write, so a silent second run would have succeeded. The exception
        // therefore also shows that a claim is not run again once its write has failed.
        await Assert.ThrowsAnyAsync<DbException>(() => player.ClaimAsync());
        var again = await player.ClaimAsync();

        Assert.Equal(secondAnswer, again.FunctionResult!.Value.GetProperty("code").GetInt32());
        Assert.Equal(5, await player.WalletAsync());
    }

    [Fact]
    public async Task AClaimWhoseReadLostThePrimaryReadsAgainAndGrants()
    {
        await using var player = await ClaimingPlayer.StartAsync();

        player.Store.LoseNextRead();
        // One claim is enough here: the failure is raised once, before anything is written, so the
        // repeated read reaches the store and the claim goes on.
        var claim = await player.ClaimAsync();

        Assert.Equal(ServerFunctions.Granted, claim.FunctionResult!.Value.GetProperty("code").GetInt32());
        Assert.Equal(5, await player.WalletAsync());
    }

    private static ExecuteCloudScriptRequest Function(string name, object argument) =>
        new() { FunctionName = name, FunctionParameter = JsonSerializer.SerializeToElement(argument, BackendJson.Options) };

    /// <summary>A player with a finished quest, on a store that can be made to lose its connection, and the server functions over it.</summary>
    private sealed class ClaimingPlayer : IAsyncDisposable
    {
        /// <summary>
        /// Progress 10 meets the targetAmount of 10 set in StartAsync, and the id matches the quest
        /// defined there. The same object is uploaded and later claimed, so the two must stay in
        /// step.
        /// </summary>
        private static readonly object _quest = new { unlockTimestamp = 0L, id = "mine", rewardClaimed = false, progress = 10, completedTimesAmount = 0 };
        private readonly string _folder;
        private readonly SqliteBackendStore _inner;
        private readonly ServerFunctions _functions;
        private readonly Caller _caller;

        private ClaimingPlayer(string folder, SqliteBackendStore inner, CutOffStore store, Caller caller)
        {
            _folder = folder;
            _inner = inner;
            Store = store;
            _caller = caller;
            // The cast works because the generated proxy type both derives from CutOffStore and
            // implements IBackendStore. The retry gets the zero pauses, so a repeated read costs
            // no time.
            _functions = new ServerFunctions((IBackendStore)(object)store, TimeProvider.System, NullLogger<ServerFunctions>.Instance, new StoreRetry(_pauses));
        }

        public CutOffStore Store { get; }

        /// <summary>
        /// The order matters: the schema must exist before data is written, and the quest
        /// definition and the player before the progress is uploaded. The upload already passes
        /// through the proxy, which is not armed yet and forwards it unchanged.
        /// </summary>
        public static async Task<ClaimingPlayer> StartAsync()
        {
            var folder = Directory.CreateTempSubdirectory("backend-failover-").FullName;
            var inner = new SqliteBackendStore(Path.Combine(folder, "backend.db"));
            await inner.MigrateAsync();
            await inner.SetTitleDataAsync("T1", ProgressDefinitions.TitleDataKey, """{ "quests": [ { "id": "mine", "targetAmount": 10, "reward": 5 } ] }""");
            var (row, _) = await inner.CreatePlayerAsync("T1", "device", 0);
            var player = new ClaimingPlayer(folder, inner, (CutOffStore)(object)CutOffStore.Over(inner), new Caller(row.PlayerId, "T1"));
            await player._functions.RunAsync(player._caller, Function("UploadProgress", new { achievements = Array.Empty<object>(), quests = new[] { _quest } }));
            return player;
        }

        public Task<ExecuteCloudScriptResult> ClaimAsync() => _functions.RunAsync(_caller, Function("ClaimQuestReward", _quest));

        public async Task<int> WalletAsync() =>
            (await _functions.RunAsync(_caller, Function("GetWallet", new { }))).FunctionResult!.Value.GetProperty("rubyCredits").GetInt32();

        public async ValueTask DisposeAsync()
        {
            // The store goes first, as the database file inside the folder may otherwise still be
            // open when it is deleted.
            await _inner.DisposeAsync();
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>A store whose next state write loses its connection, before or after the write commits, or whose next state read does.</summary>
    public class CutOffStore : DispatchProxy
    {
        /// <summary>
        /// DispatchProxy creates the instance through a parameterless constructor, so Over fills
        /// this in right afterwards, before the proxy is handed out.
        /// </summary>
        private IBackendStore _inner = null!;
        /// <summary>
        /// Null lets writes through, false fails the next one before it reaches the store, and true
        /// fails it after it has been stored.
        /// </summary>
        private bool? _cutAfterCommit;
        private bool _loseRead;

        public static IBackendStore Over(IBackendStore inner)
        {
            var proxy = Create<IBackendStore, CutOffStore>();
            ((CutOffStore)(object)proxy)._inner = inner;
            return proxy;
        }

        public void CutNextWrite(bool afterCommit) => _cutAfterCommit = afterCommit;

        public void LoseNextRead() => _loseRead = true;

        /// <summary>
        /// Receives the calls made through IBackendStore. An armed cut is disarmed before it takes
        /// effect, so it hits one call and the next passes. The names are compared with nameof, so
        /// renaming the interface's methods keeps the match.
        /// </summary>
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            if (targetMethod?.Name == nameof(IBackendStore.TrySetPlayerStateAsync) && _cutAfterCommit is { } after)
            {
                _cutAfterCommit = null;
                // The real write is invoked just in the case after the commit; otherwise null is
                // passed and the store stays untouched.
                return CutAsync(after ? (Task<bool>)targetMethod.Invoke(_inner, args)! : null);
            }

            if (targetMethod?.Name == nameof(IBackendStore.GetPlayerStateAsync) && _loseRead)
            {
                _loseRead = false;
                // The failure is returned as a faulted task, so the caller meets it when awaiting,
                // as with a real asynchronous read.
                return Task.FromException<VersionedValue?>(new PostgresException("terminating connection due to unexpected postmaster exit", "FATAL", "FATAL", PostgresErrorCodes.AdminShutdown));
            }

            return targetMethod!.Invoke(_inner, args);
        }

        private static async Task<bool> CutAsync(Task<bool>? write)
        {
            if (write != null)
            {
                // Waits for the write and checks that it took effect. Had the store turned it
                // down, the case of a committed write with a lost answer would not be tested at
                // all.
                Assert.True(await write);
            }

            throw new NpgsqlException("Exception while reading from stream", new EndOfStreamException());
        }
    }
}
