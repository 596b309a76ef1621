using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Metadata;

namespace Backend;

/// <summary>
/// The turns of the calls whose route takes a large body (player-data writes, server functions), counted in what they
/// bring: a call takes one share per <see cref="BackendLimits.MaxCallBytes"/> of the length it declares (its route's
/// whole limit when it declares none, as a chunked body may be that long), and the shares out at once are what
/// <see cref="BackendLimits.LargeCallsAtOnce"/> calls of the largest kind would take. So a burst's memory stays
/// bounded as before, while the game's saves of a few kilobytes, a share each, do not wait behind fifteen others for
/// a turn they hardly weigh on. The kestrel server reads no more than a body's declared length.
/// </summary>
internal sealed class LargeCallTurns : PartitionedRateLimiter<HttpContext>
{
    private readonly ConcurrencyLimiter _turns;
    private readonly long _share;
    private readonly long _smallCall;

    public LargeCallTurns(BackendLimits limits)
    {
        ArgumentNullException.ThrowIfNull(limits);
        _smallCall = limits.MaxCallBytes;
        _share = Math.Max(1, limits.MaxCallBytes);
        var largest = Shares(Math.Max(limits.MaxDataCallBytes, limits.MaxFunctionCallBytes));
        _turns = new ConcurrencyLimiter(new ConcurrencyLimiterOptions
        {
            PermitLimit = Math.Max(1, limits.LargeCallsAtOnce) * largest,
            QueueLimit = Math.Max(0, limits.LargeCallsWaiting) * largest,
            QueueProcessingOrder = QueueProcessingOrder.OldestFirst,
        });
    }

    public override RateLimiterStatistics? GetStatistics(HttpContext resource) => _turns.GetStatistics();

    /// <summary>The shares the call takes: none for a route of small bodies.</summary>
    internal int SharesOf(HttpContext http)
    {
        if (http.GetEndpoint()?.Metadata.GetMetadata<IRequestSizeLimitMetadata>()?.MaxRequestBodySize is not { } limit || limit <= _smallCall)
        {
            return 0;
        }

        var declared = http.Request.ContentLength is { } length && length >= 0 ? Math.Min(length, limit) : limit;
        return Math.Max(1, Shares(declared));
    }

    protected override RateLimitLease AttemptAcquireCore(HttpContext resource, int permitCount) =>
        SharesOf(resource) is var shares and > 0 ? _turns.AttemptAcquire(shares * permitCount) : FreeLease.Instance;

    protected override ValueTask<RateLimitLease> AcquireAsyncCore(HttpContext resource, int permitCount, CancellationToken cancellationToken) =>
        SharesOf(resource) is var shares and > 0 ? _turns.AcquireAsync(shares * permitCount, cancellationToken) : ValueTask.FromResult<RateLimitLease>(FreeLease.Instance);

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _turns.Dispose();
        }

        base.Dispose(disposing);
    }

    private int Shares(long bytes) => (int)Math.Min(int.MaxValue / 4096, (bytes + _share - 1) / _share);

    /// <summary>The turn of a call that needs none.</summary>
    private sealed class FreeLease : RateLimitLease
    {
        public static readonly FreeLease Instance = new();

        public override bool IsAcquired => true;

        public override IEnumerable<string> MetadataNames => [];

        public override bool TryGetMetadata(string metadataName, out object? metadata)
        {
            metadata = null;
            return false;
        }
    }
}
