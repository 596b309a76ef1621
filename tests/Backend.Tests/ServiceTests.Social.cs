/*
 * Tests linking social users to accounts and logging in with their tokens. A test directory issues
 * tokens signed with the test secret, and the helpers at the end wrap them in link and login
 * calls. Tokens take their issue time from the test clock, so an expired one is made by dating it
 * back. Most tests log a device in first, because a link is made from a session that already has
 * an account.
 */
using Brannock.Testing;
using Sdk.GameBackend;
using Sdk.Social;

namespace Backend.Tests;

/// <summary>The social account link: tokens verified with the shared secret, one social user per account and one account per social user.</summary>
public abstract partial class ServiceTests
{
    private static readonly string[] _permissions = [SocialSdk.PublicProfilePermission, SocialSdk.EmailPermission, SocialSdk.FriendsPermission];

    private SocialDirectory? _directory;

    /// <summary>
    /// Built on first use and kept for the test instance, so lookups and tokens come from one
    /// directory. Inside this class the name hides System.IO.Directory, which has to be written in
    /// full here.
    /// </summary>
    private SocialDirectory Directory => _directory ??= SocialDirectory.CreateDefault(TestSecrets.SocialSigning);

    [Fact]
    public async Task ALinkedSocialUserLogsIntoTheirAccountAndTheLoginCarriesTheLink()
    {
        var device = Client();
        var account = await device.Login("device-s");
        var ada = Token("10001");
        // A genuine token is not enough: until the user is linked, the login finds no account and
        // this request does not ask for one to be made.
        Assert.Equal(BackendErrorCode.AccountNotFound, await Calls.Fails<LoginResult>((ok, fail) => Client().LoginWithFacebook(SocialLogin(ada), ok, fail)));

        var linked = await Calls.Ok<LinkFacebookAccountResult>((ok, fail) => device.LinkFacebookAccount(new LinkFacebookAccountRequest { AccessToken = ada }, ok, fail));
        var social = Client();
        var login = await Calls.Ok<LoginResult>((ok, fail) => social.LoginWithFacebook(SocialLogin(Token("10001")), ok, fail));

        Assert.Equal("Ada Quarry", linked.FacebookInfo!.FullName);
        Assert.Equal(account.PlayFabId, login.PlayFabId);
        Assert.True(social.IsClientLoggedIn());
        Assert.Equal("10001", login.InfoResultPayload!.AccountInfo!.FacebookInfo!.FacebookId);
        Assert.Equal("Ada Quarry", login.InfoResultPayload.AccountInfo.FacebookInfo.FullName);
        // This payload was returned by the device login before the link was made, so it must hold
        // no social info.
        Assert.Null(account.InfoResultPayload!.AccountInfo!.FacebookInfo);
    }

    [Theory]
    [InlineData("other-directory")]
    [InlineData("expired")]
    [InlineData("tampered")]
    [InlineData("other-app")]
    [InlineData("garbage")]
    [InlineData("empty")]
    public async Task ATokenTheServiceCannotVerifyLogsNobodyInAndLinksNothing(string kind)
    {
        var device = Client();
        await device.Login("device-t");
        // User 10002 is linked first so that a bad token naming that user would reach a real
        // account if it were wrongly accepted. The refusals below therefore come from the token,
        // not from a missing link.
        await Calls.Ok<LinkFacebookAccountResult>((ok, fail) => device.LinkFacebookAccount(new LinkFacebookAccountRequest { AccessToken = Token("10002") }, ok, fail));
        var now = Time.Now.ToUnixTimeSeconds();
        // Each case spoils one thing. The first signs with another secret, the expired one is
        // dated 3 * 3600 = 10800 seconds back, the tampered one has a changed body, and the other
        // app's token has the right secret and user id but another app name.
        var token = kind switch
        {
            "other-directory" => SocialDirectory.CreateDefault("another-secret").IssueToken(Directory.Find("10002")!, _permissions, now).TokenString,
            "expired" => Directory.IssueToken(Directory.Find("10002")!, _permissions, now - (3 * 3600)).TokenString,
            "tampered" => Tampered(Token("10002")),
            "other-app" => new SocialDirectory(TestSecrets.SocialSigning, "another-game").IssueToken(new SocialUser("10002", "Boris Drill", null), _permissions, now).TokenString,
            "garbage" => "not.a-token",
            _ => string.Empty,
        };
        var social = Client();

        Assert.Equal(BackendErrorCode.InvalidSocialToken, await Calls.Fails<LoginResult>((ok, fail) => social.LoginWithFacebook(SocialLogin(token), ok, fail)));
        Assert.False(social.IsClientLoggedIn());
        var other = Client();
        // Linking needs a session, so a second account tries the same token; it has no link of its
        // own that could cause the refusal.
        await other.Login("device-t2");
        Assert.Equal(BackendErrorCode.InvalidSocialToken, await Calls.Fails<LinkFacebookAccountResult>((ok, fail) => other.LinkFacebookAccount(new LinkFacebookAccountRequest { AccessToken = token }, ok, fail)));
    }

