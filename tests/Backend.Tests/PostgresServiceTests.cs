namespace Backend.Tests;

/// <summary>The service over the shared store, each test on a new database of the throwaway server.</summary>
[Collection(PostgresCollection.Name)]
public sealed class PostgresServiceTests : ServiceTests
{
    private readonly PostgresCluster _cluster;

    public PostgresServiceTests(PostgresCluster cluster) => _cluster = cluster;

    [Fact]
    public async Task TwoNodesOnOneDatabaseServeOnePlayer()
    {
        await using var second = await BackendHost.StartAsync(new BackendOptions { PostgresConnection = Host.Options.PostgresConnection, Time = Time });
        var onFirst = Client();
        var login = await onFirst.Login("roaming-device");
        await onFirst.Write("save_data", "from node one");
        using var onSecond = new Sdk.GameBackend.GameBackendClient(new Sdk.GameBackend.GameBackendClientOptions { BaseAddress = second.BaseAddress });
        onSecond.SetTitleId(Title);

        var again = await onSecond.Login("roaming-device");

        Assert.Equal(login.PlayFabId, again.PlayFabId);
        Assert.Equal("from node one", (await onSecond.Read("save_data")).Data["save_data"].Value);
    }

    protected override async Task ConfigureAsync(BackendOptions options) =>
        options.PostgresConnection = await _cluster.NewDatabaseAsync();
}
