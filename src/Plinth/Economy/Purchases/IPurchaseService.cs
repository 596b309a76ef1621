namespace Plinth.Core;

/// <summary>
/// Real-money purchases as the shop sees them, whatever store is behind: whether purchases can be made now, the
/// start and its retry, price texts, purchases and subscriptions. Everything answers on the main thread.
/// </summary>
public interface IPurchaseService
{
    /// <summary>True while real-money purchases can be made.</summary>
    IStatefulEvent<bool> PurchasesAvailable { get; }

    /// <summary>Resolved once the latest start has finished, successfully or not; never rejected.</summary>
    IPromise StartPromise { get; }

    /// <summary>Starts again when purchases are not available and no start is running; otherwise does nothing.</summary>
    void Retry();

    /// <summary>The store's price text of the product; none while unavailable or for a product the store does not sell.</summary>
    string? GetPriceText(string productId);

    /// <summary>True when the store completed the purchase; false when it failed, was cancelled or purchases are unavailable.</summary>
    IPromise<bool> Purchase(string productId);

    /// <summary>Whether the subscription runs now.</summary>
    bool IsSubscribed(string productId);

    /// <summary>Whether the product can be bought now: the store sells it and, for a one-time product, it is not owned yet.</summary>
    bool CanPurchase(string productId);
}
