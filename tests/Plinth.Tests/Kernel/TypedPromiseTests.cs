/*
 * Covers the value side of Promise<T>: the result passed to Done and Always, the default that
 * Always gets after a rejection, and the separate instance made by each call to Resolved.
 * CheckAlways runs one sequence of settling and attaching for several value types and compares the
 * values in the order they arrived.
 */
using Plinth.Core;

namespace Plinth.Tests.Kernel;

/// <summary>What the typed promise adds: results, defaults on rejection, no shared instance.</summary>
public sealed class TypedPromiseTests
{
    public enum ResultCode
    {
        Success = 0,
        Failed = 1,
    }

    [Fact]
    public void AlwaysGetsTheResultOrTheTypesDefault()
    {
        // The values passed here all differ from the default of their type, so a default cannot be
        // mistaken for the result.
        CheckAlways(5);
        CheckAlways(true);
        CheckAlways(new DateTime(2024, 3, 1, 0, 0, 0, DateTimeKind.Utc));
        CheckAlways(ResultCode.Failed);
        CheckAlways(5L);
        CheckAlways("loaded");
        CheckAlways((Amount: 3, Source: "funds"));
    }

    [Fact]
    public void EveryResolvedCallMakesItsOwnPromise()
    {
        var first = Promise<int>.Resolved(5);
        var second = Promise<int>.Resolved(5);

        Assert.NotSame(first, second);
        Assert.NotEqual(first.Id, second.Id);
        var values = new List<int>();
        first.Done(values.Add);
        second.Done(values.Add);
        Assert.Equal(new[] { 5, 5 }, values);
    }

    [Fact]
    public void ARejectionWithoutAReasonReachesTheCallbacksEmpty()
    {
        var promise = Promise<int>.Create();
        var called = false;
        // Starts as a real exception, so that null afterwards proves the callback received null.
        Exception? seen = new InvalidOperationException("placeholder");
        promise.Catch(e =>
        {
            called = true;
            seen = e;
        });

        promise.Reject(null!);

        Assert.True(called);
        Assert.Null(seen);
        Assert.Equal(PromiseState.Rejected, promise.CurrentState);
    }

    /// <summary>
    /// Two rejections come first, one with Always attached before and one after, then a success.
    /// For 5 the list must read 0, 0, 5.
    /// </summary>
    private static void CheckAlways<T>(T value)
    {
        var seen = new List<T>();
        var laterRejected = Promise<T>.Create();
        laterRejected.Always(seen.Add);
        laterRejected.Reject(new InvalidOperationException());
        var alreadyRejected = Promise<T>.Create();
        alreadyRejected.Reject(new InvalidOperationException());
        alreadyRejected.Always(seen.Add);
        var laterResolved = Promise<T>.Create();
        laterResolved.Always(seen.Add);
        laterResolved.Resolve(value);

        Assert.Equal(new[] { default!, default!, value }, seen);
    }
}
