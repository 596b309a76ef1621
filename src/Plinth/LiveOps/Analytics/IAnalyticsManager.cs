namespace Plinth.Core;

/// <summary>
/// Analytics: game events with ordered parameters, real-money purchases, rewarded-ad milestones and level-ups.
/// Every call is fire-and-forget; when a key occurs twice among an event's parameters the first value counts.
/// </summary>
public interface IAnalyticsManager : IModule
{
    void LogEvent(string eventName, params (string Key, object? Value)[] args);

    /// <summary>One completed real-money purchase: store product id, the store's currency code, the price in it, the store's transaction id.</summary>
    void LogPurchase(string productId, string currencyCode, decimal price, string transactionId);

    void LogFirstPurchase(string productId);

    void LogRewardedVideoStarted(string placementId);

    void LogFirstAdWatched(string placementId);

    void LogRewardedVideoSuccess(string placementId);

    void LogRewardedVideoAttemptToShow(string placementId);

    void LogRewardedVideoError(string placementId, string errorType, string error);

    void LogLevelUp(int level);
}
