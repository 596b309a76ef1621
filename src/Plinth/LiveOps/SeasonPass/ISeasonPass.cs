using Plinth.SeasonPass;

namespace Plinth.Core;

/// <summary>
/// The season pass: a track of milestones climbed with season points, each with free rewards and premium rewards
/// that only the season's premium pass unlocks. Without a season every query answers "nothing", and the times are -1.
/// </summary>
public interface ISeasonPass : IModule, ITimeLimit
{
    bool TryGetCurrentSeason(out SeasonLink? season);

    IStatefulEvent<bool> PremiumPassPurchased { get; }

    /// <summary>The milestone being worked toward, which is also the number of milestones reached.</summary>
    IStatefulEvent<int> CurrentMilestone { get; }

    /// <summary>(points gathered toward the current milestone, its target).</summary>
    IStatefulEvent<(int, int)> Points { get; }

    float CurrentPointsProgress { get; }

    /// <summary>
    /// Grants a milestone's free or premium rewards, then records the claim; resolves with the reward list once every
    /// grant has settled. Rejected, with nothing recorded, for a claimed or unknown milestone or rewards that do not load.
    /// </summary>
    IPromise<IEnumerable<RewardLink>> ClaimMilestoneRewards(int index, bool premium);

    void AddPoints(int amount);

    bool IsMilestoneRewardClaimed(int index, bool premium);

    bool IsMilestoneRewardAvailable(int index, bool premium);

    int MilestonesCount { get; }

    ShopItemLink? GetPremiumPassOffer();

    IEnumerable<(Milestone milestone, float progress)> GetMilestones();

    (Milestone? milestone, float progress) GetMilestone(int index);

    /// <summary>True once a milestone beyond milestone 0 is reached; claims are not looked at.</summary>
    bool IsAnyRewardAvailable();
}
