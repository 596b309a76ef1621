using Engine;
using Plinth.Core;

namespace Plinth.AnalyticsHub;

/// <summary>
/// The analytics module: forwards every call to its sinks (the analytics modules on its child objects, in order),
/// turns the ads module's rewarded-ad events into analytics calls, writes an "ANALYTICS " line per call (game events
/// excepted), and reports the first watched rewarded ad and the first purchase once per installation. It starts its
/// sinks itself, so a lookup of the analytics interface reaches the hub, never a sink.
/// </summary>
[RegisteredModule]
public class AnalyticsHub : CompositeModule, IAnalyticsManager
{
    public const string WATCHED_AD = "WatchedAd";
    public const string MADE_PURCHASE = "MadePurchase";

    // A sink that fails on some call fails the same way on every such call: the log says so once.
    private readonly HashSet<(IAnalyticsManager Sink, string Call)> _reportedFailures = new();

    /// <summary>The sinks, in the order they are called.</summary>
    public IEnumerable<IAnalyticsManager> Sinks => GetSubmodules<IAnalyticsManager>();

    public void LogEvent(string eventName, params (string Key, object? Value)[] args) =>
        Forward(eventName, sink => sink.LogEvent(eventName, args));

    public void LogPurchase(string productId, string currencyCode, decimal price, string transactionId)
    {
        EngineLog.Log("ANALYTICS PURCHASE EVENT: " + productId);
        if (FirstTime(MADE_PURCHASE))
        {
            LogFirstPurchase(productId);
            Mark(MADE_PURCHASE);
        }

        Forward(nameof(LogPurchase), sink => sink.LogPurchase(productId, currencyCode, price, transactionId));
    }

    public void LogFirstPurchase(string productId)
    {
        EngineLog.Log("ANALYTICS FIRST PURCHASE EVENT: " + productId);
        Forward(nameof(LogFirstPurchase), sink => sink.LogFirstPurchase(productId));
    }

    public void LogRewardedVideoStarted(string placementId)
    {
        EngineLog.Log("ANALYTICS REWARDED STARTED: " + placementId);
        Forward(nameof(LogRewardedVideoStarted), sink => sink.LogRewardedVideoStarted(placementId));
    }

    public void LogFirstAdWatched(string placementId)
    {
        EngineLog.Log("ANALYTICS FIRST REWARDED SUCCESS: " + placementId);
        Forward(nameof(LogFirstAdWatched), sink => sink.LogFirstAdWatched(placementId));
    }

    public void LogRewardedVideoSuccess(string placementId)
    {
        EngineLog.Log("ANALYTICS REWARDED SUCCESS: " + placementId);
        if (FirstTime(WATCHED_AD))
        {
            LogFirstAdWatched(placementId);
            Mark(WATCHED_AD);
        }

        Forward(nameof(LogRewardedVideoSuccess), sink => sink.LogRewardedVideoSuccess(placementId));
    }

    public void LogRewardedVideoAttemptToShow(string placementId)
    {
        EngineLog.Log("ANALYTICS REWARDED ATTEMPT: " + placementId);
        Forward(nameof(LogRewardedVideoAttemptToShow), sink => sink.LogRewardedVideoAttemptToShow(placementId));
    }

    public void LogRewardedVideoError(string placementId, string errorType, string error)
    {
        EngineLog.Log("ANALYTICS REWARDED ERROR: " + placementId);
        Forward(nameof(LogRewardedVideoError), sink => sink.LogRewardedVideoError(placementId, errorType, error));
    }

    public void LogLevelUp(int level)
    {
        EngineLog.Log($"ANALYTICS LEVEL UP: {level}");
        Forward(nameof(LogLevelUp), sink => sink.LogLevelUp(level));
    }

    protected override void OnInit()
    {
        // Only an ads module that is ready now is heard; one that arrives later is not.
        var ads = App.GetModule<IAdsManager>();
        if (ads == null)
        {
            return;
        }

        ads.OnRewardedShowStarted += LogRewardedVideoStarted;
        ads.OnRewardedSuccessfully += LogRewardedVideoSuccess;
        ads.OnRewardedAttemptToShow += LogRewardedVideoAttemptToShow;
        ads.OnRewardedError += OnRewardedError;
    }

    private static bool FirstTime(string marker) => !Preferences.HasKey(marker);

    private static void Mark(string marker)
    {
        Preferences.SetInt(marker, 1);
        Preferences.Save();
    }

    private void OnRewardedError(RewardedAdErrorArgs args) => LogRewardedVideoError(args.placementId, args.errorType, args.errorMessage);

    /// <summary>
    /// Calls each sink on its own: one that throws neither keeps the later sinks from the call nor reaches the
    /// caller, who is the ads module, the shop or the game, none of which can do anything about analytics.
    /// </summary>
    private void Forward(string call, Action<IAnalyticsManager> send)
    {
        foreach (var sink in Sinks)
        {
            try
            {
                send(sink);
            }
            catch (Exception e)
            {
                if (_reportedFailures.Add((sink, call)))
                {
                    EngineLog.LogError($"ANALYTICS {sink.GetType().Name} failed on {call}: {e}");
                }
            }
        }
    }
}
