using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Core.Windows;
using Plinth.Gravelmoor;

namespace Brannock.Screens;

/// <summary>
/// The workplace's resources are used up: a report, and the auto-skip booster for a rewarded ad (how many run out of
/// the most allowed). While one already runs, only the report shows and the window closes by itself. However it
/// closes, the workplace is reloaded once.
/// </summary>
public class WorkplaceClearedWindow : WindowWithArgs<IWorkplace>
{
    /// <summary>Seconds of game time before the report closes itself while an auto-skip booster runs.</summary>
    public const float AutoCloseDelay = 3f;

    public WorkReportView? autoSkipEnabledPopup;

    public WorkReportView? autoSkipDisabledPopup;

    public Button? enableAutoSkipButton;

    public Button? skipButton;

    public RichText? skipCounter;

    public Button? extraHideButton;

    public BoosterConfigLink autoSkipBoosterLink = new();

    private bool _reloaded;
    private int _showing;

    public static bool WaitingToShow { get; private set; }

    /// <summary>Shows the window once the start-up windows are over and no other window is up.</summary>
    public static void ShowDelayed(IWorkplace workplace)
    {
        ArgumentNullException.ThrowIfNull(workplace);
        WaitingToShow = true;
        App.WaitForState(AppState.ModulesInitialized, () =>
        {
            var app = AppAccess.Current();
            if (app?.Timer is not { } timer)
            {
                WaitingToShow = false;
                return;
            }

            timer.WaitUntil(() => IsQuiet(app)).Done(() =>
            {
                app.GetModule<IWindowsManager>()?.Show<WorkplaceClearedWindow, IWorkplace>(workplace);
                WaitingToShow = false;
            });
        });
    }

    public override void Init(WindowsManager manager)
    {
        base.Init(manager);
        extraHideButton?.OnClick.AddListener(HandleCloseButtonClick);
        enableAutoSkipButton?.OnClick.AddListener(OnEnableAutoSkipClick);
        skipButton?.OnClick.AddListener(OnSkipClick);
    }

    public override void OnStartShowing(IWorkplace arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        base.OnStartShowing(arguments);
        _reloaded = false;
        var showing = ++_showing;
        if (RunningAutoSkips() <= 0)
        {
            autoSkipEnabledPopup?.Owner.SetActive(false);
            autoSkipDisabledPopup?.Owner.SetActive(true);
            autoSkipDisabledPopup?.SetUp(arguments);
            UpdateAmount();
            return;
        }

        autoSkipDisabledPopup?.Owner.SetActive(false);
        autoSkipEnabledPopup?.Owner.SetActive(true);
        autoSkipEnabledPopup?.SetUp(arguments);
        AppAccess.Current()?.Timer?.WaitFor(AutoCloseDelay).Done(() =>
        {
            if (showing == _showing && IsAlive)
            {
                HandleCloseButtonClick();
            }
        });
    }

    public void UpdateAmount()
    {
        var running = RunningAutoSkips();
        var max = autoSkipBoosterLink.Value?.maxActiveBoostersAmount ?? 0;
        if (skipCounter != null)
        {
            skipCounter.Text = running + "/" + max;
        }

        if (enableAutoSkipButton != null)
        {
            enableAutoSkipButton.Interactable = running != max;
        }
    }

    public void OnEnableAutoSkipClick()
    {
        var workplace = Arguments;
        var ads = AppAccess.Current()?.GetModule<IAdsManager>();
        if (ads == null || workplace == null)
        {
            return;
        }

        ads.ShowRewardedWithLoadingWindow(autoSkipBoosterLink.Value?.descriptionKey ?? string.Empty).Then(
            watched =>
            {
                if (!watched)
                {
                    return;
                }

                workplace.Zone.Boosters.ActivateBooster(autoSkipBoosterLink, 1, null);
                UpdateAmount();
            },
            e => EngineLog.LogWarning("The rewarded ad for auto-skip failed: " + e.Message));
    }

    /// <summary>Every way of closing lands here; the base close request is not used.</summary>
    public override void HandleCloseButtonClick()
    {
        if (IsShown)
        {
            Hide();
        }
    }

    public void OnSkipClick() => Hide();

    public override void OnHidden()
    {
        base.OnHidden();
        if (_reloaded)
        {
            return;
        }

        _reloaded = true;
        Arguments?.Reload();
    }

    private static bool IsQuiet(IApp app) =>
        app.GetModule<IWindowsManager>()?.AnyWindowShown(CanvasType.Window) != true
        && app.GetModule<IDailyRewardManager>()?.Processed.Value != false
        && app.GetModule<IIdleGameModule>()?.OfflineRevenueProcessed != false;

    private long RunningAutoSkips() => Arguments?.Zone.Boosters.GetActiveBoostersAmount(autoSkipBoosterLink) ?? 0;
}
