using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Sdk.GameBackend;

namespace Backend;

/// <summary>
/// The node's rate limits, each a token bucket per caller: every call per network address (met before the ticket is
/// looked up, so a flood of made-up tickets is stopped there too), every call per player (met once the ticket named
/// them), and the accounts one address creates; and the turns of the calls with large bodies, a few at a time. A call
/// over a limit is answered 429 with the wait in <c>Retry-After</c>; the client sends nothing more until then.
/// </summary>
internal sealed class CallRates : IDisposable
{
    /// <summary>The finest step a bucket refills in: the partitioned limiters top their buckets up ten times a second.</summary>
    private static readonly TimeSpan _finestStep = TimeSpan.FromMilliseconds(100);

    private readonly PartitionedRateLimiter<string> _accounts;

    public CallRates(BackendLimits limits)
    {
        ArgumentNullException.ThrowIfNull(limits);
        Addresses = Options(PartitionedRateLimiter.Create<HttpContext, string>(http =>
            Partition("address:" + Address(http), limits.AddressBurst, limits.AddressCallsPerMinute, TimeSpan.FromMinutes(1))));
        var perPlayer = PartitionedRateLimiter.Create<HttpContext, string>(http =>
            http.User.FindFirst(Caller.PlayerClaim)?.Value is { } player
                ? Partition("player:" + player, limits.PlayerBurst, limits.PlayerCallsPerMinute, TimeSpan.FromMinutes(1))
                : RateLimitPartition.GetNoLimiter(string.Empty));

        // One turn queue for every call whose route takes a large body; its lease is held until the call has ended.
        Players = Options(PartitionedRateLimiter.CreateChained(perPlayer, new LargeCallTurns(limits)));
        _accounts = PartitionedRateLimiter.Create<string, string>(address =>
            Partition(address, limits.AccountBurst, limits.AccountsPerAddressPerHour, TimeSpan.FromHours(1)));
    }

    /// <summary>The middleware's options for the limit per address.</summary>
    public RateLimiterOptions Addresses { get; }

    /// <summary>The middleware's options for the limit per player.</summary>
    public RateLimiterOptions Players { get; }

    /// <summary>Takes one account creation of the caller's address; a refusal says how long to wait.</summary>
    public void TakeAccountCreation(HttpContext http)
    {
        using var lease = _accounts.AttemptAcquire(Address(http));
        if (!lease.IsAcquired)
        {
            throw new BackendRefusal(BackendErrorCode.TooManyRequests, "Too many accounts were created from this address; try again later", Wait(lease));
        }
    }

    public void Dispose()
    {
        Addresses.GlobalLimiter?.Dispose();
        Players.GlobalLimiter?.Dispose();
        _accounts.Dispose();
    }

    private static string Address(HttpContext http) => http.Connection.RemoteIpAddress?.ToString() ?? string.Empty;

    /// <summary>A bucket of <paramref name="burst"/> calls that gets <paramref name="rate"/> back per <paramref name="per"/>; none when the rate is 0.</summary>
    private static RateLimitPartition<string> Partition(string key, int burst, int rate, TimeSpan per)
    {
        if (rate <= 0)
        {
            return RateLimitPartition.GetNoLimiter(key);
        }

        var step = per / rate;
        var tokens = 1;
        if (step < _finestStep)
        {
            tokens = (int)Math.Ceiling(rate * (_finestStep / per));
            step = _finestStep;
        }

        return RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = Math.Max(1, burst),
            TokensPerPeriod = tokens,
            ReplenishmentPeriod = step,
            QueueLimit = 0,
            AutoReplenishment = true,
        });
    }

    /// <summary>When the bucket has a call again, as the limiter tells; a second when it does not.</summary>
    private static TimeSpan Wait(RateLimitLease lease) => lease.TryGetMetadata(MetadataName.RetryAfter, out var wait) ? wait : TimeSpan.FromSeconds(1);

    private static RateLimiterOptions Options(PartitionedRateLimiter<HttpContext> limiter)
    {
        var options = new RateLimiterOptions { GlobalLimiter = limiter, RejectionStatusCode = StatusCodes.Status429TooManyRequests };
        options.OnRejected = (context, _) => new ValueTask(BackendProblems.WriteAsync(
            context.HttpContext, new BackendRefusal(BackendErrorCode.TooManyRequests, "Too many calls; try again shortly", Wait(context.Lease))));
        return options;
    }
}
