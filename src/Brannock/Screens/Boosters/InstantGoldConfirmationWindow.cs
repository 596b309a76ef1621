/*
 * Offers the first instant reward of a booster for immediate use. Init wires the buttons,
 * OnStartShowing fills the view from the booster link it is given, and OnUseNowClick activates
 * that same link through the running game's booster manager. Showing and tapping both ask
 * FirstReward, so the button's state and its action follow one rule.
 */
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Core.Windows;

namespace Brannock.Screens;

/// <summary>
/// An instant booster has just come into the inventory: use it now (it pays its reward at once) or keep it for later.
/// Shows the booster's first instant reward; a booster without one can only be kept.
/// </summary>
public class InstantGoldConfirmationWindow : WindowWithArgs<BoosterConfigLink>
{
    public const string QuestionKey = "#instant_booster_question";

    public Button? useNowButton;

    public Button? useLaterButton;

    public Image? rewardIcon;

    public RichText? amountText;

    public RichText? questionText;

    public override void Init(WindowsManager manager)
    {
        base.Init(manager);
        useNowButton?.OnClick.AddListener(OnUseNowClick);
        useLaterButton?.OnClick.AddListener(HandleCloseButtonClick);
    }

    public override void OnStartShowing(BoosterConfigLink arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        base.OnStartShowing(arguments);
        var reward = FirstReward(arguments);
        if (useNowButton != null)
        {
            useNowButton.Interactable = reward != null;
        }

        if (reward == null)
        {
            EngineLog.LogWarning("Instant booster " + arguments + " has no instant reward to show; it can only be kept.");
            SetText(amountText, string.Empty);
            SetText(questionText, string.Empty);
            return;
        }

        // Read once, so the label and the question show the same number.
        var amount = reward.GetAmount();
        rewardIcon.SetSpriteAsync(reward.Icon);
        SetText(amountText, amount.ToString());
        SetText(questionText, AppLocalization.Current.GetText(QuestionKey, amount.ToString()));
    }

    public void OnUseNowClick()
    {
        if (Arguments is not { } booster || FirstReward(booster) == null)
        {
            return;
        }

        // A missing app, game module or manager all end as null here; the window then stays open
        // and nothing is activated.
        var manager = AppAccess.Current()?.GetModule<IIdleGameModule>()?.GetCurrentBoosterManager();
        if (manager == null)
        {
            EngineLog.LogWarning("No running game: the instant booster stays in the inventory.");
            return;
        }

        manager.ActivateBooster(booster, 1, null);
        Hide();
    }

    /// <summary>
    /// Gives null when the link has no value, the handler is of another type, or the reward list is
    /// empty. With rewards [A, B] only A's value is returned, so B does not appear in the window.
    /// </summary>
    private static IReward? FirstReward(BoosterConfigLink booster) =>
        booster.Value?.instantBoosterHandler.Value is InstantRewardBoosterHandler { rewards: [var first, ..] } ? first.Value : null;

    private static void SetText(RichText? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
