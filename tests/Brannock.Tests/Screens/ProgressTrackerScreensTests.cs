/*
 * Runs the quests and achievements window over a real progress tracker and checks its rows,
 * claims, cooldowns, tabs, star bars and entry button. The constructor sets up the templates,
 * config, server-function double and wallet, then starts the tracker and clears the calls made on
 * the way. Tests change progress locally, open the window, and answer held server calls
 * themselves, so the state between request and reply can be examined. Quest rows are picked by
 * index, so the order of quests in the config matters.
 */
using Brannock.Screens;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Tests.LiveOps.ProgressTracker;
using Plinth.Utils.UI;
using Tracker = Plinth.ProgressTracker.ProgressTracker;

namespace Brannock.Tests.Screens;

/// <summary>
/// The quests and achievements window and rows as the game builds them, over the framework's tracker module with
/// server-function replies the test gives, a wallet that counts its refreshes and the test's clock.
/// </summary>
[Collection("Host")]
public sealed class ProgressTrackerScreensTests : ScreensTest
{
    /// <summary>
    /// A successful claim reply for the ship quest: its record is now marked as claimed, and the
    /// wallet holds 40 credits, the number the claim test expects afterwards.
    /// </summary>
    private const string Granted = """{"code":200,"quest":{"unlockTimestamp":0,"id":"ship","rewardClaimed":true,"progress":25,"completedTimesAmount":0},"wallet":{"rubyCredits":40}}""";

    private readonly Tracker _tracker;

    public ProgressTrackerScreensTests()
    {
        // These are static and outlive a single test, so they are cleared before anything here can
        // make a call or a refresh.
        HeldCloudScript.Reset();
        CountingWallet.Refreshes = 0;
        Content.Template<WindowLink>(typeof(ProgressTrackerWindow).ToAddress(), ProgressTrackerTemplates.BuildWindow);
        Content.Template<WindowLink>(typeof(PopUpWindow).ToAddress(), DialogTemplates.BuildPopUp);
        var config = Content.Config("Configs/ProgressTrackerConfig", new ProgressTrackerConfig
        {
            quests =
            [
                Quest("upgrade", 10), Quest("ship", 25),
                new QuestConfig { id = "daily", titleKey = "#quest_daily_title", targetAmount = 3, reward = 2, repeatable = true, cooldownHours = 24 },
            ],
            achievements =
            [
                new AchievementConfig { id = "zones", titleKey = "#achievement_zones_title", steps = [Step(3, 15)] },
                new AchievementConfig { id = "miner", titleKey = "#achievement_miner_title", steps = [Step(100, 5), Step(500, 10), Step(2000, 25)], allowOvershoot = true },
            ],
        });
        Wallet = new CountingWallet();
        App.ReadyModules[ModuleLink.Create<ICloudScriptManager>()] = new HeldCloudScript();
        App.ReadyModules[ModuleLink.Create<IWalletManager>()] = Wallet;
        _tracker = new SceneObject("Progress Tracker").AddComponent<Tracker>();
        _tracker.SetConfig(config);
        _tracker.SetUp(App);
        var init = _tracker.Init();
        // Starting waits for the progress summary. It is answered as offline, and the tracker must
        // still start, so the tests begin without any progress from a server.
        HeldCloudScript.Answer("GetProgressSummary", CloudScriptResponseCode.NoInternet);
        Assert.Equal(PromiseState.Resolved, init.CurrentState);
        App.ReadyModules[ModuleLink.Create<IProgressTracker>()] = _tracker;
        Frames(2);
        // Drops the calls made while starting, so a test that counts calls sees its own alone.
        HeldCloudScript.Reset();
    }

    private CountingWallet Wallet { get; }

    [Fact]
    public void RowsShowTheirTextsProgressAndRewardAndOnlyACompletedQuestCanBeClaimed()
    {
        // 3 of 10 leaves upgrade unfinished with its bar at 0.3, while ship reaches its full 25
        // and becomes claimable. Daily is left untouched at 0.
        _tracker.IncrementLocalQuest("upgrade", 3);
        _tracker.IncrementLocalQuest("ship", 25);

        var rows = Open().questsSet!.GetActiveElements<QuestView>().ToList();

        Assert.Equal(["#quest_upgrade_title:10", "#quest_ship_title:25", "#quest_daily_title:3"], rows.Select(r => r.title!.Text));
        Assert.Equal(["3/10", "25/25", "0/3"], rows.Select(r => r.progressText!.Text));
        Assert.Equal(0.3f, rows[0].progressBar!.FillAmount, 3);
        Assert.Equal("10", rows[1].reward!.Text);
        Assert.Equal([false, true, false], rows.Select(r => r.ClaimButton!.Interactable));
        // An unfinished quest still shows its button, merely disabled. It is a rewarded or cooling
        // quest that hides it.
        Assert.True(rows[0].claimButton!.Owner.ActiveSelf);
        Assert.False(StatusObject(rows[0], ProgressItemStatus.Completed, "Ready Rim").ActiveSelf);
        Assert.True(StatusObject(rows[1], ProgressItemStatus.Completed, "Ready Rim").ActiveSelf);
        Assert.False(StatusObject(rows[0], ProgressItemStatus.Rewarded, "Claimed").ActiveSelf);
    }

