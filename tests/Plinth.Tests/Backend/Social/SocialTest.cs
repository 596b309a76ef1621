using Brannock.Testing;
using Plinth.Core;
using Plinth.Facebook;
using Plinth.Tests.Modules;
using Sdk.Social;

namespace Plinth.Tests.Backend.Social;

/// <summary>The social module over a social platform of the test's own (the shipped directory and secret), put back afterwards.</summary>
[Collection("Host")]
public abstract class SocialTest : HostTest
{
    private readonly string _folder = Directory.CreateTempSubdirectory("social-").FullName;

    protected SocialTest()
    {
        Sdk = NewSdk();
        SocialSdk.Current = Sdk;
    }

    protected SocialSdk Sdk { get; set; }

    /// <summary>Where the platform keeps its login across runs in this test.</summary>
    protected string KeptLogin => Path.Combine(_folder, SocialSdk.KeptLoginFileName);

    public override void Dispose()
    {
        SocialSdk.Current = null!;
        base.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    protected SocialSdk NewSdk(bool keep = false) => new(SocialDirectory.CreateDefault(TestSecrets.SocialSigning), keep ? KeptLogin : null);

    /// <summary>The module as the application leaves it after set-up; not yet initialised.</summary>
    protected FacebookProfileManager NewModule(FacebookAuthConfig? config = null)
    {
        var module = new FacebookProfileManager(Config("Configs/FacebookAuthConfig", config ?? new FacebookAuthConfig()));
        module.SetUp(App);
        return module;
    }

    protected static T ValueOf<T>(IPromise<T> promise)
    {
        Assert.Equal(PromiseState.Resolved, promise.CurrentState);
        var value = default(T)!;
        promise.Done(v => value = v);
        return value;
    }
}
