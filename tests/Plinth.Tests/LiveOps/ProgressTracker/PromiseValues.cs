using Plinth.Core;

namespace Plinth.Tests.LiveOps.ProgressTracker;

/// <summary>The value of a promise that has already resolved.</summary>
internal static class PromiseValues
{
    public static T Value<T>(this IPromise<T> promise)
    {
        T value = default!;
        var done = false;
        promise.Done(v =>
        {
            value = v;
            done = true;
        });
        Assert.True(done, "The promise has not resolved.");
        return value;
    }
}
