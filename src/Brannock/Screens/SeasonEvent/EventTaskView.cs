/*
 * Fills one task row from a pair of completed flag and task: the task supplies the texts and
 * rewards, while the flag alone picks which of the two groups of state objects is active. A tap
 * goes back to the stored pair and opens the task's long description in a pop-up.
 */
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Gravelmoor.Configs;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>One task of a season event: its short description, its season-pass points, its rewards and whether it is done.</summary>
public class EventTaskView : ElementFor<(bool, EventTask)>
{
    public const string PointsKey = "#season_pass_points";

    public RichText? title;

    public RichText? seasonPointsAmount;

    public ElementSet? rewards;

    public SceneObject[] completedState = [];

    public SceneObject[] notCompletedState = [];

    protected override void OnSetUp((bool, EventTask) value)
    {
        var (completed, task) = value;
        // Without a task the row keeps whatever it showed before.
        if (task == null)
        {
            return;
        }

        if (title != null)
        {
            title.Text = task.GetShortDescription() ?? string.Empty;
        }

        if (seasonPointsAmount != null)
        {
            seasonPointsAmount.Text = AppLocalization.Current.GetText(PointsKey, task.seasonPassPoints);
        }

        // Both groups are set on every set-up, so a row reused for an unfinished task drops its
        // earlier done mark.
        foreach (var state in completedState ?? [])
        {
            state.SetActive(completed);
        }

        foreach (var state in notCompletedState ?? [])
        {
            state.SetActive(!completed);
        }

        rewards?.SetUp<RewardText, RewardLink>(task.rewards);
    }

    protected override void OnClicked()
    {
        // A missing or empty long description makes the tap do nothing.
        if (Value.Item2?.GetLongDescription() is { Length: > 0 } description)
        {
            AppAccess.Current()?.GetModule<IWindowsManager>()?.Show<PopUpMessage, string>(description);
        }
    }
}
