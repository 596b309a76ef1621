using System.Text.Json;
using Backend.Storage;
using Microsoft.Extensions.Logging;
using Sdk.GameBackend;

namespace Backend.Functions;

/// <summary>
/// The game's server functions. The service is the authority on the wallet and on what was claimed: a claim is
/// checked against the stored copy and the title's definitions, never against the client's word alone, and every
/// change is one compare-and-swap on the player's state, so a claim sent many times at once grants once.
/// </summary>
internal sealed partial class ServerFunctions
{
    public const string GetWallet = "GetWallet";
    public const string GetProgressSummary = "GetProgressSummary";
    public const string GetProgress = "GetProgress";
    public const string UploadProgress = "UploadProgress";
    public const string ClaimQuestReward = "ClaimQuestReward";
    public const string ClaimAchievementReward = "ClaimAchievementReward";

    /// <summary>Reply codes of the claims and uploads.</summary>
    public const int Granted = 200;
    public const int BadArgument = 400;
    public const int NotReached = 403;
    public const int UnknownItem = 404;
    public const int AlreadyClaimed = 409;

    private const string StateKey = "economy";
    private const int MaxAttempts = 200;

    private readonly IBackendStore _store;
    private readonly TimeProvider _time;
    private readonly ILogger<ServerFunctions> _logger;
    private readonly StoreRetry _retry;

    public ServerFunctions(IBackendStore store, TimeProvider time, ILogger<ServerFunctions> logger, StoreRetry retry)
    {
        _retry = retry;
        _store = store;
        _time = time;
        _logger = logger;
    }

    private long Now => _time.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>The progress total the game computes too: every step's progress (plus one once claimed) and every defined quest's cycles.</summary>
    public static int Total(StoredProgress progress, ProgressDefinitions definitions)
    {
        var total = 0;
        foreach (var achievement in progress.achievements)
        {
            foreach (var step in achievement.steps)
            {
                total += step.progress + (step.rewardClaimed ? 1 : 0);
            }
        }

        foreach (var quest in progress.quests)
        {
            if (definitions.Quest(quest.id) is { } definition)
            {
                total += quest.progress + (quest.completedTimesAmount * definition.targetAmount);
            }
        }

        return total;
    }

    public async Task<ExecuteCloudScriptResult> RunAsync(Caller caller, ExecuteCloudScriptRequest request)
    {
        var name = request.FunctionName;
        try
        {
            object? result = name switch
            {
                GetWallet => new { (await ReadAsync(caller)).State.rubyCredits },
                GetProgressSummary => await SummaryAsync(caller),
                GetProgress => await ProgressAsync(caller),
                UploadProgress => await UploadAsync(caller, Argument<StoredProgress>(request)),
                ClaimQuestReward => await ClaimQuestAsync(caller, Argument<StoredQuest>(request)),
                ClaimAchievementReward => await ClaimAchievementAsync(caller, Argument<StoredAchievement>(request)),
                _ => null,
            };
            if (result == null)
            {
                return Failed(name, ScriptExecutionError.NotFound, "No server function is named " + name);
            }

            return new ExecuteCloudScriptResult { FunctionName = name, FunctionResult = JsonSerializer.SerializeToElement(result, result.GetType(), BackendJson.Options) };
        }
        catch (JsonException e)
        {
            return Failed(name, ScriptExecutionError.Exception, "The argument cannot be read: " + e.Message);
        }
    }

    private static ExecuteCloudScriptResult Failed(string name, string error, string message) =>
        new() { FunctionName = name, Error = new ScriptExecutionError { Error = error, Message = message } };

    private static T Argument<T>(ExecuteCloudScriptRequest request)
        where T : class =>
        request.FunctionParameter is { ValueKind: JsonValueKind.Object } json
            ? json.Deserialize<T>(BackendJson.Options) ?? throw new JsonException("empty argument")
            : throw new JsonException("the argument must be an object");

    private static int StepTarget(AchievementDefinition definition, int index) => definition.steps[index].targetAmount;

    /// <summary>
    /// Takes the client's quest into the stored one: progress is the larger of the two, capped at the target, and
    /// only within the same cycle (a report from before a claim cannot refill the next cycle). What only the service
    /// writes (claimed, cycles, cooldown) stays the service's.
    /// </summary>
    private static StoredQuest MergeQuest(StoredProgress progress, QuestDefinition definition, StoredQuest reported)
    {
        var stored = progress.quests.Find(q => q.id == definition.id);
        if (stored == null)
        {
            stored = new StoredQuest { id = definition.id };
            progress.quests.Add(stored);
        }

        if (reported.completedTimesAmount == stored.completedTimesAmount)
        {
            stored.progress = Math.Min(definition.targetAmount, Math.Max(stored.progress, reported.progress));
        }

        return stored;
    }

