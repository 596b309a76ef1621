/*
 * Exercises SqliteBackendStore directly on a database file in a temporary folder. The test
 * framework makes a new instance for each test, InitializeAsync opens and migrates the store, and
 * DisposeAsync closes it before deleting the folder. Tests that need writes to pile up take
 * SQLite's write lock on a second connection, make their calls, and then roll back to let them
 * through. A test that closes the store itself puts its replacement in _store, so that clean-up
 * closes the one in use.
 */
using Backend.Storage;
using Microsoft.Data.Sqlite;

namespace Backend.Tests;

/// <summary>The embedded store's one writer, the calls it writes together, and the readers beside it.</summary>
public sealed class SqliteStoreTests : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("backend-store-").FullName;
    private SqliteBackendStore _store = null!;

    private string DatabasePath => Path.Combine(_folder, "backend.db");

    public async Task InitializeAsync()
    {
        _store = new SqliteBackendStore(DatabasePath);
        await _store.MigrateAsync();
    }

    public async Task DisposeAsync()
    {
        await _store.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task ReadsAnswerWhileAWriteWaitsForTheFile()
    {
        var (player, _) = await _store.CreatePlayerAsync("T1", "hash-1", 100);
        await _store.SetPlayerDataAsync(player.PlayerId, new Dictionary<string, string> { ["save_data"] = "before" }, 0, 100);

        // Another process holds the file's write lock, so the store's next write takes the writers' turn and waits.
        await using var other = new SqliteConnection("Data Source=" + DatabasePath);
        await other.OpenAsync();
        await using (var begin = other.CreateCommand())
        {
            begin.CommandText = "BEGIN IMMEDIATE";
            await begin.ExecuteNonQueryAsync();
        }

        // Task.Run keeps the test moving even if the call blocks its thread while it waits for the
        // lock.
        var write = Task.Run(() => _store.SetPlayerDataAsync(player.PlayerId, new Dictionary<string, string> { ["save_data"] = "after" }, 0, 200));
        // Gives the write time to reach the lock, so that the reads below really run beside a
        // waiting write.
        await Task.Delay(300);
        Assert.False(write.IsCompleted);

        // Every kind of read gets through meanwhile, and sees the last committed state.
        var data = await _store.GetPlayerDataAsync(player.PlayerId, ["save_data"]).WaitAsync(TimeSpan.FromSeconds(10));
        var found = await _store.FindPlayerByCustomIdAsync("T1", "hash-1").WaitAsync(TimeSpan.FromSeconds(10));
        var row = await _store.GetPlayerAsync(player.PlayerId).WaitAsync(TimeSpan.FromSeconds(10));
        // Checked again after the reads: had the write finished meanwhile, their answers would
        // prove nothing about reading beside it.
        Assert.False(write.IsCompleted);
        Assert.Equal("before", data["save_data"].Value);
        Assert.Equal(player.PlayerId, found?.PlayerId);
        Assert.Equal(player.PlayerId, row?.PlayerId);

        await using (var rollback = other.CreateCommand())
        {
            rollback.CommandText = "ROLLBACK";
            await rollback.ExecuteNonQueryAsync();
        }

        await write.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal("after", (await _store.GetPlayerDataAsync(player.PlayerId, ["save_data"]))["save_data"].Value);
    }

    [Fact]
    public async Task ManyWritersAndReadersAtOnceEachWriteLandsOnce()
    {
        var players = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => _store.CreatePlayerAsync("T1", "hash-" + i, 100)));
        // Each player's five writes race, so any of v0 to v4 may land last; hence the versions are
        // sorted before they are compared, and the final value is only checked for its "v". ToList
        // starts the writes once, where a lazy query would send them anew each time it was
        // enumerated.
        var writes = players.Select(p => Task.WhenAll(Enumerable.Range(0, 5).Select(n => Task.Run(() =>
            _store.SetPlayerDataAsync(p.Player.PlayerId, new Dictionary<string, string> { ["k"] = "v" + n }, 0, 100))))).ToList();
        // A read may run before its player's first write and find no "k", so only its finishing
        // without an exception is checked.
        var reads = players.Select(p => Task.Run(() => _store.GetPlayerDataAsync(p.Player.PlayerId, ["k"]))).ToList();

        await Task.WhenAll(writes.Cast<Task>().Concat(reads));

        // Each player's five writes were counted one after the other: no write lost, none failed on a busy file.
        Assert.All(writes, w => Assert.Equal([1L, 2, 3, 4, 5], w.Result.Order()));

        // Every answered write is in the file: a store opened afresh reads each player's value.
        await _store.DisposeAsync();
        _store = new SqliteBackendStore(DatabasePath);
        foreach (var (player, _) in players)
        {
            Assert.StartsWith("v", (await _store.GetPlayerDataAsync(player.PlayerId, ["k"]))["k"].Value, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task OnePlayersWritesLandInTheOrderTheyWereMade()
    {
        var (player, _) = await _store.CreatePlayerAsync("T1", "hash-1", 100);

        // Sent without waiting for each other, as a client's retries and a save beside a score may be.
        var writes = Enumerable.Range(1, 60).Select(n => _store.SetPlayerDataAsync(player.PlayerId, new Dictionary<string, string> { ["save_data"] = "save " + n }, 0, 100 + n)).ToList();
        // WhenAll returns results in the order of the tasks, not of completion, so comparing with
        // 1 to 60 shows that the nth call got version n.
        var versions = await Task.WhenAll(writes);

        Assert.Equal(Enumerable.Range(1, 60).Select(static n => (long)n), versions);
        var stored = (await _store.GetPlayerDataAsync(player.PlayerId, ["save_data"]))["save_data"];
        // The last write carries the time 100 + 60 = 160, so text and time must both come from it.
        Assert.Equal(("save 60", 160L), (stored.Value, stored.Updated));
    }

    [Fact]
    public async Task AWriteThatFailsLeavesTheWritesQueuedWithItAndUndoesItsOwnPart()
    {
        var players = await Task.WhenAll(Enumerable.Range(0, 3).Select(i => _store.CreatePlayerAsync("T1", "hash-" + i, 100)));
        var (a, over, c) = (players[0].Player.PlayerId, players[1].Player.PlayerId, players[2].Player.PlayerId);

        // The file is held by another process, so the writes below queue up and are written together once it lets go.
        await using var other = await HoldWriteLockAsync();
        // Takes version 1 for player a, which is why a's counts below start one higher than c's.
        var first = _store.SetPlayerDataAsync(a, new Dictionary<string, string> { ["k"] = "first" }, 0, 100);
        // One key passes this quota and two do not: a and c keep rewriting "k", while over sends
        // "one" and "two" in each call.
        var quota = new PlayerDataQuota(1, 1024);
        var writes = new List<Task<long>>();
        // Each round adds three tasks, so round n's writes for a, over and c sit at 3n, 3n + 1 and
        // 3n + 2. A refused write thus always has accepted ones queued on both sides.
        for (var n = 0; n < 10; n++)
        {
            writes.Add(_store.SetPlayerDataAsync(a, new Dictionary<string, string> { ["k"] = "a" + n }, 0, 100, quota));
            writes.Add(_store.SetPlayerDataAsync(over, new Dictionary<string, string> { ["one"] = "1", ["two"] = "2" }, 0, 100, quota));
            writes.Add(_store.SetPlayerDataAsync(c, new Dictionary<string, string> { ["k"] = "c" + n }, 0, 100, quota));
        }

        await ReleaseAsync(other);
        await first;
        for (var n = 0; n < 10; n++)
        {
            // For a, round 0 returns version 2 and round 9 returns 11; for c the same rounds
            // return 1 and 10.
            Assert.Equal(n + 2, await writes[3 * n]);
            await Assert.ThrowsAsync<PlayerDataQuotaException>(() => writes[(3 * n) + 1]);
            Assert.Equal(n + 1, await writes[(3 * n) + 2]);
        }

        // The refused writes bumped the player's version before the quota refused them; that was undone with them.
        Assert.Empty(await _store.GetPlayerDataAsync(over, ["one", "two"]));
        // If any of the ten refusals had left its bump behind, this first accepted write would
        // return more than 1.
        Assert.Equal(1, await _store.SetPlayerDataAsync(over, new Dictionary<string, string> { ["one"] = "1" }, 0, 100, quota));
        Assert.Equal("a9", (await _store.GetPlayerDataAsync(a, ["k"]))["k"].Value);
    }

    [Fact]
    public async Task ClosingTheStoreWritesWhatWasQueuedAndRefusesWhatComesAfter()
    {
        var (player, _) = await _store.CreatePlayerAsync("T1", "hash-1", 100);
        await using var other = await HoldWriteLockAsync();
        // Statistic "s" + n gets the value n, so finding 20 under "s20" after reopening shows that
        // the last queued write reached the file.
        var queued = Enumerable.Range(1, 20).Select(n => _store.SetStatisticAsync("T1", player.PlayerId, "s" + n, 0, n)).ToList();

        var closing = _store.DisposeAsync().AsTask();
        // Closing has to wait for the queued writes, and they are waiting for the lock that is
        // still held here.
        Assert.False(closing.IsCompleted);
        await ReleaseAsync(other);
        await closing;

        await Task.WhenAll(queued);
        await Assert.ThrowsAsync<ObjectDisposedException>(() => _store.SetDisplayNameAsync(player.PlayerId, "late"));
        _store = new SqliteBackendStore(DatabasePath);
        Assert.Equal(20, (await _store.GetStatisticRowsAsync("T1", "s20", 0, [player.PlayerId])).Single().Value);
        // The name is still null, so the refused late write left nothing in the file.
        Assert.Null((await _store.GetPlayerAsync(player.PlayerId))!.DisplayName);
    }

    [Fact]
    public async Task AFileLockedPastTheTimeOutFailsTheQueuedWritesAndTheNextOnesLand()
    {
        await _store.DisposeAsync();
        // A one-second limit makes the locked write give up quickly. No migration is needed,
        // because InitializeAsync has already created the schema in this file.
        _store = new SqliteBackendStore(DatabasePath, TimeSpan.FromSeconds(1));
        var (player, _) = await _store.CreatePlayerAsync("T1", "hash-1", 100);

        await using (var other = await HoldWriteLockAsync())
        {
            var busy = await Assert.ThrowsAsync<SqliteException>(() => _store.SetDisplayNameAsync(player.PlayerId, "held"));
            // 5 is SQLITE_BUSY, so the failure comes from the lock and not from some other SQL
            // error.
            Assert.Equal(5, busy.SqliteErrorCode);
            await ReleaseAsync(other);
        }

        await _store.SetDisplayNameAsync(player.PlayerId, "free");
        Assert.Equal("free", (await _store.GetPlayerAsync(player.PlayerId))!.DisplayName);
    }

    /// <summary>Another process's connection that holds the file's write lock until <see cref="ReleaseAsync"/>.</summary>
    private async Task<SqliteConnection> HoldWriteLockAsync()
    {
        var other = new SqliteConnection("Data Source=" + DatabasePath);
        await other.OpenAsync();
        await using var begin = other.CreateCommand();
        // IMMEDIATE takes the write lock at once; a plain BEGIN would take none until its first
        // write, and the store's writes would not be held up.
        begin.CommandText = "BEGIN IMMEDIATE";
        await begin.ExecuteNonQueryAsync();
        return other;
    }

    /// <summary>
    /// Ends the transaction, and with it the lock, but leaves the connection open for the caller to
    /// dispose. Nothing was written in it, so the rollback discards nothing.
    /// </summary>
    private static async Task ReleaseAsync(SqliteConnection other)
    {
        await using var rollback = other.CreateCommand();
        rollback.CommandText = "ROLLBACK";
        await rollback.ExecuteNonQueryAsync();
    }
}
