using Engine;

namespace Plinth.Core;

/// <summary>The backend profile of the logged-in player, with its social link.</summary>
public interface ICloudProfile
{
    /// <summary>The display name; none before the player chose one.</summary>
    string? DisplayName { get; }

    /// <summary>
    /// The linked social profile: the one linked in this run, else (when linked) one that carries only the stored
    /// social name; none while unlinked. The same object on every read until the link changes.
    /// </summary>
    FacebookProfile? FacebookProfile { get; }

    /// <summary>The avatar picture; stays pending when the profile has no avatar address or the download fails.</summary>
    IPromise<Texture> Avatar { get; }

    /// <summary>The backend player id; none when the login payload had no account info.</summary>
    string? Id { get; }

    /// <summary>Forgets the social link (after the backend removed it).</summary>
    void UnlinkFacebookProfile();

    /// <summary>Whether a social user is linked.</summary>
    bool LinkedToFacebook();

    /// <summary>Records the link of <paramref name="profile"/> (after the backend made it); the social name follows when it arrives.</summary>
    void LinkFacebookProfile(FacebookProfile profile);
}
