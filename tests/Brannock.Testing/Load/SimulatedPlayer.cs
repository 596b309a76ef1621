using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Sdk.GameBackend;

namespace Brannock.Load;

/// <summary>
/// One player through the real client library: logs in, then every save interval uploads its save, reads title
/// data and posts its score to a leaderboard statistic, and claims its quest once. It remembers the last save the service acknowledged and
/// how often the claim was granted, for the check after the run.
/// </summary>
internal sealed class SimulatedPlayer : IDisposable
{
    public const string QuestId = "mine";
    public const int QuestTarget = 10;
    public const int QuestReward = 5;

    /// <summary>The leaderboard the players post their score to.</summary>
    public const string ScoreStatistic = "load_score";

    private readonly GameBackendClient _client;
    private readonly LoadRun _run;
    private readonly int _index;
    private readonly Random _random;
    private readonly Uri _home;
    private readonly TimeSpan _claimAfter;
    private long _sequence;

    public SimulatedPlayer(LoadRun run, int index, LoadOptions options)
    {
        _run = run;
        _index = index;
        _random = new Random(index);
        var nodes = options.Nodes;
        var home = index % nodes.Count;
        _home = nodes[home];

        // Claims are spread over the run, so some are in flight when a node or the database goes away.
        _claimAfter = options.Duration * 0.8 * _random.NextDouble();
        _client = new GameBackendClient(new GameBackendClientOptions
        {
            BaseAddress = nodes[home],
            FallbackAddresses = nodes.Where((_, i) => i != home).ToList(),
            Timeout = options.CallTimeout,
        });
        _client.SetTitleId(options.Title);
        Device = $"load-{run.RunId}-{index}";
    }

    public string Device { get; }

    public List<CallRecord> Calls { get; } = new();

    public long AcknowledgedSave { get; private set; }

    public int Grants { get; private set; }

    public bool Claimed { get; private set; }

    public bool LoggedIn { get; private set; }

    /// <summary>Whether the client ended on another node than the one it started on.</summary>
    public bool FailedOver => _client.BaseAddress != _home;

