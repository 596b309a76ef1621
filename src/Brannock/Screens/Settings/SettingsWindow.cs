using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.RateUs;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>
/// The settings: sound, music and notification toggles, the current language and the way to the language selector,
/// the game's store page, the cloud-save panel (only with a network), skip tutorial, the content check and the
/// progress reset. Debug builds also carry the developer controls, shown only in the editor, with the developer flag
/// or for an account the backend marks as a developer's.
/// </summary>
public class SettingsWindow : Window
{
    /// <summary>The player-data value of "dev_acc" that marks a developer's account; compared exactly.</summary>
    public const string DeveloperMarker = "brannock-dev";

    public const string DeveloperDataKey = "dev_acc";

    public const string PleaseWaitKey = "Please wait...";

    public const string ResetFailedKey = "generic_error";

    /// <summary>The question before a reset, naming every copy of the progress it deletes.</summary>
    public const string ResetConfirmKey = "#settings_reset_confirm";

    public const string ResetConfirmYesKey = "#settings_reset_yes";

    public const string ResetConfirmNoKey = "#cancel";

    public const string NoUpdateKey = "#settings_no_update";

    public SimpleToggle? soundToggle;

    public SimpleToggle? musicToggle;

    public SimpleToggle? notificationsToggle;

    public Button? languagesButton;

    public Button? rateUsButton;

    public Button? resetProgress;

    public Button? checkUpdates;

    public Button? skipTutorial;

    public RichText? languageText;

    public SceneObject? cloudSaveButtonPanel;

#if DEBUG
    public FundsCheatButton? addMoneyButton;

    public SceneObject[] devButtons = [];

    public bool enableDevAccByDefault;
#endif

    private ISoundManager? soundManager;
    private ILocalizationManager? _localization;
    private ProgressReset? _reset;

    /// <summary>
    /// Whether the device reports any network. Not the account's connection: the cloud-save panel shows the connection
    /// itself, and offers the reconnect, exactly while it is lost.
    /// </summary>
    public static Func<bool> NetworkReachable { get; set; } = static () => System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable();

    public override void Init(WindowsManager manager)
    {
        base.Init(manager);
        languagesButton?.OnClick.AddListener(OnLanguageButtonClick);
        rateUsButton?.OnClick.AddListener(RateUsButtonClicked);
        soundToggle?.OnValueChanged.AddListener(OnSoundToggleValueChanged);
        musicToggle?.OnValueChanged.AddListener(OnMusicToggleValueChanged);
        notificationsToggle?.OnValueChanged.AddListener(OnNotificationToggleValueChanged);
        skipTutorial?.OnClick.AddListener(OnSkipTutorialClick);
        resetProgress?.OnClick.AddListener(OnResetProgressClick);
        checkUpdates?.OnClick.AddListener(OnCheckForUpdatesClick);

        // Shown once the modules are ready, and only when there is an updater to ask.
        checkUpdates?.Owner.SetActive(false);
#if DEBUG
        addMoneyButton?.Init();
        foreach (var control in devButtons ?? [])
        {
            control.SetActive(false);
        }
#endif

        // The window may be made before the modules it reads are ready.
        App.WaitForState(AppState.ModulesInitialized, OnModulesReady);
    }

    public override void OnStartShowing()
    {
        base.OnStartShowing();
        RefreshToggles();
        cloudSaveButtonPanel?.SetActive(NetworkReachable());
    }

    /// <summary>Puts the toggles at the states the modules hold, without raising their events.</summary>
    public void RefreshToggles()
    {
        if (soundManager != null)
        {
            soundToggle?.SetValue(!soundManager.IsMuted(SoundType.SFX));
            musicToggle?.SetValue(!soundManager.IsMuted(SoundType.Music));
        }

        if (App.Core?.GetModule<INotificationsManager>() is { } notifications)
        {
            notificationsToggle?.SetValue(notifications.Enabled);
        }
    }

    public void OnSoundToggleValueChanged(bool isOn) => soundManager?.SetMuted(!isOn, SoundType.SFX);

    public void OnMusicToggleValueChanged(bool isOn) => soundManager?.SetMuted(!isOn, SoundType.Music);

    public void OnNotificationToggleValueChanged(bool isOn)
    {
        if (App.Core?.GetModule<INotificationsManager>() is { } notifications)
        {
            notifications.Enabled = isOn;
        }
    }

