using Engine;
using Engine.UI;
using Plinth.Core;

namespace Plinth.Facebook;

/// <summary>
/// Logs the player in to or out of the social platform when tapped: a check mark, "#logout" and the social name
/// while logged in; "#login" while not. Binds to the social module once the application has started; without one it
/// keeps its look and does nothing.
/// </summary>
public class FacebookLoginButton : Behaviour, IPointerClickHandler
{
    public const string LoginKey = "#login";
    public const string LogoutKey = "#logout";
    public const string NameLoading = "...";

    public RichText? statusText;

    public SceneObject? statusCheckmark;

    public RichText? nameText;

    private IFacebookProfile? _facebook;
    private bool _binding;
    private FacebookProfile? _shown;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (_facebook is not { } facebook)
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

    protected override void OnEnable()
    {
        if (_facebook != null || _binding)
        {
            return;
        }

        _binding = true;
        App.InitPromise.Done(Bind);
    }

    protected override void OnDestroy()
    {
        if (_facebook != null)
        {
            _facebook.OnLogin -= UpdateProfile;
        }
    }

    private void Bind()
    {
        _binding = false;
        if (!IsAlive || AppAccess.Current()?.GetModule<IFacebookProfile>() is not { } facebook)
        {
            return;
        }

        _facebook = facebook;
        facebook.OnLogin -= UpdateProfile;
        facebook.OnLogin += UpdateProfile;
        if (facebook.Profile is { } profile)
        {
            UpdateProfile(profile);
        }
        else
        {
            SetLoggedOut();
        }
    }

    private void UpdateProfile(FacebookProfile profile)
    {
        _shown = profile;
        statusCheckmark?.SetActive(true);
        if (statusText != null)
        {
            statusText.Text = AppLocalization.Current.GetText(LogoutKey);
        }

        if (nameText != null)
        {
            nameText.Text = NameLoading;
            profile.Name?.Done(name =>
            {
                if (_shown == profile && nameText != null)
                {
                    nameText.Text = name;
                }
            });
        }
    }

    private void SetLoggedOut()
    {
        _shown = null;
        if (nameText != null)
        {
            nameText.Text = string.Empty;
        }

        if (statusText != null)
        {
            statusText.Text = AppLocalization.Current.GetText(LoginKey);
        }

        statusCheckmark?.SetActive(false);
    }
}