    /// <summary>
    /// Takes the client's achievement into the stored one: each step's progress is the larger, capped at its target;
    /// the client may move past a step only by overshoot, and only past steps that are complete.
    /// </summary>
    private static StoredAchievement MergeAchievement(StoredProgress progress, AchievementDefinition definition, StoredAchievement reported)
    {
        var stored = progress.achievements.Find(a => a.id == definition.id);
        if (stored == null)
        {
            stored = new StoredAchievement { id = definition.id };
            progress.achievements.Add(stored);
        }

        var count = definition.steps.Length;
        if (count == 0)
        {
            return stored;
        }

        if (stored.steps.Count == 0)
        {
            stored.steps.Add(new StoredStep { progress = definition.steps[0].startAmount });
        }

        var reportedSteps = reported.steps ?? [];
        void Take(int i)
        {
            if (i < reportedSteps.Count && reportedSteps[i] is { } step)
            {
                stored.steps[i].progress = Math.Min(StepTarget(definition, i), Math.Max(stored.steps[i].progress, step.progress));
            }
        }

        for (var i = 0; i <= Math.Min(stored.currentStep, count - 1); i++)
        {
            Take(i);
        }

        // Only steps the stored copy has reached take progress, so a report cannot fill a step it skipped to.
        while (definition.allowOvershoot && stored.currentStep < Math.Min(reported.currentStep, count - 1)
            && stored.steps[stored.currentStep].progress >= StepTarget(definition, stored.currentStep))
        {
            stored.currentStep++;
            if (stored.steps.Count == stored.currentStep)
            {
                stored.steps.Add(new StoredStep { progress = definition.steps[stored.currentStep].startAmount });
            }

            Take(stored.currentStep);
        }

        return stored;
    }

    private async Task<ProgressDefinitions> DefinitionsAsync(Caller caller)
    {
        // A read is harmless to repeat even where the call is not: only the state's write is never sent twice.
        var data = await _retry.RunAsync(true, () => _store.GetTitleDataAsync(caller.TitleId, [ProgressDefinitions.TitleDataKey]), CancellationToken.None);
        if (!data.TryGetValue(ProgressDefinitions.TitleDataKey, out var json))
        {
            return new ProgressDefinitions();
        }

        try
        {
            return JsonSerializer.Deserialize<ProgressDefinitions>(json, BackendJson.Options) ?? new ProgressDefinitions();
        }
        catch (JsonException e)
        {
            // A broken entry is the operators' fault, not the player's: nothing can be claimed until it is mended.
            LogBrokenDefinitions(_logger, ProgressDefinitions.TitleDataKey, caller.TitleId, e.Message);
            return new ProgressDefinitions();
        }
    }

    private async Task<(PlayerState State, long Version)> ReadAsync(Caller caller)
    {
        var row = await _retry.RunAsync(true, () => _store.GetPlayerStateAsync(caller.PlayerId, StateKey), CancellationToken.None);
        return row == null ? (new PlayerState(), 0) : (JsonSerializer.Deserialize<PlayerState>(row.Value, BackendJson.Options) ?? new PlayerState(), row.Version);
    }

    /// <summary>Runs <paramref name="change"/> on the latest state until its write wins; a change that returns false writes nothing.</summary>
    private async Task<TReply> ChangeAsync<TReply>(Caller caller, Func<PlayerState, (bool Write, TReply Reply)> change)
    {
        for (var attempt = 0; attempt < MaxAttempts; attempt++)
        {
            var (state, version) = await ReadAsync(caller);
            var (write, reply) = change(state);
            if (!write || await _store.TrySetPlayerStateAsync(caller.PlayerId, StateKey, JsonSerializer.Serialize(state, BackendJson.Options), version))
            {
                return reply;
            }

            await Task.Delay(Random.Shared.Next(1, 5));
        }

        throw new BackendRefusal(BackendErrorCode.ServiceUnavailable, "The player's state is too busy");
    }

    private async Task<object> SummaryAsync(Caller caller)
    {
        var definitions = await DefinitionsAsync(caller);
        var progress = (await ReadAsync(caller)).State.progress;
        return progress == null
            ? new { totalProgress = 0, md5 = string.Empty }
            : new { totalProgress = Total(progress, definitions), md5 = ProgressDigest.Compute(progress) };
    }

