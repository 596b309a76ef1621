using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>
/// The season event's information window in the window look: a pop-up with the event's title, its time status and
/// time left, the task rows (done ones with a green check, their points and rewards), the button into the event and
/// the claim button at the bottom.
/// </summary>
public static class SeasonEventTemplates
{
    public const string EnterKey = "#season_event_enter";
    public const string ClaimKey = "#season_event_claim";
    public const string TaskDoneKey = "#season_event_task_done";
    public const string EventKey = "#season_event";

    /// <summary>The timer button's size: one entry of the display's side column.</summary>
    public const float TimerWidth = 170f;

    public const float TimerHeight = 194f;

    /// <summary>The task list's room: from under the time left down to above the way into the event.</summary>
    private const float TasksHeight = 1500f - 300f - (210f + WindowLook.ButtonHeight) - 24f;

    /// <summary>The keys the window shows, for the check that the sheet has them in every language.</summary>
    public static IReadOnlyList<string> Keys { get; } =
    [
        EnterKey, ClaimKey, TaskDoneKey, EventKey, EventTaskView.PointsKey, SeasonEventInfoWindow.NoTasksCompletedKey,
        SeasonEventInfoWindow.EventEndedKey, OpenSeasonEventButton.ComingSoonKey,
        "#purchase_factory_short_message", "#upgrade_factory_task_short_message", "#upgrade_zone_to_max_task_short_message",
        "#finish_event_zone_until_date_short_message", "#purchase_factory_long_message", "#upgrade_factory_task_long_message",
        "#upgrade_zone_to_max_task_long_message", "#finish_event_zone_until_date_long_message",
    ];

    private const float RowWidth = 780f;

    public static void Register(AssetStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.RegisterTemplate(typeof(SeasonEventInfoWindow).ToAddress(), BuildInfoWindow, typeof(SeasonEventInfoWindow), PrewarmAssetAttribute.Label, "Window");
    }

    public static SceneObject BuildInfoWindow()
    {
        var root = WindowLook.PopUp<SeasonEventInfoWindow>(nameof(SeasonEventInfoWindow), 1500f, out var window, out var panel);
        window.eventTitle = WindowLook.TitleBand(panel, string.Empty);
        WindowLook.CloseButton(window, panel);
        var status = WindowLook.Rect(panel, "Description", new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(RowWidth, 56f));
        window.eventDescription = WindowLook.Text(status, string.Empty, WindowLook.BodySize, WindowLook.BodyText);
        var time = WindowLook.Rect(panel, "Time Left", new Vector2(0.5f, 1f), new Vector2(0f, -220f), new Vector2(RowWidth, 64f));
        window.timeTillEnd = WindowLook.Text(time, string.Empty, WindowLook.SectionSize, WindowLook.SoftCurrency, bold: true);
        window.activeState = [time.Owner];

        // An event has more tasks than the window has room for: they scroll, clipped above the two buttons.
        var viewport = WindowLook.Rect(panel, "Tasks", new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(RowWidth, TasksHeight));
        WindowLook.VerticalScroll(viewport, RowWidth, out var list);
        WindowLook.Layout<VerticalLayoutGroup>(list, 16f, UIAlignment.Top);
        list.Owner.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var set = list.Owner.AddComponent<ElementSet>();
        set.element = SceneObject.CreateTemplate(BuildTask).GetComponent<EventTaskView>();
        window.tasks = set;

        window.enterEventButton = WindowLook.SecondaryButton(panel, "Enter Button", EnterKey, new Vector2(0.5f, 0f), new Vector2(0f, 210f), RowWidth, out var enter);
        ScreenLook.Localized(enter, EnterKey);
        window.claimRewardsButton = WindowLook.PrimaryButton(panel, "Claim Button", ClaimKey, new Vector2(0.5f, 0f), new Vector2(0f, 56f), RowWidth, out var claim);
        ScreenLook.Localized(claim, ClaimKey);
        return root;
    }

