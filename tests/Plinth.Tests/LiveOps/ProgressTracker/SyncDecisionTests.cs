/*
 * Checks what the progress tracker does once the server's summary arrives: upload, download or
 * stop. FakeCloudScript hands out replies from a static queue and records the functions called, so
 * a test queues its replies in the order of the calls, asks for a sync, steps the application and
 * compares the call list. The last test covers how the records travel with the local save.
 */
using Plinth.Core;
using Plinth.Playfab;
using Plinth.Tests.Backend.Cloud;
using Plinth.Tests.Economy.Shop;
using Tracker = Plinth.ProgressTracker.ProgressTracker;

namespace Plinth.Tests.LiveOps.ProgressTracker;

/// <summary>What a sync does after the summary, over scripted server-function replies.</summary>
public sealed class SyncDecisionTests : CloudTest
{
    static SyncDecisionTests() => ModuleRegistry.Register(typeof(FakeCloudScript), typeof(PlayfabConfigManager), typeof(Plinth.WalletManager.WalletManager), typeof(Tracker));

    public SyncDecisionTests()
    {
        // The queue and the call list are static and outlive a test, so leftovers would answer or
        // count towards the next one.
        FakeCloudScript.Replies.Clear();
        FakeCloudScript.Calls.Clear();
    }

    private Tracker Quests => (Tracker)Plinth.Core.App.Core!.GetModule<IProgressTracker>()!;

    /// <summary>
    /// With differing checksums the larger total wins: more local progress uploads, less or equal
    /// downloads. In the last row the summary promises 15 but the download brings only 3; that is
    /// below the local 9, so the local progress is kept.
    /// </summary>
    [Theory]
    [InlineData(10, 9, "UploadProgress", 10)]
    [InlineData(12, 9, "UploadProgress", 12)]
    [InlineData(50, 0, "UploadProgress", 50)]
    [InlineData(5, 20, "GetProgress", 20)]
    [InlineData(9, 9, "GetProgress", 9)]
    [InlineData(9, 15, "GetProgress", 9)]
    public void TheSummaryDecidesBetweenUploadAndDownload(int local, int remote, string expected, int totalAfter)
    {
        StartTracker();
        Quests.IncrementLocalQuest("mine", local);
        var download = remote == 15 ? 3 : remote;
        // The first reply answers the summary and the second the call that follows it. The md5
        // matches no local checksum, so the totals decide.
        FakeCloudScript.Replies.Enqueue((CloudScriptResponseCode.OK, "{\"totalProgress\":" + remote + ",\"md5\":\"other\"}"));
        FakeCloudScript.Replies.Enqueue((CloudScriptResponseCode.OK, expected == "GetProgress"
            ? "{\"achievements\":[],\"quests\":[{\"id\":\"mine\",\"progress\":" + download + "}],\"totalProgress\":" + download + ",\"md5\":\"x\"}"
            : "{\"code\":200}"));
        FakeCloudScript.Calls.Clear();
        // Four seconds take the tracker past its three-second limit between syncs, so the next
        // request is not refused because of start-up.
        Step(1, 4f);

        Quests.SyncData();
        Step(2, 0.01f);

        Assert.Equal(["GetProgressSummary", expected], FakeCloudScript.Calls);
        // The config defines no achievements, so the quests alone make up the total.
        Assert.Equal(totalAfter, Quests.CalculateTotalProgress(new Tracker.ProgressData([], Quests.GetQuests().Value().Select(q => q.Data))));
    }

    [Fact]
    public void EqualChecksumsEndTheSyncAndASecondSyncWithinThreeSecondsDoesNothing()
    {
        StartTracker();
        // Computed from the tracker's own records, so the reply reports the same content and
        // neither upload nor download follows.
        var checksum = new Tracker.ProgressData([], Quests.GetQuests().Value().Select(q => q.Data)).CalculateChecksum();
        FakeCloudScript.Replies.Enqueue((CloudScriptResponseCode.OK, "{\"totalProgress\":0,\"md5\":\"" + checksum + "\"}"));
        FakeCloudScript.Calls.Clear();
        Step(1, 4f);

        Quests.SyncData();
        Quests.SyncData();
        Step(2, 0.01f);
        // The earlier repeat came while the first sync was out; this one comes after its reply but
        // still inside the three seconds. Neither reaches the server.
        Quests.SyncData();

        Assert.Equal(["GetProgressSummary"], FakeCloudScript.Calls);
    }

    [Fact]
    public void TheRecordsGoWithEverySaveAndAnAdoptedSaveReplacesThem()
    {
        StartTracker();
        Quests.IncrementLocalQuest("mine", 2);
        Storage.WriteSaveToDisk();
        var raw = Storage.GetRawCompressedSave();
        Quests.IncrementLocalQuest("mine", 5);
        Assert.Equal(7, Quests.FindQuestData("mine")!.progress);

        // The saved 2 replaces the 7 in memory: adopting a save does not keep the higher value.
        Storage.LoadRawSave(raw);

        Assert.Equal(2, Quests.FindQuestData("mine")!.progress);
    }

    private void StartTracker()
    {
        // The target of 100 lies above the largest increment used, 50, so no progress is cut off.
        var config = new ProgressTrackerConfig { quests = [new QuestConfig { id = "mine", targetAmount = 100, reward = 5 }] };
        StartCloud(
            Config(),
            ModuleLink.Create(typeof(FakeCloudScript), typeof(ICloudScriptManager), null, null),
            ModuleLink.Create(typeof(PlayfabConfigManager), typeof(ICloudConfigManager), null, null),
            ModuleLink.Create(typeof(Plinth.WalletManager.WalletManager), typeof(IWalletManager), null, null),
            ModuleLink.Create(typeof(Tracker), typeof(IProgressTracker), null, Content.Config("Configs/ProgressTrackerConfig", config)));
        StepUntil(() => Plinth.Core.App.Core?.GetModule<IProgressTracker>() != null, delta: 0.01f);
    }
}
