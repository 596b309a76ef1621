/*
 * Keeps active offers in a dictionary keyed by the trigger's path, which a test fills and empties
 * by hand. Fire and Expire change the dictionary before raising their event, so a listener that
 * queries the scheduler from its handler sees the new state. No clock is read: an offer outlives
 * its expiry time until Expire is called.
 */
using Plinth.Core;

namespace Brannock.Tests.Screens;

/// <summary>An offer scheduler whose rules the test fires and ends.</summary>
public sealed class ScreensOffers : IOfferTriggerController
{
    private readonly Dictionary<string, (OfferTriggerLink Trigger, long Expiry)> _active = new(StringComparer.Ordinal);

    public event Action<(OfferTriggerLink Trigger, long ExpireTimestamp)> OnOfferTriggered = delegate { };

    public event Action<OfferTriggerLink> OnOfferExpired = delegate { };

    /// <summary>Makes the rule active until <paramref name="expiry"/> (-1: never) and says so.</summary>
    public void Fire(OfferTriggerLink trigger, long expiry = -1)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        // Firing the same path again replaces the entry, so the count stays the same while the
        // event is raised once more.
        _active[trigger.GetPath()] = (trigger, expiry);
        OnOfferTriggered((trigger, expiry));
    }

    public void Expire(OfferTriggerLink trigger)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        _active.Remove(trigger.GetPath());
        OnOfferExpired(trigger);
    }

    public int GetActiveOffersAmount() => _active.Count;

    /// <summary>
    /// The list is a snapshot, so callers may fire or expire offers while looping over it.
    /// </summary>
    public IEnumerable<(ShopItemLink Offer, long ExpireTimestamp)> GetActiveOffers() =>
        _active.Values.Select(a => (a.Trigger.Value!.offer, a.Expiry)).ToList();

    public bool TryGetOfferState(OfferTriggerLink offerTriggerLink, out long expireTimestamp)
    {
        ArgumentNullException.ThrowIfNull(offerTriggerLink);
        var found = _active.TryGetValue(offerTriggerLink.GetPath(), out var active);
        // An expiry of -1 is returned both for an inactive offer and for an endless one; the
        // return value tells them apart.
        expireTimestamp = found ? active.Expiry : -1;
        return found;
    }
}
