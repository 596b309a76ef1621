using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Backend.Storage;

/// <summary>
/// The embedded store: one SQLite file in write-ahead-log mode. The file has one writer at a time; the store lets one
/// writing call at a time use it and has the others wait without holding a thread. Left to the driver, writers that
/// find the file busy sleep on their thread and retry, and under load those sleeps starve the node of threads for
/// every call. Readers never wait for that turn: the log lets any number of them read the last committed state beside
/// the one writer, each on a pooled connection of its own.
/// </summary>
public sealed class SqliteBackendStore : SqlBackendStore
{
    private readonly string _connectionString;
    private readonly SemaphoreSlim _gate = new(1, 1);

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

    protected override string ByteLength(string column) => $"LENGTH(CAST({column} AS BLOB))";

    public override ValueTask DisposeAsync()
    {
        // Pooled connections keep the file open; a closed store must let its folder go.
        SqliteConnection.ClearAllPools();
        return base.DisposeAsync();
    }

    /// <summary>A connection that holds the writers' turn until it is disposed; a writing call uses one connection at a time.</summary>
    protected override async Task<DbConnection> OpenAsync()
    {
        await _gate.WaitAsync();
        var connection = new GatedConnection(_connectionString, _gate);
        try
        {
            await connection.OpenAsync();
            // In write-ahead-log mode a commit then survives the process ending however it ends; only a power cut
            // may lose the last few, and none can damage the file. Waiting for the disk at every commit held the
            // writers' turn for most of each call.
            await ExecuteAsync(connection, null, "PRAGMA synchronous=NORMAL");
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    protected override async Task<DbConnection> OpenReadAsync()
    {
        var connection = new SqliteConnection(_connectionString);
        try
        {
            await connection.OpenAsync();
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    protected override bool IsDuplicateKey(DbException exception) =>
        exception is SqliteException { SqliteErrorCode: 19 };

    protected override async Task PrepareAsync(DbConnection connection) =>
        await ExecuteAsync(connection, null, "PRAGMA journal_mode=WAL");

    protected override async Task<DbTransaction> BeginMigrationAsync(DbConnection connection, CancellationToken cancellation) =>
        await connection.BeginTransactionAsync(cancellation);

    private sealed class GatedConnection(string connectionString, SemaphoreSlim gate) : SqliteConnection(connectionString)
    {
        private int _released;

        protected override void Dispose(bool disposing)
        {
            base.Dispose(disposing);
            if (Interlocked.Exchange(ref _released, 1) == 0)
            {
                gate.Release();
            }
        }
    }
}
