using Engine;
using Plinth.Core;

namespace Plinth.Core.Pooling;

/// <summary>Creates pool items ahead of need: at once, or spread over frames through the application's timer.</summary>
internal static class PoolWarmUp
{
    public static void Now(int capacity, Action createOne)
    {
        for (var i = 0; i < capacity; i++)
        {
            createOne();
        }
    }

    public static IPromise Spread(int capacity, Action createOne)
    {
        var timer = AppAccess.Current()?.Timer;
        if (timer == null)
        {
            var failure = new InvalidOperationException("Cannot warm up a pool over frames: the application has no timer.");
            EngineLog.LogError(failure.Message);
            return Promise.Rejected(failure);
        }

        return timer.WaitForAll(Enumerable.Repeat(createOne, Math.Max(0, capacity)));
    }
}
