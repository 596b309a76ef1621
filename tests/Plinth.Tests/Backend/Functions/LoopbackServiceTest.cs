using Brannock.Testing;
using Backend;
using Engine;
using Plinth.Core;
using Plinth.Tests.Backend.Cloud;
using Sdk.GameBackend;

namespace Plinth.Tests.Backend.Functions;

/// <summary>
/// The framework's backend modules over the real client and a service node on a loopback port: the test names the
/// modules of its manifest, the service answers, and the frames that handle each reply are stepped.
/// </summary>
public abstract class LoopbackServiceTest : CloudTest
{
    private readonly string _folder = Directory.CreateTempSubdirectory("backend-loopback-").FullName;
    private readonly SemaphoreSlim _replies = new(0);

    protected LoopbackServiceTest()
    {
        Service = BackendHost.StartAsync(new BackendOptions { DataFolder = _folder, SocialSigningSecret = TestSecrets.SocialSigning }).GetAwaiter().GetResult();
        Real = NewClient();
        GameBackendClient.Current = Real;
    }

    protected BackendHost Service { get; }

    protected GameBackendClient Real { get; }

    public override void Dispose()
    {
        base.Dispose();
        Real.Dispose();
        _replies.Dispose();
        Service.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_folder, recursive: true);
        GC.SuppressFinalize(this);
    }

    protected void SetTitleData(string key, string value) =>
        Task.Run(() => Service.Operator.SetTitleDataAsync("T1", key, value)).Wait();

    protected GameBackendClient NewClient(TimeSpan? timeout = null) => new(new GameBackendClientOptions
    {
        BaseAddress = Service.BaseAddress,
        Timeout = timeout ?? TimeSpan.FromSeconds(10),
        CallbackPoster = callback =>
        {
            Dispatcher.RunOnMainThread(callback);
            _replies.Release();
        },
    });

    /// <summary>Waits for the next reply of the service to reach the main thread's queue, then runs the frames that handle it.</summary>
    protected void Reply()
    {
        Assert.True(_replies.Wait(TimeSpan.FromSeconds(30)), "The service did not answer.");
        Step(3, 0.001f);
    }

    /// <summary>Handles replies until the promise resolves, and gives its value.</summary>
    protected T Await<T>(IPromise<T> promise)
    {
        var done = false;
        T value = default!;
        promise.Done(v =>
        {
            value = v;
            done = true;
        });
        if (!done)
        {
            ReplyUntil(() => done);
        }

        return value;
    }

    /// <summary>Handles replies until the condition holds.</summary>
    protected void ReplyUntil(Func<bool> settled, int bound = 20)
    {
        for (var i = 0; i < bound && !settled(); i++)
        {
            Reply();
        }

        Assert.True(settled(), "The call did not settle.");
    }
}
