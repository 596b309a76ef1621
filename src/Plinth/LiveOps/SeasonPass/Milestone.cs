using Plinth.Core;

namespace Plinth.SeasonPass;

/// <summary>One step of the track: the points from the previous milestone to this one, and its two reward lists.</summary>
public class Milestone
{
    /// <summary>The position in the season's list, set when the module starts.</summary>
    public int Index { get; set; }

    public int targetPoints;

    public List<RewardLink> freeRewards = new();

    public List<RewardLink> premiumRewards = new();
}