    private async Task<object> ProgressAsync(Caller caller)
    {
        var definitions = await DefinitionsAsync(caller);
        var progress = (await ReadAsync(caller)).State.progress ?? new StoredProgress();
        return new { progress.achievements, progress.quests, totalProgress = Total(progress, definitions), md5 = ProgressDigest.Compute(progress) };
    }

    private async Task<object> UploadAsync(Caller caller, StoredProgress reported)
    {
        var definitions = await DefinitionsAsync(caller);
        return await ChangeAsync(caller, state =>
        {
            var progress = state.progress ??= new StoredProgress();
            foreach (var achievement in reported.achievements ?? [])
            {
                if (definitions.Achievement(achievement?.id) is { } definition)
                {
                    MergeAchievement(progress, definition, achievement!);
                }
            }

            foreach (var quest in reported.quests ?? [])
            {
                if (definitions.Quest(quest?.id) is { } definition)
                {
                    MergeQuest(progress, definition, quest!);
                }
            }

            return (true, (object)new { code = Granted });
        });
    }

    private async Task<object> ClaimQuestAsync(Caller caller, StoredQuest claim)
    {
        var definitions = await DefinitionsAsync(caller);
        if (definitions.Quest(claim.id) is not { } definition)
        {
            return new { code = UnknownItem };
        }

        var now = Now;
        return await ChangeAsync(caller, state =>
        {
            var progress = state.progress ??= new StoredProgress();
            var existing = progress.quests.Find(q => q.id == definition.id);

            // A claim names the cycle it claims: a copy of a claim that was already granted names a finished one.
            if (claim.completedTimesAmount != (existing?.completedTimesAmount ?? 0) || (existing != null && !definition.repeatable && existing.rewardClaimed))
            {
                return (false, (object)new { code = AlreadyClaimed, quest = existing, wallet = new { state.rubyCredits } });
            }

            if (existing != null && existing.unlockTimestamp != 0 && existing.unlockTimestamp >= now)
            {
                return (false, new { code = AlreadyClaimed, quest = existing, wallet = new { state.rubyCredits } });
            }

            var stored = MergeQuest(progress, definition, claim);
            if (stored.progress < definition.targetAmount)
            {
                return (true, new { code = NotReached, quest = stored, wallet = new { state.rubyCredits } });
            }

            state.rubyCredits += definition.reward;
            if (definition.repeatable)
            {
                stored.rewardClaimed = true;
                stored.completedTimesAmount++;
                stored.progress = 0;
                stored.unlockTimestamp = now + (definition.cooldownHours * 3600L);
            }
            else
            {
                stored.rewardClaimed = true;
            }

            return (true, new { code = Granted, quest = stored, wallet = new { state.rubyCredits } });
        });
    }

    private async Task<object> ClaimAchievementAsync(Caller caller, StoredAchievement claim)
    {
        var definitions = await DefinitionsAsync(caller);
        if (definitions.Achievement(claim.id) is not { steps.Length: > 0 } definition)
        {
            return new { code = UnknownItem };
        }

        return await ChangeAsync(caller, state =>
        {
            var progress = state.progress ??= new StoredProgress();
            var stored = MergeAchievement(progress, definition, claim);

            // The claim names the step it claims; a step the service has not reached, or has already paid, is refused.
            if (claim.currentStep != stored.currentStep || stored.currentStep >= definition.steps.Length || stored.steps[stored.currentStep].rewardClaimed)
            {
                return (true, (object)new { code = AlreadyClaimed, achievement = stored, wallet = new { state.rubyCredits } });
            }

            var step = stored.steps[stored.currentStep];
            if (step.progress < StepTarget(definition, stored.currentStep))
            {
                return (true, new { code = NotReached, achievement = stored, wallet = new { state.rubyCredits } });
            }

            state.rubyCredits += definition.steps[stored.currentStep].reward;
            step.rewardClaimed = true;
            stored.currentStep++;
            if (stored.currentStep < definition.steps.Length && stored.steps.Count == stored.currentStep)
            {
                stored.steps.Add(new StoredStep { progress = definition.steps[stored.currentStep].startAmount });
            }

            return (true, new { code = Granted, achievement = stored, wallet = new { state.rubyCredits } });
        });
    }

    [LoggerMessage(Level = LogLevel.Error, Message = "The title data {Key} of {Title} cannot be read: {JsonError}")]
    private static partial void LogBrokenDefinitions(ILogger logger, string key, string title, string jsonError);
}
