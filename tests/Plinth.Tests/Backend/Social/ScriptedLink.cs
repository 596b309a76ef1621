/*
 * Stands in for the social link module: Login and LinkAccount return promises that the test
 * settles, Linked is set by hand, and RaiseLogin fires OnLogin on demand.
 */
using Plinth.Core;

namespace Plinth.Tests.Backend.Social;

/// <summary>A social link module whose social login the test settles.</summary>
public sealed class ScriptedLink : DummyModule, IFacebookCloudAuthentication
{
    public event Action OnLogin = static () => { };

    public FacebookProfile? Profile => null;

    public Promise<CloudActionResult> SocialLogin { get; } = Promise<CloudActionResult>.Create();

    public Promise<FacebookProfile> Linking { get; } = Promise<FacebookProfile>.Create();

    public bool Linked { get; set; }

    public int LinkCalls { get; private set; }

    public IPromise<FacebookProfile> LinkAccount()
    {
        LinkCalls++;
        return Linking;
    }

    /// <summary>
    /// Already rejected when returned, so a caller's failure path runs without the test settling
    /// anything.
    /// </summary>
    public IPromise UnlinkAccount() => Promise.Rejected(new NotSupportedException());

    public IPromise<CloudActionResult> Login() => SocialLogin;

    public bool IsLinked() => Linked;

    public void RaiseLogin() => OnLogin();
}
