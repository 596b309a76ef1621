using System.Text;

namespace Backend.Tests;

/// <summary>The service over the embedded store, in a folder of its own.</summary>
public sealed class SqliteServiceTests : ServiceTests
{
    private readonly string _folder = Directory.CreateTempSubdirectory("backend-test-").FullName;

    [Fact]
    public async Task TheDatabaseHoldsNoCustomIdOrTicketInClear()
    {
        var login = await Client().Login("very-distinctive-device-id");
        await Host.DisposeAsync();

        var bytes = string.Concat(Directory.GetFiles(_folder).Select(f => Encoding.UTF8.GetString(File.ReadAllBytes(f))));

        Assert.Contains(login.PlayFabId, bytes, StringComparison.Ordinal);
        Assert.DoesNotContain("very-distinctive-device-id", bytes, StringComparison.Ordinal);
        Assert.DoesNotContain(login.SessionTicket, bytes, StringComparison.Ordinal);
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
