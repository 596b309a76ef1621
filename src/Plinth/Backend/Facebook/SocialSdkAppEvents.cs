using Plinth.Core;
using Sdk.Social;

namespace Plinth.Facebook;

/// <summary>The social sink's view of the social platform: the process's <see cref="SocialSdk"/>, looked up at each call.</summary>
public sealed class SocialSdkAppEvents : ISocialAppEvents
{
    public bool IsInitialized => SocialSdk.Current.IsInitialized;

    public void Init(Action onInitialized) => SocialSdk.Current.Init(() => Dispatcher.RunOnMainThread(onInitialized));

    public void LogAppEvent(string eventName, float valueToSum, IReadOnlyDictionary<string, object?> parameters) =>
        SocialSdk.Current.LogAppEvent(eventName, valueToSum, parameters);

    public void LogPurchase(float amount, string currency, IReadOnlyDictionary<string, object?> parameters) =>
        SocialSdk.Current.LogPurchase(amount, currency, parameters);
}
