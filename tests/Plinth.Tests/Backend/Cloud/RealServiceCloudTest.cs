using Brannock.Testing;
using Backend;
using Plinth.Core;
using Sdk.GameBackend;

namespace Plinth.Tests.Backend.Cloud;

/// <summary>The account module over the real client and a service node on a loopback port, in a folder of its own.</summary>
public abstract class RealServiceCloudTest : CloudTest
{
    private readonly string _folder = Directory.CreateTempSubdirectory("backend-e2e-").FullName;
    private readonly SemaphoreSlim _replies = new(0);
    private readonly List<GameBackendClient> _clients = new();

    protected RealServiceCloudTest()
    {
        Service = BackendHost.StartAsync(new BackendOptions { DataFolder = _folder, SocialSigningSecret = TestSecrets.SocialSigning }).GetAwaiter().GetResult();
        Real = NewClient();
    }

    protected BackendHost Service { get; }

    protected GameBackendClient Real { get; }

    public override void Dispose()
    {
        base.Dispose();
        foreach (var client in _clients)
        {
            client.Dispose();
        }

        _replies.Dispose();
        Service.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A client whose replies reach the main thread's queue, as the game's does.</summary>
    protected GameBackendClient NewClient()
    {
        var client = new GameBackendClient(new GameBackendClientOptions
        {
            BaseAddress = Service.BaseAddress,
            CallbackPoster = callback =>
            {
                Dispatcher.RunOnMainThread(callback);
                _replies.Release();
            },
        });
        _clients.Add(client);
        return client;
    }

    /// <summary>Waits for the next reply of the service to reach the main thread's queue, then runs the frames that handle it.</summary>
    protected void Reply()
    {
        Assert.True(_replies.Wait(TimeSpan.FromSeconds(30)), "The service did not answer.");
        Step(3, 0.001f);
    }
}
