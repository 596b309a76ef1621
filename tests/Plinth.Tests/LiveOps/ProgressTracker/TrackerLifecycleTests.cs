/*
 * Follows the progress tracker through start-up, claims, overlapping syncs, a pause and a first
 * start that restores progress. HeldCloudScript keeps each server call pending until the test
 * answers it by function name, which lets a test act while a reply is out. Start stops at the
 * first server call with start-up unfinished, while StartAnswered also answers the start-up syncs
 * and leaves a running application with none pending. The fakes record into static state that the
 * constructor clears before each test.
 */
using Engine;
using Plinth.Core;
using Plinth.Tests.App;
using Plinth.Tests.Modules;
using Tracker = Plinth.ProgressTracker.ProgressTracker;

namespace Plinth.Tests.LiveOps.ProgressTracker;

/// <summary>The tracker's start-up, claims with a reply still out, the pause and a first start's restore, over held server-function replies.</summary>
[Collection("Host")]
public sealed class TrackerLifecycleTests : LiveOpsTest
{
    /// <summary>
    /// The reply to a granted claim: the first step rewarded at 10, the second opened at 0, and 5
    /// credits, the reward of the first step in Definitions.
    /// </summary>
    private const string Granted = """{"code":200,"achievement":{"steps":[{"rewardClaimed":true,"progress":10},{"rewardClaimed":false,"progress":0}],"currentStep":1,"id":"ore"},"wallet":{"rubyCredits":5}}""";

    static TrackerLifecycleTests() => ModuleRegistry.Register(typeof(HeldCloudScript), typeof(UnchangedRemoteConfig), typeof(CountingWallet), typeof(RecordedNotifications), typeof(Tracker), typeof(RestoringTracker));

    public TrackerLifecycleTests()
    {
        HeldCloudScript.Reset();
        RecordedNotifications.Scheduled.Clear();
    }

    private static Tracker Quests => (Tracker)Plinth.Core.App.Core!.GetModule<IProgressTracker>()!;

    /// <summary>
    /// Builds a new config on each read, so a test cannot change the definitions another one sees.
    /// </summary>
    private static ProgressTrackerConfig Definitions => new()
    {
        quests =
        [
            new QuestConfig { id = "mine", targetAmount = 10, reward = 5, autoStart = true },
            new QuestConfig { id = "daily", targetAmount = 3, reward = 2, repeatable = true, cooldownHours = 24 },
            new QuestConfig { id = "weekly", targetAmount = 3, reward = 2, repeatable = true, cooldownHours = 168 },
        ],
        achievements = [new AchievementConfig { id = "ore", steps = [Step(10, 5), Step(20, 10)] }],
    };

