namespace Plinth.Core;

/// <summary>The offer scheduler as the screens and the listeners see it.</summary>
public interface IOfferTriggerController
{
    /// <summary>A rule fired, with the expiry of the firing (-1: never expires).</summary>
    event Action<(OfferTriggerLink Trigger, long ExpireTimestamp)> OnOfferTriggered;

    /// <summary>An offer ended, by expiry or by purchase.</summary>
    event Action<OfferTriggerLink> OnOfferExpired;

    int GetActiveOffersAmount();

    IEnumerable<(ShopItemLink Offer, long ExpireTimestamp)> GetActiveOffers();

    /// <summary>True with the expiry (-1: never) while the rule is active; false with -1 otherwise.</summary>
    bool TryGetOfferState(OfferTriggerLink offerTriggerLink, out long expireTimestamp);
}
