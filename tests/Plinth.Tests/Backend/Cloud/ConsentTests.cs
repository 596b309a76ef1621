/*
 * Checks how the start of the cloud account module depends on the player's consent. A scripted
 * provider is linked beside the module and talks to the test through static properties, while the
 * fake client's login count shows whether its answer let the login through. The other tests cover
 * a start with no provider linked and an acceptance already stored in the preferences.
 */
using Engine;
using Plinth.Core;
using Plinth.Playfab;
using Plinth.PrivacyPolicy;

namespace Plinth.Tests.Backend.Cloud;

/// <summary>A consent module whose answer the test sets.</summary>
public sealed class ScriptedConsent : Module, IPrivacyPolicyProvider
{
    public static bool Answer { get; set; }

    /// <summary>
    /// Static because the test hands over the module's type and holds no instance to read the count
    /// from.
    /// </summary>
    public static int Asked { get; set; }

    public bool IsInCompliance => false;

    public IPromise<bool> Comply()
    {
        Asked++;
        return Promise<bool>.Resolved(Answer);
    }
}

public sealed class ConsentTests : CloudTest
{
    static ConsentTests() => ModuleRegistry.Register(typeof(ScriptedConsent));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheLoginWaitsForConsentAndARefusalQuits(bool agreed)
    {
        ScriptedConsent.Answer = agreed;
        // The statics outlive a theory case, so a count left by the previous case would break the
        // check for exactly 1.
        ScriptedConsent.Asked = 0;

        var init = StartCloud(Config(), ModuleLink.Create(typeof(ScriptedConsent), typeof(IPrivacyPolicyProvider), null, null));
        Step(3);

        Assert.Equal(1, ScriptedConsent.Asked);
        Assert.Equal(agreed ? 1 : 0, Client.LoginRequests.Count);
        // After a refusal the start stays pending, neither resolved nor rejected, while the quit
        // is requested.
        Assert.Equal(agreed ? PromiseState.Resolved : PromiseState.Pending, init.CurrentState);
        Assert.Equal(!agreed, Host.QuitRequested);
        Assert.False(Logged(LogLevel.Error, "without IPrivacyPolicyProvider"));
    }

    [Fact]
    public void WithoutAConsentModuleTheAdvertisingIdFlagIsReportedOnceAndTheLoginGoesOn()
    {
        var config = Config();
        config.useAdvertisementdIdForAuth = true;
        StartCloud(config);
        Step(3);

        Assert.Equal(1, Count(LogLevel.Error, "Using advertisement id without IPrivacyPolicyProvider. Consider adding it!"));
        Assert.Single(Client.LoginRequests);
        Assert.Equal(DeviceIdentifiers.DeviceUniqueIdentifier, Client.LoginRequests[0].CustomId);
    }

    [Fact]
    public void AStoredConsentIsAnsweredAtOnceWithoutAWindow()
    {
        Preferences.SetInt(PrivacyPolicyProvider.PRIVACY_POLICY_ACCEPTED_KEY, 1);
        var provider = new PrivacyPolicyProvider();
        bool? answer = null;

        // No frame runs before the checks, so an answer that needed a window would still be null
        // here.
        provider.Comply().Done(a => answer = a);

        Assert.True(provider.IsInCompliance);
        Assert.True(answer);
    }
}
