/*
 * Runs CloudSaveSync over a real storage module and a scripted backend client, and checks when the
 * save is uploaded, when a cloud copy is adopted or offered, and what holds an upload back. Time
 * is moved by stepping frames of 0.1 seconds, and the client's request list shows what was sent
 * and in which order. Tests that act as a second device copy the client's cloud data, unload the
 * application and start again on a new client. The start-up check has to settle before uploads may
 * go out.
 */
using Plinth.Core;
using Plinth.Playfab;
using Plinth.Tests.App;
using Sdk.GameBackend;

namespace Plinth.Tests.Backend.Cloud;

public sealed class CloudSaveSyncTests : CloudTest
{
    [Fact]
    public void TheSaveIsUploadedEverySixtySecondsAndNothingIsSentWhileLoggedOut()
    {
        StartCloud(Config());
        Step(2);
        var sync = new CloudSaveSync(Auth, Storage, TestApp.Main.Timer!);
        sync.StartUploads();

        // 595 frames of 0.1 make 59.5 seconds, just short of the first upload. Ten more reach
        // 60.5, and a further 600 reach 120.5, past the second.
        Step(595, 0.1f);
        Assert.Empty(Uploads());
        Step(10, 0.1f);
        Assert.Single(Uploads());
        Step(600, 0.1f);
        Assert.Equal(2, Uploads().Count);

        Auth.Logout();
        // These 120 seconds cover two more upload intervals, so an unchanged count shows that
        // being logged out blocks both.
        Step(1200, 0.1f);
        Assert.Equal(2, Uploads().Count);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ADeviceWithoutALocalGameAdoptsOnlyACloudCopyWithATimestamp(bool uploaded, bool adopted)
    {
        StartCloud(Config());
        Step(2);
        if (uploaded)
        {
            Auth.UploadSaveStorageData();
        }
        else
        {
            Auth.DeleteSaveStorageData();
        }

        // A second device: a fresh install that shares only the account's cloud data.
        var copy = new Dictionary<string, string>(Client.Cloud);
        TestApp.Main.Unload();
        Client = new FakeBackendClient(copy);
        // The new client must be current before the application starts again, so that the account
        // module works against the second device's data.
        GameBackendClient.Current = Client;
        StartCloud(Config());
        Step(2);
        var loaded = 0;
        Storage.OnRawSaveLoaded += () => loaded++;
        var sync = new CloudSaveSync(Auth, Storage, TestApp.Main.Timer!);

        var step = sync.RunStartUpCheck(hasLocalGame: false);

        Assert.Equal(PromiseState.Resolved, step.CurrentState);
        Assert.Equal(adopted ? 1 : 0, loaded);
        // The cloud is read in both cases, so not adopting is a decision about the copy and not a
        // skipped check.
        Assert.Contains("read save_data", Client.Requests);
    }

    [Fact]
    public void ANewAccountHasNothingToAdoptAndAFailedReadFailsTheStep()
    {
        StartCloud(Config());
        Step(2);
        var sync = new CloudSaveSync(Auth, Storage, TestApp.Main.Timer!);

        var fresh = sync.RunStartUpCheck(hasLocalGame: false);
        Client.DataError = BackendErrorCode.ServiceUnavailable;
        var failed = sync.RunStartUpCheck(hasLocalGame: false);
        // The read error is still set here, yet a device with a local game passes the check.
        var local = sync.RunStartUpCheck(hasLocalGame: true);

        Assert.Equal(PromiseState.Resolved, fresh.CurrentState);
        Assert.Equal(PromiseState.Rejected, failed.CurrentState);
        Assert.Equal(PromiseState.Resolved, local.CurrentState);
    }

    [Fact]
    public void ALoginThatAnswersLateLooksAtTheCloudCopyBeforeTheFirstUpload()
    {
        var source = new FakeBackendClient();
        GameBackendClient.Current = source;
        StartCloud(Config());
        Step(2);
        Auth.UploadSaveStorageData();
        var cloud = new Dictionary<string, string>(source.Cloud);
        TestApp.Main.Unload();

        Client = new FakeBackendClient(cloud) { AutoLogin = false };
        GameBackendClient.Current = Client;
        StartCloud(Config());
        // Start-up completes although the login is unanswered, so the check and the uploads begin
        // while logged out.
        StepUntil(() => Plinth.Core.App.State == AppState.ModulesInitialized);
        var loaded = 0;
        Storage.OnRawSaveLoaded += () => loaded++;
        var sync = new CloudSaveSync(Auth, Storage, TestApp.Main.Timer!);
        sync.RunStartUpCheck(hasLocalGame: false);
        sync.StartUploads();

        // 130 seconds span two upload intervals, and both pass with the check still open.
        Step(1300, 0.1f);
        Assert.True(sync.CheckPending);
        Assert.Empty(Uploads());

        Client.AnswerLogin();
        Step(2);
        Assert.Equal(1, loaded);
        Assert.False(sync.CheckPending);
        Step(600, 0.1f);
        Assert.Single(Uploads());
        // The order matters: an upload sent before the read would overwrite the cloud copy this
        // device has yet to look at.
        Assert.True(Client.Requests.IndexOf("read save_data") < Client.Requests.IndexOf("update save_data"));
    }

    [Fact]
    public void AnUploadSendsTheTextItsWriteStoredAndSerializesTheSaveOnce()
    {
        StartCloud(Config());
        Step(2);
        var record = new CountedRecord();
        Storage.RegisterState(() => record);
        var sync = new CloudSaveSync(Auth, Storage, TestApp.Main.Timer!) { WriteForUpload = Storage.WriteSaveForUpload };
        sync.StartUploads();
        Step(595, 0.1f);
        // The count is taken at 59.5 seconds, so the next ten frames contain exactly one upload.
        var before = record.Written;

        Step(10, 0.1f);

        Assert.Single(Uploads());
        // One more serialization covers both storing and sending, so the upload reuses the text
        // its write produced.
        Assert.Equal(before + 1, record.Written);

        // Sent one frame after the save was taken; the worker stores it as it hands the text over.
        Engine.Preferences.WaitForWrites();
        Assert.Equal(Engine.Preferences.GetString(SaveStorageManager.DEFAULT_SAVE_ID), Client.Cloud[PlayfabAuthManager.SaveDataKey]);

        // Outside an upload an export is made afresh: it holds what changed since the last write.
        record.level = 9;
        Assert.Contains("\"level\":9", Json.Decompress(Storage.GetRawCompressedSave()), StringComparison.Ordinal);
        Assert.Equal(before + 2, record.Written);
    }

    [Fact]
    public void TheCheckKnowsTheCopyThisDeviceSentWithoutAllocatingAndStillFindsAnotherDevicesCopy()
    {
        StartCloud(Config());
        Step(2);
        var sync = new CloudSaveSync(Auth, Storage, TestApp.Main.Timer!) { WriteForUpload = Storage.WriteSaveForUpload };
        string? offered = null;
        sync.OfferCloudSave = text =>
        {
            offered = text;
            return Promise<bool>.Resolved(false);
        };
        sync.StartUploads();
        Step(605, 0.1f);
        Assert.Single(Uploads());
        // No frames are stepped while this spins, so the flag has to be set from another thread.
        Assert.True(SpinWait.SpinUntil(() => sync.KnowsSentCopy, TimeSpan.FromSeconds(30)), "the sent copy was never read");
        var copy = Client.Cloud[PlayfabAuthManager.SaveDataKey];
        Assert.False(sync.IsNewerElsewhere(copy));

        var allocated = GC.GetAllocatedBytesForCurrentThread();
        // The same call was already made once above, so one-time costs such as compilation stay
        // out of the measured allocation.
        var newer = sync.IsNewerElsewhere(copy);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.False(newer);
        Assert.Equal(0, allocated);

        // Another device's upload of the same game: its mark is one this device never had, and it is offered.
        var revision = Storage.Load<CloudSaveOwner>()!.revision;
        var other = Json.Compress(Json.Decompress(copy).Replace(revision, Guid.NewGuid().ToString("N"), StringComparison.Ordinal));
        Assert.True(sync.IsNewerElsewhere(other));
        Client.Cloud[PlayfabAuthManager.SaveDataKey] = other;
        Step(600, 0.1f);
        Assert.Equal(other, offered);
        // The tick that offers the foreign copy sends nothing, so the count stays at the first
        // upload.
        Assert.Single(Uploads());
    }

    [Fact]
    public void AnUploadStoppedWhileItsTextIsMadeSendsNothingAndAFailedSaveWaitsForTheNextTick()
    {
        StartCloud(Config());
        Step(2);
        // The variable is declared ahead of its object because the WriteForUpload lambda below
        // calls StopUploads on it.
        CloudSaveSync sync = null!;
        IPromise? stopped = null;
        var ticks = 0;
        sync = new CloudSaveSync(Auth, Storage, TestApp.Main.Timer!)
        {
            WriteForUpload = () =>
            {
                ticks++;
                if (ticks == 2)
                {
                    return Promise<string>.Rejected(new InvalidOperationException("the save cannot be made"));
                }

                var written = Storage.WriteSaveForUpload();
                if (ticks == 1)
                {
                    // Uploads are stopped after the write has begun but before its text is handed
                    // back, which is the gap under test.
                    stopped = sync.StopUploads();
                }

                return written;
            },
        };
        sync.StartUploads();
        Step(610, 0.1f);
        Assert.Equal(PromiseState.Resolved, stopped?.CurrentState);
        Assert.Empty(Uploads());

        sync.StartUploads();
        // The second tick's write is rejected. Nothing is sent and nothing is retried until the
        // third tick, a full interval later, succeeds.
        Step(610, 0.1f);
        Assert.Equal(2, ticks);
        Assert.Empty(Uploads());
        Step(600, 0.1f);
        Assert.Equal(3, ticks);
        Assert.Single(Uploads());
    }

    /// <summary>
    /// Builds a new list from the current client's requests, so counts add up within a test and
    /// start from zero when Client is replaced.
    /// </summary>
    private List<string> Uploads() => Client.Requests.Where(r => r == "update save_data").ToList();

    private sealed class CountedRecord
    {
        public int level;

        public int Written { get; private set; }

        /// <summary>
        /// The serializer calls this hook each time it starts writing the record, so Written counts
        /// serializations, not saves.
        /// </summary>
        [System.Runtime.Serialization.OnSerializing]
        internal void OnSerializing(System.Runtime.Serialization.StreamingContext context) => Written++;
    }
}
