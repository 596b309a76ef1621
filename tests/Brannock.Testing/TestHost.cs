using Engine;
using Plinth.Core;
using Plinth.Core.Pooling;

namespace Brannock.Testing;

/// <summary>
/// The engine host of one test, with the engine log captured. It starts from and leaves behind a clean process: on
/// disposal the application object is unloaded and every process-wide piece the engine and the framework keep is
/// put back (asset cache, pools, link records, localization provider, the application route, the current asset
/// store), then the host is disposed and the log let go. Tests that use it belong to the "Host" collection.
/// </summary>
public sealed class TestHost : IDisposable
{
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
        Host = new EngineHost(options);
        AddrCache.Dispose();
    }

    public EngineHost Host { get; private set; }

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
}
