using Brannock.Testing;
using Engine;
using Plinth.Core;
using Plinth.Core.SharedData;
using Plinth.Playfab;
using Plinth.Tests.App;
using Sdk.GameBackend;
using Sdk.Social;

namespace Plinth.Tests.Backend.Social;

/// <summary>
/// A player moves to a second data folder, starts a fresh game there (a new device account) and logs in socially
/// to the account of their first game: that account's cloud copy is offered before anything is uploaded to it.
/// </summary>
public sealed class AccountSwitchTests : SocialServiceTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheCloudCopyOfTheAccountASocialLoginReachesIsOfferedAndARefusalNeverUploadsOverIt(bool accept)
    {
        // The first data folder: a game worth 42 credits, uploaded, its account linked to the social user.
        StartSocial();
        var first = Auth.Profile!.Id!;
        Storage.Save(new Wallet { rubyCredits = 42 });
        Storage.WriteSaveToDisk();
        var firstCopy = Storage.GetRawCompressedSave();
        Auth.UploadSaveStorageData();
        Reply();
        Sdk.LoginAnswers.Enqueue(SocialLoginAnswer.Approve("10001"));
        Link.LinkAccount();
        Step(3, 0.001f);
        Reply();
        Assert.True(Link.IsLinked());
        TestApp.Main.Unload();

        // The second data folder: nothing local, a device of its own, a new account with nothing in the cloud.
        Preferences.DeleteAll();
        EngineHost.RequireCurrent().Device.Application = new ApplicationInfo(Path.GetTempPath(), keepDeviceId: false);
        GameBackendClient.Current = NewClient();
        Sdk = NewSdk(TestSecrets.SocialSigning);
        SocialSdk.Current = Sdk;
        StartSocial();
        Assert.NotEqual(first, Auth.Profile!.Id);
        var offered = new List<string>();
        var sync = new CloudSaveSync(Auth, Storage, TestApp.Main.Timer!)
        {
            WriteForUpload = Storage.WriteSaveForUpload,
            OfferCloudSave = raw =>
            {
                offered.Add(raw);
                return Promise<bool>.Resolved(accept);
            },
        };
        sync.RunStartUpCheck(hasLocalGame: false);
        Reply();
        Storage.Save(new Wallet { rubyCredits = 1 });
        sync.StartUploads();

        Sdk.LoginAnswers.Enqueue(SocialLoginAnswer.Approve("10001"));
        var login = Link.Login();
        Step(3, 0.001f);
        Reply();
        Assert.Equal(CloudActionResult.Success, Value(login));
        Assert.Equal(first, Auth.Profile!.Id);
        Reply();

        Assert.Equal([firstCopy], offered);
        if (!accept)
        {
            Assert.True(sync.HeldForAccountSwitch);
            Step(130, 1f);
            // An upload made in those frames would be answered before the count drops, and would show in the copy.
            Assert.True(SpinWait.SpinUntil(() => ((GameBackendClient)GameBackendClient.Current).CallsInFlight == 0, TimeSpan.FromSeconds(30)));
            Assert.Equal(firstCopy, StoredCopy(first));
            Assert.Equal(1, Storage.Load<Wallet>()!.rubyCredits);
            Assert.Equal([firstCopy], offered);
            return;
        }

        Assert.Equal(42, Storage.Load<Wallet>()!.rubyCredits);
        Assert.Equal(first, sync.Owner);
        var kept = Assert.Single(Preferences.Keys, k => k.StartsWith(CloudSaveBackup.ReplacedSavePrefix, StringComparison.Ordinal));
        Assert.NotEqual(0, Storage.GetSaveTimestamp(Preferences.GetString(kept)!));
        // The next tick reads the copy (the one just adopted, so in step), then uploads over it.
        StepUntil(() => ((GameBackendClient)GameBackendClient.Current).CallsInFlight > 0, 200, 1f);
        Reply();
        StepUntil(() => ((GameBackendClient)GameBackendClient.Current).CallsInFlight > 0, 10, 0.001f);
        Reply();
        var uploaded = StoredCopy(first)!;
        Assert.NotEqual(firstCopy, uploaded);
        Assert.True(Storage.GetSaveTimestamp(uploaded) >= Storage.GetSaveTimestamp(firstCopy));

        // The owner travels with the copy: a third device that takes it knows whose it is.
        Storage.LoadRawSave(uploaded);
        Assert.Equal(first, Storage.Load<CloudSaveOwner>()!.accountId);
    }

    private string? StoredCopy(string playerId) =>
        Task.Run(() => Service.Store.GetPlayerDataAsync(playerId, [PlayfabAuthManager.SaveDataKey])).Result.TryGetValue(PlayfabAuthManager.SaveDataKey, out var value) ? value.Value : null;
}
