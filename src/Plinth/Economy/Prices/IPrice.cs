namespace Plinth.Core;

/// <summary>
/// One way of paying (a currency, nothing, a rewarded ad). The asset holds no amount: the amount travels with the
/// <see cref="PriceLink"/> that names it, so one asset serves every amount of the game data.
/// </summary>
[PrewarmAsset]
public interface IPrice
{
    SpriteLink Icon { get; }

    string GetPriceString(BigNumber amount, float discount);

    /// <summary>True when paid; <paramref name="discount"/> is the share not charged (0 = full price, 1 = free).</summary>
    IPromise<bool> Pay(BigNumber amount, float discount);

    /// <summary>True when given back; <paramref name="penalty"/> is the share kept back.</summary>
    IPromise<bool> Refund(BigNumber amount, float penalty);

    /// <summary>Raised when affordability may have changed.</summary>
    event Action OnAvailabilityChanged;

    bool CanAfford(BigNumber amount, float discount);
}