    /// <summary>
    /// The heads-up display's banner of a completed task: a panel that drops in from above its place with a heading
    /// and the task's row, on an object of its own that the display places near its top.
    /// </summary>
    public static SceneObject BuildTaskNotification()
    {
        var root = SceneObject.CreateRect("Season Event Banner");
        var rt = root.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(RowWidth + 60f, 300f);
        var task = BuildTask();
        var taskRect = task.RectTransform!;
        taskRect.SetParent(rt, worldPositionStays: false);
        taskRect.AnchorMin = taskRect.AnchorMax = taskRect.Pivot = new Vector2(0.5f, 0f);
        taskRect.AnchoredPosition = new Vector2(0f, 24f);

        // The banner's backdrop and heading hang under the task row, so the banner shows and hides with it.
        var panel = WindowLook.Stretched(taskRect, "Banner", new Vector2(-30f, -24f), new Vector2(30f, 76f));
        panel.SetAsFirstSibling();
        WindowLook.Picture(panel, WindowLook.PanelSprite, Color.White, raycastTarget: true);
        var heading = WindowLook.Rect(panel, "Heading", new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(RowWidth, 56f));
        ScreenLook.Localized(WindowLook.Text(heading, TaskDoneKey, WindowLook.BodySize, WindowLook.SoftCurrency, bold: true), TaskDoneKey);

        var notification = root.AddComponent<SeasonEventTaskNotification>();
        notification.taskView = task.GetComponent<EventTaskView>();
        var drop = root.AddComponent<TopDownWindowAnimation>();
        drop.panel = taskRect;
        drop.speed = 1f;
        notification.appearAnimation.SceneObject = root;
        return root;
    }

    /// <summary>
    /// The display's event button: the event's mark with its time left under it, the size of the side column's other
    /// entries (it takes the event button's place there, which hides inside the event's zone); shown only inside the
    /// event's zone.
    /// </summary>
    public static SceneObject BuildTimerButton()
    {
        var root = SceneObject.CreateRect("Season Event Timer");
        var rt = root.RectTransform!;
        rt.SizeDelta = new Vector2(TimerWidth, TimerHeight);
        var view = root.AddComponent<SeasonEventTimerButton>();
        var disc = WindowLook.Rect(rt, "Disc", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(140f, 140f));
        disc.Pivot = new Vector2(0.5f, 1f);
        var image = WindowLook.Picture(disc, WindowLook.SecondarySprite, Color.White, raycastTarget: true);
        WindowLook.Picture(WindowLook.Stretched(disc, "Icon", new Vector2(20f, 20f), new Vector2(-20f, -20f)), ArtGenerators.Create("planet", "size=128,color=#8FD3FF"), Color.White, sliced: false);
        view.openTasksButton = WindowLook.PressFeedback(root.AddComponent<Button>());
        view.openTasksButton.TargetGraphic = image;
        var time = WindowLook.Rect(rt, "Time Left", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(TimerWidth, 54f));
        time.Pivot = new Vector2(0.5f, 0f);
        WindowLook.Picture(time, WindowLook.BandSprite, WindowLook.SpaceDeep.WithAlpha(0.85f));
        view.timeTillEnd = WindowLook.Text(time, string.Empty, WindowLook.SmallSize - 2f, WindowLook.SoftCurrency, bold: true);
        view.timeTillEnd.WordWrap = false;
        view.timeTillEnd.RaycastTarget = true;
        return root;
    }

    /// <summary>The event's entry outside it: its icon, name and status, or the coming-soon line without an event.</summary>
    public static SceneObject BuildEntryButton()
    {
        var root = SceneObject.CreateRect("Season Event Entry");
        var rt = root.RectTransform!;
        rt.SizeDelta = new Vector2(RowWidth, 180f);
        var image = WindowLook.Picture(rt, WindowLook.BandSprite, WindowLook.Raised, raycastTarget: true);
        var view = root.AddComponent<OpenSeasonEventButton>();
        view.goToEventButton = WindowLook.PressFeedback(root.AddComponent<Button>());
        view.goToEventButton.TargetGraphic = image;

        var valid = WindowLook.Stretched(rt, "Event");
        view.validState = valid.Owner;
        view.icon = ScreenParts.Icon(valid, "Icon", new Vector2(0f, 0.5f), new Vector2(20f, 0f), 140f);
        ((RectTransform)view.icon.Transform.Parent!).Pivot = new Vector2(0f, 0.5f);
        view.nameText = ScreenParts.Label(valid, "Name", new Vector2(0f, 1f), new Vector2(180f, -24f), new Vector2(RowWidth - 210f, 64f), string.Empty, WindowLook.SectionSize, WindowLook.TitleText, UIAlignment.Left, bold: true);
        var soon = WindowLook.Stretched(rt, "Coming Soon");
        view.comingSoonState = soon.Owner;
        ScreenLook.Localized(WindowLook.Text(soon, OpenSeasonEventButton.ComingSoonKey, WindowLook.SectionSize, WindowLook.HintText, bold: true), OpenSeasonEventButton.ComingSoonKey);
        soon.Owner.SetActive(false);
        view.statusText = ScreenParts.Label(valid, "Status", new Vector2(0f, 0f), new Vector2(180f, 24f), new Vector2(RowWidth - 210f, 56f), string.Empty, WindowLook.BodySize, WindowLook.SoftCurrency, UIAlignment.Left, bold: true);
        return root;
    }

