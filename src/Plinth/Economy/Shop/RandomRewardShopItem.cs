using Engine;

namespace Plinth.Core;

/// <summary>
/// An item that grants one reward rolled from its candidates. Chances are thresholds, not weights: the first
/// candidate whose chance is at most the roll wins, so candidates authored in falling order each own the band
/// between their threshold and the one before.
/// </summary>
public class RandomRewardShopItem : ShopItem
{
    public RandomReward[] possibleRewards = [];

    /// <summary>The candidate of the last roll; kept in memory only.</summary>
    [NonSerialized]
    public RewardLink lastRolledReward = new();

    /// <summary>Rolls a uniform value in [0, 1] (both ends possible) on the shared generator and keeps the winner.</summary>
    public RewardLink RollReward() => RollReward(ExtentionMethods.Generator.Value);

    /// <summary>The roll itself, for a value drawn elsewhere.</summary>
    internal RewardLink RollReward(float roll)
    {
        if (possibleRewards is not { Length: > 0 })
        {
            EngineLog.LogError("The random reward item " + Name + " has no rewards to roll.");
            return lastRolledReward;
        }

        var chosen = possibleRewards[0];
        foreach (var candidate in possibleRewards)
        {
            if (candidate.chance <= roll)
            {
                chosen = candidate;
                break;
            }
        }

        lastRolledReward = chosen.link;
        return lastRolledReward;
    }

    public RewardLink GetLastRolledReward() => lastRolledReward;

    public IEnumerable<RewardLink> GetPossibleRewards()
    {
        foreach (var candidate in possibleRewards ?? [])
        {
            yield return candidate.link;
        }
    }

    /// <summary>The rolled reward alone; before any roll nothing, with an error.</summary>
    public override IEnumerable<IReward> GetAllRewards()
    {
        if (lastRolledReward is not { HasValue: true })
        {
            EngineLog.LogError("Don't forget to Roll random reward before buying!");
            yield break;
        }

        if (lastRolledReward.Value is { } reward)
        {
            yield return reward;
        }
    }

    [Serializable]
    public struct RandomReward
    {
        /// <summary>A threshold in [0, 1].</summary>
        public float chance;

        public RewardLink link;
    }
}
