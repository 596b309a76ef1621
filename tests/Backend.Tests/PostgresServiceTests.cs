/*
 * Runs the tests inherited from ServiceTests against PostgreSQL and adds cases that need several
 * nodes, or several addresses, over one database. ConfigureAsync creates a new database before the
 * base class starts Host. Most added tests then start further nodes on Host's connection string,
 * so players, sessions and data are shared through the database alone. Those nodes also get the
 * same clock and signing secret as Host. A test disposes the nodes it starts, while Host belongs
 * to the base class.
 */
using Brannock.Testing;
using Sdk.GameBackend;

namespace Backend.Tests;

/// <summary>The service over the shared store, each test on a new database of the throwaway server.</summary>
[Collection(PostgresCollection.Name)]
public sealed class PostgresServiceTests : ServiceTests
{
    private readonly PostgresCluster _cluster;

    public PostgresServiceTests(PostgresCluster cluster) => _cluster = cluster;

    [Fact]
    public Task TenThousandPlayersRankExactlyAsASortWould() => RanksAsASortWouldAsync(10_000);

    [Fact]
    public async Task TwoNodesOnOneDatabaseServeOnePlayer()
    {
        await using var second = await BackendHost.StartAsync(new BackendOptions { PostgresConnection = Host.Options.PostgresConnection, Time = Time, SocialSigningSecret = TestSecrets.SocialSigning });
        var onFirst = Client();
        var login = await onFirst.Login("roaming-device");
        await onFirst.Write("save_data", "from node one");
        // Client() connects to Host, so the client of the second node is built by hand and
        // disposed by the test itself.
        using var onSecond = new GameBackendClient(new GameBackendClientOptions { BaseAddress = second.BaseAddress });
        onSecond.SetTitleId(Title);

        // The same device name on the other node must find the player the first node created, not
        // make a second one.
        var again = await onSecond.Login("roaming-device");

        Assert.Equal(login.PlayFabId, again.PlayFabId);
        Assert.Equal("from node one", (await onSecond.Read("save_data")).Data["save_data"].Value);
    }

    [Fact]
    public async Task ANodeGivenEveryMemberOfTheDatabaseWorksOnTheOneThatAnswers()
    {
        var members = new Npgsql.NpgsqlConnectionStringBuilder(Host.Options.PostgresConnection);
        // Puts an address that is expected not to answer ahead of the real server. Npgsql has to
        // pass over it, and the attribute below makes it accept only a server that takes writes.
        members.Host = "127.0.0.1:1," + members.Host;
        members.TargetSessionAttributes = "primary";
        await using var node = await BackendHost.StartAsync(new BackendOptions { PostgresConnection = members.ToString(), Time = Time, SocialSigningSecret = TestSecrets.SocialSigning });
        await node.Operator.SetTitleDataAsync(Title, "motd", "hello");
        using var client = new GameBackendClient(new GameBackendClientOptions { BaseAddress = node.BaseAddress });
        client.SetTitleId(Title);

        await client.Login("listed-device");
        await client.Write("save_data", "on the primary");

        Assert.Equal("on the primary", (await client.Read("save_data")).Data["save_data"].Value);
        var title = await Calls.Ok<GetTitleDataResult>((ok, fail) => client.GetTitleData(new GetTitleDataRequest { Keys = ["motd"] }, ok, fail));
        Assert.Equal("hello", title.Data!["motd"]);
    }