    [Fact]
    public void StartUpGoesOnWithTheLocalRecordsWhenTheBackendNeverAnswersAndALateAnswerFreesTheSync()
    {
        Start<Tracker>();

        // 95 frames of 0.1 s are 9.5 s and start-up is still waiting; ten more pass the ten-second
        // mark, where it goes on without the answer.
        Frames(95);
        Assert.NotEqual(AppState.ModulesInitialized, Plinth.Core.App.State);
        Frames(10);
        Assert.Equal(AppState.ModulesInitialized, Plinth.Core.App.State);
        Assert.Equal(["ore"], Quests.GetAchievements().Value().Select(a => a.Data.id));
        Assert.Equal(["mine", "daily", "weekly"], Quests.GetQuests().Value().Select(q => q.Data.id));

        // The start-up sync is still out: a new one waits for it, then runs once it is answered.
        Quests.SyncData();
        // Still one call: the request made while the start-up sync is out does not reach the
        // server.
        Assert.Equal(["GetProgressSummary"], HeldCloudScript.Calls);
        // A failed answer is enough to end the sync that is out, so the next request goes through.
        HeldCloudScript.Answer("GetProgressSummary", CloudScriptResponseCode.NoInternet);
        Quests.SyncData();
        Assert.Equal(["GetProgressSummary", "GetProgressSummary"], HeldCloudScript.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void IncrementsMadeWhileAClaimIsOutAreKeptWhateverTheReply(bool granted)
    {
        StartAnswered<Tracker>();
        // Fills the first step to its target of 10, which makes it claimable.
        Quests.IncrementLocalAchievement("ore", 10);
        var claim = Quests.ClaimAchievementReward("ore");
        // A second claim while the first is out gets the same promise, so the server is asked
        // once.
        Assert.Same(claim, Quests.ClaimAchievementReward("ore"));

        Quests.IncrementLocalAchievement("ore", 3);
        HeldCloudScript.Answer("ClaimAchievementReward", CloudScriptResponseCode.OK, granted ? Granted : """{"code":403}""");

        var record = Quests.FindAchievementData("ore")!;
        Assert.Single(HeldCloudScript.Calls, "ClaimAchievementReward");
        Assert.Equal(granted ? PromiseState.Resolved : PromiseState.Rejected, claim.CurrentState);
        Assert.Equal(granted ? 1 : 0, record.currentStep);
        // The granted reply says 0 for the second step, yet the record shows 3: what was added
        // while the claim was out is put on top of the server's record. After a refusal the record
        // stays on its first step at 10.
        Assert.Equal(granted ? new[] { 10, 3 } : new[] { 10 }, record.steps.Select(s => s.progress));
        Assert.Equal(granted ? 5 : 0, Plinth.Core.App.Core!.GetModule<IWalletManager>()!.Credits.Value);
    }

    [Fact]
    public void ProgressMadeWhileASyncIsOutGoesInOneMoreSyncRightAfterIt()
    {
        StartAnswered<Tracker>();
        // Four seconds of frames, so that the start-up syncs do not hold back the one tested here.
        Frames(40);
        HeldCloudScript.Calls.Clear();
        Quests.IncrementQuest("mine", 1);
        // The first increment has already sent the summary request, so this one and the SyncData
        // call after it fall while a sync is out.
        Quests.IncrementQuest("mine", 2);
        var asked = Quests.SyncData();

        HeldCloudScript.Answer("GetProgressSummary", CloudScriptResponseCode.OK, """{"totalProgress":0,"md5":"other"}""");
        // The upload is built when the summary arrives, not when the sync began, so it carries
        // both increments: 1 + 2 = 3.
        Assert.Contains("\"progress\":3", HeldCloudScript.Pending.Single().Argument, StringComparison.Ordinal);
        HeldCloudScript.Answer("UploadProgress", CloudScriptResponseCode.OK, """{"code":200}""");
        // The caller asked while a sync was already out, so its promise waits for the follow-up
        // sync and not for the running one.
        Assert.Equal(PromiseState.Pending, asked.CurrentState);
        HeldCloudScript.Answer("GetProgressSummary", CloudScriptResponseCode.OK, """{"totalProgress":1,"md5":"other"}""");
        HeldCloudScript.Answer("UploadProgress", CloudScriptResponseCode.OK, """{"code":200}""");

        // The second increment and the SyncData call share one follow-up sync. No frame is stepped
        // between the answers, so it starts from the answer that ends the first.
        Assert.Equal(["GetProgressSummary", "UploadProgress", "GetProgressSummary", "UploadProgress"], HeldCloudScript.Calls);
        Assert.Equal(PromiseState.Resolved, asked.CurrentState);
    }

    [Fact]
    public void APauseRemindsOfQuestsOnCooldownForMoreThanFiveMinutesAndSavesTheRecords()
    {
        StartAnswered<Tracker>();
        var now = Plinth.Core.App.Core!.Clock!.Now.Value;
        // The limit is exclusive: 300 seconds left gives no reminder, 301 does.
        Quests.FindQuestData("daily")!.unlockTimestamp = now + 300;
        Quests.FindQuestData("weekly")!.unlockTimestamp = now + 301;

        Boot.Pause();

        Assert.Equal([("daily_quest_notification_msg", "daily_quest_notification_desc", 301L)], RecordedNotifications.Scheduled);
        var saved = Plinth.Core.App.Core.Storage!.Load<Tracker.ProgressData>()!;
        Assert.Equal(now + 301, saved.quests.Single(q => q.id == "weekly").unlockTimestamp);
        // The checksum is saved as an entry of its own and has to match the records saved with it.
        Assert.Equal(saved.CalculateChecksum(), Plinth.Core.App.Core.Storage.Load<Tracker.ProgressChecksum>()!.md5);
    }

    [Fact]
    public void AFirstStartTakesTheRestoredProgressAndSendsItAtOnce()
    {
        StartAnswered<RestoringTracker>();

        Assert.Equal(4, Quests.FindQuestData("mine")!.progress);
        Assert.Equal(7, Quests.FindAchievementData("ore")!.steps[0].progress);
        // The first call is the start-up sync, the second the extra one that sends the restored
        // progress.
        Assert.Equal(["GetProgressSummary", "GetProgressSummary"], HeldCloudScript.Calls);
    }

    [Theory]
    [InlineData(0L, 0d)]
    [InlineData(-60L, 0d)]
    [InlineData(90L, 90d)]
    public void TheQuestCooldownIsTheTimeLeftAndNeverNegative(long fromNow, double seconds)
    {
        StartAnswered<Tracker>();
        // A fromNow of 0 stands for an unlock time of 0, a quest with no cooldown set, and not for
        // one that ends now.
        var quest = new QuestData { unlockTimestamp = fromNow == 0 ? 0 : Plinth.Core.App.Core!.Clock!.Now.Value + fromNow };

        Assert.Equal(seconds, Quests.GetQuestCooldown(quest).TotalSeconds);
    }

    [Fact]
    public void AQuestWithoutADefinitionIsObsoleteAndTheErrorCarriesTheModulesPrefix()
    {
        StartAnswered<Tracker>();

        // An unknown id gives a status and a logged error, not an exception.
        Assert.Equal(ProgressItemStatus.Obsolete, Quests.GetQuestStatus("gone"));
        Assert.Contains(Log.At(LogLevel.Error), e => e.Text == "QUEST MANAGER: Cannot find Quest config with id 'gone'!");
    }

    private static AchievementConfig.StepConfig Step(int target, int reward) => new() { targetAmount = target, reward = reward };

    private void Start<T>()
        where T : Tracker
    {
        // StartWith cannot be used here: it waits for start-up to finish, and start-up is waiting
        // for a reply the test still holds.
        TestApp.Create(Boot, new EngineLogger(), new ListManifest(
        [
            .. Links.Core,
            Link<HeldCloudScript, ICloudScriptManager>(),
            Link<UnchangedRemoteConfig, ICloudConfigManager>(),
            Link<CountingWallet, IWalletManager>(),
            Link<RecordedNotifications, INotificationsManager>(),
            Link<T, IProgressTracker>(Config("Configs/ProgressTrackerConfig", Definitions)),
        ]), debugMode: true);
        // Returns as soon as the first server call is out, so waiting times in a test count from
        // about that moment.
        FramesUntil(() => HeldCloudScript.Calls.Count > 0);
    }

    /// <summary>Started, with the start-up syncs answered as a backend that cannot be reached would.</summary>
    private void StartAnswered<T>()
        where T : Tracker
    {
        Start<T>();
        // Start-up cannot finish quickly without this answer, so it has to come before the wait
        // for ModulesInitialized.
        HeldCloudScript.Answer("GetProgressSummary", CloudScriptResponseCode.NoInternet);
        FramesUntil(() => Plinth.Core.App.State == AppState.ModulesInitialized);
        Frames(2);

        // A first start sends its records once more when the application is up.
        while (HeldCloudScript.Pending.Any(c => c.Function == "GetProgressSummary"))
        {
            // Leaves no summary request pending, since a sync still out would hold back those a
            // test asks for.
            HeldCloudScript.Answer("GetProgressSummary", CloudScriptResponseCode.NoInternet);
        }
    }

    /// <summary>A tracker whose object carries a restore handler: 4 for every quest, 7 for every achievement.</summary>
    public sealed class RestoringTracker : Tracker
    {
        protected override void OnCreate()
        {
            // The handler goes onto the tracker's own object as it is created, so it is in place
            // before the first start looks for progress to restore.
            base.OnCreate();
            Owner.AddComponent<FixedRestore>();
        }
    }

    public sealed class FixedRestore : Behaviour, IProgressRestoreHandler
    {
        public void RestoreAchievements(string id, int progress, out int amount) => amount = 7;

        /// <summary>
        /// Only "mine" gets progress back; the other quests get 0, so a test can tell restored
        /// records from untouched ones. The progress passed in is ignored.
        /// </summary>
        public void RestoreQuests(string id, int progress, out int amount) => amount = id == "mine" ? 4 : 0;
    }
}
