/*
 * Carries the gift cycle and the index of the next gift into the window; a default value has a
 * null config, which the window shows as an empty cycle.
 */
namespace Plinth.DailyReward;

public struct DailyRewardWindowArgs
{
    public DailyRewardsManagerConfig config;

    public int currentRewardId;

    public DailyRewardWindowArgs(DailyRewardsManagerConfig config, int currentRewardId)
    {
        this.config = config;
        this.currentRewardId = currentRewardId;
    }
}
