using Brannock.Load;

namespace Backend.Tests;

/// <summary>
/// A PostgreSQL server for the provider's tests: the one named by BACKEND_TEST_POSTGRES (CI starts a throwaway
/// cluster and names it), else a throwaway cluster of its own, stopped and deleted at the end.
/// </summary>
public sealed class PostgresCluster : IAsyncLifetime
{
    public const string Variable = "BACKEND_TEST_POSTGRES";

    private ThrowawayPostgres? _own;

    public string ConnectionString { get; private set; } = string.Empty;

    public async Task InitializeAsync()
    {
        var given = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrWhiteSpace(given))
        {
            ConnectionString = given;
            return;
        }

        _own = await ThrowawayPostgres.StartAsync();
        ConnectionString = _own.ConnectionString;
    }

    /// <summary>A new empty database on the server, for one test.</summary>
    public Task<string> NewDatabaseAsync() => ThrowawayPostgres.NewDatabaseAsync(ConnectionString);

    public async Task DisposeAsync()
    {
        if (_own != null)
        {
            await _own.DisposeAsync();
        }
    }
}

[CollectionDefinition(Name)]
public sealed class PostgresCollection : ICollectionFixture<PostgresCluster>
{
    public const string Name = "PostgreSQL";
}
