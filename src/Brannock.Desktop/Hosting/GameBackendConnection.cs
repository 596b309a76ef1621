using System.Net.Http.Json;
using System.Text.Json;
using Backend;
using Engine;
using Microsoft.Extensions.Logging;
using Plinth.Core;
using Sdk.GameBackend;

namespace Brannock.Desktop.Hosting;

/// <summary>
/// The game backend of this run: a standalone service named on the command line, or one started inside the
/// process on the loopback address (a free port, its database in the data folder, the social platform's secret the
/// one the data folder keeps, so the game's social logins are taken with no set-up). Either way the client the
/// game's modules use calls back on the main thread. The service inside the process starts on a worker while the
/// window opens; <see cref="Connect"/> waits for it before the game is built.
/// </summary>
internal sealed class GameBackendConnection : IDisposable
{
    public const string FolderName = "backend";

    private readonly IGameBackendClient _previous;
    private readonly Task<BackendHost>? _starting;

    // The embedded service's connections: the warm-up's calls and the game's client share them, so the start-up's
    // login finds a connection open instead of opening the first one.
    private readonly SocketsHttpHandler? _connections;
    private BackendHost? _embedded;
    private GameBackendClient? _client;

    private GameBackendConnection(Task<BackendHost>? starting, SocketsHttpHandler? connections)
    {
        _previous = GameBackendClient.Current;
        _starting = starting;
        _connections = connections;
    }

    public static GameBackendConnection Open(Uri? standalone, string dataFolder, IReadOnlyList<Uri>? fallbacks = null)
    {
        if (standalone != null)
        {
            EngineLog.Log("Game backend: " + string.Join(", ", new[] { standalone }.Concat(fallbacks ?? []).Select(static n => n.GetLeftPart(UriPartial.Authority))));
            var connection = new GameBackendConnection(null, null);
            connection.Use(standalone, fallbacks);
            return connection;
        }

        // One refused call through both ends before the game starts: the first call of a process pays for loading the
        // web stack and opening the database, and the start-up's login should not be the one that pays.
        return Open(dataFolder, WarmUpAsync);
    }

    /// <summary>The service inside the process, warmed up by <paramref name="warmUp"/> once it is up.</summary>
    internal static GameBackendConnection Open(string dataFolder, Func<Uri, HttpMessageHandler, Task> warmUp)
    {
        var connections = new SocketsHttpHandler { ConnectTimeout = GameBackendClientOptions.DefaultTimeout };
        var refused = LinkedFile(dataFolder);
        var starting = Task.Run(async () =>
        {
            if (refused != null)
            {
                // Told by the connection as the reason the game plays offline; the linked files are left as they are.
                throw new IOException(refused);
            }

            var host = await BackendHost.StartAsync(BackendOptions.Embedded(dataFolder, FolderName), static l => l.AddProvider(new EngineLogProvider())).ConfigureAwait(false);
            try
            {
                await warmUp(host.BaseAddress, connections).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // Only the service's own start may keep the game from using it; a warm-up that fails never does.
                EngineLog.LogWarning("The game backend's warm-up failed: " + e.Message);
            }

            return host;
        });
        return new GameBackendConnection(starting, connections);
    }

    /// <summary>Why the service's files in the data folder cannot be used, when one is reached through a link.</summary>
    private static string? LinkedFile(string dataFolder)
    {
        var database = Path.Combine(dataFolder, FolderName, BackendStores.DatabaseFileName);

        // The database's journals are written beside it, and the signing secret is made when it is missing.
        string[] files = [database, database + "-wal", database + "-shm", database + "-journal", Path.Combine(dataFolder, Sdk.Social.SocialSigning.SecretFileName)];
        return files.Select(f => DataFolderLinks.Refusal(dataFolder, f, "The game backend's file")).FirstOrDefault(static r => r != null);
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
        _connections?.Dispose();
    }

    /// <summary>Calls that change nothing, each refused by the service, and nothing of them is kept or logged.</summary>
    private static async Task WarmUpAsync(Uri address, HttpMessageHandler connections)
    {
        var timeout = TimeSpan.FromSeconds(5);
        using (var client = new GameBackendClient(new GameBackendClientOptions { BaseAddress = address, Timeout = timeout, Handler = new LentHandler(connections) }))
        using (var done = new ManualResetEventSlim())
        {
            client.LoginWithCustomId(new LoginWithCustomIdRequest { TitleId = "-", CustomId = string.Empty }, _ => done.Set(), _ => done.Set());
            done.Wait(timeout);
        }

        try
        {
            // A ticket no session has: the service looks it up in its database before it refuses, so the login's own
            // reads do not open the database's read path.
            using var http = new HttpClient(connections, disposeHandler: false) { Timeout = timeout };
            using var message = new HttpRequestMessage(HttpMethod.Post, new Uri(address, BackendRoutes.GetTitleData))
            {
                Content = JsonContent.Create(new GetTitleDataRequest(), options: BackendJson.Options),
            };
            message.Headers.TryAddWithoutValidation(BackendRoutes.AuthorizationHeader, "warm-up");
            using var refused = await http.SendAsync(message).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
        {
            // Only a warm-up: the game's own calls meet and report whatever made it fail.
        }

        // The login's reply goes through the member accessors both ends build once for the shared options.
        var reply = new LoginResult { InfoResultPayload = new GetPlayerCombinedInfoResultPayload { PlayerProfile = new PlayerProfileModel(), AccountInfo = new UserAccountInfo { FacebookInfo = new UserFacebookInfo() } } };
        JsonSerializer.Deserialize<LoginResult>(JsonSerializer.SerializeToUtf8Bytes(reply, BackendJson.Options), BackendJson.Options);
    }

    private void Use(Uri? address, IReadOnlyList<Uri>? fallbacks)
    {
        _client = new GameBackendClient(new GameBackendClientOptions
        {
            BaseAddress = address, FallbackAddresses = fallbacks?.ToList() ?? [], CallbackPoster = Dispatcher.RunOnMainThread, CallbackFailed = EngineLog.LogException,
            Handler = address != null && _connections != null ? new LentHandler(_connections) : null,
        });
        GameBackendClient.Current = _client;
    }

    /// <summary>Lends the shared connections to a client: disposing the client leaves them open.</summary>
    private sealed class LentHandler(HttpMessageHandler connections) : HttpMessageHandler
    {
        private readonly HttpMessageInvoker _invoker = new(connections, disposeHandler: false);

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            _invoker.SendAsync(request, cancellationToken);

        protected override HttpResponseMessage Send(HttpRequestMessage request, CancellationToken cancellationToken) =>
            _invoker.Send(request, cancellationToken);

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                _invoker.Dispose();
            }

            base.Dispose(disposing);
        }
    }
}
