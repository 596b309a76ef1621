namespace Plinth.Core;

public class RewardLink : LinkToScriptable<IReward>
{
    /// <summary>Loads the reward and grants it; a reward that does not load rejects with the load failure.</summary>
    public IPromise AddReward()
    {
        var result = Promise.Create();
        Load().Then(reward => reward.AddReward().Channel(result), e => result.Reject(e));
        return result;
    }
}
