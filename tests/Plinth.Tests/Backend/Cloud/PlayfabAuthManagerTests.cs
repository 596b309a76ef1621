/*
 * Drives the account module through login, refusal, timeout, disconnect, logout, cloud data and
 * rename against the scripted client. A test starts the module with StartCloud, then runs frames
 * with Step, because part of the work happens in later frames. Where the moment or kind of a reply
 * matters, AutoLogin is turned off first and the test calls AnswerLogin itself. Results are read
 * from promises, events, the stored profile and the client's request log.
 */
using Engine;
using Plinth.Core;
using Plinth.Playfab;
using Plinth.Tests.App;
using Sdk.GameBackend;

namespace Plinth.Tests.Backend.Cloud;

public sealed class PlayfabAuthManagerTests : CloudTest
{
    [Fact]
    public void TheFirstStartCreatesTheAccountAndTurnsConnectedOnAfterTheProfileIsSaved()
    {
        var order = new List<string>();
        // Must come before StartCloud, which already sends the login. Answered at once, it could
        // be over before the handlers below are attached.
        Client.AutoLogin = false;
        var init = StartCloud(Config());
        var auth = Auth();
        auth.OnLoginAttempt += () => order.Add("attempt");
        auth.OnLogin += () => order.Add("login connected=" + auth.Connected.Value + " saved=" + Storage.Exists<PlayfabProfile>() + " loggedIn=" + auth.LoggedIn);
        auth.Connected.OnValueChanged += v => order.Add("connected " + v + " saved=" + Storage.Exists<PlayfabProfile>());
        StepUntil(() => Client.PendingLogins == 1);

        Client.AnswerLogin();
        StepUntil(() => init.CurrentState == PromiseState.Resolved);

        // OnLogin comes while Connected is still false and the profile unsaved, so its handlers
        // cannot rely on either. Connected turns true once the profile is stored. "attempt" is
        // missing because the login went out before its handler was attached.
        Assert.Equal(["login connected=False saved=False loggedIn=True", "connected True saved=True"], order);
        Assert.True(auth.LoggedIn);
        Assert.Equal("Miner", auth.Profile!.DisplayName);
        Assert.Equal("P1", auth.Profile.Id);
        var request = Assert.Single(Client.LoginRequests);
        Assert.True(request.CreateAccount);
        Assert.Equal("T1", request.TitleId);
        Assert.Equal(32, request.CustomId.Length);
        Assert.Equal(request.CustomId, DeviceIdentifiers.DeviceUniqueIdentifier);
    }

    [Fact]
    public void ALateReplyTimesTheCallerOutAndStillConnectsWhenItComes()
    {
        Client.AutoLogin = false;
        var init = StartCloud(Config());
        var logins = 0;
        Auth().OnLogin += () => logins++;
        var result = (CloudActionResult?)null;
        // A second login beside the one the start has sent. Both wait in the client's queue, which
        // is why two answers follow below.
        Auth().LoginWithDeviceId().Done(r => result = r);

        // 61 frames of 0.1 s make 6.1 s, long enough for the waiting callers to be given a
        // timeout.
        Step(61, 0.1f);

        Assert.Equal(CloudActionResult.Timeout, result);
        // The start does not hang on a silent backend: it resolves although no login has
        // succeeded.
        Assert.Equal(PromiseState.Resolved, init.CurrentState);
        Assert.False(Auth().Connected.Value);

        Client.AnswerLogin();
        Client.AnswerLogin();
        Step(2);

        Assert.Equal(2, logins);
        Assert.True(Auth().Connected.Value);
        // The promise keeps its first result. The late reply shows through OnLogin and Connected
        // instead.
        Assert.Equal(CloudActionResult.Timeout, result);
    }

