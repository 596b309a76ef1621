using Backend;
using Engine;
using Plinth.Core;
using Plinth.Core.SharedData;
using Plinth.Playfab;
using Plinth.Tests.App;
using Sdk.GameBackend;

namespace Plinth.Tests.Backend.Cloud;

/// <summary>The account module over the real client and a service node on a loopback port.</summary>
public sealed class RealServiceTests : CloudTest
{
    private readonly string _folder = Directory.CreateTempSubdirectory("backend-e2e-").FullName;
    private readonly BackendHost _service;
    private readonly SemaphoreSlim _replies = new(0);
    private readonly GameBackendClient _real;

    public RealServiceTests()
    {
        _service = BackendHost.StartAsync(new BackendOptions { DataFolder = _folder }).GetAwaiter().GetResult();
        _real = NewClient();
    }

    public override void Dispose()
    {
        base.Dispose();
        _real.Dispose();
        _replies.Dispose();
        _service.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void ASecondInstallOnTheSameAccountAdoptsTheCloudCopyOfTheFirst()
    {
        GameBackendClient.Current = _real;
        StartCloud(Config());
        Reply();
        Assert.True(Auth.Connected.Value);
        Storage.Save(new Wallet { rubyCredits = 42 });

        // The raw save is the document as last written; the save timer writes it, here the test does.
        Storage.WriteSaveToDisk();
        var uploaded = false;
        Auth.UploadSaveStorageData().Done(() => uploaded = true);
        Reply();
        Assert.True(uploaded);
        var deviceId = Preferences.GetString(DeviceIdentifiers.DeviceIdKey)!;
        TestApp.Main.Unload();

        // The second install: nothing local but the install id it was given, and a client of its own.
        Preferences.DeleteAll();
        Preferences.SetString(DeviceIdentifiers.DeviceIdKey, deviceId);
        using var second = NewClient();
        GameBackendClient.Current = second;
        StartCloud(Config());
        Reply();
        Assert.True(Auth.Connected.Value);
        Assert.False(Storage.Exists<Wallet>());

        var step = new CloudSaveSync(Auth, Storage, TestApp.Main.Timer!).RunStartUpCheck(hasLocalGame: false);
        Reply();

        Assert.Equal(PromiseState.Resolved, step.CurrentState);
        Assert.Equal(42, Storage.Load<Wallet>().rubyCredits);
    }

    [Fact]
    public void TheDeveloperFlagCannotBeUploadedButIsReadOnceTheOperatorSetsIt()
    {
        GameBackendClient.Current = _real;
        StartCloud(Config());
        Reply();
        Assert.True(Auth.Connected.Value);
        Exception? refused = null;
        Auth.UploadData("dev_acc", "1").Catch(e => refused = e);
        Reply();

        SetAsOperator(Auth.Profile!.Id!, "dev_acc", "marker");
        string? flag = null;
        Auth.GetData("dev_acc").Done(v => flag = v);
        Reply();

        Assert.Contains("operators", refused!.Message, StringComparison.Ordinal);
        Assert.Equal("marker", flag);
    }

    /// <summary>The operator's write goes straight to the store, as the service's command does.</summary>
    private void SetAsOperator(string playerId, string key, string value) =>
        Task.Run(() => _service.Operator.SetPlayerDataAsync(playerId, key, value)).Wait();

    private GameBackendClient NewClient() => new(new GameBackendClientOptions
    {
        BaseAddress = _service.BaseAddress,
        CallbackPoster = callback =>
        {
            Dispatcher.RunOnMainThread(callback);
            _replies.Release();
        },
    });

    /// <summary>Waits for the next reply of the service to reach the main thread's queue, then runs the frames that handle it.</summary>
    private void Reply()
    {
        Assert.True(_replies.Wait(TimeSpan.FromSeconds(30)), "The service did not answer.");
        Step(3, 0.001f);
    }
}
