using Engine;

namespace Plinth.Core.Boosters;

public class BoosterManagerConfig : DataAsset
{
    /// <summary>Offered for watching an ad, by the boosters-for-ads screen.</summary>
    public List<ShopItemLink> boostersForAds = new();

    /// <summary>The pool the random offer is drawn from.</summary>
    public List<ShopItemLink> randomBoostersPool = new();

    public int randomBoostersAmountToDisplay = 3;

    public UnixDuration randomBoostersDuration = new(UnixDuration.GetSeconds(0, 0, 12, 0));
}
