namespace Plinth.Core;

/// <summary>The social-platform login and the profile of the logged-in social user.</summary>
public interface IFacebookProfile : IModule
{
    /// <summary>Raised after each successful login or token refresh, on the main thread.</summary>
    event Action<FacebookProfile> OnLogin;

    /// <summary>The current social profile; none until the first successful login or refresh, and after a logout.</summary>
    FacebookProfile? Profile { get; }

    /// <summary>Logs in (callers that ask while a login runs share it); never rejects: a failure resolves with Success false.</summary>
    IPromise<FacebookAuthResult> Login();

    void Logout();
}
