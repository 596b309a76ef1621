namespace Plinth.Core;

/// <summary>The player's consent to the privacy policy and the terms of service.</summary>
public interface IPrivacyPolicyProvider : IModule
{
    /// <summary>Whether the consent is stored on this device.</summary>
    bool IsInCompliance { get; }

    /// <summary>True when the player has consented (now or earlier), false when the player refused this time. Never rejected.</summary>
    IPromise<bool> Comply();
}