    [Fact]
    public async Task OneSocialUserPerAccountAndOneAccountPerSocialUserUntilUnlinked()
    {
        var first = Client();
        var second = Client();
        await first.Login("device-1");
        var secondAccount = await second.Login("device-2");
        await Link(first, "10003");

        // The two refusals differ by which side is taken: 10003 already belongs to the first
        // account, while 10004 is free but the first account already has a user. Repeating the
        // existing link then succeeds.
        Assert.Equal(BackendErrorCode.LinkedAccountAlreadyClaimed, await LinkFails(second, "10003"));
        Assert.Equal(BackendErrorCode.AccountAlreadyLinked, await LinkFails(first, "10004"));
        await Link(first, "10003");

        // Unlinking frees both sides. A second unlink finds nothing to remove, and 10003 can move
        // to the second account, which its login must then open.
        await Calls.Ok<UnlinkFacebookAccountResult>((ok, fail) => first.UnlinkFacebookAccount(new UnlinkFacebookAccountRequest(), ok, fail));
        Assert.Equal(BackendErrorCode.AccountNotLinked, await Calls.Fails<UnlinkFacebookAccountResult>((ok, fail) => first.UnlinkFacebookAccount(new UnlinkFacebookAccountRequest(), ok, fail)));
        await Link(second, "10003");
        var login = await Calls.Ok<LoginResult>((ok, fail) => Client().LoginWithFacebook(SocialLogin(Token("10003")), ok, fail));

        Assert.Equal(secondAccount.PlayFabId, login.PlayFabId);
    }

    /// <summary>
    /// Asks for the account info along with the login, because the link test reads the social
    /// user's id and name from that payload.
    /// </summary>
    private static LoginWithFacebookRequest SocialLogin(string token) => new()
    {
        AccessToken = token,
        InfoRequestParameters = new GetPlayerCombinedInfoRequestParams { GetPlayerProfile = true, GetUserAccountInfo = true },
    };

    /// <summary>
    /// Changes the sixth character before the first dot and keeps the rest, so "abcdefg.sig"
    /// becomes "abcdeAg.sig". An A there turns into B, so the result always differs from the input.
    /// The token needs a dot with at least six characters in front of it; without one the slicing
    /// throws.
    /// </summary>
    private static string Tampered(string token)
    {
        var dot = token.IndexOf('.', StringComparison.Ordinal);
        var body = token[..dot].ToCharArray();
        body[5] = body[5] == 'A' ? 'B' : 'A';
        return new string(body) + token[dot..];
    }

    /// <summary>
    /// The user id must exist in the directory, as the lookup result is used without a null check.
    /// </summary>
    private string Token(string userId) => Directory.IssueToken(Directory.Find(userId)!, _permissions, Time.Now.ToUnixTimeSeconds()).TokenString;

    private Task<LinkFacebookAccountResult> Link(GameBackendClient client, string userId) =>
        Calls.Ok<LinkFacebookAccountResult>((ok, fail) => client.LinkFacebookAccount(new LinkFacebookAccountRequest { AccessToken = Token(userId) }, ok, fail));

    private Task<BackendErrorCode> LinkFails(GameBackendClient client, string userId) =>
        Calls.Fails<LinkFacebookAccountResult>((ok, fail) => client.LinkFacebookAccount(new LinkFacebookAccountRequest { AccessToken = Token(userId) }, ok, fail));
}
