using Engine;
using Plinth.Core;

namespace Plinth.DailyReward;

/// <summary>One day's gift: everything granted that day; the first entry gives the icon and amount shown.</summary>
public class DailyRewardConfig : DataAsset
{
    public List<RewardLink> rewardItems = new();
}
