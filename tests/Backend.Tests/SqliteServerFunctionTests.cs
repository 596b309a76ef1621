/*
 * Runs the inherited server function tests against a store in a temporary folder, which each test
 * instance creates, passes to the node through its options and deletes at clean-up.
 */
namespace Backend.Tests;

/// <summary>The server functions over the embedded store.</summary>
public sealed class SqliteServerFunctionTests : ServerFunctionTests
{
    private readonly string _folder = Directory.CreateTempSubdirectory("backend-functions-").FullName;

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
