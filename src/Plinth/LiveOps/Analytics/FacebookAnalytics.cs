using Engine;
using Plinth.Core;

namespace Plinth.Facebook;

/// <summary>
/// The social sink: the game's events, purchases and rewarded-ad milestones as the social platform's app events.
/// Until the platform's SDK reports itself initialised every call is dropped, also after this module counted as
/// started (start-up waits at most a second for the SDK, so a slow platform never holds the game back).
/// </summary>
[RegisteredModule]
public class FacebookAnalytics : BehaviourModule, IAnalyticsManager
{
    private const float InitWaitSeconds = 1f;

    // Reused by every game event; the SDK reads it during the call only.
    private readonly Dictionary<string, object?> _paramsBuffer = new(10);

    /// <summary>The social platform's SDK for every instance; none (no platform on this machine) drops every call.</summary>
    public static ISocialAppEvents? Sdk { get; set; }

    public void LogEvent(string eventName, params (string Key, object? Value)[] args)
    {
        if (Ready() is not { } sdk)
        {
            return;
        }

        _paramsBuffer.Clear();
        foreach (var (key, value) in args)
        {
            _paramsBuffer.TryAdd(key, value);
        }

        sdk.LogAppEvent(eventName, 1f, _paramsBuffer);
    }

    public void LogPurchase(string productId, string currencyCode, decimal price, string transactionId) =>
        Ready()?.LogPurchase((float)price, currencyCode, new Dictionary<string, object?> { ["transactionID"] = transactionId, ["productId"] = productId });

    public void LogFirstPurchase(string productId) => Send("first_IAP", "product", productId);

    public void LogRewardedVideoStarted(string placementId) => Send("rewarded_ad_started", "fb_content_id", placementId);

    public void LogFirstAdWatched(string placementId) => Send("First_Rewarded_Ad", "fb_content_id", placementId);

    public void LogRewardedVideoSuccess(string placementId) => Send("fb_mobile_content_view", "fb_content_id", placementId);

    public void LogRewardedVideoAttemptToShow(string placementId) => Send("rewarded_ad_attempt_to_show", "fb_content_id", placementId);

    public void LogRewardedVideoError(string placementId, string errorType, string error)
    {
    }

    public void LogLevelUp(int level) => Send("leveled_up", "fb_level", level);

    protected override IPromise GetInitPromise()
    {
        var sdk = Sdk;
        if (sdk == null)
        {
            EngineLog.LogWarning("The social sink has no social platform: its events are dropped.");
            return Promise.Resolved();
        }

        if (sdk.IsInitialized)
        {
            return Promise.Resolved();
        }

        var initialized = Promise.Create();
        var reported = false;
        sdk.Init(() =>
        {
            // A platform that reports twice must not settle the promise twice.
            if (!reported)
            {
                reported = true;
                initialized.Resolve();
            }
        });
        // Without a timer there is no second to wait: the calls are dropped until the platform reports in.
        return App.Timer is { } timer ? Promise.Race([initialized, timer.WaitForUnscaled(InitWaitSeconds)]) : Promise.Resolved();
    }

    private static ISocialAppEvents? Ready() => Sdk is { IsInitialized: true } sdk ? sdk : null;

    private static void Send(string eventName, string key, object? value) =>
        Ready()?.LogAppEvent(eventName, 1f, new Dictionary<string, object?> { [key] = value });
}
