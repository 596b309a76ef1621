using Engine;

namespace Plinth.Core;

/// <summary>
/// A price asset plus the amount asked, stored side by side wherever something costs. Only <see cref="Pay"/> loads
/// the asset; the other members read the preloaded value and answer as unaffordable or empty without it.
/// </summary>
public class PriceLink : LinkToScriptable<IPrice>
{
    public BigNumber amount;

    public SpriteLink? Icon => Value?.Icon;

    /// <summary>The same price asset as <paramref name="source"/>, with another amount.</summary>
    public static PriceLink CreatePrice(PriceLink source, BigNumber amount)
    {
        ArgumentNullException.ThrowIfNull(source);
        var link = Create<PriceLink>(source.GetPath());
        link.amount = amount;
        return link;
    }

    public PriceLink CloneWithAmount(BigNumber amount) => CreatePrice(this, amount);

    public bool CanAfford(float discount) => Value?.CanAfford(amount, discount) ?? false;

    public string GetPriceString(float discount) => Value?.GetPriceString(amount, discount) ?? string.Empty;

    public IPromise<bool> Refund(float penalty) => Value?.Refund(amount, penalty) ?? Promise<bool>.Resolved(false);

    /// <summary>Loads the price asset, then pays through it; a price that does not load is logged and answers false.</summary>
    public IPromise<bool> Pay(float discount)
    {
        var result = Promise<bool>.Create();
        Load().Then(
            price => price.Pay(amount, discount).Channel(result),
            e =>
            {
                EngineLog.Log("Cannot load price " + GetPath() + ": " + e.Message);
                result.Resolve(false);
            });
        return result;
    }
}
