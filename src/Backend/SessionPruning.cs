using System.Data.Common;
using Backend.Storage;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Backend;

/// <summary>
/// Deletes the sessions and web-page tokens that ended, at the node's start and then every
/// <see cref="BackendOptions.PruneInterval"/>, so the logins of a day do not stay in the store. Several nodes may prune
/// at once; each delete is of rows no call can use any more.
/// </summary>
internal sealed partial class SessionPruning(IBackendStore store, IOptions<BackendOptions> options, ILogger<SessionPruning> logger) : BackgroundService
{
    /// <summary>Prunes once, now.</summary>
    public async Task<int> PruneAsync()
    {
        var pruned = await store.DeleteExpiredSessionsAsync(options.Value.Time.GetUtcNow().ToUnixTimeSeconds());
        if (pruned > 0)
        {
            LogPruned(logger, pruned);
        }

        return pruned;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(options.Value.PruneInterval);
        do
        {
            try
            {
                await PruneAsync();
            }
            catch (DbException e)
            {
                // The database is away; the next turn tries again.
                LogFailed(logger, e.Message);
            }
        }
        while (await timer.WaitForNextTickAsync(stoppingToken));
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Deleted {Count} ended sessions and web-page tokens")]
    private static partial void LogPruned(ILogger logger, int count);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Deleting the ended sessions failed: {StoreError}")]
    private static partial void LogFailed(ILogger logger, string storeError);
}
