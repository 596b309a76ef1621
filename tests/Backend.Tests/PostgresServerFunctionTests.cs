namespace Backend.Tests;

/// <summary>The server functions over the shared store; two nodes racing one claim still grant it once.</summary>
[Collection(PostgresCollection.Name)]
public sealed class PostgresServerFunctionTests : ServerFunctionTests
{
    private readonly PostgresCluster _cluster;

    public PostgresServerFunctionTests(PostgresCluster cluster) => _cluster = cluster;

    protected override async Task ConfigureAsync(BackendOptions options) =>
        options.PostgresConnection = await _cluster.NewDatabaseAsync();
}
