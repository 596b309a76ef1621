using Backend;
using Engine;
using Plinth.Core;
using Sdk.GameBackend;

namespace Brannock.Desktop.Hosting;

/// <summary>
/// The game backend of this run: a standalone service named on the command line, or one started inside the
/// process on the loopback address (a free port, its database in the data folder). Either way the client the
/// game's modules use calls back on the main thread. The service inside the process starts on a worker while the
/// window opens; <see cref="Connect"/> waits for it before the game is built.
/// </summary>
internal sealed class GameBackendConnection : IDisposable
{
    public const string FolderName = "backend";

    private readonly IGameBackendClient _previous;
    private readonly Task<BackendHost>? _starting;
    private BackendHost? _embedded;
    private GameBackendClient? _client;

    private GameBackendConnection(Task<BackendHost>? starting)
    {
        _previous = GameBackendClient.Current;
        _starting = starting;
    }

    public static GameBackendConnection Open(Uri? standalone, string dataFolder, IReadOnlyList<Uri>? fallbacks = null)
    {
        if (standalone != null)
        {
            EngineLog.Log("Game backend: " + string.Join(", ", new[] { standalone }.Concat(fallbacks ?? []).Select(static n => n.GetLeftPart(UriPartial.Authority))));
            var connection = new GameBackendConnection(null);
            connection.Use(standalone, fallbacks);
            return connection;
        }

        // One refused call through both ends before the game starts: the first call of a process pays for loading the
        // web stack and opening the database, and the start-up's login should not be the one that pays.
        var starting = Task.Run(async () =>
        {
            var host = await BackendHost.StartAsync(new BackendOptions { DataFolder = Path.Combine(dataFolder, FolderName), ErrorLog = EngineLog.LogError }).ConfigureAwait(false);
            WarmUp(host.BaseAddress);
            return host;
        });
        return new GameBackendConnection(starting);
    }

    /// <summary>Waits for the service inside the process, when there is one, and points the game's client at it.</summary>
    public void Connect()
    {
        if (_starting == null || _client != null)
        {
            return;
        }

        try
        {
            _embedded = _starting.GetAwaiter().GetResult();
            EngineLog.Log("Game backend started in the game on " + _embedded.BaseAddress);
            Use(_embedded.BaseAddress, null);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.Data.Common.DbException or UnauthorizedAccessException)
        {
            // The game runs offline: every backend call fails as "no connection", and the local save is untouched.
            EngineLog.LogError("The game backend could not start; playing offline: " + e.Message);
            Use(null, null);
        }
    }

    public void Dispose()
    {
        GameBackendClient.Current = _previous;
        _client?.Dispose();
        if (_embedded == null && _starting != null)
        {
            // Never connected (the window could not open): the service is stopped all the same once it is up.
            try
            {
                _embedded = _starting.GetAwaiter().GetResult();
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or System.Data.Common.DbException or UnauthorizedAccessException)
            {
            }
        }

        _embedded?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    private static void WarmUp(Uri address)
    {
        using var client = new GameBackendClient(new GameBackendClientOptions { BaseAddress = address, Timeout = TimeSpan.FromSeconds(5) });
        using var done = new ManualResetEventSlim();
        client.LoginWithCustomId(new LoginWithCustomIdRequest { TitleId = "-", CustomId = string.Empty }, _ => done.Set(), _ => done.Set());
        done.Wait(TimeSpan.FromSeconds(5));
    }

    private void Use(Uri? address, IReadOnlyList<Uri>? fallbacks)
    {
        _client = new GameBackendClient(new GameBackendClientOptions
        {
            BaseAddress = address, FallbackAddresses = fallbacks?.ToList() ?? [], CallbackPoster = Dispatcher.RunOnMainThread,
        });
        GameBackendClient.Current = _client;
    }
}
