using Plinth.Core;

namespace Plinth.Facebook;

/// <summary>The social login's settings: the read permissions asked for and the size of the requested picture.</summary>
public class FacebookAuthConfig : ModuleConfig
{
    public string[] permisions = ["public_profile", "email", "user_friends"];

    /// <summary>Height and width of the requested picture, in pixels.</summary>
    public int avatarSize = 256;
}
