/*
 * Checks how quest and achievement records turn into a status, a progress and a reward when read
 * against their configs. No application is started: records and configs are built by hand, and the
 * present is passed in as a number.
 */
using Plinth.Core;

namespace Plinth.Tests.LiveOps.ProgressTracker;

/// <summary>Quest and achievement records read against their definitions.</summary>
public sealed class ProgressRecordTests
{
    /// <summary>
    /// A fixed present, so the cooldown rows can sit exactly on, before or after the limit.
    /// </summary>
    private const long Now = 1_800_000_000;

    /// <summary>
    /// Step amounts are running totals: the second step goes from 10 to 30, not from 0 to 20. The
    /// steps are shared between tests, so a test must not change them.
    /// </summary>
    private static readonly AchievementConfig _ladder = new()
    {
        id = "ladder",
        allowOvershoot = true,
        steps = [new() { reward = 1, startAmount = 0, targetAmount = 10 }, new() { reward = 4, startAmount = 10, targetAmount = 30 }],
    };

    /// <summary>
    /// A claimed quest that is not repeatable stays Rewarded whatever its progress or unlock time.
    /// For a repeatable one the cooldown comes before progress, and its limit is inclusive: an
    /// unlock time equal to Now is still on cooldown, one second earlier is not.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0L, 3, ProgressItemStatus.Active)]
    [InlineData(false, false, 0L, 10, ProgressItemStatus.Completed)]
    [InlineData(false, true, 0L, 10, ProgressItemStatus.Rewarded)]
    [InlineData(false, true, Now + 100, 0, ProgressItemStatus.Rewarded)]
    [InlineData(true, false, Now, 10, ProgressItemStatus.OnCooldown)]
    [InlineData(true, false, Now - 1, 10, ProgressItemStatus.Completed)]
    [InlineData(true, false, Now - 1, 2, ProgressItemStatus.Active)]
    public void AQuestsStatus(bool repeatable, bool claimed, long unlock, int progress, ProgressItemStatus expected)
    {
        var config = new QuestConfig { id = "q", targetAmount = 10, repeatable = repeatable };
        var quest = new QuestData { id = "q", rewardClaimed = claimed, unlockTimestamp = unlock, progress = progress };

        Assert.Equal(expected, quest.GetStatus(config, Now));
    }

    [Fact]
    public void AClaimedRepeatableQuestReadsActiveOnceThenOnCooldown()
    {
        var config = new QuestConfig { id = "q", targetAmount = 10, repeatable = true };
        var quest = new QuestData { id = "q", rewardClaimed = true, unlockTimestamp = Now + 60 };

        // Reading the status changes the record: this first call clears rewardClaimed and answers
        // Active although the unlock time is still ahead. The next call then sees the cooldown, so
        // the order of these checks matters.
        Assert.Equal(ProgressItemStatus.Active, quest.GetStatus(config, Now));
        Assert.False(quest.rewardClaimed);
        Assert.Equal(ProgressItemStatus.OnCooldown, quest.GetStatus(config, Now));
        Assert.Equal(ProgressItemStatus.Active, quest.GetStatus(config, Now + 61));
    }

    /// <summary>
    /// Adding 5 to 8 gives 13: with overshoot the first step stops at 10 and the second opens at
    /// 13; without it the record stays on the first step at 10. Reaching 10 exactly opens no second
    /// step, and 100 is cut to the last target, 30. A second value of -1 means that no second step
    /// may exist.
    /// </summary>
    [Theory]
    [InlineData(true, 8, 5, 1, 10, 13)]
    [InlineData(false, 8, 5, 0, 10, -1)]
    [InlineData(true, 8, 2, 0, 10, -1)]
    [InlineData(true, 0, 100, 1, 10, 30)]
    public void AchievementOvershoot(bool overshoot, int start, int add, int step, int first, int second)
    {
        var ladder = new AchievementConfig { id = "ladder", allowOvershoot = overshoot, steps = _ladder.steps };
        var achievement = ladder.CreateAchievement();
        achievement.steps[0].progress = start;

        achievement.AddProgress(ladder, add);

        Assert.Equal(step, achievement.currentStep);
        Assert.Equal(first, achievement.steps[0].progress);
        if (second >= 0)
        {
            Assert.Equal(second, achievement.steps[1].progress);
        }
        else
        {
            Assert.Single(achievement.steps);
        }
    }

    [Fact]
    public void AnAchievementPastItsLastStepIsRewardedAtFullProgress()
    {
        // currentStep 2 equals the number of steps, so no step is current: progress reads as the
        // last target and no reward is left.
        var done = new AchievementData { id = "ladder", currentStep = 2, steps = [new() { rewardClaimed = true, progress = 10 }, new() { rewardClaimed = true, progress = 30 }] };
        // Start and target are equal, so the step has no width; the normalized progress must be 0
        // instead of the result of dividing by zero.
        var flat = new AchievementConfig { id = "flat", steps = [new() { startAmount = 5, targetAmount = 5 }] };

        Assert.Equal(ProgressItemStatus.Rewarded, done.GetStatus(_ladder));
        Assert.Equal((30, 30), done.GetProgress(_ladder));
        Assert.Equal(1f, done.GetProgressNormalized(_ladder));
        Assert.Equal(0, done.GetReward(_ladder));
        Assert.Equal(0f, flat.CreateAchievement().GetProgressNormalized(flat));
        Assert.Equal(ProgressItemStatus.Completed, flat.CreateAchievement().GetStatus(flat));
    }
}