    [Fact]
    public async Task NodesThatStartTogetherOnANewDatabaseMigrateItOnce()
    {
        var database = await _cluster.NewDatabaseAsync();
        // The four nodes start at the same time on a database without tables, so their migrations
        // compete. Each must come up and report the current schema version.
        var nodes = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => BackendHost.StartAsync(new BackendOptions { PostgresConnection = database, Time = Time, SocialSigningSecret = TestSecrets.SocialSigning })));
        try
        {
            Assert.All(await Task.WhenAll(nodes.Select(n => n.Store.GetSchemaVersionAsync())), v => Assert.Equal(Storage.SqlBackendStore.CurrentSchemaVersion, v));
        }
        finally
        {
            foreach (var node in nodes)
            {
                await node.DisposeAsync();
            }
        }
    }

    [Fact]
    public async Task AClientWhoseNodeIsGoneMovesToTheOtherNodeAndKeepsItsSessionAndData()
    {
        // Not declared with "await using", because the node has to go away in the middle of the
        // test.
        var first = await BackendHost.StartAsync(new BackendOptions { PostgresConnection = Host.Options.PostgresConnection, Time = Time, SocialSigningSecret = TestSecrets.SocialSigning });
        using var client = new GameBackendClient(new GameBackendClientOptions { BaseAddress = first.BaseAddress, FallbackAddresses = [Host.BaseAddress] });
        client.SetTitleId(Title);
        await client.Login("moving-device");
        await client.Write("save_data", "acknowledged on the first node");

        await first.DisposeAsync();
        // No second login is made: the session given by the first node must be accepted by Host,
        // and the saved value must be read from the shared database.
        var read = await client.Read("save_data");
        await client.Write("save_data", "acknowledged on the second node");

        Assert.Equal("acknowledged on the first node", read.Data["save_data"].Value);
        Assert.Equal(Host.BaseAddress, client.BaseAddress);
        Assert.Equal("acknowledged on the second node", (await client.Read("save_data")).Data["save_data"].Value);
    }

    [Fact]
    public async Task ACallLostAfterItWasSentIsRepeatedOnTheOtherNodeOnlyWhenRepeatingIsHarmless()
    {
        await using var other = await BackendHost.StartAsync(new BackendOptions { PostgresConnection = Host.Options.PostgresConnection, Time = Time, SocialSigningSecret = TestSecrets.SocialSigning });
        using var client = new GameBackendClient(new GameBackendClientOptions { BaseAddress = Host.BaseAddress, FallbackAddresses = [other.BaseAddress] });
        client.SetTitleId(Title);
        await client.Login("device");
        // The client calls Host first, so the read loses its connection there and is repeated on
        // the other node. Nothing was saved before, so a successful read is empty.
        Host.Options.Faults.Add(BackendRoutes.GetUserData, BackendFault.DropConnection());

        var read = await client.Read("save_data");

        // The client is on the other node now; a server function dropped there is not sent back to the first.
        other.Options.Faults.Add(BackendRoutes.ExecuteCloudScript, BackendFault.DropConnection());
        // Run hands back the error instead of failing the test. The client must report
        // ConnectionError and stay on the other node, since sending the function again could run
        // it twice.
        var script = await Calls.Run<ExecuteCloudScriptResult>((ok, fail) => client.ExecuteCloudScript(new ExecuteCloudScriptRequest { FunctionName = "GetWallet" }, ok, fail));

        Assert.Empty(read.Data);
        Assert.Equal(other.BaseAddress, client.BaseAddress);
        Assert.Equal(BackendErrorCode.ConnectionError, script.Error?.Error);
        Assert.StartsWith("The backend dropped the call", script.Error!.ErrorMessage, StringComparison.Ordinal);
    }

    [Fact]
    public async Task TheStoresRefusalOfAValueItCannotHoldIsTakenForTheCallersNotTheDatabases()
    {
        // PostgreSQL text cannot contain a zero character, so the server refuses the value. The
        // error must be classed as caused by the value, not as a failing database.
        var refused = await Assert.ThrowsAnyAsync<System.Data.Common.DbException>(() => Host.Store.SetTitleDataAsync(Title, "motd", "a\0b"));

        Assert.True(StoreFailures.IsUnstorableValue(refused));
    }

    protected override async Task BreakSchemaAsync()
    {
        // Goes to the database directly, past the service. Dropping the table harms no other test,
        // because each has a database of its own.
        await using var connection = new Npgsql.NpgsqlConnection(Host.Options.PostgresConnection);
        await connection.OpenAsync();
        await using var command = new Npgsql.NpgsqlCommand("DROP TABLE schema_version", connection);
        await command.ExecuteNonQueryAsync();
    }

    protected override async Task ConfigureAsync(BackendOptions options) =>
        options.PostgresConnection = await _cluster.NewDatabaseAsync();
}