    [Fact]
    public void AReplyOnTheMainThreadSettlesTheLoginAtOnceAndOneFromAWorkerAtTheNextFrame()
    {
        StartCloud(Config());
        Step(2);
        Client.AutoLogin = false;
        var results = new List<CloudActionResult>();

        Auth().LoginWithDeviceId().Done(results.Add);
        // Called on the test's own thread with no Step after it, so the result below proves that
        // the login settled inside the reply.
        Client.AnswerLogin();

        Assert.Equal([CloudActionResult.Success], results);

        Auth().LoginWithDeviceId().Done(results.Add);
        var worker = new Thread(() => Client.AnswerLogin());
        worker.Start();
        // Waiting for the worker makes sure the reply has already arrived, so the count of 1 below
        // means it is held for the next frame, not that it is still on its way.
        worker.Join();

        Assert.Single(results);
        Step(1);
        Assert.Equal([CloudActionResult.Success, CloudActionResult.Success], results);
        Assert.True(Auth().Connected.Value);
    }

    /// <summary>
    /// Both missing and deleted accounts become AccountNotFound, which a caller can tell apart from
    /// trouble with the service or connection. Those three codes all end as UnknownError.
    /// </summary>
    [Theory]
    [InlineData(BackendErrorCode.AccountNotFound, CloudActionResult.AccountNotFound)]
    [InlineData(BackendErrorCode.AccountDeleted, CloudActionResult.AccountNotFound)]
    [InlineData(BackendErrorCode.ServiceUnavailable, CloudActionResult.UnknownError)]
    [InlineData(BackendErrorCode.ConnectionError, CloudActionResult.UnknownError)]
    [InlineData(BackendErrorCode.RequestTimeout, CloudActionResult.UnknownError)]
    public void ARefusedLoginGivesItsResultAndDisconnects(BackendErrorCode code, CloudActionResult expected)
    {
        StartCloud(Config());
        Step(2);
        Assert.True(Auth().Connected.Value);
        Client.AutoLogin = false;
        var result = (CloudActionResult?)null;

        // LoginWithDeviceId sends a request even while connected, unlike Login, so a refusal can
        // be played against a live connection.
        Auth().LoginWithDeviceId().Done(r => result = r);
        Client.AnswerLogin(code);
        Step(2);

        Assert.Equal(expected, result);
        Assert.False(Auth().Connected.Value);
        // A refusal ends the connection but keeps the known profile; it takes Logout to drop that.
        Assert.NotNull(Auth().Profile);
    }

    [Fact]
    public void LoginWhileConnectedSendsNothingAndAfterADisconnectLogsInAgain()
    {
        StartCloud(Config());
        Step(2);
        var attempts = 0;
        Auth().OnLoginAttempt += () => attempts++;

        Auth().Login();
        Auth().Login();
        Assert.Equal(0, attempts);
        Assert.Single(Client.LoginRequests);

        // Turns Connected off without a logout, which is enough for the next Login to send a
        // request again.
        Auth().NotifyAboutDisconnect();
        var result = (CloudActionResult?)null;
        Auth().Login().Done(r => result = r);
        Step(2);

        Assert.Equal(1, attempts);
        Assert.Equal(CloudActionResult.Success, result);
        Assert.Equal(2, Client.LoginRequests.Count);
    }

    [Fact]
    public void CheckLoginRejectsWithTheCodeAndSettlesWhenTheLoginIsRejected()
    {
        StartCloud(Config());
        Step(2);
        // Needed so that CheckLogin has to log in first. With a live session there would be no
        // waiting login for AnswerLogin to take.
        Auth().Logout();
        Client.AutoLogin = false;
        var failed = Promise<int>.Create();
        var rejected = Promise<int>.Create();
        Exception? failedWith = null;
        Exception? rejectedWith = null;
        failed.Catch(e => failedWith = e);
        rejected.Catch(e => rejectedWith = e);
        var ran = 0;

        Auth().CheckLogin(() => ran++, failed);
        Client.AnswerLogin(BackendErrorCode.ServiceUnavailable);
        Step(2);
        Auth().CheckLogin(() => ran++, rejected);
        // The client reports success here, but the reply has no payload. The module rejects the
        // login, and the waiting promise must be rejected too, or its caller would wait for ever.
        Client.AnswerLogin(withPayload: false);
        Step(2);

        Assert.Equal(0, ran);
        Assert.Equal(PromiseState.Rejected, failed.CurrentState);
        // The exception's message is the name of the CloudActionResult, not the backend's own code
        // or text.
        Assert.Equal("UnknownError", failedWith!.Message);
        Assert.Equal(PromiseState.Rejected, rejected.CurrentState);
        Assert.Equal(PlayfabAuthManager.EmptyPayload, rejectedWith!.Message);
    }

