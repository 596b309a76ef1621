/*
 * Sends server-function calls through the cloud-script module to a service on loopback and checks
 * the response code, the value and the connection state that come back. Most tests start the app
 * and log in with StartLoggedIn, add a fault to the service if they need one, and use Await to
 * step replies until the call has its result. The remaining tests cover a call without a login,
 * the wallet after a granted claim, and the checksum of uploaded progress.
 */
using Backend;
using Plinth.Core;
using Plinth.Core.SharedData;
using Plinth.Playfab;
using Sdk.GameBackend;

namespace Plinth.Tests.Backend.Functions;

/// <summary>Server-function calls through the module, each response code from its own cause on the real service.</summary>
public sealed class ServerFunctionCallTests : LoopbackServiceTest
{
    static ServerFunctionCallTests() => ModuleRegistry.Register(typeof(PlayfabCloudScriptManager), typeof(Plinth.WalletManager.WalletManager));

    private ICloudScriptManager Scripts => Plinth.Core.App.Core!.GetModule<ICloudScriptManager>()!;

    /// <summary>
    /// Public and static because the progress tracker's tests put the same link in their manifest.
    /// </summary>
    public static ModuleLink ScriptsLink => ModuleLink.Create(typeof(PlayfabCloudScriptManager), typeof(ICloudScriptManager), null, null);

    // Rows are named by their cause: the arguments and faults are not serializable, and xUnit would fold them into one case.
    private static readonly (string Cause, string Function, object? Args, BackendFault? Fault, CloudScriptResponseCode Expected)[] _causes =
    [
        ("a wallet", "GetWallet", new { }, null, CloudScriptResponseCode.OK),
        ("an unknown function", "NoSuchFunction", null, null, CloudScriptResponseCode.CloudFunctionNotFound),
        ("an argument the function cannot read", "ClaimQuestReward", "not a quest", null, CloudScriptResponseCode.ScriptException),
        ("another script error", "GetWallet", new { }, BackendFault.ScriptFails("CloudScriptHTTPRequestError"), CloudScriptResponseCode.BadRequest),
        ("a backend error", "GetWallet", new { }, BackendFault.Refuse(BackendErrorCode.AccountNotFound), CloudScriptResponseCode.BadRequest),
        ("a function that returns nothing", "GetWallet", new { }, BackendFault.ReturnsNothing(), CloudScriptResponseCode.EmptyResponse),
        ("a service that is down", "GetWallet", new { }, BackendFault.Refuse(BackendErrorCode.ServiceUnavailable), CloudScriptResponseCode.NoInternet),
    ];

    /// <summary>
    /// Gives xUnit only the cause texts, which it can serialize, so each row shows up as its own
    /// case.
    /// </summary>
    public static TheoryData<string> Causes => [.. _causes.Select(c => c.Cause)];

    [Theory]
    [MemberData(nameof(Causes))]
    public void EachOutcomeArrivesAsItsCode(string cause)
    {
        // Single throws if two rows share a cause, so the texts must stay unique.
        var (_, function, args, fault, expected) = _causes.Single(c => c.Cause == cause);
        StartLoggedIn();
        if (fault != null)
        {
            // Added after the login and only for the cloud-script route, so it is the tested call
            // that meets the fault.
            Service.Options.Faults.Add(BackendRoutes.ExecuteCloudScript, fault);
        }

        var (wallet, code) = Await(Scripts.ExecuteCloudScript<Wallet>(function, args!, false, false));

        Assert.True(expected == code, cause + ": " + code);
        // Read for every outcome, so a failed call here must still give a wallet object, with zero
        // credits, and not null.
        Assert.Equal(0, wallet.rubyCredits);
        // Being unable to reach the service is the one outcome that marks the player as
        // disconnected; script and backend errors leave the connection up.
        Assert.Equal(expected != CloudScriptResponseCode.NoInternet, Auth.Connected.Value);
    }

    [Fact]
    public void AReplyThatDoesNotReadIntoTheTypeIsInvalidJsonAndExtraFieldsAreIgnored()
    {
        StartLoggedIn();

        // The summary is a JSON object, which cannot be read as a list. The reply itself succeeds,
        // so the code reports the reading and the result is null.
        var wrong = Await(Scripts.ExecuteCloudScript<List<int>>("GetProgressSummary", null!, false, false));
        var right = Await(Scripts.ExecuteCloudScript<SummaryReply>("GetProgressSummary", null!, false, false));

        Assert.Equal(CloudScriptResponseCode.InvalidJson, wrong.Code);
        Assert.Null(wrong.Result);
        Assert.Equal(CloudScriptResponseCode.OK, right.Code);
        Assert.Equal(0, right.Result.totalProgress);
    }