    private static SceneObject BuildTask()
    {
        var root = SceneObject.CreateRect("Task");
        var rt = root.RectTransform!;
        rt.SizeDelta = new Vector2(RowWidth, 200f);
        var view = root.AddComponent<EventTaskView>();
        WindowLook.Picture(rt, WindowLook.BandSprite, WindowLook.Raised, raycastTarget: true);

        var mark = WindowLook.Rect(rt, "Mark", new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(96f, 96f));
        var done = WindowLook.Stretched(mark, "Done");
        WindowLook.Picture(done, WindowLook.RoundSprite, WindowLook.Good, sliced: false);
        WindowLook.Text(WindowLook.Stretched(done, "Glyph", new Vector2(0f, 4f), Vector2.Zero), DailyRewardWindowTemplate.Check, 64f, WindowLook.TitleText, bold: true);
        var open = WindowLook.Stretched(mark, "Open");
        WindowLook.Picture(open, ArtGenerators.Create("ring", "size=128,thickness=10,color=#FFFFFF"), WindowLook.HintText, sliced: false);
        view.completedState = [done.Owner];
        view.notCompletedState = [open.Owner];

        var title = WindowLook.Rect(rt, "Title", new Vector2(0f, 1f), new Vector2(140f, -18f), new Vector2(600f, 100f));
        view.title = WindowLook.Text(title, string.Empty, WindowLook.BodySize, WindowLook.TitleText, UIAlignment.Left, bold: true);
        var points = WindowLook.Rect(rt, "Points", new Vector2(0f, 0f), new Vector2(140f, 22f), new Vector2(260f, 50f));
        view.seasonPointsAmount = WindowLook.Text(points, string.Empty, WindowLook.SmallSize - 4f, WindowLook.HardCurrency, UIAlignment.Left, bold: true);
        view.seasonPointsAmount.WordWrap = false;
        view.seasonPointsAmount.Overflow = TextOverflow.Ellipsis;

        // Long points ("+100 season points") shrink before they run into the rewards on the right.
        points.Owner.AddComponent<ShrinkToFit>();

        var rewards = WindowLook.Rect(rt, "Rewards", new Vector2(1f, 0f), new Vector2(-16f, 14f), new Vector2(340f, 64f));
        WindowLook.Layout<HorizontalLayoutGroup>(rewards, 10f, UIAlignment.Right);
        var set = rewards.Owner.AddComponent<ElementSet>();
        set.element = SceneObject.CreateTemplate(BuildReward).GetComponent<RewardText>();
        view.rewards = set;
        return root;
    }

    /// <summary>A reward as an icon and its amount, 165 wide: for task rows and offer windows.</summary>
    public static SceneObject BuildReward()
    {
        var root = SceneObject.CreateRect("Reward");
        var rt = root.RectTransform!;
        rt.SizeDelta = new Vector2(165f, 64f);
        var view = root.AddComponent<RewardText>();
        var icon = WindowLook.Rect(rt, "Icon", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(56f, 56f));
        icon.Owner.AddComponent<ImageWrapper>().RaycastTarget = false;
        view.rewardIcon = new GenericImage(icon.Owner);
        var text = WindowLook.Rect(rt, "Text", new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(105f, 56f));
        var label = WindowLook.Text(text, string.Empty, WindowLook.SmallSize - 4f, WindowLook.TitleText, UIAlignment.Left, bold: true);
        label.WordWrap = false;
        label.Overflow = TextOverflow.Ellipsis;

        // An amount shrinks to its field rather than run into the next reward's icon.
        text.Owner.AddComponent<ShrinkToFit>();
        text.Owner.AddComponent<TMPTextWrapper>().text = label;
        view.rewardText = new GenericText(text.Owner);
        return root;
    }
}
