using System.Security.Cryptography;
using Engine;
using Plinth.Core;
using Sdk.Store;

namespace Brannock.Desktop.Hosting;

/// <summary>
/// What a run needs before its game is built and keeps until it ends: the game backend, the real-money store and the
/// device services on the data folder. Nothing of it needs the window, so a windowed run makes it on a worker while
/// the window opens.
/// </summary>
internal sealed class LaunchServices : IDisposable
{
    private readonly LocalStore _store;

    private LaunchServices(GameBackendConnection backend, LocalStore store, DeviceServices device)
    {
        Backend = backend;
        _store = store;
        Device = device;
    }

    public GameBackendConnection Backend { get; }

    public DeviceServices Device { get; }

    public static LaunchServices Open(LaunchOptions options)
    {
        // A first start makes its device id from the system's random source, whose first use loads the crypto library:
        // on a worker beside the rest (the host waits for these services), not in the login on the main thread.
        _ = Task.Run(static () => RandomNumberGenerator.Fill(new byte[16]));

        // The backend's connection and the rest need nothing of each other: the store and the device are made while it
        // opens, on a thread of its own (the pool's are busy at start-up).
        var opening = Task.Factory.StartNew(
            () => GameBackendConnection.Open(options.Backend, options.DataPath, options.BackendFallbacks),
            CancellationToken.None,
            TaskCreationOptions.LongRunning,
            TaskScheduler.Default);
        LocalStore? store = null;
        try
        {
            // The real-money store keeps what the player owns in the data folder, as a store account would.
            store = new LocalStore(new StoreOptions { RecordFile = Path.Combine(options.DataPath, Launcher.StoreRecordFile) });
            LocalStore.Current = store;

            // The store answers on a thread of its own, started by its first piece of work, and starting a thread waits
            // for it to run: the shop's start, on the main thread, would wait for it otherwise.
            store.Scheduler.Schedule(0d, static () => { });
            KernelLoadHooks.Register();
            var device = new DeviceServices(
                preferences: PreferenceFile.OpenInFolder(options.DataPath),
                application: new ApplicationInfo(options.DataPath),
                urls: new SystemUrlOpener());

            return new LaunchServices(opening.GetAwaiter().GetResult(), store, device);
        }
        catch
        {
            store?.Dispose();
            CloseWhenOpen(opening);
            throw;
        }
    }

    /// <summary>
    /// Waits for services made on a worker and closes them. A failure to make them is logged here when nobody
    /// asked for them (the window never opened), else it was the asker's to report.
    /// </summary>
    public static void CloseWhenMade(Task<LaunchServices> opening, bool reportFailure)
    {
        try
        {
            opening.GetAwaiter().GetResult().Dispose();
        }
        catch (Exception e) when (reportFailure)
        {
            EngineLog.LogException(e);
        }
        catch (Exception)
        {
            // Reported by whoever asked for the services.
        }
    }

    /// <summary>A backend that opened beside a failure is closed; one that failed to open has nothing to close.</summary>
    private static void CloseWhenOpen(Task<GameBackendConnection> opening)
    {
        try
        {
            opening.GetAwaiter().GetResult().Dispose();
        }
        catch (Exception)
        {
            // Its own failure, or the one that ended the opening, is reported by whoever asked for the services.
        }
    }

    /// <summary>The store closes before the backend, the reverse of their making.</summary>
    public void Dispose()
    {
        _store.Dispose();
        Backend.Dispose();
    }
}
