using Engine;

namespace Plinth.Core;

/// <summary>
/// One offer rule: which item is put forward, when it may appear (its appear handler, or a delay from the first
/// session), what may veto it, how long it stays, and what follows an expiry or a purchase.
/// </summary>
[PrewarmAsset]
public class OfferTrigger : DataAsset
{
    public ShopItemLink offer = new();

    /// <summary>For a rule without appear handler: the delay from the creation of the offers record to the first attempt.</summary>
    public UnixDuration minTimeSinceFirstSession;

    public OfferAppearHandlerLink appearHandler = new();

    public OfferConditionHandlerLink[] conditions = [];

    public bool limited;

    public UnixDuration duration;

    public bool repeat;

    public UnixDuration repeatAfterTime;

    public bool retireAfterPurchase;

    /// <summary>Read by the screens: open the offer's window when the rule fires.</summary>
    public bool showOfferWindowOnTrigger;

    /// <summary>The appear handler (when set), then every condition in order.</summary>
    public IEnumerable<OfferTriggerListener> GetListeners()
    {
        if (appearHandler is { HasValue: true } && appearHandler.Value is { } handler)
        {
            yield return handler;
        }

        foreach (var condition in Conditions())
        {
            yield return condition;
        }
    }

    internal IEnumerable<OfferConditionHandler> Conditions()
    {
        foreach (var link in conditions ?? [])
        {
            if (link is { HasValue: true } && link.Value is { } condition)
            {
                yield return condition;
            }
        }
    }
}
