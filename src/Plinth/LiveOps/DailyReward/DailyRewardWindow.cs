/*
 * Shows the reward cycle with the next gift marked, and passes the player's claim on to
 * IDailyRewardManager. WarmUp finds the manager and the button's label and attaches the click
 * handler; OnStartShowing then fills the day cards from the arguments at each opening. A click
 * claims the gift, repaints today's card as taken and closes the window after CloseDelay.
 */
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Plinth.DailyReward;

/// <summary>The cycle of gifts, the days before the current one taken, and the button that claims today's.</summary>
public class DailyRewardWindow : WindowWithArgs<DailyRewardWindowArgs>
{
    public const string ClaimKey = "#claim";
    public const string ClaimedKey = "#claimed";
    public const string DayKey = "#day";

    /// <summary>Seconds of real time between the claim and the close request.</summary>
    public const float CloseDelay = 0.5f;

    public Button? claimButton;

    public ElementSet? dailyRewardSet;

    private RichText? _claimButtonText;
    private IDailyRewardManager? _dailyRewardManager;
    /// <summary>
    /// Index of the gift due when the window opened. It is a copy because a successful claim moves
    /// the manager's own index on, while the card to repaint is still this one.
    /// </summary>
    private int _currentRewardId;

    public override void WarmUp()
    {
        base.WarmUp();
        _dailyRewardManager = AppAccess.Current()?.GetModule<IDailyRewardManager>();
        _claimButtonText = claimButton?.Owner.GetComponentsInChildren<RichText>(includeInactive: true).FirstOrDefault();
        claimButton?.OnClick.AddListener(OnClaimClicked);
    }

    public override void OnStartShowing(DailyRewardWindowArgs arguments)
    {
        base.OnStartShowing(arguments);
        _currentRewardId = arguments.currentRewardId;
        if (claimButton != null)
        {
            // The click handler turns the button off, so a window that is shown again has to turn
            // it back on.
            claimButton.Interactable = true;
        }

        SetClaimLabel(ClaimKey);
        if (dailyRewardSet == null)
        {
            return;
        }

        // The cards must exist before the loop below walks them; a missing config gives an empty
        // set.
        dailyRewardSet.SetUp<DailyRewardItemView, DailyRewardLink>(arguments.config?.dailyRewards ?? []);
        var i = 0;
        foreach (var view in dailyRewardSet.GetActiveElements<DailyRewardItemView>())
        {
            // With index 2, cards 0 and 1 are taken, card 2 is current and later ones are
            // available; the labels count from 1, so card 2 reads as day 3.
            view.SetTaken(i < _currentRewardId);
            view.SetCurrent(i == _currentRewardId);
            view.SetAvailable(i > _currentRewardId);
            if (view.dayText != null)
            {
                view.dayText.Text = Localization.GetText(DayKey, i + 1);
            }

            i++;
        }
    }

    private static ILocalizationManager Localization => AppAccess.Current()?.GetModule<ILocalizationManager>() ?? AppLocalization.Current;

    private void OnClaimClicked()
    {
        _dailyRewardManager?.ClaimReward();
        SetClaimLabel(ClaimedKey);
        if (claimButton != null)
        {
            // Stops a second click during the wait before the window closes.
            claimButton.Interactable = false;
        }

        if (dailyRewardSet?.GetActiveElements<DailyRewardItemView>().ElementAtOrDefault(_currentRewardId) is { } today)
        {
            today.SetCurrent(false);
            today.SetTaken(true);
        }

        // Without a timer the promise is already resolved, so the window closes with no delay.
        var wait = AppAccess.Current()?.Timer?.WaitForUnscaled(CloseDelay) ?? Promise.Resolved();
        wait.Done(HandleCloseButtonClick);
    }

    private void SetClaimLabel(string key)
    {
        if (_claimButtonText != null)
        {
            _claimButtonText.Text = Localization.GetText(key);
        }
    }
}
