using System.Diagnostics;
using Backend;
using Brannock.Core;
using Engine;
using Plinth.Core;
using Plinth.Playfab;
using Sdk.GameBackend;

namespace Brannock.Tests;

/// <summary>
/// The shipped game over a game backend in the test's process, on a loopback port, as the desktop program runs it.
/// Frames wait only for what is out: a call's reply or a content fetch's answer, never for time.
/// </summary>
public abstract class GameServiceTest : GameHostTest
{
    private readonly IGameBackendClient _previous = GameBackendClient.Current;
    private readonly SemaphoreSlim _replies = new(0);
    private BackendHost? _service;

    protected GameServiceTest() =>
        _service = BackendHost.StartAsync(BackendOptions.Embedded(Folder)).GetAwaiter().GetResult();

    protected BackendHost Service => _service ?? throw new InvalidOperationException("The service was stopped.");

    protected GameBackendClient? Client { get; private set; }

    public override void Dispose()
    {
        GameBackendClient.Current = _previous;
        Client?.Dispose();
        StopService();
        _replies.Dispose();
        base.Dispose();
    }

    /// <summary>The service goes away, as a machine that is switched off.</summary>
    protected void StopService()
    {
        _service?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _service = null;
    }

    /// <summary>A new process's client, then the boot; frames run while the service's replies come back.</summary>
    protected ICloudAuthentication BootAndLogIn()
    {
        Client?.Dispose();
        var client = new GameBackendClient(new GameBackendClientOptions
        {
            BaseAddress = Service.BaseAddress,
            CallbackPoster = callback =>
            {
                Dispatcher.RunOnMainThread(callback);
                _replies.Release();
            },
        });
        Client = client;
        GameBackendClient.Current = client;
        // As the desktop program keeps it: downloaded content updates in the data folder.
        var content = AssetStoreOptions.ShippedContent();
        GameContent.Install(Host, new AssetStore(new AssetStoreOptions { ContentRoot = content.ContentRoot, DownloadCacheRoot = Path.Combine(Folder, "content-cache") }));
        Drive(() => App.Initialized && App.Core!.GetModule<ICloudAuthentication>() is { Connected.Value: true }, 400);
        return Assert.IsAssignableFrom<PlayfabAuthManager>(App.Core!.GetModule<ICloudAuthentication>());
    }

    /// <summary>
    /// Frames until the condition holds. While a call is out, it waits for its reply; while a content fetch is out,
    /// for its answer. The count of a call starts when it is made, so a worker that is slow to pick it up on a busy
    /// machine does not let the game's time-outs run first.
    /// </summary>
    protected void Drive(Func<bool> condition, int maxFrames = 600, float frame = 1f / 60f)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            // A call counts as out until its reply is on the main thread's queue; the count can drop just after
            // the reply's signal, so the wait is on the count itself, with a generous bound.
            var waited = Stopwatch.StartNew();
            while (Client is { CallsInFlight: > 0 })
            {
                Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), "The service did not answer.");
                _replies.Wait(TimeSpan.FromMilliseconds(20));
            }

            var store = AssetStore.Current;
            while (store.FetchesInFlight > 0)
            {
                store.WaitForAnswer(TimeSpan.FromSeconds(1));
            }

            Host.Step(frame);
        }

        Assert.True(condition(), "the condition was not met in time");
    }
}
