namespace Sdk.Store;

/// <summary>How a product of the store is owned once bought.</summary>
public enum ProductKind
{
    /// <summary>Bought again and again; nothing is kept.</summary>
    Consumable = 0,

    /// <summary>Bought once and owned for good.</summary>
    NonConsumable = 1,

    /// <summary>Owned until its period runs out.</summary>
    Subscription = 2,
}