    public async Task PlayAsync(TimeSpan start, TimeSpan interval, CancellationToken stop)
    {
        try
        {
            await Task.Delay(start, stop);
            while (!LoggedIn && !stop.IsCancellationRequested)
            {
                LoggedIn = (await LoginAsync()).Error == null;
                if (!LoggedIn)
                {
                    await Task.Delay(TimeSpan.FromMilliseconds(250), stop);
                }
            }

            while (!stop.IsCancellationRequested)
            {
                await SaveAsync();
                await TimedAsync<GetTitleDataResult>("title data", (ok, fail) => _client.GetTitleData(new GetTitleDataRequest { Keys = ["motd"] }, ok, fail));
                await TimedAsync<UpdatePlayerStatisticsResult>("score", (ok, fail) => _client.UpdatePlayerStatistics(
                    new UpdatePlayerStatisticsRequest { Statistics = [new StatisticUpdate { StatisticName = ScoreStatistic, Value = (int)(_sequence * 10) }] }, ok, fail));
                if (!Claimed && _run.ElapsedNow >= _claimAfter)
                {
                    await ClaimAsync();
                }

                // Players do not beat in step: each interval varies by a tenth either way.
                await Task.Delay(interval * (0.9 + (0.2 * _random.NextDouble())), stop);
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
        }
    }

    /// <summary>After the run: the stored save and wallet, read back; retried a while, since the service may be recovering.</summary>
    public async Task<(long? Save, int? Wallet)> ReadBackAsync()
    {
        for (var attempt = 0; attempt < 20; attempt++)
        {
            if (!_client.IsClientLoggedIn() && (await Untimed<LoginResult>((ok, fail) => _client.LoginWithCustomId(new LoginWithCustomIdRequest { CustomId = Device, CreateAccount = false }, ok, fail))).Error != null)
            {
                await Task.Delay(500);
                continue;
            }

            var data = await Untimed<GetUserDataResult>((ok, fail) => _client.GetUserData(new GetUserDataRequest { Keys = ["save_data"] }, ok, fail));
            var wallet = await Untimed<ExecuteCloudScriptResult>((ok, fail) => _client.ExecuteCloudScript(new ExecuteCloudScriptRequest { FunctionName = "GetWallet" }, ok, fail));
            if (data.Error != null || wallet.Error != null || wallet.Result?.FunctionResult is not { } walletJson)
            {
                await Task.Delay(500);
                continue;
            }

            long? save = data.Result!.Data.TryGetValue("save_data", out var record) ? SequenceOf(record.Value) : 0;
            return (save, walletJson.GetProperty("rubyCredits").GetInt32());
        }

        return (null, null);
    }

    public void Dispose() => _client.Dispose();

    private static long SequenceOf(string save) =>
        long.TryParse(save.AsSpan(save.LastIndexOf(':') + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : -1;

    private Task<(LoginResult? Result, BackendError? Error)> LoginAsync() =>
        TimedAsync<LoginResult>("login", (ok, fail) => _client.LoginWithCustomId(new LoginWithCustomIdRequest { CustomId = Device, CreateAccount = true }, ok, fail));

    private async Task SaveAsync()
    {
        var sequence = ++_sequence;

        // A save the size of a small game's compressed state, numbered so the check can tell which one is stored.
        var value = new string('s', 600) + ":" + sequence.ToString(CultureInfo.InvariantCulture);
        var result = await TimedAsync<UpdateUserDataResult>("save", (ok, fail) => _client.UpdateUserData(
            new UpdateUserDataRequest { Data = new() { ["save_data"] = value }, Permission = UserDataPermission.Public }, ok, fail));
        if (result.Error == null)
        {
            AcknowledgedSave = Math.Max(AcknowledgedSave, sequence);
        }
    }

    private async Task ClaimAsync()
    {
        var quest = new { unlockTimestamp = 0L, id = QuestId, rewardClaimed = false, progress = QuestTarget, completedTimesAmount = 0 };
        var progress = new { achievements = Array.Empty<object>(), quests = new[] { quest }, totalProgress = 0, md5 = string.Empty };
        var upload = await TimedAsync<ExecuteCloudScriptResult>("progress", (ok, fail) => _client.ExecuteCloudScript(Function("UploadProgress", progress), ok, fail));
        if (upload.Error != null)
        {
            return;
        }

        var claim = await TimedAsync<ExecuteCloudScriptResult>("claim", (ok, fail) => _client.ExecuteCloudScript(Function("ClaimQuestReward", quest), ok, fail));
        var code = claim.Result?.FunctionResult is { } json && json.TryGetProperty("code", out var c) ? c.GetInt32() : 0;
        if (code == 200)
        {
            Grants++;
        }

        // 409: granted before, by an earlier attempt whose answer was lost.
        Claimed = code is 200 or 409;
    }

    private static ExecuteCloudScriptRequest Function(string name, object argument) =>
        new() { FunctionName = name, FunctionParameter = JsonSerializer.SerializeToElement(argument, BackendJson.Options) };

    private async Task<(T? Result, BackendError? Error)> TimedAsync<T>(string kind, Action<Action<T>, Action<BackendError>> call)
        where T : class
    {
        var started = Stopwatch.GetTimestamp();
        var outcome = await Untimed(call);
        var error = outcome.Error;
        if (error == null && outcome.Result is ExecuteCloudScriptResult { Error: { } script })
        {
            error = new BackendError(BackendErrorCode.Unknown, "Server function failed: " + script.Error + " " + script.Message, 200, BackendRoutes.ExecuteCloudScript);
        }

        Calls.Add(new CallRecord(kind, _run.Elapsed(started), Stopwatch.GetElapsedTime(started).TotalMilliseconds, error?.Error, error?.ErrorMessage));
        return (outcome.Result, error);
    }

    private static async Task<(T? Result, BackendError? Error)> Untimed<T>(Action<Action<T>, Action<BackendError>> call)
        where T : class
    {
        var done = new TaskCompletionSource<(T?, BackendError?)>(TaskCreationOptions.RunContinuationsAsynchronously);
        call(r => done.TrySetResult((r, null)), e => done.TrySetResult((null, e)));
        return await done.Task;
    }
}
