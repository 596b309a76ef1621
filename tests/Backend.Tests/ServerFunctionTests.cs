/*
 * Calls the game's server functions through a real client and checks the replies, the stored
 * progress and the wallet. Subclasses supply the store, and the same tests run over each. A test
 * gets a player from PlayerAsync or PlayerWithDeviceAsync, which first store the quest and
 * achievement definitions, then builds arguments with Quest, Achievement or Progress and sends
 * them with Call. Two kinds of failure are kept apart: a script error, seen through Run, and a
 * refusal by the game's rules, which arrives as a normal reply with its own "code".
 */
using System.Text.Json;
using Sdk.GameBackend;

namespace Backend.Tests;

/// <summary>The game's server functions on the service: the stored copy is the authority, and a grant happens once.</summary>
public abstract class ServerFunctionTests : ServiceTest
{
    /// <summary>
    /// The expected numbers in the tests come from here. "mine" pays 5 once at 10, "daily" pays 2
    /// at 3 and again after 24 hours, and "ladder" pays 1 at 10 and then 4 at 30. Changing a target
    /// or reward changes the assertions too.
    /// </summary>
    private const string Definitions = """
        {
          "quests": [
            { "id": "mine", "targetAmount": 10, "repeatable": false, "reward": 5, "titleKey": "ignored by the service" },
            { "id": "daily", "targetAmount": 3, "repeatable": true, "cooldownHours": 24, "reward": 2 }
          ],
          "achievements": [
            { "id": "ladder", "allowOvershoot": true, "steps": [ { "reward": 1, "startAmount": 0, "targetAmount": 10 }, { "reward": 4, "startAmount": 10, "targetAmount": 30 } ] }
          ]
        }
        """;

