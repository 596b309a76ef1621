namespace Sdk.Store;

/// <summary>One product the store sells: its id, its kind, the price text the store shows and, for a subscription, its period.</summary>
public sealed record StoreProduct(string Id, ProductKind Kind, string PriceText, TimeSpan Period = default);
