using System.Data.Common;
using Npgsql;

namespace Backend.Storage;

/// <summary>
/// The shared store for several service nodes: one PostgreSQL database. Nodes keep no state of their own, so any
/// node can serve any call; the first node to start migrates while the others wait on a lock row. The SQL stays within
/// what PostgreSQL-compatible distributed engines also run (no advisory locks, no extensions, no triggers).
/// Given several hosts (a primary and its standbys, in any order), every write and every read a caller may have just
/// written go to whichever host is the primary now, so after a failover the next connection finds the new one;
/// the reads that may be a moment behind (title data and content files, which operators publish, and leaderboard
/// pages) go to a standby when one is up, sparing the primary their load.
/// </summary>
public sealed class PostgresBackendStore : SqlBackendStore
{
    private readonly NpgsqlDataSource _dataSource;
    private readonly NpgsqlDataSource _primary;
    private readonly NpgsqlDataSource _standby;

    public PostgresBackendStore(string connectionString)
    {
        ArgumentException.ThrowIfNullOrEmpty(connectionString);
        _dataSource = NpgsqlDataSource.Create(connectionString);
        if (_dataSource is NpgsqlMultiHostDataSource members)
        {
            _primary = members.WithTargetSession(TargetSessionAttributes.Primary);
            _standby = members.WithTargetSession(TargetSessionAttributes.PreferStandby);
        }
        else
        {
            _primary = _standby = _dataSource;
        }
    }

    protected override string BlobType => "BYTEA";

    public override async ValueTask DisposeAsync()
    {
        await _dataSource.DisposeAsync();
        await base.DisposeAsync();
    }

    protected override async Task<DbConnection> OpenAsync() => await _primary.OpenConnectionAsync();

    protected override async Task<DbConnection> OpenPublishedReadAsync() => await _standby.OpenConnectionAsync();

    protected override bool IsDuplicateKey(DbException exception) =>
        exception is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    /// <summary>
    /// A transaction that holds the migration lock row until it ends, so nodes that start together migrate one after
    /// the other. Nodes that make the lock table at the same moment may collide on the catalog; the loser tries again.
    /// </summary>
    protected override async Task<DbTransaction> BeginMigrationAsync(DbConnection connection, CancellationToken cancellation)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await ExecuteAsync(connection, null, "CREATE TABLE IF NOT EXISTS migration_lock (id INTEGER PRIMARY KEY)");
                await ExecuteAsync(connection, null, "INSERT INTO migration_lock (id) VALUES (1) ON CONFLICT (id) DO NOTHING");
                break;
            }
            catch (PostgresException e) when (attempt < 5 && e.SqlState is PostgresErrorCodes.UniqueViolation or PostgresErrorCodes.DuplicateTable or PostgresErrorCodes.DuplicateObject)
            {
                await Task.Delay(50 * attempt, cancellation);
            }
        }

        var transaction = await connection.BeginTransactionAsync(cancellation);
        await ExecuteAsync(connection, transaction, "SELECT id FROM migration_lock WHERE id = 1 FOR UPDATE");
        return transaction;
    }
}
