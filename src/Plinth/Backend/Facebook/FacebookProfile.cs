using Engine;

namespace Plinth.Core;

/// <summary>A social identity: the access token, the user id, and the e-mail, name and picture as they arrive.</summary>
public class FacebookProfile
{
    /// <summary>The social platform's access token; a credential, never logged or saved.</summary>
    public string? AccessToken { get; set; }

    public string? Id { get; set; }

    public IPromise<string>? Email { get; set; }

    public IPromise<string>? Name { get; set; }

    public IPromise<Texture>? Avatar { get; set; }
}
