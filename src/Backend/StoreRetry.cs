using System.Data.Common;

namespace Backend;

/// <summary>
/// Runs a call again, after a short pause, when it failed because the database's primary went away and the call is
/// harmless to repeat (<see cref="Sdk.GameBackend.BackendRoutes.IsRepeatable"/>, the client's own rule), so a failover
/// of a few seconds passes unseen by the players. Anything else, and a call still failing after the last pause, goes
/// to the exception handler, which answers 503 with a wait: the client tries again then.
/// </summary>
internal sealed class StoreRetry(IReadOnlyList<TimeSpan> pauses)
{
    /// <summary>About three seconds in all: a failover's election usually fits, and a client's time-out is far off.</summary>
    public static StoreRetry Default { get; } = new([TimeSpan.FromMilliseconds(200), TimeSpan.FromMilliseconds(400), TimeSpan.FromMilliseconds(800), TimeSpan.FromMilliseconds(1600)]);

    public async Task<T> RunAsync<T>(bool repeatable, Func<Task<T>> call, CancellationToken cancellation)
    {
        ArgumentNullException.ThrowIfNull(call);
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return await call();
            }
            catch (DbException e) when (repeatable && attempt < pauses.Count && StoreFailures.IsPrimaryGone(e))
            {
                await Task.Delay(pauses[attempt], cancellation);
            }
        }
    }
}
