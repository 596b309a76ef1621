using Sdk.GameBackend;

namespace Brannock.Load;

/// <summary>One call of a simulated player: what, when (milliseconds into the run), how long, and how it ended.</summary>
public readonly record struct CallRecord(string Kind, double StartMs, double LatencyMs, BackendErrorCode? Error, string? Message)
{
    public double EndMs => StartMs + LatencyMs;
}
