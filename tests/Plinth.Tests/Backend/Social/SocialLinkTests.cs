/*
 * Checks linking, unlinking and backend login with the social token across the social module, the
 * link module and the backend service. StartSocial brings the application up with a connected
 * account, after which Step delivers the platform's login answer and Reply the service's. Value
 * and Error read a promise that has already settled, so they come after those calls, or directly
 * after a request that is refused at once.
 */
using Plinth.Core;
using Plinth.Facebook;
using Plinth.Playfab;
using Plinth.Tests.App;
using Plinth.Tests.Backend.Cloud;
using Sdk.GameBackend;
using Sdk.Social;

namespace Plinth.Tests.Backend.Social;

/// <summary>Backend login with the social token, link and unlink, over the real service.</summary>
public sealed class SocialLinkTests : SocialServiceTest
{
    [Fact]
    public void ASocialLoginReachesOnlyALinkedAccountAndItsCallersRunBeforeTheModulesOnLogin()
    {
        StartSocial();
        // Kept to show later that the social login leads to the same account as the device login.
        var device = Auth.Profile!.Id;
        Sdk.LoginAnswers.Enqueue(SocialLoginAnswer.Approve("10001"));
        var unlinked = Link.Login();
        Step(3, 0.001f);
        Reply();
        // The social login itself succeeded, but no backend account is linked to it yet, so the
        // result is AccountNotFound and not an error.
        Assert.Equal(CloudActionResult.AccountNotFound, Value(unlinked));
        Assert.Equal(1, Sdk.LoginsStarted);

        // No new answer is queued and no Step follows: the link reuses the social login made
        // above, and the count of 1 at the end confirms it.
        var linking = Link.LinkAccount();
        Reply();
        var social = Social.Profile!;
        Assert.Same(social, Value(linking));
        Assert.True(Link.IsLinked());
        Assert.Same(social, Link.Profile);

        var order = new List<string>();
        Auth.OnLogin += () => order.Add("account");
        Link.OnLogin += () => order.Add("module");
        var login = Link.Login();
        // The caller's handler is attached last yet runs before the module's OnLogin, so code
        // waiting on the promise acts before the module's listeners do.
        login.Done(_ => order.Add("caller"));
        Reply();

        Assert.Equal(CloudActionResult.Success, Value(login));
        Assert.Equal(["account", "caller", "module"], order);
        Assert.Equal(device, Auth.Profile!.Id);
        var stored = Link.Profile!;
        // After a backend login the profile is no longer the social module's object. It is a
        // stored one that stays the same between reads and has a name but no access token.
        Assert.NotSame(social, stored);
        Assert.Same(stored, Link.Profile);
        Assert.Null(stored.AccessToken);
        Assert.Equal("Ada Quarry", Value(stored.Name!));
        Assert.Equal(1, Sdk.LoginsStarted);
    }

    [Fact]
    public void UnlinkIsRefusedWhileNotLinkedOrNotConnectedAndOtherwiseLogsOutOfTheSocialPlatform()
    {
        StartSocial();
        // Error needs a promise that is already rejected, so this refusal must come without any
        // reply from the service.
        var notLinked = Error(Link.UnlinkAccount());
        Sdk.LoginAnswers.Enqueue(SocialLoginAnswer.Approve("10002"));
        var linking = Link.LinkAccount();
        Step(3, 0.001f);
        Reply();
        Assert.Equal(PromiseState.Resolved, linking.CurrentState);
        Auth.NotifyAboutDisconnect();
        var notConnected = Error(Link.UnlinkAccount());
        // Connects the account again, because the unlink below is refused while it is offline.
        Auth.Login();
        Reply();

        var unlink = Link.UnlinkAccount();
        Reply();

        Assert.Equal(PlayfabFacebookManager.NotLinked, notLinked.Message);
        Assert.Equal(PlayfabFacebookManager.NotConnected, notConnected.Message);
        Assert.Equal(PromiseState.Resolved, unlink.CurrentState);
        Assert.False(Link.IsLinked());
        Assert.Null(Link.Profile);
        // The unlink reaches beyond the backend: the social module loses its profile and the
        // platform its login.
        Assert.Null(Social.Profile);
        Assert.False(Sdk.IsLoggedIn);
    }

    [Fact]
    public void ATokenOfAnotherDirectoryIsRefusedByTheService()
    {
        // This platform signs its tokens with a secret the service does not share. It has to be
        // current before StartSocial, since the modules are started over it.
        Sdk = NewSdk("not-the-service's-secret");
        SocialSdk.Current = Sdk;
        StartSocial();
        Sdk.LoginAnswers.Enqueue(SocialLoginAnswer.Approve("10001"));

        var linking = Link.LinkAccount();
        Step(3, 0.001f);
        Reply();
        var login = Link.Login();
        Reply();

        Assert.Equal("The social access token is not valid", Error(linking).Message);
        // The same refusal shows in two ways: linking rejects with the service's message, while
        // the login resolves to AccountNotFound.
        Assert.Equal(CloudActionResult.AccountNotFound, Value(login));
        Assert.False(Link.IsLinked());
    }

    [Fact]
    public void WithoutTheSocialModuleEveryCallSaysSoAndTheDeviceLinkIsNotForTheDesktop()
    {
        // Starts the link module without the social module it relies on. Login then resolves to
        // UnknownError, whereas link and unlink reject with NoSocialModule.
        StartCloud(Config(), ModuleLink.Create(typeof(PlayfabFacebookManager), typeof(IFacebookCloudAuthentication), null, Content.Config("Configs/LinkConfig", Config())));
        Reply();

        Assert.Equal(CloudActionResult.UnknownError, Value(Link.Login()));
        Assert.Equal(PlayfabFacebookManager.NoSocialModule, Error(Link.LinkAccount()).Message);
        Assert.Equal(PlayfabFacebookManager.NoSocialModule, Error(Link.UnlinkAccount()).Message);
        // The device link is reached through the concrete type and is rejected at once on the
        // platform the tests run on.
        var device = ((PlayfabFacebookManager)Link).LinkDevice();
        Assert.Equal("PLAYFAB: other platform not supported for linking device id.", Error(device).Message);
        Assert.IsType<NotSupportedException>(Error(device));
    }
}
