using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Utils.UI;

namespace Plinth.Facebook;

/// <summary>
/// Links or unlinks the social account to the backend account when tapped: "#unlink_account", a check mark and the
/// social name while linked; "#link_account" while not; a spinner in place of the content while a request runs.
/// Binds to the social link module once the application has started; without one it hides itself. Any failure
/// shows "connection_lost" and keeps the earlier look.
/// </summary>
public class LinkFacebookButton : SocialAccountButton<IFacebookCloudAuthentication>, IPointerClickHandler
{
    public const string LinkKey = "#link_account";
    public const string UnlinkKey = "#unlink_account";
    public const string ErrorKey = "connection_lost";

    public SceneObject? loadingIcon;

    public SceneObject? contentRoot;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (loadingIcon is { ActiveSelf: true })
        {
            SetLoading(false);
            return;
        }

        if (Social is not { } facebook)
        {
            return;
        }

        SetLoading(true);
        if (facebook.IsLinked())
        {
            facebook.UnlinkAccount().Then(SetUnlinked, _ => Failed());
        }
        else
        {
            facebook.LinkAccount().Then(SetLinked, _ => Failed());
        }
    }

    public void SetLoading(bool loading)
    {
        loadingIcon?.SetActive(loading);
        contentRoot?.SetActive(!loading);
    }

    public void SetLinked(FacebookProfile? profile)
    {
        SetLoading(false);
        ShowAccount(profile, UnlinkKey);
    }

    public void SetUnlinked()
    {
        SetLoading(false);
        ShowNoAccount(LinkKey);
    }

    public static void ShowError(string errorKey) => AppAccess.Current()?.Windows?.Show<PopUpWindow, string>(errorKey);

    protected override void Attach(IFacebookCloudAuthentication social)
    {
        social.OnLogin -= Refresh;
        social.OnLogin += Refresh;
        Refresh();
    }

    protected override void Detach(IFacebookCloudAuthentication social) => social.OnLogin -= Refresh;

    protected override void Unbound() => Owner.SetActive(false);

    private void Refresh()
    {
        SetLoading(false);
        if (Social?.IsLinked() == true)
        {
            SetLinked(Social.Profile);
        }
        else
        {
            SetUnlinked();
        }
    }

    private void Failed()
    {
        SetLoading(false);
        ShowError(ErrorKey);
    }
}
