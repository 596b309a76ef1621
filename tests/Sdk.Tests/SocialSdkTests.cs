/*
 * Tests the social login from the dialog to the kept login file, along with the tokens the
 * directory issues and verifies. A second SocialSdk over the same path plays the next run of the
 * app. Ask opens a login and hands back a way to read its result later, and LogIn builds on it by
 * tapping an account button. The test host supplies the engine that the dialog lives in and is
 * stepped when a scripted answer has to arrive.
 */
using Brannock.Testing;
using Engine;
using Sdk.Social;

namespace Sdk.Tests;

/// <summary>The social platform stand-in: its login dialog, what it grants, and the login it keeps across runs.</summary>
[Collection("Host")]
public sealed class SocialSdkTests : IDisposable
{
    private static readonly string[] _all = [SocialSdk.PublicProfilePermission, SocialSdk.EmailPermission, SocialSdk.FriendsPermission];

    /// <summary>
    /// The folder is created right here, so Dispose can delete it without checking that it exists.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("sdk-social-").FullName;
    private readonly TestHost _test = new(new EngineHostOptions());
    private readonly SocialDirectory _directory = SocialDirectory.CreateDefault("test-secret");

    public void Dispose()
    {
        _test.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void AKeptLoginHoldsNoTokenAndTheNextRunRefreshesItToAFreshVerifiedOne()
    {
        var path = Path.Combine(_folder, SocialSdk.KeptLoginFileName);
        var first = new SocialSdk(_directory, path);
        var token = LogIn(first, "10001").AccessToken!;

        var second = new SocialSdk(_directory, path);
        // The kept login restores who is logged in but not a token: CurrentAccessToken stays null
        // until a refresh issues one.
        Assert.True(second.IsLoggedIn);
        Assert.Null(second.CurrentAccessToken);
        SocialResult? refreshed = null;
        second.RefreshCurrentAccessToken(r => refreshed = r);

        Assert.DoesNotContain(token.TokenString, File.ReadAllText(path), StringComparison.Ordinal);
        Assert.NotEqual(token.TokenString, refreshed!.AccessToken!.TokenString);
        // The refreshed token has to pass the directory's own check and still name the same user;
        // being different from the old one is not enough.
        Assert.Equal("10001", _directory.Verify(refreshed.AccessToken.TokenString, DateTimeOffset.UtcNow.ToUnixTimeSeconds())!.UserId);
        // Logging out deletes the kept file, so the next run starts logged out.
        second.LogOut();
        Assert.False(File.Exists(path));
        Assert.False(new SocialSdk(_directory, path).IsLoggedIn);
    }

    [Fact]
    public void A_kept_login_that_is_a_link_is_neither_read_nor_written_through()
    {
        var outside = Directory.CreateTempSubdirectory("sdk-social-outside-").FullName;
        try
        {
            var target = Path.Combine(outside, SocialSdk.KeptLoginFileName);
            // Puts a valid kept login behind the link. If the SDK followed it, IsLoggedIn would be
            // true below.
            LogIn(new SocialSdk(_directory, target), "10001");
            var kept = File.ReadAllText(target);
            var path = Path.Combine(_folder, SocialSdk.KeptLoginFileName);
            File.CreateSymbolicLink(path, target);

            var sdk = new SocialSdk(_directory, path);

            Assert.False(sdk.IsLoggedIn);
            // Logging in as another user still works for this session, but must neither change the
            // linked file nor replace the link.
            LogIn(sdk, "10002");
            Assert.Equal(kept, File.ReadAllText(target));
            Assert.True(DataFolderLinks.IsLink(path));
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void TheTokenGrantsWhatTheUserSharesAndCarriesTheirFriends()
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var ada = _directory.Verify(_directory.IssueToken(_directory.Find("10001")!, _all, now).TokenString, now)!;
        var cleo = _directory.Verify(_directory.IssueToken(_directory.Find("10003")!, _all, now).TokenString, now)!;
        // The same user without the friends permission: the friends exist in the directory, yet
        // the token must carry none.
        var noFriends = _directory.Verify(_directory.IssueToken(_directory.Find("10001")!, [SocialSdk.PublicProfilePermission], now).TokenString, now)!;

        Assert.Equal(["10002", "10003"], ada.Friends);
        Assert.Contains(SocialSdk.EmailPermission, ada.Permissions);
        // Both tokens were requested with every permission in _all, but email is left out for the
        // user who does not share it. A token holds what is both asked for and shared.
        Assert.DoesNotContain(SocialSdk.EmailPermission, cleo.Permissions);
        Assert.Equal(["10001"], cleo.Friends);
        Assert.Empty(noFriends.Friends);
        // A directory made with another secret must reject the token, though it is for the same
        // user at the same time.
        Assert.Null(SocialDirectory.CreateDefault("other").Verify(_directory.IssueToken(_directory.Find("10001")!, _all, now).TokenString, now));
    }

    [Fact]
    public void GraphReadsNeedALoginAndTheDialogTakesAScriptedAnswerOrATap()
    {
        var sdk = new SocialSdk(_directory);
        sdk.Init(null);
        SocialResult? early = null;
        // Initialized but not logged in, the call answers at once with an error, before any host
        // step.
        sdk.Api("/10001", r => early = r);
        Assert.NotEqual(string.Empty, early!.Error);

        var cancelled = Ask(sdk);
        sdk.Dialog!.CancelButton.OnClick.Invoke();
        Assert.True(cancelled()!.Cancelled);

        // A queued answer replaces the tap. It arrives when the host is stepped, and the dialog is
        // gone afterwards.
        sdk.LoginAnswers.Enqueue(SocialLoginAnswer.Fail("denied"));
        var failed = Ask(sdk);
        _test.Host.Step(0.1f);
        Assert.Equal("denied", failed()!.Error);
        Assert.Null(sdk.Dialog);

        LogIn(sdk, "10003");
        SocialResult? me = null;
        sdk.Api("/10003", r => me = r);
        Assert.Equal("Cleo Vein", me!.ResultDictionary["name"]);
        Assert.False(me.ResultDictionary.ContainsKey("email"));
        // Cancelled, failed and successful logins all count as started, which makes three.
        Assert.Equal(3, sdk.LoginsStarted);
    }

    /// <summary>
    /// Returns a function instead of a value because the result is not known yet: it gives null
    /// until the login's callback has run.
    /// </summary>
    private static Func<SocialResult?> Ask(SocialSdk sdk)
    {
        SocialResult? result = null;
        sdk.LogInWithReadPermissions(_all, r => result = r);
        return () => result;
    }

    private SocialResult LogIn(SocialSdk sdk, string userId)
    {
        sdk.Init(null);
        var result = Ask(sdk);
        // The tap completes the login within the Invoke call, so the result is checked without
        // stepping the host.
        sdk.Dialog!.AccountButtons[userId].OnClick.Invoke();
        Assert.NotNull(result());
        return result()!;
    }
}
