namespace Plinth.Core;

/// <summary>Lets its offers appear whenever an offer ends (by expiry or purchase): any offer, or the one it names.</summary>
public class OtherOfferCycledAppearHandler : OfferAppearHandler
{
    public OfferTriggerLink specificItem = new();

    public override void OnInit(IShopManager shop)
    {
        ArgumentNullException.ThrowIfNull(shop);
        shop.OfferTriggers.OnOfferExpired += trigger =>
        {
            if (specificItem == null || !specificItem.HasValue || specificItem == trigger)
            {
                shouldBeOffered.SetValue(true);
            }
        };
    }
}