    [Fact]
    public void AClaimHoldsTheButtonWhileOutAndTheRowThenShowsTheBackendsRecord()
    {
        _tracker.IncrementLocalQuest("ship", 25);
        var row = Open().questsSet!.GetActiveElements<QuestView>().ElementAt(1);

        row.ClaimButton!.OnClick.Invoke();

        // The request is still unanswered here. The button must be locked, or a second press could
        // send another claim for the same reward.
        Assert.False(row.ClaimButton.Interactable);
        Assert.True(row.claimLoading!.ActiveSelf);
        HeldCloudScript.Answer("ClaimQuestReward", CloudScriptResponseCode.OK, Granted);
        Frames(1);

        // The row is fetched again because the list may have been refreshed by the claim, and the
        // check should not depend on the old row object still standing for this quest.
        row = Get<ProgressTrackerWindow>().questsSet!.GetActiveElements<QuestView>().ElementAt(1);
        Assert.False(row.claimLoading!.ActiveSelf);
        Assert.False(row.ClaimButton!.Owner.ActiveSelf);
        Assert.True(StatusObject(row, ProgressItemStatus.Rewarded, "Claimed").ActiveSelf);
        // The balance comes from the wallet part of the reply, not from adding the quest's
        // configured reward of 10.
        Assert.Equal(40, Wallet.Credits.Value);
        Assert.Single(HeldCloudScript.Calls, "ClaimQuestReward");
    }

    [Theory]
    [InlineData(CloudScriptResponseCode.NoInternet, "")]
    [InlineData(CloudScriptResponseCode.OK, """{"code":403}""")]
    public void ARefusedClaimKeepsTheRowAndSaysSo(CloudScriptResponseCode code, string reply)
    {
        _tracker.IncrementLocalQuest("ship", 25);
        var row = Open().questsSet!.GetActiveElements<QuestView>().ElementAt(1);

        row.ClaimButton!.OnClick.Invoke();
        HeldCloudScript.Answer("ClaimQuestReward", code, reply);
        Settle();

        Assert.False(row.claimLoading!.ActiveSelf);
        // Progress is kept and the button works again, so the claim can be retried.
        Assert.True(row.ClaimButton!.Interactable);
        Assert.Equal("25/25", row.progressText!.Text);
        var message = Assert.IsType<PopUpWindow>(Manager.GetTopWindow());
        Assert.Equal("ad_network_error", message.messageText!.Text);
    }

    [Fact]
    public void AQuestOnCooldownCountsDownEachSecondAndShowsItsNewStatusOnceItEnds()
    {
        // Unlocking 90 seconds from now makes the row start at 01:30.
        _tracker.FindQuestData("daily")!.unlockTimestamp = AppClock.Now.Value + 90;
        var row = Open().questsSet!.GetActiveElements<QuestView>().ElementAt(2);
        // Held across the whole countdown, so the later checks show that this same object is
        // switched off when the cooldown ends.
        var cooldown = StatusObject(row, ProgressItemStatus.OnCooldown, "Cooldown");

        Assert.Equal("01:30", row.cooldownText!.Text);
        Assert.True(cooldown.ActiveSelf);
        Assert.False(row.ClaimButton!.Owner.ActiveSelf);
        AppClock.Advance(1);
        Assert.Equal("01:29", row.cooldownText.Text);

        AppClock.Advance(89);
        Assert.Equal("00:00", row.cooldownText.Text);
        // At exactly the unlock time, 1 + 89 = 90 seconds on, the row reads 00:00 but is still
        // counting. The next second's tick ends the countdown and brings the button back.
        Assert.True(row.CountingDown);
        AppClock.Advance(1);

        Assert.False(row.CountingDown);
        Assert.False(cooldown.ActiveSelf);
        Assert.True(row.ClaimButton.Owner.ActiveSelf);
        Assert.Equal(ProgressItemStatus.Active, _tracker.GetQuestStatus("daily"));
    }

    /// <summary>
    /// A ladder with one step shows no bar. For steps at 100, 500 and 2000, progress of 150 passes
    /// the first alone and lights one star, while 2000 reaches the last and lights all three.
    /// </summary>
    [Theory]
    [InlineData("zones", 0, false, false, "")]
    [InlineData("miner", 150, false, true, "+--")]
    [InlineData("miner", 2000, true, true, "+++")]
    public void AStarBarShowsTheStepsOfALadderOfSeveralSteps(string id, int progress, bool rewarded, bool shown, string stars)
    {
        _tracker.IncrementLocalAchievement(id, progress);
        if (rewarded)
        {
            var record = _tracker.FindAchievementData(id)!;
            // The steps have indexes 0 to 2, so 3 stands past the last one: the whole ladder has
            // been completed.
            record.currentStep = 3;
        }

        var window = Open();
        window.OpenAchievements();
        // The row is found by its config's id rather than by position, so this test does not
        // depend on the order of achievements.
        var row = window.achievementsSet!.GetActiveElements<AchievementView>().Single(r => r.Value.Item1.id == id);

        Assert.Equal(shown, row.starBar!.Owner.ActiveSelf);
        if (shown)
        {
            Assert.Equal(stars, string.Concat(row.starBar.starsSet!.GetActiveElements<StarElement>().Select(s => s.activeStar!.ActiveSelf ? '+' : '-')));
        }
    }

