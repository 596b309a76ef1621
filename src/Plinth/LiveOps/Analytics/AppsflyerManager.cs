/*
 * Translates analytics calls into events of the attribution SDK. Start-up loads the settings, then
 * initialises and starts the SDK. Afterwards the game's own events pass through LogEvent, which
 * filters and converts their parameters, while purchases, ad views and level-ups go through Send
 * with fixed names and keys. Calls with no counterpart here are empty.
 */
using System.Globalization;
using Engine;
using Plinth.Core;
using Sdk.Attribution;

namespace Plinth.Appsflyer;

/// <summary>
/// The attribution sink: purchases, rewarded-ad views and level-ups as the attribution service's revenue and
/// milestone events, and, when its settings allow, the game's own events. Values go out as invariant-culture texts,
/// so the service reads the same numbers whatever the device's language.
/// </summary>
[Configurable(typeof(AppsflyerConfig))]
[RegisteredModule]
public class AppsflyerManager : BehaviourModule, IAnalyticsManager
{
    /// <summary>
    /// Defaults apply until start-up replaces them, so LogEvent can read the settings without a
    /// null check.
    /// </summary>
    private AppsflyerConfig _config = new();

    /// <summary>
    /// Looked up on every use, so a replaced current SDK is picked up by the next call.
    /// </summary>
    private static AttributionSdk Sdk => AttributionSdk.Current;

    public void LogEvent(string eventName, params (string Key, object? Value)[] args)
    {
        if (!_config.trackCustomEvents)
        {
            return;
        }

        var values = new List<KeyValuePair<string, string?>>(args.Length);
        // Keeps the first value of a repeated key: ("a", 1), ("a", 2) sends only a = 1. Comparison
        // is ordinal, so "Level" and "level" are two keys.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, value) in args)
        {
            if (seen.Add(key))
            {
                // A null value stays null instead of becoming an empty text; 1.5 becomes "1.5"
                // even where the device writes a decimal comma.
                values.Add(new(key, value == null ? null : Convert.ToString(value, CultureInfo.InvariantCulture)));
            }
        }

        Sdk.SendEvent(eventName, values);
    }

    public void LogPurchase(string productId, string currencyCode, decimal price, string transactionId)
    {
        // One text serves as both price and revenue, so 4.99 is sent as "4.99" in each. The
        // transaction id is not sent.
        var priceText = price.ToString(CultureInfo.InvariantCulture);
        Send("af_purchase", ("af_content_id", productId), ("af_price", priceText), ("af_currency", currencyCode), ("af_revenue", priceText));
    }

    /// <summary>
    /// Empty because the hub also forwards LogPurchase for the same sale, which already sends its
    /// revenue.
    /// </summary>
    public void LogFirstPurchase(string productId)
    {
    }

    public void LogRewardedVideoStarted(string placementId)
    {
    }

    public void LogFirstAdWatched(string placementId)
    {
    }

    /// <summary>
    /// Every view counts as a fixed 0.01 USD, whatever the ad earned; the placement travels in the
    /// ad type field.
    /// </summary>
    public void LogRewardedVideoSuccess(string placementId) =>
        Send("af_ad_view", ("af_adrev_ad_type", placementId), ("af_currency", "USD"), ("af_revenue", "0.01"));

    public void LogRewardedVideoAttemptToShow(string placementId)
    {
    }

    public void LogRewardedVideoError(string placementId, string errorType, string error)
    {
    }

    public void LogLevelUp(int level) => Send("af_level_achieved", ("af_level", level.ToString(CultureInfo.InvariantCulture)));

    /// <summary>An interstitial's revenue; nothing in the game reports interstitials yet.</summary>
    public void LogInterstitialWatched() => Send("interstitial_watched", ("af_currency", "USD"), ("af_revenue", "0.006"));

    protected override IPromise GetInitPromise()
    {
        var config = GetModuleConfig<AppsflyerConfig>();
        if (config == null)
        {
            EngineLog.LogWarning("The attribution sink has no config: it starts without a developer key.");
        }

        _config = config ?? new AppsflyerConfig();
        // The key must be loaded by now, and Init comes before Start. With a null listener no
        // conversion data comes back to the game.
        Sdk.Init(_config.devKey, conversionDataListener: null);
        Sdk.Start();
        EngineLog.Log("Appsflyer initialized");
        return Promise.Resolved();
    }

    private static void Send(string eventName, params (string Key, string? Value)[] values) =>
        Sdk.SendEvent(eventName, values.Select(v => new KeyValuePair<string, string?>(v.Key, v.Value)));
}
