using Sdk.GameBackend;

namespace Brannock.Load;

/// <summary>The calls that ended in one stretch of a load run: how many, how fast, how long they took, how many failed.</summary>
public sealed record Phase(string Name, double Seconds, int Calls, double RequestsPerSecond, double P50Ms, double P99Ms, int Errors, int Unavailable)
{
    internal static Phase Of(string name, double milliseconds, IReadOnlyList<CallRecord> calls) => new(
        name,
        milliseconds / 1000,
        calls.Count,
        milliseconds > 0 ? calls.Count / (milliseconds / 1000) : 0,
        LoadReport.Percentile(calls, 0.50),
        LoadReport.Percentile(calls, 0.99),
        calls.Count(static c => c.Error != null),
        calls.Count(static c => c.Error == BackendErrorCode.ServiceUnavailable));
}
