/*
 * Runs the inherited service tests with the node's data in a temporary folder, and adds checks
 * that only make sense for a database file. The added tests log in through a client, then look
 * behind the service: at the raw bytes on disk, at the host's registered services, or at the log
 * after a second connection has damaged the schema.
 */
using System.Text;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

namespace Backend.Tests;

/// <summary>The service over the embedded store, in a folder of its own.</summary>
public sealed class SqliteServiceTests : ServiceTests
{
    private readonly string _folder = Directory.CreateTempSubdirectory("backend-test-").FullName;

    [Fact]
    public async Task TheDatabaseHoldsNoCustomIdOrTicketInClear()
    {
        var login = await Client().Login("very-distinctive-device-id");
        // The host is shut down first, so the node is done with its files before their raw bytes
        // are read.
        await Host.DisposeAsync();

        // All the files in the folder are searched, since SQLite can keep recent pages in a log
        // beside the database. Decoding binary pages as UTF-8 garbles them but leaves ASCII text
        // findable.
        var bytes = string.Concat(Directory.GetFiles(_folder).Select(f => Encoding.UTF8.GetString(File.ReadAllBytes(f))));

        // Finding the player id shows that the login reached the disk and that the search works;
        // without it, the two absences below would also pass on an empty folder.
        Assert.Contains(login.PlayFabId, bytes, StringComparison.Ordinal);
        Assert.DoesNotContain("very-distinctive-device-id", bytes, StringComparison.Ordinal);
        Assert.DoesNotContain(login.SessionTicket, bytes, StringComparison.Ordinal);
    }

    [Fact]
    public async Task ANodeThatLogsInMakesNoKeyRingAndWatchesNoSettingsFile()
    {
        // The node inside the game's process: a key ring would be written as XML into the user's home and kept in
        // memory, and a watcher kept with a thread of its own, for the game's whole run.
        await Client().Login("device-k");

        Assert.Null(Host.Services.GetService<IDataProtectionProvider>());
        var settings = (IConfigurationRoot)Host.Services.GetRequiredService<IConfiguration>();
        Assert.DoesNotContain(settings.Providers.OfType<FileConfigurationProvider>(), p => p.Source.ReloadOnChange);
    }

    [Fact]
    public async Task AFailingStoreIsServiceUnavailableToTheClientAndLoggedByTheNode()
    {
        var client = Client();
        await client.Login("device-z");
        // The table goes only after the login has succeeded, so the update is the call that meets
        // the broken store.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(_folder, BackendStores.DatabaseFileName)))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "DROP TABLE player_data";
            command.ExecuteNonQuery();
        }

        var code = await Calls.Fails<Sdk.GameBackend.UpdateUserDataResult>((ok, fail) => client.UpdateUserData(new Sdk.GameBackend.UpdateUserDataRequest { Data = new() { ["save_data"] = "x" } }, ok, fail));

        Assert.Equal(Sdk.GameBackend.BackendErrorCode.ServiceUnavailable, code);
        // Exactly one entry at warning or above is accepted, so a failure logged twice also fails
        // here.
        var line = Assert.Single(Logs.AtLeast(Microsoft.Extensions.Logging.LogLevel.Warning));
        Assert.StartsWith("The game backend's store failed on /Client/UpdateUserData", line, StringComparison.Ordinal);
        Assert.DoesNotContain("device-z", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Needs a database that is already migrated: without IF EXISTS, the DROP fails when the table
    /// is absent.
    /// </summary>
    protected override Task BreakSchemaAsync()
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(_folder, BackendStores.DatabaseFileName));
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "DROP TABLE schema_version";
        command.ExecuteNonQuery();
        return Task.CompletedTask;
    }

    protected override Task ConfigureAsync(BackendOptions options)
    {
        options.DataFolder = _folder;
        return Task.CompletedTask;
    }

    protected override Task CleanUpAsync()
    {
        Directory.Delete(_folder, recursive: true);
        return Task.CompletedTask;
    }
}
