/*
 * Runs the account window as a small state machine over two panels and a loading look. Init wires
 * the buttons, OnStartShowing picks the login or profile panel from LoggedIn, and Refresh repeats
 * that choice after a request may have changed the account. A typical handler turns the loading
 * look on, starts a request on a module from Arguments, and in both callbacks either hides the
 * window or restores the look and reports an error. The controls are nullable fields that must be
 * assigned before Init, because a missing one is skipped without notice.
 */
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Plinth.Playfab;

/// <summary>
/// The player's backend account: logged out, it offers "play now" (the device login) and the social login; logged
/// in, it shows the player id and the connection status and offers rename, copy id, log out, the social link and
/// the download of the cloud copy, which replaces the local save after a confirmation (the replaced save is kept as
/// a backup). Every request shows the loading look until it answers; every failure ends it and says why.
/// </summary>
[AddrSingleton]
public class CloudManagerWindow : WindowWithArgs<CloudManagerWindow.Args>
{
    public const string OnlineKey = "#online";
    public const string OfflineKey = "#offline";
    public const string EnterNameKey = "#enter_name";
    /// <summary>
    /// Covers more than a missing save: an empty answer, no local storage and a text whose save
    /// timestamp reads as 0 end here as well.
    /// </summary>
    public const string NotFoundKey = "cloud_save_not_found";
    public const string ConnectionLostKey = "connection_lost";
    public const string NameRefusedKey = "#name_refused";
    /// <summary>
    /// These bounds go to the text entry window; the backend can still refuse a name that meets
    /// them, which is when NameRefusedKey is shown.
    /// </summary>
    public const int NameLimit = 12;
    public const int NameMinimum = 3;

    public SceneObject? loadingPanel;
    public SceneObject? loginPanel;
    public SceneObject? profilePanel;
    /// <summary>
    /// Hidden while a request runs. They hold only the buttons, so the message and the player id
    /// stay visible meanwhile.
    /// </summary>
    public SceneObject[] buttonsContainers = [];
    public Button? playNowButton;
    public Button? logoutButton;
    public Button? loginToFacebookButton;
    public Button? downloadCloudSaveButton;
    public Button? connectButton;
    public Button? changeNameButton;
    public Button? copyProfileIdButton;
    /// <summary>
    /// A scene object rather than a Button: this window attaches no listener to it and only shows
    /// or hides it.
    /// </summary>
    public SceneObject? linkFacebookButton;
    public RichText? connectionStatusText;
    public RichText? profileIdText;
    public Color onlineStatusColor = Color.Green;
    public Color offlineStatusColor = Color.Red;

    /// <summary>
    /// Read from the current arguments at each use; handlers copy it into a local so that their
    /// callbacks keep working with the manager they started with.
    /// </summary>
    private ICloudAuthentication? Manager => Arguments.Manager;

    public override void Init(WindowsManager manager)
    {
        base.Init(manager);
        playNowButton?.OnClick.AddListener(OnPlayNowClick);
        logoutButton?.OnClick.AddListener(OnLogoutClick);
        loginToFacebookButton?.OnClick.AddListener(OnLoginToFacebookButtonClick);
        downloadCloudSaveButton?.OnClick.AddListener(OnDownloadCloudSaveClick);
        connectButton?.OnClick.AddListener(OnConnectClick);
        changeNameButton?.OnClick.AddListener(OnChangeNameClick);
        copyProfileIdButton?.OnClick.AddListener(OnCopyPlayerIdClick);
        // The template leaves its loading panel active, so it is switched off here before the
        // first showing.
        SetLoading(false);
    }

    public override void OnStartShowing(Args arguments)
    {
        base.OnStartShowing(arguments);
        // Also clears a loading look left from the last time: a successful login hides the window
        // without ending it.
        SetLoading(false);
        // Comparing with true makes a missing manager count as logged out, which leads to the
        // login panel.
        var loggedIn = arguments.Manager?.LoggedIn == true;
        profilePanel?.SetActive(loggedIn);
        loginPanel?.SetActive(!loggedIn);
        if (loggedIn)
        {
            FillProfileInfo();
        }
    }

    /// <summary>
    /// A plain switch, not a counter: one call with false ends the look however many requests
    /// turned it on.
    /// </summary>
    public void SetLoading(bool loading)
    {
        loadingPanel?.SetActive(loading);
        foreach (var container in buttonsContainers)
        {
            container?.SetActive(!loading);
        }
    }

    public void FillProfileInfo()
    {
        var loggedIn = Manager?.LoggedIn == true;
        if (profileIdText != null)
        {
            profileIdText.Text = Manager?.Profile?.Id ?? string.Empty;
        }

        if (connectionStatusText != null)
        {
            connectionStatusText.Text = AppLocalization.Current.GetText(loggedIn ? OnlineKey : OfflineKey);
            connectionStatusText.Color = loggedIn ? onlineStatusColor : offlineStatusColor;
        }

        // Connect is the opposite of the link and download buttons: it shows only without a login,
        // they only with one.
        connectButton?.Owner.SetActive(!loggedIn);
        linkFacebookButton?.SetActive(loggedIn);
        downloadCloudSaveButton?.Owner.SetActive(loggedIn);
    }