    [Fact]
    public void OpeningTheWindowTwiceWithinFiveSecondsRefreshesTheWalletOnce()
    {
        Open();
        Close();
        Open();
        // The second opening comes too soon after the first and must reuse what the first refresh
        // brought.
        Assert.Equal(1, CountingWallet.Refreshes);

        Close();
        // These frames have to add up to more than the five seconds for the next opening to
        // refresh again.
        Frames(60);
        Open();

        Assert.Equal(2, CountingWallet.Refreshes);
    }

    [Fact]
    public void TheChosenTabAloneIsVisibleAndPressableAndTheWindowReopensOnIt()
    {
        var window = Open();
        window.achievementsButton!.OnClick.Invoke();

        // Alpha alone is not enough: a fully transparent group can still take presses, so the
        // hidden panel must also be neither interactable nor blocking raycasts.
        Assert.Equal((1f, true, true), Look(window.achievementsPanel!));
        Assert.Equal((0f, false, false), Look(window.questsPanel!));
        Assert.Equal(window.selectedColor, window.achievementsButton.TargetGraphic!.Color);
        Assert.Equal(window.unselectedColor, window.questsButton!.TargetGraphic!.Color);
        Assert.Equal(2, window.achievementsSet!.ActiveElementsCount);

        Close();
        window = Open();
        // The choice of tab survives closing, so the window comes back on achievements without a
        // press.
        Assert.True(window.AchievementsTabOpen);
        window.questsButton!.OnClick.Invoke();
        Assert.Equal((1f, true, true), Look(window.questsPanel!));
        Assert.Equal((0f, false, false), Look(window.achievementsPanel!));
    }

    [Fact]
    public void TheLoadingMarkFadesOutOnceTheFirstListHasCome()
    {
        var window = Open();
        // The mark fades over several frames, so its alpha is compared with a small limit instead
        // of exact zero.
        Frames(20);

        Assert.False(window.loading);
        Assert.True(window.loadingIcon!.Alpha < 0.05f);
    }

    [Fact]
    public void TheEntryButtonOpensTheWindowAndHidesItselfWithoutATracker()
    {
        var button = SceneObject.Instantiate(SceneObject.CreateTemplate(ProgressTrackerTemplates.BuildOpenButton), Bar.Owner.Transform);
        // The new button gets a frame to run its start-up code before its visibility is read.
        Frames(1);
        Assert.True(button.ActiveSelf);
        button.GetComponent<OpenProgressTrackerButton>()!.OnPointerClick(new PointerEventData());
        Settle();
        Assert.True(Get<ProgressTrackerWindow>().IsShown);

        // The module is removed before the second button is created, so that one finds no tracker
        // from its first frame on.
        App.ReadyModules.Remove(ModuleLink.Create<IProgressTracker>());
        var without = SceneObject.Instantiate(SceneObject.CreateTemplate(ProgressTrackerTemplates.BuildOpenButton), Bar.Owner.Transform);
        Frames(1);
        Assert.False(without.ActiveSelf);
    }

    /// <summary>
    /// Ship is worth 10 and the other quests made here 5, which lets the reward text of the ship
    /// row be told apart.
    /// </summary>
    private static QuestConfig Quest(string name, int target) =>
        new() { id = name, titleKey = "#quest_" + name + "_title", descriptionKey = "#quest_" + name + "_desc", targetAmount = target, reward = name == "ship" ? 10 : 5 };

    private static AchievementConfig.StepConfig Step(int target, int reward) => new() { targetAmount = target, reward = reward };

    /// <summary>
    /// Finds an object by name among those the row ties to a status. First throws when there is
    /// none, so a renamed template object fails the test instead of passing unnoticed.
    /// </summary>
    private static SceneObject StatusObject<C, D>(BaseProgressView<C, D> row, ProgressItemStatus status, string name)
        where C : ProgressItemConfig
        where D : class, IProgressData =>
        row.elements.Where(e => e.status == status).SelectMany(e => e.elements).First(o => o.Name == name);

    private static (float Alpha, bool Interactable, bool Blocks) Look(CanvasGroup group) => (group.Alpha, group.Interactable, group.BlocksRaycasts);

    /// <summary>
    /// Shows the window for the tracker, waits for it to settle and insists that it is shown, so a
    /// failed opening stops the test here and not at a later check.
    /// </summary>
    private ProgressTrackerWindow Open()
    {
        var shown = default(ProgressTrackerWindow);
        Manager.Show<ProgressTrackerWindow, IProgressTracker>(_tracker).Done(w => shown = w);
        Settle();
        Assert.True(shown!.IsShown);
        return shown;
    }

    private void Close()
    {
        Get<ProgressTrackerWindow>().Hide();
        // Hiding has to finish before the window is opened again, otherwise a reopening test would
        // act on a window that is still closing.
        Settle();
    }
}
