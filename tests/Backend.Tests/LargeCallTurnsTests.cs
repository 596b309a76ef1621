using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Mvc;

namespace Backend.Tests;

/// <summary>The turns of calls with large bodies, weighed by what each brings: the bytes held at once stay bounded.</summary>
public sealed class LargeCallTurnsTests
{
    private const long Small = 64 * 1024;
    private const long Largest = 1024 * 1024;

    /// <summary>Two calls of the largest size at once: 32 shares of 64 KB.</summary>
    private static readonly BackendLimits _limits = new() { LargeCallsAtOnce = 2, LargeCallsWaiting = 0, MaxCallBytes = Small, MaxDataCallBytes = Largest, MaxFunctionCallBytes = 256 * 1024 };

    [Theory]
    // Saves of a few kilobytes: a share each, so 32 hold turns where 2 full-size ones would.
    [InlineData(31, 0, Largest, 600L, true)]
    [InlineData(32, 0, Largest, 600L, false)]
    [InlineData(15, 1, Largest, Small, true)]
    [InlineData(16, 1, Largest, Small, false)]
    // Two full-size bodies take every share; a body without a declared length may be as long as its route allows.
    [InlineData(0, 2, Largest, 600L, false)]
    [InlineData(0, 1, Largest, -1L, true)]
    [InlineData(1, 1, Largest, -1L, false)]
    [InlineData(1, 1, Largest, 900 * 1024L, true)]
    // A declared length beyond the route's limit weighs no more than the limit (the body is refused at the limit).
    [InlineData(0, 1, 4 * Largest, Largest, true)]
    public void ACallGetsATurnWhileTheSharesHeldLeaveRoomForWhatItBrings(int smallHeld, int largeHeld, long largeLength, long next, bool granted)
    {
        using var turns = new LargeCallTurns(_limits);
        var leases = new List<RateLimitLease>();
        try
        {
            foreach (var length in Enumerable.Repeat(600L, smallHeld).Concat(Enumerable.Repeat(largeLength, largeHeld)))
            {
                var lease = turns.AttemptAcquire(Call(Largest, length));
                Assert.True(lease.IsAcquired);
                leases.Add(lease);
            }

            using var last = turns.AttemptAcquire(Call(Largest, next < 0 ? null : next));
            Assert.Equal(granted, last.IsAcquired);
        }
        finally
        {
            leases.ForEach(static l => l.Dispose());
        }
    }

    [Fact]
    public void CallsOfSmallBodiesAndTurnsGivenBackAreNotCounted()
    {
        using var turns = new LargeCallTurns(_limits);
        using (turns.AttemptAcquire(Call(Largest, Largest)))
        using (turns.AttemptAcquire(Call(Largest, Largest)))
        {
            Assert.True(turns.AttemptAcquire(Call(Small, null)).IsAcquired);
            Assert.False(turns.AttemptAcquire(Call(Largest, 1)).IsAcquired);
        }

        using var again = turns.AttemptAcquire(Call(Largest, Largest));
        Assert.True(again.IsAcquired);
    }

    private static DefaultHttpContext Call(long routeLimit, long? length)
    {
        var http = new DefaultHttpContext();
        http.SetEndpoint(new Endpoint(null, new EndpointMetadataCollection(new RequestSizeLimitAttribute(routeLimit)), "call"));
        http.Request.ContentLength = length;
        return http;
    }
}
