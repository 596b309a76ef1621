using Backend;
using Engine;
using Plinth.Core;
using Plinth.Core.SharedData;
using Plinth.Playfab;
using Plinth.Tests.App;
using Sdk.GameBackend;

namespace Plinth.Tests.Backend.Cloud;

/// <summary>The account module over the real client and a service node on a loopback port.</summary>
public sealed class RealServiceTests : RealServiceCloudTest
{
    [Fact]
    public void ASecondInstallOnTheSameAccountAdoptsTheCloudCopyOfTheFirst()
    {
        GameBackendClient.Current = Real;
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
        TestApp.Main.Unload();

        // The second install: nothing local but the install id (the device's, kept apart from the save), and a client
        // of its own.
        Preferences.DeleteAll();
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
        GameBackendClient.Current = Real;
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
        Task.Run(() => Service.Operator.SetPlayerDataAsync(playerId, key, value)).Wait();
}
