using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Backend.Storage;

/// <summary>
/// The embedded store: one SQLite file in write-ahead-log mode. The file takes one writer at a time, so the store
/// keeps one writing connection and queues every writing call for it. The writer takes what has queued up and runs it
/// in one transaction, each call inside a savepoint of its own (a call that throws is undone alone, its neighbours
/// stay), and answers every caller of the batch once that transaction has committed. A commit costs about the same
/// for one call as for hundreds, so under load the queue drains as fast as the statements run, and callers no longer
/// take turns around a commit each. Readers never queue: the log lets any number of them read the last committed
/// state beside the writer, each on a pooled connection of its own.
/// </summary>
public sealed class SqliteBackendStore : SqlBackendStore
{
    /// <summary>At most this many calls share a transaction, so the first of a long queue is not kept waiting long.</summary>
    private const int MaxBatch = 256;

    private const string CallSavepoint = "call";

    private readonly string _connectionString;
    private readonly Channel<QueuedWrite> _queue = Channel.CreateUnbounded<QueuedWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writer;
    private SqliteConnection? _connection;

    public SqliteBackendStore(string databasePath)
        : this(databasePath, TimeSpan.FromSeconds(30))
    {
    }

    /// <param name="databasePath">The file; made with its folder when missing.</param>
    /// <param name="busyTimeout">
    /// How long a connection waits for another process that holds the file's write lock (an operator's command, say)
    /// before its call fails as busy.
    /// </param>
    internal SqliteBackendStore(string databasePath, TimeSpan busyTimeout)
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
            DefaultTimeout = Math.Max(1, (int)busyTimeout.TotalSeconds),
        }.ToString();
        _writer = Task.Run(WriteQueuedAsync);
    }

    public string DatabasePath { get; }

    protected override string BlobType => "BLOB";

    protected override string ByteLength(string column) => $"LENGTH(CAST({column} AS BLOB))";

    /// <summary>Takes no more writes; those already queued are written and answered before it returns.</summary>
    public override async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _writer;

        // Pooled connections keep the file open; a closed store must let its folder go.
        SqliteConnection.ClearAllPools();
        await base.DisposeAsync();
    }

    protected override Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var write = new QueuedWrite<T>(work);
        return _queue.Writer.TryWrite(write) ? write.Answer : Task.FromException<T>(new ObjectDisposedException(nameof(SqliteBackendStore), "The store is closed."));
    }

    protected override async Task<DbConnection> OpenAsync()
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

    /// <summary>The writer: runs until the store is disposed and everything queued before has been answered.</summary>
    private async Task WriteQueuedAsync()
    {
        var batch = new List<QueuedWrite>(MaxBatch);
        var reader = _queue.Reader;
        while (await reader.WaitToReadAsync())
        {
            while (batch.Count < MaxBatch && reader.TryRead(out var write))
            {
                batch.Add(write);
            }

            if (!await TryWriteAsync(batch))
            {
                // The transaction itself failed, not one call in it. Several calls are tried again each alone, in
                // their turn, so one that breaks a transaction fails by itself and the others still land.
                foreach (var write in batch)
                {
                    if (batch.Count == 1 || !await TryWriteAsync([write]))
                    {
                        write.Fail(write.Failure!);
                    }
                }
            }

            batch.Clear();
        }

        if (_connection != null)
        {
            await _connection.DisposeAsync();
        }
    }

    /// <summary>
    /// Runs the calls in one transaction and, once it has committed, answers each: with its result, or with what it
    /// threw. When the file cannot be opened or stays locked by another process past the time-out, every call is
    /// answered with that failure. False when the transaction failed once begun (in a call, or at the commit): then
    /// nothing of it was written and no call is answered; each call's <see cref="QueuedWrite.Failure"/> holds why.
    /// </summary>
    private async Task<bool> TryWriteAsync(List<QueuedWrite> batch)
    {
        foreach (var write in batch)
        {
            write.Failure = null;
        }

        DbTransaction transaction;
        try
        {
            _connection ??= await OpenWriterAsync();
            transaction = await _connection.BeginTransactionAsync();
        }
        catch (Exception e)
        {
            await DropConnectionAsync(null);
            foreach (var write in batch)
            {
                write.Fail(e);
            }

            return true;
        }

        try
        {
            foreach (var write in batch)
            {
                await transaction.SaveAsync(CallSavepoint);
                try
                {
                    await write.RunAsync(_connection, transaction);
                }
                catch (Exception e)
                {
                    // When the failure ended the whole transaction (SQLite does so on a full disk or an I/O error),
                    // the savepoint is gone too, and the batch fails below.
                    write.Failure = e;
                    await transaction.RollbackAsync(CallSavepoint);
                }

                await transaction.ReleaseAsync(CallSavepoint);
            }

            await transaction.CommitAsync();
        }
        catch (Exception e)
        {
            foreach (var write in batch)
            {
                write.Failure ??= e;
            }

            await DropConnectionAsync(transaction);
            return false;
        }

        await transaction.DisposeAsync();
        foreach (var write in batch)
        {
            write.Settle();
        }

        return true;
    }

    /// <summary>After a failed transaction the connection may be left inside it; the next batch starts on a new one.</summary>
    private async Task DropConnectionAsync(DbTransaction? transaction)
    {
        try
        {
            if (transaction != null)
            {
                await transaction.DisposeAsync();
            }
        }
        catch (SqliteException)
        {
        }

        if (_connection != null)
        {
            await _connection.DisposeAsync();
            _connection = null;
        }
    }

    private async Task<SqliteConnection> OpenWriterAsync()
    {
        var connection = new SqliteConnection(_connectionString);
        try
        {
            await connection.OpenAsync();
            // In write-ahead-log mode a commit then survives the process ending however it ends; only a power cut
            // may lose the last few, and none can damage the file. Waiting for the disk at every commit held the
            // writer for most of each batch.
            await ExecuteAsync(connection, null, "PRAGMA synchronous=NORMAL");
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    /// <summary>A writing call waiting for the writer.</summary>
    private abstract class QueuedWrite
    {
        /// <summary>What the call threw, or why its transaction failed, in the last attempt.</summary>
        public Exception? Failure { get; set; }

        public abstract Task RunAsync(DbConnection connection, DbTransaction transaction);

        /// <summary>Answers the caller after the commit: the result, or what the call threw.</summary>
        public abstract void Settle();

        public abstract void Fail(Exception failure);
    }

    private sealed class QueuedWrite<T>(Func<DbConnection, DbTransaction, Task<T>> work) : QueuedWrite
    {
        // Callers continue on the thread pool, never on the writer.
        private readonly TaskCompletionSource<T> _answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T _result = default!;

        public Task<T> Answer => _answer.Task;

        public override async Task RunAsync(DbConnection connection, DbTransaction transaction) => _result = await work(connection, transaction);

        public override void Settle()
        {
            if (Failure != null)
            {
                _answer.TrySetException(Failure);
            }
            else
            {
                _answer.TrySetResult(_result);
            }
        }

        public override void Fail(Exception failure) => _answer.TrySetException(failure);
    }
}