    [Fact]
    public async Task AClaimSentAHundredTimesTwentyOfThemAtOnceGrantsOnce()
    {
        var client = await PlayerAsync();
        await Call(client, "UploadProgress", Progress(quests: [Quest("mine", 10)]));
        var claim = Quest("mine", 10);

        var codes = new List<int>();
        // Twenty claims race each other and eighty more follow one by one, which covers both
        // simultaneous and late repeats of the same claim.
        var burst = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => Call(client, "ClaimQuestReward", claim)));
        codes.AddRange(burst.Select(r => r.GetProperty("code").GetInt32()));
        for (var i = 0; i < 80; i++)
        {
            codes.Add((await Call(client, "ClaimQuestReward", claim)).GetProperty("code").GetInt32());
        }

        // Exactly one of the 100 replies may be 200. The wallet check below then proves that the
        // reward of 5 was paid once, whatever the replies said.
        Assert.Single(codes, 200);
        Assert.All(codes.Where(c => c != 200), c => Assert.Equal(409, c));
        Assert.Equal(5, (await Call(client, "GetWallet", new { })).GetProperty("rubyCredits").GetInt32());
    }

    [Fact]
    public async Task ProgressIsTheLargerOfStoredAndReportedCappedAtTheTargetAndOnlyTheServiceMarksClaims()
    {
        var client = await PlayerAsync();
        await Call(client, "UploadProgress", Progress(quests: [Quest("mine", 7)]));
        // The report of 4 is below the stored 7 and must not lower it. The id without a definition
        // must not be stored, so a single quest is read back.
        await Call(client, "UploadProgress", Progress(quests: [Quest("mine", 4), Quest("unknown", 99)]));
        var afterLower = await Call(client, "GetProgress", null);
        // A forged record: claimed, far over the target and with three finished cycles where the
        // stored count is 0. None of it may be taken, so progress stays at 7 and does not even
        // rise to the cap of 10.
        await Call(client, "UploadProgress", Progress(quests: [new { unlockTimestamp = 0L, id = "mine", rewardClaimed = true, progress = 500, completedTimesAmount = 3 }]));
        var afterForged = await Call(client, "GetProgress", null);

        var quest = Assert.Single(afterLower.GetProperty("quests").EnumerateArray());
        Assert.Equal(7, quest.GetProperty("progress").GetInt32());
        var forged = Assert.Single(afterForged.GetProperty("quests").EnumerateArray());
        Assert.Equal(7, forged.GetProperty("progress").GetInt32());
        Assert.False(forged.GetProperty("rewardClaimed").GetBoolean());
        Assert.Equal(0, forged.GetProperty("completedTimesAmount").GetInt32());
    }

    [Fact]
    public async Task TheSummaryCarriesTheStoredCopysTotalAndTheSharedChecksum()
    {
        var client = await PlayerAsync();
        var empty = await Call(client, "GetProgressSummary", null);
        await Call(client, "UploadProgress", Progress(achievements: [Achievement(0, 8)], quests: [Quest("mine", 6)]));

        var summary = await Call(client, "GetProgressSummary", null);
        var stored = await Call(client, "GetProgress", null);

        Assert.Equal(0, empty.GetProperty("totalProgress").GetInt32());
        Assert.Equal(string.Empty, empty.GetProperty("md5").GetString());
        // 8 from the achievement step plus 6 from the quest. The upload itself said 0, so the
        // total must come from the stored records.
        Assert.Equal(14, summary.GetProperty("totalProgress").GetInt32());
        // The checksum covers just the two record lists, not the total or the checksum field. It
        // is recomputed here from what GetProgress returned, so both sides must serialize the
        // records alike.
        var records = new { achievements = stored.GetProperty("achievements"), quests = stored.GetProperty("quests") };
        Assert.Equal(ProgressDigest.Compute(records), summary.GetProperty("md5").GetString());
        Assert.Equal(24, summary.GetProperty("md5").GetString()!.Length);
    }

    /// <summary>
    /// 9 is one short of the target of 10. The last case reaches the target but names cycle 1 while
    /// the player has completed none, so it conflicts with the stored cycle.
    /// </summary>
    [Theory]
    [InlineData(9, 0, 403)]
    [InlineData(10, 0, 200)]
    [InlineData(10, 1, 409)]
    public async Task AQuestClaimNeedsTheTargetAndTheCurrentCycle(int progress, int cycle, int expected)
    {
        var client = await PlayerAsync();

        // No progress was uploaded before, so the progress carried by the claim itself must be
        // counted. A refused claim still returns the wallet, here with 0.
        var reply = await Call(client, "ClaimQuestReward", new { unlockTimestamp = 0L, id = "mine", rewardClaimed = false, progress, completedTimesAmount = cycle });

        Assert.Equal(expected, reply.GetProperty("code").GetInt32());
        Assert.Equal(expected == 200 ? 5 : 0, reply.GetProperty("wallet").GetProperty("rubyCredits").GetInt32());
    }

    [Fact]
    public async Task ARepeatableQuestStartsANewCycleAfterItsCooldown()
    {
        var (client, device) = await PlayerWithDeviceAsync();
        var first = await Call(client, "ClaimQuestReward", Quest("daily", 3));
        // The first claim raised the completed count to 1, so this repeat for cycle 0 is out of
        // date. The next claim names the right cycle but comes before the cooldown has ended.
        var replay = await Call(client, "ClaimQuestReward", Quest("daily", 3));
        var nextCycle = Quest("daily", 3, cycle: 1);
        var onCooldown = await Call(client, "ClaimQuestReward", nextCycle);
        // One second past the 24 hours, so the claim does not sit on the boundary. The same device
        // then logs in again, which keeps the player and gives a session made at the new time.
        Time.Advance(TimeSpan.FromHours(24) + TimeSpan.FromSeconds(1));
        await client.Login(device);
        var later = await Call(client, "ClaimQuestReward", nextCycle);

        Assert.Equal(200, first.GetProperty("code").GetInt32());
        var quest = first.GetProperty("quest");
        Assert.Equal(1, quest.GetProperty("completedTimesAmount").GetInt32());
        Assert.Equal(0, quest.GetProperty("progress").GetInt32());
        // The clock now stands 24 hours and 1 second after the first claim. Taking that off gives
        // the time of the claim, and adding the cooldown gives the expected unlock time, one
        // second before now.
        Assert.Equal(Time.Now.ToUnixTimeSeconds() - (24 * 3600) - 1 + (24 * 3600), quest.GetProperty("unlockTimestamp").GetInt64());
        Assert.Equal(409, replay.GetProperty("code").GetInt32());
        Assert.Equal(409, onCooldown.GetProperty("code").GetInt32());
        Assert.Equal(200, later.GetProperty("code").GetInt32());
        Assert.Equal(4, later.GetProperty("wallet").GetProperty("rubyCredits").GetInt32());
    }

    [Fact]
    public async Task AnAchievementPaysEachStepOnceAndRefusesAStepTheServiceHasNotReached()
    {
        var client = await PlayerAsync();
        // Names step 1 while the service still has the player at step 0, which is a conflict
        // (409). The next claim names the right step but has 9 of the 10 needed, which is refused
        // as 403.
        var ahead = await Call(client, "ClaimAchievementReward", Achievement(1, 5, 30));
        var short_ = await Call(client, "ClaimAchievementReward", Achievement(0, 9));
        var first = await Call(client, "ClaimAchievementReward", Achievement(0, 10));
        var again = await Call(client, "ClaimAchievementReward", Achievement(0, 10));

        Assert.Equal(409, ahead.GetProperty("code").GetInt32());
        Assert.Equal(403, short_.GetProperty("code").GetInt32());
        Assert.Equal(200, first.GetProperty("code").GetInt32());
        var achievement = first.GetProperty("achievement");
        Assert.Equal(1, achievement.GetProperty("currentStep").GetInt32());
        // The second step begins with the 10 already reached, matching its startAmount, and not
        // from 0.
        Assert.Equal(10, achievement.GetProperty("steps")[1].GetProperty("progress").GetInt32());
        Assert.Equal(409, again.GetProperty("code").GetInt32());
        Assert.Equal(1, again.GetProperty("wallet").GetProperty("rubyCredits").GetInt32());
    }

    [Fact]
    public async Task AnUnknownFunctionOrAnUnreadableArgumentIsAScriptError()
    {
        var client = await PlayerAsync();

        // These two use Run because Call fails the test on a script error. A quest id without a
        // definition is no script error, so it goes through Call and is answered with code 404.
        var unknown = await Run(client, "DropTables", new { });
        var unreadable = await Run(client, "ClaimQuestReward", "not an object");
        var unknownQuest = await Call(client, "ClaimQuestReward", Quest("nothing", 1));

        Assert.Equal(ScriptExecutionError.NotFound, unknown.Error?.Error);
        Assert.Equal(ScriptExecutionError.Exception, unreadable.Error?.Error);
        Assert.Equal(404, unknownQuest.GetProperty("code").GetInt32());
    }

    protected static object Quest(string id, int progress, int cycle = 0) =>
        new { unlockTimestamp = 0L, id, rewardClaimed = false, progress, completedTimesAmount = cycle };

    /// <summary>
    /// Takes one progress value per step, in step order: (1, 5, 30) means step 0 at 5, step 1 at
    /// 30, and step 1 as the current one.
    /// </summary>
    protected static object Achievement(int currentStep, params int[] progress) =>
        new { steps = progress.Select(p => new { rewardClaimed = false, progress = p }).ToArray(), currentStep, id = "ladder" };

    protected static object Progress(object[]? achievements = null, object[]? quests = null) =>
        new { achievements = achievements ?? [], quests = quests ?? [], totalProgress = 0, md5 = string.Empty };

    /// <summary>
    /// Fails the test if the call itself fails, but leaves a script error in the result for the
    /// caller to inspect. Null arguments send no parameter at all.
    /// </summary>
    protected static async Task<ExecuteCloudScriptResult> Run(GameBackendClient client, string function, object? args) =>
        await Calls.Ok<ExecuteCloudScriptResult>((ok, fail) => client.ExecuteCloudScript(
            new ExecuteCloudScriptRequest { FunctionName = function, FunctionParameter = args == null ? null : JsonSerializer.SerializeToElement(args, BackendJson.Options) },
            ok,
            fail));

    /// <summary>
    /// For functions expected to run: a script error fails the test here, so callers only need to
    /// check the "code" in the reply.
    /// </summary>
    protected static async Task<JsonElement> Call(GameBackendClient client, string function, object? args)
    {
        var result = await Run(client, function, args);
        Assert.Null(result.Error);
        return result.FunctionResult!.Value;
    }

    private async Task<GameBackendClient> PlayerAsync() => (await PlayerWithDeviceAsync()).Client;

    /// <summary>
    /// Each call makes a player with a new random device name, so progress and wallet start empty.
    /// The device is returned for tests that must log the same player in again.
    /// </summary>
    private async Task<(GameBackendClient Client, string Device)> PlayerWithDeviceAsync()
    {
        await Host.Operator.SetTitleDataAsync(Title, "ProgressTrackerConfig", Definitions);
        var client = Client();
        var device = "device-" + Guid.NewGuid().ToString("N");
        await client.Login(device);
        return (client, device);
    }
}
