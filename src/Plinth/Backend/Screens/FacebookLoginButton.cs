using Engine.UI;
using Plinth.Core;

namespace Plinth.Facebook;

/// <summary>
/// Logs the player in to or out of the social platform when tapped: a check mark, "#logout" and the social name
/// while logged in; "#login" while not. Binds to the social module once the application has started; without one it
/// keeps its look and does nothing.
/// </summary>
public class FacebookLoginButton : SocialAccountButton<IFacebookProfile>, IPointerClickHandler
{
    public const string LoginKey = "#login";
    public const string LogoutKey = "#logout";

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Social is not { } facebook)
        {
            return;
        }

        if (facebook.Profile != null)
        {
            facebook.Logout();
            SetLoggedOut();
            return;
        }

        facebook.Login().Done(result =>
        {
            if (result.Success && result.Profile != null)
            {
                UpdateProfile(result.Profile);
            }
            else
            {
                SetLoggedOut();
            }
        });
    }

    protected override void Attach(IFacebookProfile social)
    {
        social.OnLogin -= UpdateProfile;
        social.OnLogin += UpdateProfile;
        if (social.Profile is { } profile)
        {
            UpdateProfile(profile);
        }
        else
        {
            SetLoggedOut();
        }
    }

    protected override void Detach(IFacebookProfile social) => social.OnLogin -= UpdateProfile;

    private void UpdateProfile(FacebookProfile profile) => ShowAccount(profile, LogoutKey);

    private void SetLoggedOut() => ShowNoAccount(LoginKey);
}
