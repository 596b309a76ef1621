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
public class LinkFacebookButton : Behaviour, IPointerClickHandler
{
    public const string LinkKey = "#link_account";
    public const string UnlinkKey = "#unlink_account";
    public const string ErrorKey = "connection_lost";
    public const string NameLoading = "...";

    public RichText? statusText;

    public SceneObject? loadingIcon;

    public SceneObject? statusCheckmark;

    public SceneObject? contentRoot;

    public RichText? nameText;

    private IFacebookCloudAuthentication? _facebook;
    private bool _binding;
    private FacebookProfile? _shown;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (loadingIcon is { ActiveSelf: true })
        {
            SetLoading(false);
            return;
        }

        if (_facebook is not { } facebook)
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
        _shown = profile;
        statusCheckmark?.SetActive(true);
        if (statusText != null)
        {
            statusText.Text = AppLocalization.Current.GetText(UnlinkKey);
        }

        if (nameText != null)
        {
            nameText.Text = NameLoading;
            profile?.Name?.Done(name =>
            {
                if (_shown == profile && nameText != null)
                {
                    nameText.Text = name;
                }
            });
        }
    }

    public void SetUnlinked()
    {
        SetLoading(false);
        _shown = null;
        if (nameText != null)
        {
            nameText.Text = string.Empty;
        }

        if (statusText != null)
        {
            statusText.Text = AppLocalization.Current.GetText(LinkKey);
        }

        statusCheckmark?.SetActive(false);
    }

    public static void ShowError(string errorKey) => AppAccess.Current()?.Windows?.Show<PopUpWindow, string>(errorKey);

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
            _facebook.OnLogin -= Refresh;
        }
    }

    private void Bind()
    {
        _binding = false;
        if (!IsAlive)
        {
            return;
        }

        if (AppAccess.Current()?.GetModule<IFacebookCloudAuthentication>() is not { } facebook)
        {
            Owner.SetActive(false);
            return;
        }

        _facebook = facebook;
        facebook.OnLogin -= Refresh;
        facebook.OnLogin += Refresh;
        Refresh();
    }

    private void Refresh()
    {
        SetLoading(false);
        if (_facebook?.IsLinked() == true)
        {
            SetLinked(_facebook.Profile);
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
