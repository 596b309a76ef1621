namespace Plinth.Core;

/// <summary>An achievement: a ladder of steps, each with its own target and reward.</summary>
public class AchievementConfig : ProgressItemConfig
{
    public StepConfig[] steps = [new StepConfig()];
    public bool allowOvershoot;

    public AchievementData CreateAchievement() => new()
    {
        id = id,
        currentStep = 0,
        steps = [new AchievementData.Step { progress = steps.Length > 0 ? steps[0].startAmount : 0 }],
    };

    /// <summary>One step: its reward, the progress it starts from and the progress that completes it.</summary>
    public class StepConfig
    {
        public int reward;
        public int startAmount;
        public int targetAmount;
    }
}
