namespace Plinth.Core.SharedData.Funds;

/// <summary>A real-money subscription: owned while its period runs.</summary>
public class SubscriptionPrice : IAPPrice
{
    /// <summary>Whether the purchase service reports the subscription running; false without the service.</summary>
    public bool IsSubscribed() => Service?.IsSubscribed(productId) ?? false;
}
