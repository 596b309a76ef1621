using Backend;
using Brannock.Core;
using Engine;
using Plinth.Core;
using Plinth.Playfab;
using Sdk.GameBackend;

namespace Brannock.Tests;

/// <summary>The shipped game over a game backend in the test's process, on a loopback port, as the desktop program runs it.</summary>
[Collection("Host")]
public sealed class GameBackendTests : GameHostTest
{
    private readonly IGameBackendClient _previous = GameBackendClient.Current;
    private readonly SemaphoreSlim _replies = new(0);
    private readonly BackendHost _service;
    private GameBackendClient? _client;

    public GameBackendTests() =>
        _service = BackendHost.StartAsync(new BackendOptions { DataFolder = Path.Combine(Folder, "backend") }).GetAwaiter().GetResult();

    public override void Dispose()
    {
        GameBackendClient.Current = _previous;
        _client?.Dispose();
        _service.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _replies.Dispose();
        base.Dispose();
    }

    [Fact]
    public void The_game_logs_in_at_start_and_after_a_restart_finds_the_same_account()
    {
        var first = BootAndLogIn();
        Assert.True(first.Connected.Value);
        var playerId = first.Profile!.Id;
        Host.RequestQuit();
        Host.Step(1f / 60f);

        Restart();
        var second = BootAndLogIn();

        Assert.NotNull(playerId);
        Assert.Equal(playerId, second.Profile!.Id);
        Assert.True(second.Connected.Value);
        Assert.Empty(Log.AtLevel(LogLevel.Error));
        Assert.Equal(1, CountPlayers());
    }

    /// <summary>A new process's client, then the boot; frames run while the service's replies come back.</summary>
    private ICloudAuthentication BootAndLogIn()
    {
        _client?.Dispose();
        var client = new GameBackendClient(new GameBackendClientOptions
        {
            BaseAddress = _service.BaseAddress,
            CallbackPoster = callback =>
            {
                Dispatcher.RunOnMainThread(callback);
                _replies.Release();
            },
        });
        _client = client;
        GameBackendClient.Current = client;
        GameContent.Install(Host, new AssetStore(AssetStoreOptions.ShippedContent()));
        for (var i = 0; i < 400 && !(App.Initialized && App.Core!.GetModule<ICloudAuthentication>() is { Connected.Value: true }); i++)
        {
            // While a call is out, wait for its reply (not for time). The count starts when the call is made, so a
            // worker that is slow to pick the call up on a busy machine does not let the game's time-outs run first.
            while (client.CallsInFlight > 0)
            {
                Assert.True(_replies.Wait(TimeSpan.FromSeconds(30)), "The service did not answer.");
            }

            Host.Step(1f / 60f);
        }

        return Assert.IsAssignableFrom<PlayfabAuthManager>(App.Core!.GetModule<ICloudAuthentication>());
    }

    private int CountPlayers()
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(Folder, "backend", BackendStores.DatabaseFileName));
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM players";
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
