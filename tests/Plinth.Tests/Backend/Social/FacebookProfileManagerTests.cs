/*
 * Checks how the social module logs in, caches, refreshes and logs out against a simulated social
 * platform. A test takes a module from NewModule, calls Init, and either queues an answer in
 * Sdk.LoginAnswers or leaves the dialog open. Step then advances the frames in which a queued
 * answer is delivered, and ValueOf reads the settled promise. The start-up test differs: it runs
 * two platform instances over one kept-login path and pumps their callbacks by hand.
 */
using Engine;
using Plinth.Core;
using Plinth.Facebook;
using Sdk.Social;

namespace Plinth.Tests.Backend.Social;

public sealed class FacebookProfileManagerTests : SocialTest
{
    [Fact]
    public void TwoLoginsShareOneDialogAndTheResultIsCachedUntilTheLogout()
    {
        var module = NewModule();
        module.Init();
        var logins = new List<FacebookProfile>();
        module.OnLogin += logins.Add;

        var first = module.Login();
        var second = module.Login();
        Assert.Same(first, second);
        Assert.NotNull(Sdk.Dialog);
        // The answer is queued after both calls, so the dialog is still open when the second one
        // arrives and has to join the first.
        Sdk.LoginAnswers.Enqueue(SocialLoginAnswer.Approve("10001"));
        Step(2);

        var result = ValueOf(first);
        Assert.True(result.Success);
        Assert.Equal("10001", module.Profile!.Id);
        Assert.Same(module.Profile, Assert.Single(logins));
        // After a success the same result object comes back and the count stays at 1, so no second
        // dialog was opened.
        Assert.Same(result, ValueOf(module.Login()));
        Assert.Equal(1, Sdk.LoginsStarted);

        module.Logout();
        Assert.Null(module.Profile);
        Assert.False(Sdk.IsLoggedIn);
        // The logout dropped the cached result, so this call starts login number 2. No answer is
        // queued for it, which leaves it pending.
        var again = module.Login();
        Assert.Equal(2, Sdk.LoginsStarted);
        Assert.Equal(PromiseState.Pending, again.CurrentState);
    }

    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "The platform is down")]
    public void ACancelledOrFailedLoginResolvesUnsuccessfulAndLogsIt(bool fail, string error)
    {
        var module = NewModule();
        module.Init();
        Sdk.LoginAnswers.Enqueue(fail ? SocialLoginAnswer.Fail(error) : SocialLoginAnswer.Cancel());

        var login = module.Login();
        Step(2);

        // Both outcomes resolve the promise with Success false instead of rejecting it. A cancel
        // carries an empty error, so its log line ends right after the prefix.
        var result = ValueOf(login);
        Assert.False(result.Success);
        Assert.Equal(error, result.Error);
        Assert.Null(module.Profile);
        Assert.True(Logged(LogLevel.Error, "Facebook login failed: " + error));
    }

    [Fact]
    public void AUserWhoSharesNoEmailGetsARejectedEmailWhileNameAndPictureArrive()
    {
        var module = NewModule();
        module.Init();
        Sdk.LoginAnswers.Enqueue(SocialLoginAnswer.Approve("10003"));
        module.Login();
        Step(2);

        var profile = module.Profile!;
        Exception? emailError = null;
        // Email, name and picture are separate promises, so the rejection of one must not hold
        // back the other two.
        profile.Email!.Catch(e => emailError = e);

        Assert.Equal("Cleo Vein", ValueOf(profile.Name!));
        var picture = ValueOf(profile.Avatar!);
        Assert.Equal((256, 256), (picture.Width, picture.Height));
        Assert.Equal(FacebookProfileManager.UnknownError, emailError!.Message);
        Assert.Contains("/10003/picture?type=square&height=256&width=256", Sdk.GraphRequests);
        Assert.False(string.IsNullOrEmpty(profile.AccessToken));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("The login was revoked")]
    public void AKeptLoginIsRefreshedAtStartBeforeTheModuleIsReady(string? refreshError)
    {
        // Plays the earlier run: this platform keeps its login at the KeptLogin path, and the
        // second instance below is built over the same path.
        var first = NewSdk(keep: true);
        SocialSdk.Current = first;
        first.Init(null);
        first.LogInWithReadPermissions(["public_profile", "email", "user_friends"], static _ => { });
        first.Dialog!.Choose("10002");

        // The next run: a platform that remembers the login, answering a frame later as a phone's would.
        var queued = new Queue<Action>();
        Sdk = NewSdk(keep: true);
        // Callbacks wait in the queue until the test runs them, which makes it possible to see
        // Init still pending.
        Sdk.CallbackPoster = queued.Enqueue;
        Sdk.NextRefreshError = refreshError;
        SocialSdk.Current = Sdk;
        var module = NewModule();
        var logins = new List<FacebookProfile>();
        module.OnLogin += logins.Add;
        var init = module.Init();
        Assert.Equal(PromiseState.Pending, init.CurrentState);
        // The loop stops as soon as Init settles, so the checks below see what was in place at
        // that moment. It also stops when the queue runs dry, so an Init that never settles fails
        // the next assertion instead of hanging.
        while (queued.Count > 0 && init.CurrentState == PromiseState.Pending)
        {
            queued.Dequeue()();
        }

        Assert.Equal(PromiseState.Resolved, init.CurrentState);
        Assert.Equal(1, Sdk.RefreshesStarted);
        Assert.Equal(0, Sdk.LoginsStarted);
        // A failed refresh still lets the module become ready, but without a profile and without
        // OnLogin. In neither case is a login dialog started.
        Assert.Equal(refreshError == null ? "10002" : null, module.Profile?.Id);
        Assert.Equal(refreshError == null ? 1 : 0, logins.Count);
    }

    [Fact]
    public void ALogoutForgetsAPendingLoginAndItsCallersHearAFailure()
    {
        var module = NewModule();
        module.Init();
        // No answer is queued, so the dialog stays open and the logout meets a login that is still
        // pending. Its promise is resolved as unsuccessful, so the callers are not left waiting.
        var login = module.Login();

        module.Logout();

        var result = ValueOf(login);
        Assert.False(result.Success);
        Assert.Equal(FacebookProfileManager.LoggedOut, result.Error);
    }
}
