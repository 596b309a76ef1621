/*
 * Tests how a node gets the secret that social tokens are signed with, by starting real nodes on a
 * temporary data folder. The cases cover a node in service, a development node, many callers
 * creating the kept secret at once, and a platform sharing a folder with an embedded service. The
 * folder is the shared state: whatever secret file one step leaves there is what the next step
 * finds.
 */
using Brannock.Testing;
using Microsoft.Extensions.Logging;
using Sdk.GameBackend;
using Sdk.Social;

namespace Backend.Tests;

/// <summary>
/// Where the social platform's signing secret comes from: never from the program. A node in service is given one or
/// does not start; a development node makes its own and says so; the game's platform and the service it runs inside
/// itself share the one its data folder keeps.
/// </summary>
public sealed class SigningSecretTests : IDisposable
{
    private static readonly string[] _permissions = [SocialSdk.PublicProfilePermission];

    /// <summary>
    /// xUnit builds a new instance for each test case, so each starts with an empty folder and no
    /// secret from another case.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("backend-secret-").FullName;

    /// <summary>
    /// Runs after the test method has ended, when the nodes declared with await using have already
    /// been disposed.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("short-secret")]
    public async Task ANodeInServiceRefusesToStartWithoutASecretTooLongToGuess(string? secret)
    {
        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => BackendHost.StartAsync(new BackendOptions { DataFolder = _folder, SocialSigningSecret = secret }));

        // With no secret the message names the variable to set; with one that is present but short
        // it says so. The 12-character sample falls in the second group.
        Assert.Contains(secret is { Length: > 0 } ? "too short" : SocialSigning.SecretVariable, refused.Message, StringComparison.Ordinal);
        // The refusal must not create a secret as a side effect, or the next start could find one.
        Assert.False(File.Exists(Path.Combine(_folder, SocialSigning.SecretFileName)));
    }

    [Fact]
    public async Task ADevelopmentNodeWarnsAtEveryStartAndKeepsTheSecretItMadeToItsOwner()
    {
        var logs = new CapturedLogs();
        string first;
        // The block disposes the first node before the second starts on the same folder, so the
        // secret can only carry over through the file.
        await using (var node = await BackendHost.StartAsync(new BackendOptions { DataFolder = _folder, Development = true }, logs.Capture))
        {
            first = node.Options.SocialSigningSecret!;
        }

        await using var again = await BackendHost.StartAsync(new BackendOptions { DataFolder = _folder, Development = true }, logs.Capture);
        var file = Path.Combine(_folder, SocialSigning.SecretFileName);

        Assert.Equal(first, again.Options.SocialSigningSecret);
        Assert.Equal(first, File.ReadAllText(file));
        Assert.True(first.Length >= SocialSigning.MinSecretLength);
        // Two starts give two warnings, even though the second start reuses the kept secret. The
        // warning names the file, while the secret itself must not appear at any log level.
        Assert.Equal(2, logs.AtLeast(LogLevel.Warning).Count(static l => l.StartsWith("A development node", StringComparison.Ordinal) && l.Contains(SocialSigning.SecretFileName, StringComparison.Ordinal)));
        Assert.DoesNotContain(logs.All, l => l.Contains(first, StringComparison.Ordinal));
        // Unix file modes are not supported on Windows. Elsewhere the mode must be exactly read
        // and write for the owner.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }
    }

    [Fact]
    public async Task CallersThatMakeTheFoldersSecretAtOnceAgreeAndACutShortFileIsReplaced()
    {
        // KeptSecret is synchronous, so without Task.Run the sixteen calls would run one after
        // another and there would be no race to test.
        var made = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => Task.Run(() => SocialSigning.KeptSecret(_folder))));
        File.WriteAllText(Path.Combine(_folder, SocialSigning.SecretFileName), "cut");

        Assert.Single(made.Distinct());
        Assert.NotEqual(made[0], SocialSigning.KeptSecret(_folder));
        // A single file is left, so neither the race nor the replacement may leave temporary files
        // behind.
        Assert.Single(Directory.GetFiles(_folder));
    }

    [Fact]
    public async Task TheGamesSocialPlatformAndTheServiceInsideItAgreeWithNoSetUp()
    {
        // The platform is created before the service starts, so it is the first to ask for the
        // folder's secret and the service has to pick up the same one.
        var platform = SocialDirectory.CreateDefault(SocialSigning.KeptSecret(_folder));
        await using var service = await BackendHost.StartAsync(BackendOptions.Embedded(_folder));
        using var client = new GameBackendClient(new GameBackendClientOptions { BaseAddress = service.BaseAddress });
        client.SetTitleId("T1");
        var account = await client.Login("device");
        var token = platform.IssueToken(platform.Find("10001")!, _permissions, DateTimeOffset.UtcNow.ToUnixTimeSeconds()).TokenString;
        // Names the same user but is signed with a different secret. It is tried after the link
        // exists, so only the signature can explain its refusal. Both tokens use the real time, as
        // this service is started without a test clock.
        var forged = SocialDirectory.CreateDefault(TestSecrets.SocialSigning).IssueToken(platform.Find("10001")!, _permissions, DateTimeOffset.UtcNow.ToUnixTimeSeconds()).TokenString;

        await Calls.Ok<LinkFacebookAccountResult>((ok, fail) => client.LinkFacebookAccount(new LinkFacebookAccountRequest { AccessToken = token }, ok, fail));
        var social = await Calls.Ok<LoginResult>((ok, fail) => client.LoginWithFacebook(new LoginWithFacebookRequest { AccessToken = token }, ok, fail));

        Assert.Equal(account.PlayFabId, social.PlayFabId);
        Assert.Equal(BackendErrorCode.InvalidSocialToken, await Calls.Fails<LoginResult>((ok, fail) => client.LoginWithFacebook(new LoginWithFacebookRequest { AccessToken = forged }, ok, fail)));
    }
}