    [Fact]
    public void LogoutDropsTheProfileAndKeepsConnected()
    {
        StartCloud(Config());
        Step(2);
        var loggedOut = 0;
        Auth().OnLogout += () => loggedOut++;

        Auth().Logout();

        Assert.Equal(1, loggedOut);
        // Connected and LoggedIn are separate states: after a logout the first stays true while
        // the second turns false.
        Assert.True(Auth().Connected.Value);
        Assert.False(Auth().LoggedIn);
        Assert.Null(Auth().Profile);
        Assert.False(Storage.Exists<PlayfabProfile>());
        Assert.False(Client.IsClientLoggedIn());
    }

    [Fact]
    public void WithoutATitleIdTheModuleDoesNotStartAndNothingIsSent()
    {
        StartCloud(Config(titleId: string.Empty));
        Step(2);

        // The module is absent from the running app, so code that asks for it has to cope with
        // null.
        Assert.Null(TestApp.Main.GetModule<ICloudAuthentication>());
        Assert.Empty(Client.Requests);
    }

    [Fact]
    public void DataBeforeLoginIsNothingWithoutARequestAndUploadsAreRefused()
    {
        Client.AutoLogin = false;
        StartCloud(Config());
        // Starts as a text that is not null, so the null check below also proves that the callback
        // ran.
        string? read = "unset";
        Exception? upload = null;

        Auth().GetData("dev_acc").Done(v => read = v);
        Auth().UploadSaveStorageData().Catch(e => upload = e);

        Assert.Null(read);
        Assert.Equal(PlayfabAuthManager.NotLoggedIn, upload!.Message);
        // The one entry is the start's own login. Neither the read nor the upload reached the
        // client.
        Assert.Equal(["login"], Client.Requests);
    }

    [Fact]
    public void ACloudCopyNeverWrittenIsNotFoundWhileAFailedReadIsAFailure()
    {
        StartCloud(Config());
        Step(2);
        Exception? missing = null;
        Exception? failure = null;

        // The cloud map is still empty, so the reply succeeds without the key. That becomes an
        // exception type of its own, which lets callers treat "no copy yet" differently from a
        // failed read.
        Auth().GetSaveStorageData().Catch(e => missing = e);
        Client.DataError = BackendErrorCode.ServiceUnavailable;
        Auth().GetSaveStorageData().Catch(e => failure = e);

        Assert.IsType<CloudDataNotFoundException>(missing);
        Assert.Equal("Cannot get data with key save_data", missing!.Message);
        Assert.IsNotType<CloudDataNotFoundException>(failure);
        Assert.Equal("backend says no", failure!.Message);

        // The log tells the reader plainly that there is no copy yet; the failed read stays a failure.
        Assert.True(Logged(LogLevel.Info, "No cloud save yet"));
        Assert.DoesNotContain(Log.Entries, static e => e.Text.Contains("Cannot get data with key", StringComparison.Ordinal));
        // One entry for two rejected reads: the failed one is logged as an exception, the missing
        // copy as information.
        Assert.Single(Log.At(LogLevel.Exception));
    }

