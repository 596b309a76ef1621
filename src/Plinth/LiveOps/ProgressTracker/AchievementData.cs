/*
 * Holds how far a player has come on an achievement and reads it against the AchievementConfig
 * passed to each call. The data stores only progress, claims and the current step; targets, start
 * amounts and rewards come from the config, so both must describe the same ladder. AddProgress is
 * the method here that changes state, and it adds a Step entry when a new step is reached. The
 * read methods treat a current step outside either array as a finished ladder.
 */
namespace Plinth.Core;

/// <summary>A player's progress on one achievement ladder. The field order is the checksum's and the service's.</summary>
public class AchievementData : IProgressData
{
    public Step[] steps = [];
    public int currentStep;
    public string id = string.Empty;

    /// <summary>
    /// Has no range check: currentStep must be a valid index into steps, otherwise this throws.
    /// </summary>
    public Step GetCurrentStep() => steps[currentStep];

    public string GetId() => id;

    public (int Current, int Target) GetProgress(ProgressItemConfig config)
    {
        var ladder = Ladder(config);
        if (InRange(ladder))
        {
            return (steps[currentStep].progress, ladder.steps[currentStep].targetAmount);
        }

        // Past the end the last target is returned twice, so a finished ladder reads as full, such
        // as 50 of 50; a ladder without steps gives 0 of 0.
        var last = ladder.steps.Length > 0 ? ladder.steps[^1].targetAmount : 0;
        return (last, last);
    }

    public float GetProgressNormalized(ProgressItemConfig config)
    {
        var ladder = Ladder(config);
        if (!InRange(ladder))
        {
            return 1f;
        }

        var step = ladder.steps[currentStep];
        // Equal start and target would make the division below divide by zero.
        if (step.startAmount == step.targetAmount)
        {
            return 0f;
        }

        // Measured from the step's start, not from 0: with start 10, target 30 and progress 15
        // this is 5 / 20 = 0.25. The cast avoids integer division, and the clamp holds progress
        // outside the step within 0 to 1.
        return Math.Clamp((steps[currentStep].progress - step.startAmount) / (float)(step.targetAmount - step.startAmount), 0f, 1f);
    }

    public int GetReward(ProgressItemConfig config)
    {
        var ladder = Ladder(config);
        return InRange(ladder) ? ladder.steps[currentStep].reward : 0;
    }

    public ProgressItemStatus GetStatus(ProgressItemConfig config)
    {
        var ladder = Ladder(config);
        // The range checks come first because the claim flag can only be read from an existing
        // entry.
        if (currentStep >= ladder.steps.Length || currentStep >= steps.Length || steps[currentStep].rewardClaimed)
        {
            return ProgressItemStatus.Rewarded;
        }

        return steps[currentStep].progress >= ladder.steps[currentStep].targetAmount ? ProgressItemStatus.Completed : ProgressItemStatus.Active;
    }

    /// <summary>
    /// Adds progress to the current step; with overshoot allowed, what passes a step's target carries into the next
    /// one, and the last step keeps its target and drops the rest.
    /// </summary>
    public void AddProgress(AchievementConfig ladder, int amount)
    {
        ArgumentNullException.ThrowIfNull(ladder);
        if (currentStep >= ladder.steps.Length || currentStep >= steps.Length)
        {
            return;
        }

        // With overshoot and targets 10 and 20, adding 8 to a progress of 7 gives 15: the first
        // step is set to 10, 5 carries over, and the second step, starting from 0, ends at 5.
        var carry = amount;
        while (true)
        {
            var target = ladder.steps[currentStep].targetAmount;
            var step = steps[currentStep];
            step.progress += carry;
            if (step.progress < target)
            {
                return;
            }

            carry = step.progress - target;
            step.progress = target;
            // Exactly reaching the target leaves nothing to carry, so the completed step stays
            // current; with overshoot, the next amount added moves on from it.
            if (carry < 1 || !ladder.allowOvershoot || currentStep >= ladder.steps.Length - 1)
            {
                return;
            }

            currentStep++;
            // An entry is created only when the step is first reached, and the carry is then added
            // on top of its start amount.
            if (currentStep == steps.Length)
            {
                steps = [.. steps, new Step { progress = ladder.steps[currentStep].startAmount }];
            }
        }
    }

    private static AchievementConfig Ladder(ProgressItemConfig config) =>
        config as AchievementConfig ?? throw new ArgumentException("An achievement is read against an achievement definition.", nameof(config));

    private bool InRange(AchievementConfig ladder) => currentStep < steps.Length && currentStep < ladder.steps.Length;

    /// <summary>One reached step: whether its reward was claimed, and its progress counted from 0.</summary>
    public class Step
    {
        public bool rewardClaimed;
        public int progress;
    }
}
