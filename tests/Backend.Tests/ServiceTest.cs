using Brannock.Testing;
using Sdk.GameBackend;

namespace Backend.Tests;

/// <summary>A service node on a loopback port over the store the subclass picks, and clients that call it.</summary>
public abstract class ServiceTest : IAsyncLifetime
{
    public const string Title = "T1";

    private readonly List<GameBackendClient> _clients = new();

    protected ManualTime Time { get; } = new();

    /// <summary>What the node logged, at every level.</summary>
    protected CapturedLogs Logs { get; } = new();

    protected BackendHost Host { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        var options = new BackendOptions { Time = Time, SocialSigningSecret = TestSecrets.SocialSigning };
        await ConfigureAsync(options);
        Host = await BackendHost.StartAsync(options, Logs.Capture);
    }

    public async Task DisposeAsync()
    {
        foreach (var client in _clients)
        {
            client.Dispose();
        }

        await Host.DisposeAsync();
        await CleanUpAsync();
    }

    /// <summary>A new client of the title, as a second device would be.</summary>
    protected GameBackendClient Client(string title = Title, TimeSpan? timeout = null, Action<Action>? poster = null)
    {
        var client = new GameBackendClient(new GameBackendClientOptions { BaseAddress = Host.BaseAddress, Timeout = timeout ?? TimeSpan.FromSeconds(10), CallbackPoster = poster });
        client.SetTitleId(title);
        _clients.Add(client);
        return client;
    }

    protected abstract Task ConfigureAsync(BackendOptions options);

    protected virtual Task CleanUpAsync() => Task.CompletedTask;
}
