using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Backend.Storage;

/// <summary>The embedded store: one SQLite file in write-ahead-log mode, so reads never wait for a write.</summary>
public sealed class SqliteBackendStore : SqlBackendStore
{
    private readonly string _connectionString;

    public SqliteBackendStore(string databasePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(databasePath);
        var folder = Path.GetDirectoryName(Path.GetFullPath(databasePath));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        DatabasePath = databasePath;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string DatabasePath { get; }

    protected override string BlobType => "BLOB";

    public override ValueTask DisposeAsync()
    {
        // Pooled connections keep the file open; a closed store must let its folder go.
        SqliteConnection.ClearAllPools();
        return base.DisposeAsync();
    }

    protected override async Task<DbConnection> OpenAsync()
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync();
        return connection;
    }

    protected override bool IsDuplicateKey(DbException exception) =>
        exception is SqliteException { SqliteErrorCode: 19 };

    protected override async Task PrepareAsync(DbConnection connection) =>
        await ExecuteAsync(connection, null, "PRAGMA journal_mode=WAL");

    protected override async Task<DbTransaction> BeginMigrationAsync(DbConnection connection, CancellationToken cancellation) =>
        await connection.BeginTransactionAsync(cancellation);
}
