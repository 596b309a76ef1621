using Plinth.Core;
using Plinth.Playfab;
using Sdk.GameBackend;
using Tracker = Plinth.ProgressTracker.ProgressTracker;

namespace Plinth.Tests.Backend.Functions;

/// <summary>The progress tracker in a test manifest over the real service: syncs, claims and the wallet.</summary>
public sealed class ProgressTrackerServiceTests : LoopbackServiceTest
{
    private const string Definitions = """{"quests":[{"id":"mine","targetAmount":10,"reward":5}],"achievements":[{"id":"ladder","steps":[{"reward":1,"startAmount":0,"targetAmount":10}]}]}""";

    static ProgressTrackerServiceTests() => ModuleRegistry.Register(typeof(PlayfabCloudScriptManager), typeof(PlayfabConfigManager), typeof(Plinth.WalletManager.WalletManager), typeof(Tracker));

    private IProgressTracker Quests => Plinth.Core.App.Core!.GetModule<IProgressTracker>()!;

    [Fact]
    public void AClaimIsGrantedOnceAndAOneAheadTotalReachesTheService()
    {
        SetTitleData("ProgressTrackerConfig", Definitions);
        Start();
        var wallet = Plinth.Core.App.Core!.GetModule<IWalletManager>()!;

        Quests.IncrementQuest("mine", 10);
        Exception? second = null;
        var first = false;
        Quests.ClaimQuestReward("mine").Done(() => first = true);
        ReplyUntil(() => first);
        Quests.ClaimQuestReward("mine").Catch(e => second = e);
        ReplyUntil(() => second != null);

        Assert.Equal(5, wallet.Credits.Value);
        Assert.Equal(ProgressItemStatus.Rewarded, Quests.GetQuestStatus("mine"));
        Assert.Equal("409", second!.Message);

        // The start-up's syncs (the first one, then the restore's, then the one the increment asked for) are
        // answered in whatever frames their replies land in: the total is read only once none is out.
        SettleSyncs();
        var before = Summary().totalProgress;
        Step(1, 4f);
        var synced = false;
        Quests.IncrementAchievement("ladder", 1);
        ((Tracker)Quests).SyncData().Always(() => synced = true);
        ReplyUntil(() => synced);

        Assert.Equal(before + 1, Summary().totalProgress);
    }

    private ServerFunctionCallTests.ChecksumReply Summary() =>
        Await(Plinth.Core.App.Core!.GetModule<ICloudScriptManager>()!.ExecuteCloudScript<ServerFunctionCallTests.ChecksumReply>("GetProgressSummary", null!, false, false)).Result;

    private void Start()
    {
        var config = new ProgressTrackerConfig
        {
            enableDebugLog = true,
            quests = [new QuestConfig { id = "mine", targetAmount = 10, reward = 5 }],
            achievements = [new AchievementConfig { id = "ladder", steps = [new() { reward = 1, targetAmount = 10 }] }],
        };
        StartCloud(
            Config(),
            ServerFunctionCallTests.ScriptsLink,
            ModuleLink.Create(typeof(PlayfabConfigManager), typeof(ICloudConfigManager), null, null),
            ModuleLink.Create(typeof(Plinth.WalletManager.WalletManager), typeof(IWalletManager), null, null),
            ModuleLink.Create(typeof(Tracker), typeof(IProgressTracker), null, Content.Config("Configs/ProgressTrackerConfig", config)));
        ReplyUntil(() => Plinth.Core.App.Core?.GetModule<IProgressTracker>() != null, bound: 40);
        SettleSyncs();
    }

    /// <summary>Handles replies until no sync is out: asked for while one is, a sync settles after it.</summary>
    private void SettleSyncs()
    {
        var idle = false;
        ((Tracker)Quests).SyncData().Always(() => idle = true);
        ReplyUntil(() => idle, bound: 40);
    }
}
