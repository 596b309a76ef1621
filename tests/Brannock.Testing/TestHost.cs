using Engine;
using Plinth.Core;
using Plinth.Core.Pooling;
using Sdk.Ads;
using Sdk.Store;

namespace Brannock.Testing;

/// <summary>
/// The engine host of one test, with the engine log captured. It starts from and leaves behind a clean process: on
/// disposal the application object is unloaded and every process-wide piece the engine and the framework keep is
/// put back (asset cache, pools, link records, localization provider, the application route, the current asset
/// store), then the host is disposed and the log let go. Tests that use it belong to the "Host" collection.
/// The real-money store and the ads network are the test's own for as long as it runs (restarts included), and answer
/// on the host's frames rather than after real seconds on a worker: what a test sees does not hang on how fast the
/// machine steps its frames, and nothing bought or loaded in one test is there in the next.
/// </summary>
public sealed class TestHost : IDisposable
{
    private readonly SdkFrames _sdkFrames = new();
    private readonly LocalStore _previousStore = LocalStore.Current;
    private readonly AdNetwork _previousNetwork = AdNetwork.Current;
    private readonly LocalStore _store;
    private readonly AdNetwork _network;
    private bool _disposed;

    /// <param name="options">The host's renderer, input and device services; the engine's defaults when none.</param>
    /// <param name="kernelLoadHooks">Registers the kernel's load hooks first (promise pool, dispatcher), as the game does.</param>
    public TestHost(EngineHostOptions? options = null, bool kernelLoadHooks = false)
    {
        if (kernelLoadHooks)
        {
            KernelLoadHooks.Register();
        }

        EngineLog.AddSink(Log);
        _store = new LocalStore(new StoreOptions { Scheduler = _sdkFrames.Scheduler });
        _network = new AdNetwork(new AdNetworkOptions { Scheduler = _sdkFrames.Scheduler });
        LocalStore.Current = _store;
        AdNetwork.Current = _network;
        Host = new EngineHost(options);
        Host.AddFrameSystem(_sdkFrames);
        AddrCache.Dispose();
    }

    public EngineHost Host { get; private set; }

    /// <summary>The ads network the game's ads come from while the test runs.</summary>
    public AdNetwork Ads => _network;

    public CaptureLogSink Log { get; } = new();

    /// <summary>
    /// As a new process would: the current host and everything it held are dropped, then a new host is made with the
    /// options <paramref name="makeOptions"/> gives; the log stays. The options are made only after the old host is
    /// gone, so what it flushes at disposal (the preferences file) is there for the new one to read.
    /// </summary>
    public EngineHost Restart(Func<EngineHostOptions?>? makeOptions = null)
    {
        TearDown();
        Host = new EngineHost(makeOptions?.Invoke());
        Host.AddFrameSystem(_sdkFrames);
        return Host;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        TearDown();
        LocalStore.Current = _previousStore;
        AdNetwork.Current = _previousNetwork;
        _store.Dispose();
        _network.Dispose();
        EngineLog.RemoveSink(Log);
    }

    private void TearDown()
    {
        App.Core?.Unload();
        Pool.DisposeAllPools();
        AddrCache.Dispose();
        LinkRecords.Source = null;
        AppLocalization.Provider = null;
        AppAccess.Reset();
        AssetStore.Current = new AssetStore(new AssetStoreOptions());
        Host.Dispose();
    }

    /// <summary>Moves the store's and the network's time on by each frame's unscaled time, in the frame's pointer phase.</summary>
    private sealed class SdkFrames : IFrameSystem
    {
        public ManualAdScheduler Scheduler { get; } = new();

        public void OnPointerPhase() => Scheduler.Advance(Time.UnscaledDeltaTime);
    }
}
