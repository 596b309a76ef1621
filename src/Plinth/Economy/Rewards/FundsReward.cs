/*
 * Grants currency by loading the linked source and adding the amount to it; a failed load rejects
 * the promise with nothing added. Icon and description read the link's current value instead,
 * falling back to an empty link or key.
 */
using Engine;

namespace Plinth.Core.SharedData.Funds;

/// <summary>An amount of a currency.</summary>
public class FundsReward : DataAsset, IReward
{
    public FundsSourceLink source = new();

    public BigNumber amount;

    public SpriteLink Icon => source.Value?.Icon ?? new SpriteLink();

    public bool IsAvailable() => true;

    /// <summary>The currency's reward text with the short form of the amount as {0}.</summary>
    public string GetDescription() =>
        AppLocalization.Current.GetText(source.Value?.DescriptionKey ?? string.Empty, GetRewardAmount().Value.ToPrettyString());

    public BigNumber GetAmount() => GetRewardAmount();

    public IPromise AddReward()
    {
        var result = Promise.Create();
        source.Load().Then(
            funds =>
            {
                funds.Add(GetRewardAmount());
                result.Resolve();
            },
            e => result.Reject(e));
        return result;
    }

    /// <summary>
    /// Description, displayed amount and grant all read this, so an override changes what is shown
    /// and what is given together.
    /// </summary>
    protected virtual BigNumber GetRewardAmount() => amount;
}
