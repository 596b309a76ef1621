using Engine;

namespace Plinth.Core;

/// <summary>The backend profile of the logged-in player.</summary>
public interface ICloudProfile
{
    /// <summary>The display name; none before the player chose one.</summary>
    string? DisplayName { get; }

    /// <summary>The avatar picture; stays pending when the profile has no avatar address or the download fails.</summary>
    IPromise<Texture> Avatar { get; }

    /// <summary>The backend player id; none when the login payload had no account info.</summary>
    string? Id { get; }
}
