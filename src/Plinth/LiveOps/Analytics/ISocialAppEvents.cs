namespace Plinth.Facebook;

/// <summary>
/// What the social sink needs of the social platform's SDK: whether it is initialised, initialising it, app events
/// and purchase events. The parameter map is read during the call only; the sink reuses it afterwards.
/// </summary>
public interface ISocialAppEvents
{
    bool IsInitialized { get; }

    /// <summary>Starts initialising; <paramref name="onInitialized"/> runs on the main thread once it is.</summary>
    void Init(Action onInitialized);

    void LogAppEvent(string eventName, float valueToSum, IReadOnlyDictionary<string, object?> parameters);

    void LogPurchase(float amount, string currency, IReadOnlyDictionary<string, object?> parameters);
}