    [Fact]
    public void UploadAndDeleteWriteTheRawSaveThenTheEmptyText()
    {
        StartCloud(Config());
        Step(2);
        string? afterDelete = null;

        Auth().UploadSaveStorageData();
        // Taken before the delete, which writes over the same key.
        var uploaded = Client.Cloud[PlayfabAuthManager.SaveDataKey];
        // Deleting stores an empty text under the key and does not remove it, so the read that
        // follows resolves with "" and is not rejected as not found.
        Auth().DeleteSaveStorageData();
        Auth().GetSaveStorageData().Done(v => afterDelete = v);

        Assert.NotEqual(0, Storage.GetSaveTimestamp(uploaded));
        Assert.Equal(string.Empty, afterDelete);
    }

    /// <summary>
    /// The first row expects 2: one event for the start's login and one for the explicit login. The
    /// other rows expect none, including a text that is no package name and a title with no value
    /// set.
    /// </summary>
    [Theory]
    [InlineData("com.brannock.next", 2)]
    [InlineData("com.brannock.idlespace", 0)]
    [InlineData("javascript:alert(1)", 0)]
    [InlineData(null, 0)]
    public void ADifferentProductionPackageRaisesTheRedirectOncePerLogin(string? production, int expected)
    {
        if (production != null)
        {
            Client.TitleData[PlayfabAuthManager.ProductionBundleIdKey] = production;
        }

        var received = new List<string>();
        StartCloud(Config(validate: true));
        // Attached after StartCloud and still told of the first login, so that event is raised in
        // the frames that follow, not during the start.
        Auth().OnAppRedirectionReceived += received.Add;
        Step(2);
        Auth().LoginWithDeviceId();
        Step(2);

        Assert.Equal(expected, received.Count);
        Assert.All(received, id => Assert.Equal(production, id));
    }

    [Fact]
    public void TheWebPageLinkCarriesAOneTimeTokenNotTheCustomId()
    {
        StartCloud(Config());
        Step(2);
        var opened = 0;
        Auth().OnUserOpenedWebInterface += () => opened++;

        Auth().OpenWebInterface();

        var url = Assert.Single(Urls.Opened);
        Assert.Equal("http://127.0.0.1:5999/user?id=one-time&titleId=T1", url);
        // The custom id is what the device logs in with, so it must stay out of an address that
        // leaves the game.
        Assert.DoesNotContain(Auth().LoggedInCustomId, url, StringComparison.Ordinal);
        Assert.Equal(1, opened);
    }

    [Fact]
    public void NothingThatIdentifiesThePlayerReachesTheLog()
    {
        StartCloud(Config());
        Step(2);
        Auth().UploadSaveStorageData();
        Auth().LoginWithDeviceId();
        Step(3);
        var id = Auth().LoggedInCustomId;

        Assert.True(Logged(LogLevel.Info, "PLAYFAB: Trying to log into playfab"));
        Assert.True(Logged(LogLevel.Info, "PLAYFAB: data saved"));
        // The fake's session ticket is a fixed text, which makes it easy to search for in the log.
        Assert.DoesNotContain(Log.Entries, e => e.Text.Contains(id, StringComparison.Ordinal) || e.Text.Contains("secret-ticket", StringComparison.Ordinal));
    }

    [Fact]
    public void ARenameWritesTheNewNameIntoTheProfile()
    {
        StartCloud(Config());
        Step(2);
        var changed = new List<string?>();
        Auth().OnProfileChanged += p => changed.Add(p.DisplayName);
        SetDisplayNameResult? result = null;

        Auth().SetDisplayName("Digger").Done(r => result = r);

        Assert.Equal(SetDisplayNameResult.Success, result);
        Assert.Equal(["Digger"], changed);
        // Once disconnected, a rename is rejected with "Not connected" instead of changing the
        // name.
        Auth().NotifyAboutDisconnect();
        Exception? refused = null;
        Auth().SetDisplayName("Other").Catch(e => refused = e);
        Assert.Equal("Not connected", refused!.Message);
    }

    /// <summary>
    /// Hides the inherited member of the same name, so tests in this class write Auth() with
    /// parentheses. It reads the base again at each call and keeps no reference.
    /// </summary>
    private new PlayfabAuthManager Auth() => base.Auth;
}
