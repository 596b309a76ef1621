using Plinth.Core;

namespace Plinth.Tests.Backend.Social;

/// <summary>A social link module whose social login the test settles.</summary>
public sealed class ScriptedLink : DummyModule, IFacebookCloudAuthentication
{
    public event Action OnLogin = static () => { };

    public FacebookProfile? Profile => null;

    public Promise<CloudActionResult> SocialLogin { get; } = Promise<CloudActionResult>.Create();

    public IPromise<FacebookProfile> LinkAccount() => Promise<FacebookProfile>.Rejected(new NotSupportedException());

    public IPromise UnlinkAccount() => Promise.Rejected(new NotSupportedException());

    public IPromise<CloudActionResult> Login() => SocialLogin;

    public bool IsLinked() => false;

    public void RaiseLogin() => OnLogin();
}
