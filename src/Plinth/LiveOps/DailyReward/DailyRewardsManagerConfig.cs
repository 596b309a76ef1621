using Plinth.Core;

namespace Plinth.DailyReward;

public class DailyRewardsManagerConfig : ModuleConfig
{
    /// <summary>The cycle of gifts, day 1 first.</summary>
    public List<DailyRewardLink> dailyRewards = new();

    /// <summary>Seconds of real time before the window may show.</summary>
    public float displayDelay;
}
