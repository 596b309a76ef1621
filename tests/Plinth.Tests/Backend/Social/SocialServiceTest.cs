/*
 * Sets up the social platform, the backend client and the modules for tests that run against the
 * real client and service. The constructor makes the platform and the client current, and a test
 * then calls StartSocial, or StartCloud with its own modules, before it uses Link or Social. Value
 * and Error turn settled promises into plain results. Dispose clears the current platform, which
 * is static and would otherwise outlast the test.
 */
using Brannock.Testing;
using Plinth.Core;
using Plinth.Facebook;
using Plinth.Playfab;
using Plinth.Tests.App;
using Plinth.Tests.Backend.Cloud;
using Sdk.GameBackend;
using Sdk.Social;

namespace Plinth.Tests.Backend.Social;

/// <summary>The social module, the social link module and the account module over the real client and service.</summary>
public abstract class SocialServiceTest : RealServiceCloudTest
{
    /// <summary>
    /// Runs once, before the first instance is created, so both module types are registered before
    /// any test starts the application.
    /// </summary>
    static SocialServiceTest() => ModuleRegistry.Register(typeof(FacebookProfileManager), typeof(PlayfabFacebookManager));

    protected SocialServiceTest()
    {
        // Signed with the test secret for social tokens; a platform built with another secret has
        // its tokens refused by the service.
        Sdk = NewSdk(TestSecrets.SocialSigning);
        SocialSdk.Current = Sdk;
        GameBackendClient.Current = Real;
    }

    protected SocialSdk Sdk { get; set; }

    /// <summary>
    /// Looked up on each access, so it has a value only once the application has started with this
    /// module.
    /// </summary>
    protected IFacebookCloudAuthentication Link => TestApp.Main.GetModule<IFacebookCloudAuthentication>()!;

    protected IFacebookProfile Social => TestApp.Main.GetModule<IFacebookProfile>()!;

    public override void Dispose()
    {
        SocialSdk.Current = null!;
        base.Dispose();
    }

    protected static SocialSdk NewSdk(string secret) => new(SocialDirectory.CreateDefault(secret));

    /// <summary>
    /// Fails unless the promise is resolved already. Done then runs its handler at once, which is
    /// how the value is there to return.
    /// </summary>
    protected static T Value<T>(IPromise<T> promise)
    {
        Assert.Equal(PromiseState.Resolved, promise.CurrentState);
        var value = default(T)!;
        promise.Done(v => value = v);
        return value;
    }

    /// <summary>
    /// Handles the two promise shapes listed below. Any other shape, or a promise that has not been
    /// rejected, leaves the error null and fails the assertion.
    /// </summary>
    protected static Exception Error(IBasePromise promise)
    {
        Exception? error = null;
        switch (promise)
        {
            case IPromise plain:
                plain.Catch(e => error = e);
                break;
            case IPromise<FacebookProfile> typed:
                typed.Catch(e => error = e);
                break;
        }

        Assert.NotNull(error);
        return error!;
    }

    /// <summary>
    /// Starts the cloud with the social and link modules, plus any that the caller adds after them.
    /// The reply completes the account's first login, and the final check stops a test here if the
    /// account is not connected.
    /// </summary>
    protected void StartSocial(params ModuleLink[] more)
    {
        StartCloud(
            Config(),
            [
                ModuleLink.Create(typeof(FacebookProfileManager), typeof(IFacebookProfile), null, Content.Config("Configs/FacebookAuthConfig", new FacebookAuthConfig())),
                ModuleLink.Create(typeof(PlayfabFacebookManager), typeof(IFacebookCloudAuthentication), null, Content.Config("Configs/LinkConfig", Config())),
                .. more,
            ]);
        Reply();
        Assert.True(Auth.Connected.Value);
    }
}