    [Fact]
    public void ACallBeforeAnyLoginIsNotLoggedInWithoutARequest()
    {
        // The manager is made by hand, with no app started, so no login can run before the call.
        Real.ForgetAllCredentials();
        var scripts = new PlayfabCloudScriptManager();

        // Starts as OK so that the assertion also proves the callback ran. No reply is stepped, so
        // the code must arrive during the call itself.
        var code = CloudScriptResponseCode.OK;
        scripts.ExecuteCloudScript<Wallet>("GetWallet", new { }, false, false).Done(r => code = r.Code);

        Assert.Equal(CloudScriptResponseCode.NotLoggedIn, code);
    }

    [Fact]
    public void AServiceThatNeverAnswersEndsAsNoInternetAfterTheTimeOut()
    {
        // A shorter limit than the usual 10 s keeps the test quick. It has to become the current
        // client before the login, which must itself be answered within 300 ms.
        using var slow = NewClient(TimeSpan.FromMilliseconds(300));
        GameBackendClient.Current = slow;
        StartLoggedIn();
        // The service holds its answer until this task completes, so the client's own time limit
        // is what ends the call.
        var never = new TaskCompletionSource();
        Service.Options.Faults.Add(BackendRoutes.ExecuteCloudScript, BackendFault.HoldUntil(never.Task));

        var (_, code) = Await(Scripts.ExecuteCloudScript<Wallet>("GetWallet", new { }, false, false));
        // Lets the held request finish, so it is no longer waiting when Dispose stops the service.
        never.SetResult();

        Assert.Equal(CloudScriptResponseCode.NoInternet, code);
        Assert.False(Auth.Connected.Value);
    }

    [Fact]
    public void TheWalletShowsWhatTheServiceGranted()
    {
        SetTitleData("ProgressTrackerConfig", """{"quests":[{"id":"mine","targetAmount":10,"reward":5}]}""");
        StartCloud(Config(), ScriptsLink, ModuleLink.Create(typeof(Plinth.WalletManager.WalletManager), typeof(IWalletManager), null, null));
        ReplyUntil(() => Plinth.Core.App.Core?.GetModule<IWalletManager>() != null);
        var wallet = Plinth.Core.App.Core!.GetModule<IWalletManager>()!;

        // The progress of 10 meets the target of 10 set above, so the service grants the reward of
        // 5.
        var claim = new { unlockTimestamp = 0L, id = "mine", rewardClaimed = false, progress = 10, completedTimesAmount = 0 };
        var (granted, code) = Await(Scripts.ExecuteCloudScript<GrantReply>("ClaimQuestReward", claim, true, false));
        var refreshed = false;
        // The claim went straight to the service, past the wallet module, so the wallet is
        // refreshed before its credits are read.
        wallet.Refresh().Done(() => refreshed = true);
        ReplyUntil(() => refreshed);

        Assert.Equal(CloudScriptResponseCode.OK, code);
        Assert.Equal(200, granted.code);
        Assert.Equal(5, wallet.Credits.Value);
        // The refreshed wallet is also written to storage, not just held in memory.
        Assert.Equal(5, Storage.Load<Wallet>().rubyCredits);
    }

    [Fact]
    public void TheGamesChecksumOfItsRecordsEqualsTheServices()
    {
        SetTitleData("ProgressTrackerConfig", """{"quests":[{"id":"mine","targetAmount":10}],"achievements":[{"id":"ladder","steps":[{"targetAmount":10}]}]}""");
        StartLoggedIn();
        // The same object is uploaded and later digested locally, so both checksums cover equal
        // records. Its total is 4 from the achievement step plus 6 from the quest, which gives the
        // 10 expected below.
        var records = new
        {
            achievements = new[] { new AchievementData { id = "ladder", steps = [new() { progress = 4 }] } },
            quests = new[] { new QuestData { id = "mine", progress = 6 } },
        };

        // Awaited before the summary is asked for, so the service has stored the records it then
        // sums up.
        Await(Scripts.ExecuteCloudScript<GrantReply>("UploadProgress", records, false, false));
        var (summary, code) = Await(Scripts.ExecuteCloudScript<ChecksumReply>("GetProgressSummary", null!, false, false));

        Assert.Equal(CloudScriptResponseCode.OK, code);
        Assert.Equal(10, summary.totalProgress);
        Assert.Equal(ProgressDigest.Compute(records), summary.md5);
    }

    private void StartLoggedIn()
    {
        // The app starts without waiting for the service; the login's answer is handled in the
        // replies stepped next.
        StartCloud(Config(), ScriptsLink);
        ReplyUntil(() => Auth.Connected.Value);
    }

    /// <summary>The summary's total and checksum.</summary>
    public sealed class ChecksumReply
    {
        public int totalProgress;
        public string md5 = string.Empty;
    }

    /// <summary>The code of a claim's reply.</summary>
    public sealed class GrantReply
    {
        public int code;
    }

    /// <summary>A reply type that knows one of the summary's two fields.</summary>
    public sealed class SummaryReply
    {
        /// <summary>
        /// Leaves out the checksum on purpose, so reading a summary into this type shows that an
        /// unknown field does no harm.
        /// </summary>
        public int totalProgress;
    }
}
