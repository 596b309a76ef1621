namespace Plinth.Core;

/// <summary>The backend account's social link: backend login with the social token, link, unlink and the linked test.</summary>
public interface IFacebookCloudAuthentication : IModule
{
    /// <summary>The backend profile's social profile; none when the backend account has no social link or no profile.</summary>
    FacebookProfile? Profile { get; }

    /// <summary>Links the social account to the logged-in backend account; resolves with the linked social profile.</summary>
    IPromise<FacebookProfile> LinkAccount();

    IPromise UnlinkAccount();

    /// <summary>Backend login with the social token (logging in to the social platform first when needed).</summary>
    IPromise<CloudActionResult> Login();

    /// <summary>Logged in to the backend and the backend profile is linked.</summary>
    bool IsLinked();

    /// <summary>Raised after each backend login through the social token.</summary>
    event Action OnLogin;
}
