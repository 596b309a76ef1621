using Engine;

namespace Plinth.Core;

/// <summary>Granting a list of rewards whole: every asset loaded first, then each granted, settled once all are.</summary>
public static class RewardGrants
{
    /// <summary>The loaded rewards in list order; rejected at the first link that does not load (or is empty).</summary>
    public static IPromise<List<IReward>> LoadAll(IReadOnlyList<RewardLink?> links)
    {
        ArgumentNullException.ThrowIfNull(links);
        var result = Promise<List<IReward>>.Create();
        var rewards = new IReward?[links.Count];
        var left = links.Count;
        if (left == 0)
        {
            result.Resolve([]);
            return result;
        }

        for (var i = 0; i < links.Count; i++)
        {
            var slot = i;
            var load = links[i] is { HasValue: true } link
                ? link.Load()
                : Promise<IReward>.Rejected(new InvalidOperationException("A reward entry links to nothing."));
            load.Then(
                reward =>
                {
                    rewards[slot] = reward;
                    if (--left == 0)
                    {
                        result.Resolve(rewards.Select(r => r!).ToList());
                    }
                },
                e =>
                {
                    if (result.CurrentState == PromiseState.Pending)
                    {
                        result.Reject(e);
                    }
                });
        }

        return result;
    }

    /// <summary>
    /// Grants every reward in order and resolves once each grant has settled, whatever its outcome; a failed grant is
    /// logged with <paramref name="owner"/>.
    /// </summary>
    public static IPromise GrantAll(IEnumerable<IReward> rewards, string owner)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        var grants = new List<IPromise>();
        foreach (var reward in rewards)
        {
            IPromise grant;
            try
            {
                grant = reward.AddReward();
            }
            catch (Exception e)
            {
                grant = Promise.Rejected(e);
            }

            grant.Catch(e => EngineLog.LogError(owner + ": a reward could not be granted: " + e.Message));
            grants.Add(grant);
        }

        var result = Promise.Create();
        var left = grants.Count;
        if (left == 0)
        {
            result.Resolve();
            return result;
        }

        foreach (var grant in grants)
        {
            grant.Always(() =>
            {
                if (--left == 0)
                {
                    result.Resolve();
                }
            });
        }

        return result;
    }
}
