using Engine;
using Sdk.Ads;

namespace Sdk.Store;

/// <summary>How the local store behaves: where it calls back, how long its answers take and which clock its subscriptions follow.</summary>
public sealed class StoreOptions
{
    /// <summary>Where the store's work runs and its callbacks are raised; a worker thread of its own when none.</summary>
    public IAdScheduler? Scheduler { get; init; }

    public double StartSeconds { get; init; } = 0.2d;

    public double PurchaseSeconds { get; init; } = 0.5d;

    /// <summary>The clock subscriptions run out by; the current host's device clock when none.</summary>
    public IDeviceClock? Clock { get; init; }

    /// <summary>
    /// Where the store keeps what the player owns (one-time products, subscription ends) between runs, as a store
    /// account would; none keeps it in memory only.
    /// </summary>
    public string? RecordFile { get; init; }
}
