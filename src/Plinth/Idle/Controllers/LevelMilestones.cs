using Plinth.Core;
using Plinth.Core.SharedData.Upgrades;

namespace Plinth.Gravelmoor.Controllers;

/// <summary>The milestone a station's single level step reaches, shared by the station upgrade rules.</summary>
internal static class LevelMilestones
{
    /// <summary>The first milestone in list order at the shown level <paramref name="storedLevel"/> + 1; only that one applies.</summary>
    public static bool Reached(UpgradeSettings settings, long storedLevel, out RewardLink? reward)
    {
        var shown = storedLevel + 1;
        foreach (var boost in settings.boostLevels ?? [])
        {
            if (boost.level == shown)
            {
                reward = boost.reward;
                return true;
            }
        }

        reward = null;
        return false;
    }

    /// <summary>Granted without waiting for it; a milestone without a reward grants nothing.</summary>
    public static void Grant(RewardLink? reward)
    {
        if (reward is { HasValue: true })
        {
            reward.AddReward();
        }
    }
}
