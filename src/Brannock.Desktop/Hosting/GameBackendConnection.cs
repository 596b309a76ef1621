using Backend;
using Engine;
using Plinth.Core;
using Sdk.GameBackend;

namespace Brannock.Desktop.Hosting;

/// <summary>
/// The game backend of this run: a standalone service named on the command line, or one started inside the
/// process on the loopback address (a free port, its database in the data folder). Either way the client the
/// game's modules use calls back on the main thread.
/// </summary>
internal sealed class GameBackendConnection : IDisposable
{
    public const string FolderName = "backend";

    private readonly BackendHost? _embedded;
    private readonly GameBackendClient _client;
    private readonly IGameBackendClient _previous;

    private GameBackendConnection(BackendHost? embedded, Uri? address, IReadOnlyList<Uri>? fallbacks = null)
    {
        _embedded = embedded;
        _previous = GameBackendClient.Current;
        _client = new GameBackendClient(new GameBackendClientOptions
        {
            BaseAddress = address, FallbackAddresses = fallbacks?.ToList() ?? [], CallbackPoster = Dispatcher.RunOnMainThread,
        });
        GameBackendClient.Current = _client;
        if (embedded != null)
        {
            WarmUp(address!);
        }
    }

    public static GameBackendConnection Open(Uri? standalone, string dataFolder, IReadOnlyList<Uri>? fallbacks = null)
    {
        if (standalone != null)
        {
            EngineLog.Log("Game backend: " + string.Join(", ", new[] { standalone }.Concat(fallbacks ?? []).Select(static n => n.GetLeftPart(UriPartial.Authority))));
            return new GameBackendConnection(null, standalone, fallbacks);
        }

        try
        {
            var host = BackendHost.StartAsync(new BackendOptions { DataFolder = Path.Combine(dataFolder, FolderName), ErrorLog = EngineLog.LogError }).GetAwaiter().GetResult();
            EngineLog.Log("Game backend started in the game on " + host.BaseAddress);
            return new GameBackendConnection(host, host.BaseAddress);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.Data.Common.DbException or UnauthorizedAccessException)
        {
            // The game runs offline: every backend call fails as "no connection", and the local save is untouched.
            EngineLog.LogError("The game backend could not start; playing offline: " + e.Message);
            return new GameBackendConnection(null, null);
        }
    }

    /// <summary>
    /// One refused call through both ends before the game starts: the first call of a process pays for loading the
    /// web stack and opening the database, and the start-up's login should not be the one that pays.
    /// </summary>
    private static void WarmUp(Uri address)
    {
        using var client = new GameBackendClient(new GameBackendClientOptions { BaseAddress = address, Timeout = TimeSpan.FromSeconds(5) });
        using var done = new ManualResetEventSlim();
        client.LoginWithCustomId(new LoginWithCustomIdRequest { TitleId = "-", CustomId = string.Empty }, _ => done.Set(), _ => done.Set());
        done.Wait(TimeSpan.FromSeconds(5));
    }

    public void Dispose()
    {
        GameBackendClient.Current = _previous;
        _client.Dispose();
        _embedded?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
