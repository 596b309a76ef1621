using System.Data.Common;
using Npgsql;

namespace Backend.Storage;

/// <summary>
/// The shared store for several service nodes: one PostgreSQL database. Nodes keep no state of their own, so any
/// node can serve any call; the first node to start migrates while the others wait on a database lock.
/// </summary>
public sealed class PostgresBackendStore : SqlBackendStore
{
    /// <summary>The advisory lock every node takes while it migrates.</summary>
    private const long MigrationLock = 0x42_52_41_4E_4E;

    private readonly NpgsqlDataSource _dataSource;

    public PostgresBackendStore(string connectionString)
    {
        ArgumentException.ThrowIfNullOrEmpty(connectionString);
        _dataSource = NpgsqlDataSource.Create(connectionString);
    }

    protected override string BlobType => "BYTEA";

    public override async ValueTask DisposeAsync()
    {
        await _dataSource.DisposeAsync();
        await base.DisposeAsync();
    }

    protected override async Task<DbConnection> OpenAsync() => await _dataSource.OpenConnectionAsync();

    protected override bool IsDuplicateKey(DbException exception) =>
        exception is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    protected override async Task<DbTransaction> BeginMigrationAsync(DbConnection connection, CancellationToken cancellation)
    {
        var transaction = await connection.BeginTransactionAsync(cancellation);
        await ExecuteAsync(connection, transaction, "SELECT pg_advisory_xact_lock(@l)", ("l", MigrationLock));
        return transaction;
    }
}
