namespace Sdk.Ads;

/// <summary>How the network behaves; every time is real time in seconds.</summary>
public sealed class AdNetworkOptions
{
    /// <summary>Where work and callbacks run; none: a worker thread of the network's own.</summary>
    public IAdScheduler? Scheduler { get; init; }

    /// <summary>From a load request to its callback.</summary>
    public double LoadSeconds { get; init; } = 0.5d;

    /// <summary>The countdown of a rewarded ad; the reward comes at its end.</summary>
    public double RewardedSeconds { get; init; } = 5d;

    public double InterstitialSeconds { get; init; } = 3d;
}
