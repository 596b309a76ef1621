using Plinth.Core;

namespace Plinth.PrivacyPolicy;

public class PrivacyPolicyConfig : ModuleConfig
{
    /// <summary>Address of the privacy policy; argument {0} of the message.</summary>
    public string privacyLink = string.Empty;

    /// <summary>Address of the terms of service; argument {1} of the message.</summary>
    public string termsOfServiceLink = string.Empty;

    /// <summary>Localization key of the consent message.</summary>
    public string localizationKey = string.Empty;

    /// <summary>The agreement toggle starts on, and the accept button starts enabled.</summary>
    public bool enableToggleByDefault;
}