    public void ShowError(string key)
    {
        // The loading look ends before the pop-up is asked for, so the buttons return even when
        // there is no windows manager to show it.
        SetLoading(false);
        WindowsManager?.Show<PopUpWindow, string>(key);
    }

    public void OnPlayNowClick()
    {
        if (Manager is not { } manager)
        {
            return;
        }

        SetLoading(true);
        manager.LoginWithDeviceId().Then(
            result =>
            {
                if (result == CloudActionResult.Success)
                {
                    Hide();
                    return;
                }

                // Refresh comes first because the failed attempt may still have changed LoggedIn;
                // the pop-up then follows over the right panel. A rejected promise is treated like
                // an unsuccessful result.
                Refresh();
                ShowError(ConnectionLostKey);
            },
            _ =>
            {
                Refresh();
                ShowError(ConnectionLostKey);
            });
    }

    public void OnLoginToFacebookButtonClick()
    {
        if (Arguments.Facebook is not { } facebook)
        {
            // A missing social module is reported, while a missing account manager in the other
            // handlers just ends the click.
            ShowError(ConnectionLostKey);
            return;
        }

        SetLoading(true);
        facebook.Login().Then(
            result =>
            {
                if (result == CloudActionResult.Success)
                {
                    Hide();
                    return;
                }

                ShowError(ConnectionLostKey);
            },
            _ => ShowError(ConnectionLostKey));
    }

    public void OnConnectClick()
    {
        if (Manager is not { } manager)
        {
            return;
        }

        connectButton?.Owner.SetActive(false);
        SetLoading(true);
        manager.Login().Then(
            result =>
            {
                SetLoading(false);
                // Shown again only provisionally: FillProfileInfo runs last and hides it if the
                // login succeeded. Swapping the two would leave the button visible while logged
                // in. The window itself stays open.
                connectButton?.Owner.SetActive(true);
                if (result != CloudActionResult.Success)
                {
                    ShowError(ConnectionLostKey);
                }

                FillProfileInfo();
            },
            _ =>
            {
                connectButton?.Owner.SetActive(true);
                ShowError(ConnectionLostKey);
                SetLoading(false);
                FillProfileInfo();
            });
    }

    public void OnLogoutClick()
    {
        Manager?.Logout();
        // Reads LoggedIn straight after Logout returns, so the panel follows whatever the flag
        // says at that moment.
        Refresh();
    }

    /// <summary>
    /// Copies what the field holds; with no id shown, the clipboard is overwritten with an empty
    /// text.
    /// </summary>
    public void OnCopyPlayerIdClick() => Application.ClipboardText = profileIdText?.Text ?? string.Empty;

    public void OnChangeNameClick()
    {
        // Asks for a live connection, not just a login, and the pattern also fails for a null
        // manager.
        if (Manager is not { Connected.Value: true } manager || WindowsManager is not { } windows)
        {
            return;
        }

        var args = new EnterTextArgs
        {
            characherLimit = NameLimit,
            minCharsAmount = NameMinimum,
            originalText = manager.Profile?.DisplayName ?? string.Empty,
            titleKey = EnterNameKey,
        };
        windows.Show<EnterTextWindow, EnterTextArgs, string>(args).Then(
            name =>
            {
                // Loading starts only once a name was entered, so the empty rejection handler of
                // the entry window has nothing to undo.
                SetLoading(true);
                manager.SetDisplayName(name).Then(
                    result =>
                    {
                        Refresh();
                        if (result != SetDisplayNameResult.Success)
                        {
                            ShowError(NameRefusedKey);
                        }
                    },
                    _ =>
                    {
                        Refresh();
                        ShowError(ConnectionLostKey);
                    });
            },
            static _ => { });
    }

    public void OnDownloadCloudSaveClick()
    {
        if (Manager is not { } manager)
        {
            return;
        }

        SetLoading(true);
        manager.GetSaveStorageData().Then(
            text =>
            {
                var storage = AppAccess.Current()?.Storage;
                // Checked before anything is offered, so an unusable answer never reaches the step
                // that replaces the local save.
                if (string.IsNullOrEmpty(text) || storage == null || storage.GetSaveTimestamp(text) == 0)
                {
                    ShowError(NotFoundKey);
                    return;
                }

                if (WindowsManager is not { } windows)
                {
                    SetLoading(false);
                    return;
                }

                // The loading look stays on through the confirmation; the result is ignored here
                // because only its completion matters to this window.
                CloudSaveBackup.OfferAndAdopt(windows, storage, text).Done(_ => SetLoading(false));
            },
            error => ShowError(error is CloudDataNotFoundException ? NotFoundKey : ConnectionLostKey));
    }

    /// <summary>The showing step again, with the same arguments.</summary>
    private void Refresh() => OnStartShowing(Arguments);

    /// <summary>The account module and the social link module the window works with; the social one may be missing.</summary>
    public readonly record struct Args(ICloudAuthentication? Manager, IFacebookCloudAuthentication? Facebook);
}
