using Plinth.Core;

namespace Plinth.ShopManager;

/// <summary>The shop's config: the offer rules in the order the scheduler takes them, and what the store sells.</summary>
public class ShopConfig : ModuleConfig
{
    public List<OfferTriggerLink> offerTriggers = new();

    /// <summary>The products of the local store, started with the shop.</summary>
    public List<StoreProductEntry> storeProducts = new();
}
