using Engine;
using Plinth.Core;

namespace Plinth.PrivacyPolicy;

/// <summary>
/// The player's consent to the privacy policy and the terms of service: remembered in the device preferences once
/// given, asked for with <see cref="PrivacyPolicyWindow"/> otherwise. A refusal stores nothing, so the next start
/// asks again.
/// </summary>
[Configurable(typeof(PrivacyPolicyConfig))]
[DependsOnModules(typeof(IWindowsManager), typeof(ILocalizationManager))]
[RegisteredModule]
public class PrivacyPolicyProvider : Module, IPrivacyPolicyProvider
{
    public const string PRIVACY_POLICY_ACCEPTED_KEY = "privacy_policy_accepted";

    public PrivacyPolicyProvider()
    {
    }

    public PrivacyPolicyProvider(ModuleConfigLink? configLink)
        : base(configLink)
    {
    }

    public bool IsInCompliance => Preferences.HasKey(PRIVACY_POLICY_ACCEPTED_KEY);

    public IPromise<bool> Comply()
    {
        var config = GetModuleConfig<PrivacyPolicyConfig>() ?? new PrivacyPolicyConfig();
        var promise = Promise<bool>.Create();
        if (IsInCompliance)
        {
            promise.Resolve(true);
            return promise;
        }

        var message = (App.Local ?? AppLocalization.Current).GetText(config.localizationKey, config.privacyLink, config.termsOfServiceLink);
        var windows = App.GetModule<IWindowsManager>();
        if (windows == null)
        {
            // Nobody can answer: no consent is given, and nothing is stored.
            EngineLog.LogError("Cannot ask for the privacy consent: there is no windows module.");
            promise.Resolve(false);
            return promise;
        }

        windows.Show<PrivacyPolicyWindow, PrivacyPolicyWindow.Args, bool>(new PrivacyPolicyWindow.Args(config.enableToggleByDefault, message)).Then(
            agreed =>
            {
                if (agreed)
                {
                    Preferences.SetInt(PRIVACY_POLICY_ACCEPTED_KEY, 1);
                    Preferences.Save();
                }

                promise.Resolve(agreed);
            },
            _ => promise.Resolve(false));
        return promise;
    }
}
