using Engine;
using Plinth.Core;
using Plinth.Facebook;

namespace Plinth.Tests.LiveOps.Analytics;

/// <summary>A sink that writes every call it gets, by its object's name, operation and arguments, into one journal for all sinks.</summary>
public class RecordingSink : BehaviourModule, IAnalyticsManager
{
    public static List<string> Journal { get; } = new();

    public void LogEvent(string eventName, params (string Key, object? Value)[] args) =>
        Write(nameof(LogEvent), eventName + " " + string.Join(",", args.Select(a => a.Key + "=" + a.Value)));

    public void LogPurchase(string productId, string currencyCode, decimal price, string transactionId) => Write(nameof(LogPurchase), productId);

    public void LogFirstPurchase(string productId) => Write(nameof(LogFirstPurchase), productId);

    public void LogRewardedVideoStarted(string placementId) => Write(nameof(LogRewardedVideoStarted), placementId);

    public void LogFirstAdWatched(string placementId) => Write(nameof(LogFirstAdWatched), placementId);

    public void LogRewardedVideoSuccess(string placementId) => Write(nameof(LogRewardedVideoSuccess), placementId);

    public void LogRewardedVideoAttemptToShow(string placementId) => Write(nameof(LogRewardedVideoAttemptToShow), placementId);

    public void LogRewardedVideoError(string placementId, string errorType, string error) =>
        Write(nameof(LogRewardedVideoError), placementId + " " + errorType + " " + error);

    public void LogLevelUp(int level) => Write(nameof(LogLevelUp), level.ToString(System.Globalization.CultureInfo.InvariantCulture));

    protected virtual void Write(string operation, string text) => Journal.Add(Owner.Name + ": " + operation + " " + text);
}

/// <summary>A sink that throws on every call, after noting it.</summary>
public sealed class ThrowingSink : RecordingSink
{
    protected override void Write(string operation, string text)
    {
        base.Write(operation, text);
        throw new InvalidOperationException("sink down");
    }
}

/// <summary>The social platform as the test scripts it: initialised or not, and whether it reports when asked.</summary>
public sealed class FakeSocial : ISocialAppEvents
{
    private Action? _onInitialized;

    public bool IsInitialized { get; set; }

    /// <summary>Reports at once when asked to initialise; else the test calls <see cref="Report"/>.</summary>
    public bool ReportsAtOnce { get; set; } = true;

    /// <summary>Each app event: name, value to sum and a copy of its parameters in order.</summary>
    public List<(string Name, float Value, KeyValuePair<string, object?>[] Parameters)> Events { get; } = new();

    public List<(float Amount, string Currency, KeyValuePair<string, object?>[] Parameters)> Purchases { get; } = new();

    public void Init(Action onInitialized)
    {
        _onInitialized = onInitialized;
        if (ReportsAtOnce)
        {
            Report();
        }
    }

    public void Report()
    {
        IsInitialized = true;
        _onInitialized?.Invoke();
    }

    public void LogAppEvent(string eventName, float valueToSum, IReadOnlyDictionary<string, object?> parameters) =>
        Events.Add((eventName, valueToSum, parameters.ToArray()));

    public void LogPurchase(float amount, string currency, IReadOnlyDictionary<string, object?> parameters) =>
        Purchases.Add((amount, currency, parameters.ToArray()));
}

/// <summary>An analytics module that writes each game event as one line: name, then key=value:type per parameter in order.</summary>
public static class AnalyticsJournal
{
    public static IAnalyticsManager Into(List<string> journal)
    {
        var analytics = Fake.Of<IAnalyticsManager>(out var fake);
        fake.Answers[nameof(IAnalyticsManager.LogEvent)] = (Func<object?[], object?>)(args =>
        {
            journal.Add(Line((string)args[0]!, ((string Key, object? Value)[])args[1]!));
            return null;
        });
        return analytics;
    }

    public static string Line(string name, (string Key, object? Value)[] args) =>
        name + " " + string.Join(" ", args.Select(a => a.Key + "=" + Convert.ToString(a.Value, System.Globalization.CultureInfo.InvariantCulture) + ":" + a.Value?.GetType().Name));
}