    public void OnLanguageButtonClick() => WindowsManager?.Show<LanguageSelectorWindow>();

    public void RateUsButtonClicked()
    {
        var url = RateUsWindow.GetStorePageUrl(App.Core?.Boot.GlobalConfig);
        if (url == null)
        {
            EngineLog.LogError("The store page cannot be opened: the store address must be an https address.");
        }
        else
        {
            // A page the machine could not open has been said so by the opener.
            Engine.Application.OpenUrl(url);
        }
    }

    public void OnSkipTutorialClick() => App.Core?.GetModule<IIdleGameModule>()?.SkipTutorial();

    public void OnCheckForUpdatesClick()
    {
        if (checkUpdates == null || App.Core?.GetModule<IContentUpdater>() is not { } updater)
        {
            return;
        }

        // The check always settles (a failed one as "no update"), so the button comes back; an update found opens
        // its own window, and none found says so rather than nothing.
        checkUpdates.Interactable = false;
        updater.CheckForUpdatesManually().Always(() =>
        {
            checkUpdates.Interactable = true;
            if (updater.GetUpdateSize() < 1)
            {
                PopUpMessage.ShowLocalized(NoUpdateKey);
            }
        });
    }

    /// <summary>
    /// Asks first: a reset deletes the save, its backup and the cloud copy for good and closes the game, so one tap
    /// must never do it.
    /// </summary>
    public void OnResetProgressClick()
    {
        if (WindowsManager == null || _reset is { Running: true })
        {
            return;
        }

        WindowsManager.GetWindow<DialogWindow>().Done(dialog =>
        {
            dialog.ShowDialog(ResetConfirmKey, ResetConfirmYesKey, ResetConfirmNoKey).Done(yes =>
            {
                if (yes && IsAlive)
                {
                    ResetProgress();
                }
            });
            dialog.Show();
        });
    }

    public void ResetProgress()
    {
        var app = App.Core;
        if (app?.Storage == null || app.Timer == null)
        {
            return;
        }

        PopUpMessage.ShowLocalized(PleaseWaitKey);
        _reset ??= new ProgressReset(app.Storage, app.Timer, app.GetModule<ICloudAuthentication>(), app.GetModule<ISaveTimers>(), Engine.Application.Quit);
        if (resetProgress != null)
        {
            resetProgress.Interactable = false;
        }

        _reset.Run().Catch(_ =>
        {
            if (resetProgress != null)
            {
                resetProgress.Interactable = true;
            }

            PopUpMessage.ShowLocalized(ResetFailedKey);
        });
    }

    public void Local_OnLanguageChanged()
    {
        if (languageText != null && _localization != null)
        {
            languageText.Text = _localization.CurrentLanguage.ToString();
        }
    }

    protected override void OnDestroy()
    {
        if (_localization != null)
        {
            _localization.OnLanguageChanged -= Local_OnLanguageChanged;
        }
    }

    private void OnModulesReady()
    {
        if (!IsAlive || App.Core is not { } app)
        {
            return;
        }

        soundManager = app.GetModule<ISoundManager>();
        checkUpdates?.Owner.SetActive(app.GetModule<IContentUpdater>() != null);
        RefreshToggles();
        _localization = app.GetModule<ILocalizationManager>();
        if (_localization != null)
        {
            _localization.OnLanguageChanged -= Local_OnLanguageChanged;
            _localization.OnLanguageChanged += Local_OnLanguageChanged;
            Local_OnLanguageChanged();
        }

#if DEBUG
        RunDeveloperCheck(app);
#endif
    }

#if DEBUG
    private void RunDeveloperCheck(IApp app)
    {
        if (Engine.Application.IsEditor || enableDevAccByDefault)
        {
            ShowDeveloperControls();
            return;
        }

        app.GetModule<ICloudAuthentication>()?.GetData(DeveloperDataKey).Then(value =>
        {
            if (string.Equals(value, DeveloperMarker, StringComparison.Ordinal) && IsAlive)
            {
                ShowDeveloperControls();
            }
        }, static _ => { });
    }

    private void ShowDeveloperControls()
    {
        foreach (var control in devButtons ?? [])
        {
            control.SetActive(true);
        }
    }
#endif
}
