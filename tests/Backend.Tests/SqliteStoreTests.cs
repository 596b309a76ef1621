using Backend.Storage;
using Microsoft.Data.Sqlite;

namespace Backend.Tests;

/// <summary>The embedded store's one writer at a time, and the readers beside it.</summary>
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

        var write = Task.Run(() => _store.SetPlayerDataAsync(player.PlayerId, new Dictionary<string, string> { ["save_data"] = "after" }, 0, 200));
        await Task.Delay(300);
        Assert.False(write.IsCompleted);

        // Every kind of read gets through meanwhile, and sees the last committed state.
        var data = await _store.GetPlayerDataAsync(player.PlayerId, ["save_data"]).WaitAsync(TimeSpan.FromSeconds(10));
        var found = await _store.FindPlayerByCustomIdAsync("T1", "hash-1").WaitAsync(TimeSpan.FromSeconds(10));
        var row = await _store.GetPlayerAsync(player.PlayerId).WaitAsync(TimeSpan.FromSeconds(10));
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
        var writes = players.Select(p => Task.WhenAll(Enumerable.Range(0, 5).Select(n => Task.Run(() =>
            _store.SetPlayerDataAsync(p.Player.PlayerId, new Dictionary<string, string> { ["k"] = "v" + n }, 0, 100))))).ToList();
        var reads = players.Select(p => Task.Run(() => _store.GetPlayerDataAsync(p.Player.PlayerId, ["k"]))).ToList();

        await Task.WhenAll(writes.Cast<Task>().Concat(reads));

        // Each player's five writes were counted one after the other: no write lost, none failed on a busy file.
        Assert.All(writes, w => Assert.Equal([1L, 2, 3, 4, 5], w.Result.Order()));
    }
}
