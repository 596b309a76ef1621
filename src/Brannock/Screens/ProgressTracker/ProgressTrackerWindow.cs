/*
 * Keeps the open tab, its button tint and the two lists in step with one tracker. Init wires the
 * buttons; OnStartShowing subscribes to the tracker and opens a tab, which selects its panel and
 * then asks for its list. Lists arrive through promises, and the tracker's update events run the
 * same refresh methods, so RefreshQuests and RefreshAchievements both fill rows and clear the
 * loading flag. OnUpdate fades the loading mark by that flag, and OnDestroy ends the
 * subscriptions.
 */
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>
/// Quests and achievements in two tabs, each a list of rows that follows the tracker's updates. The wallet is asked
/// again at most once every five seconds of real time, however often the window opens; the loading mark fades out
/// once the first list has come.
/// </summary>
[AddrSingleton]
public class ProgressTrackerWindow : WindowWithArgs<IProgressTracker>
{
    /// <summary>Real seconds between two wallet refreshes.</summary>
    public const float CreditsRefreshSeconds = 5f;

    public const float LoadingFadeSpeed = 5f;

    public CanvasGroup? achievementsPanel;

    public CanvasGroup? questsPanel;

    public CanvasGroup? loadingIcon;

    public ElementSet? achievementsSet;

    public ElementSet? questsSet;

    public Button? closeReconnectButton;

    public Button? questsButton;

    public Button? achievementsButton;

    public Color selectedColor = new(0f, 1f, 0f, 1f);

    public Color unselectedColor = new(1f, 1f, 1f, 1f);

    public IProgressTracker? progressTracker;

    // Below any real time, so the first show always refreshes the wallet.
    public float lastRefreshTime = float.NegativeInfinity;

    /// <summary>
    /// Set in Init and cleared by whichever list arrives first; later refreshes leave it false, so
    /// changing tabs does not bring the mark back.
    /// </summary>
    public bool loading;

    /// <summary>
    /// Kept in fields because unsubscribing needs the same delegate instances that were subscribed;
    /// a lambda written anew in OnDestroy would remove nothing.
    /// </summary>
    private readonly Action<AchievementData> _onAchievementUpdated;
    private readonly Action<QuestData> _onQuestUpdated;

    public ProgressTrackerWindow()
    {
        _onAchievementUpdated = _ => RefreshAchievements();
        _onQuestUpdated = _ => RefreshQuests();
    }

    /// <summary>
    /// The panel's Interactable flag, written by Open, is the record of the open tab, so a window
    /// shown again returns to the tab it was left on; with no achievements panel, quests open.
    /// </summary>
    public bool AchievementsTabOpen => achievementsPanel is { Interactable: true };

    public override void Init(WindowsManager manager)
    {
        base.Init(manager);
        SetAlpha(loadingIcon, 1f);
        SetAlpha(questsPanel, 0f);
        SetAlpha(achievementsPanel, 0f);
        questsButton?.OnClick.AddListener(OpenQuests);
        achievementsButton?.OnClick.AddListener(OpenAchievements);
        closeReconnectButton?.OnClick.AddListener(Hide);
        loading = true;
    }

    public override void OnStartShowing(IProgressTracker arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        base.OnStartShowing(arguments);
        // The comparison is strict: after a refresh at 100 s, a show at 105 s asks nothing and one
        // at 106 s asks again.
        if (Time.UnscaledTime - lastRefreshTime > CreditsRefreshSeconds)
        {
            lastRefreshTime = Time.UnscaledTime;
            arguments.RefreshCredits();
        }

        // The first tracker is kept and subscribed to once; subscribing on each show would run
        // several refreshes for one update.
        if (progressTracker == null)
        {
            progressTracker = arguments;
            progressTracker.OnAchievementUpdated += _onAchievementUpdated;
            progressTracker.OnQuestUpdated += _onQuestUpdated;
        }

        if (AchievementsTabOpen)
        {
            OpenAchievements();
        }
        else
        {
            OpenQuests();
        }
    }

    public void OpenQuests()
    {
        Select(questsButton, questsPanel, achievementsButton, achievementsPanel);
        RefreshQuests();
    }

    public void OpenAchievements()
    {
        Select(achievementsButton, achievementsPanel, questsButton, questsPanel);
        RefreshAchievements();
    }

    public void RefreshQuests() =>
        progressTracker?.GetQuests().Done(pairs =>
        {
            // The promise can settle after the window is destroyed, when its rows must not be
            // touched.
            if (IsAlive)
            {
                questsSet?.SetUp<QuestView, (QuestConfig, QuestData)>(pairs.Select(static p => (p.Config, p.Data)).ToList());
                loading = false;
            }
        });

    public void RefreshAchievements() =>
        progressTracker?.GetAchievements().Done(pairs =>
        {
            if (IsAlive)
            {
                achievementsSet?.SetUp<AchievementView, (AchievementConfig, AchievementData)>(pairs.Select(static p => (p.Config, p.Data)).ToList());
                loading = false;
            }
        });

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (!IsShown || loadingIcon == null)
        {
            return;
        }

        var goal = loading ? 1f : 0f;
        // Each frame closes a share of the remaining gap: at 0.02 s the share is 0.1, so alpha
        // goes 1, 0.9, 0.81. The clamp makes frames of 0.2 s or longer land on the goal instead of
        // passing it.
        loadingIcon.Alpha += (goal - loadingIcon.Alpha) * Math.Clamp(Time.UnscaledDeltaTime * LoadingFadeSpeed, 0f, 1f);
    }

    protected override void OnDestroy()
    {
        // The tracker outlives the window: a destroyed window must not be called back.
        if (progressTracker != null)
        {
            progressTracker.OnAchievementUpdated -= _onAchievementUpdated;
            progressTracker.OnQuestUpdated -= _onQuestUpdated;
        }

        base.OnDestroy();
    }

    private static void SetAlpha(CanvasGroup? group, float alpha)
    {
        if (group != null)
        {
            group.Alpha = alpha;
        }
    }

    private void Select(Button? chosen, CanvasGroup? shown, Button? other, CanvasGroup? hidden)
    {
        Tint(chosen, selectedColor);
        Tint(other, unselectedColor);
        Open(shown, true);
        Open(hidden, false);
    }

    private static void Tint(Button? button, Color color)
    {
        if (button?.TargetGraphic is { } graphic)
        {
            graphic.Color = color;
        }
    }

    private static void Open(CanvasGroup? panel, bool open)
    {
        if (panel != null)
        {
            // Alpha only hides; the other two flags keep the hidden panel from taking input meant
            // for the shown one.
            panel.Alpha = open ? 1f : 0f;
            panel.Interactable = open;
            panel.BlocksRaycasts = open;
        }
    }
}
