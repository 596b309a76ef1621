using Sdk.Store;

namespace Plinth.Core;

/// <summary>One product the local store sells, as content names it.</summary>
[Serializable]
public class StoreProductEntry
{
    public string productId = string.Empty;

    public ProductKind kind;

    /// <summary>The price text the store shows, in the store's own currency form.</summary>
    public string priceText = string.Empty;

    /// <summary>For a subscription: the length of one period in days.</summary>
    public int periodDays = 7;

    public StoreProduct ToProduct() => new(productId, kind, priceText, kind == ProductKind.Subscription ? TimeSpan.FromDays(periodDays) : TimeSpan.Zero);
}
