namespace Plinth.Core.Boosters;

/// <summary>Grants its rewards in order and does not wait for them (a reward that does not load is not reported).</summary>
public class InstantRewardBoosterHandler : InstantBoosterHandler
{
    public RewardLink[] rewards = [];

    public override void HandleActivation()
    {
        foreach (var reward in rewards ?? [])
        {
            reward.AddReward();
        }
    }
}
