/*
 * Builds the quests and achievements window, its two kinds of row and the button that opens it,
 * all in code. Register files BuildWindow under the window type's address. BuildWindow makes two
 * tabs and two list panels over the same area, and gives each panel's element set a template made
 * from its row builder. Both row builders start from the generic Row, which wires the fields that
 * BaseProgressView fills on set-up, and then add their own parts: a countdown for quests, stars
 * for achievements. Which objects a row shows for a status is decided by the groups in its
 * elements array, so a new status-dependent part must be put into a group.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>
/// The quests and achievements window in the window look: a full-screen panel under the top bar with two tabs, a
/// scrolled list of rows under each and a loading ring over them until the first list arrives. A row shows its icon,
/// title, description and progress bar, the gem reward and the claim button on the right; a claimed row a green
/// check, a quest on cooldown the time left; an achievement of several steps its steps as stars.
/// </summary>
public static class ProgressTrackerTemplates
{
    public const string TitleKey = "#progress_tracker_title";
    public const string QuestsKey = "#quests_tab";
    public const string AchievementsKey = "#achievements_tab";
    public const string ClaimKey = "#claim";
    public const string NextInKey = "#quest_next_in";
    public const string Star = "\u2605";

    /// <summary>The keys the window shows, for the check that the sheet has them in every language.</summary>
    public static IReadOnlyList<string> Keys { get; } =
    [
        TitleKey, QuestsKey, AchievementsKey, NextInKey, QuestView.ClaimFailedKey, "daily_quest_notification_msg", "daily_quest_notification_desc",
    ];

    /// <summary>
    /// Characters the rows and the button draw outside the localized texts: digits and slash serve
    /// progress such as 3/10, the star and the check are glyphs set as text.
    /// </summary>
    public const string Characters = "0123456789/:" + Star + DailyRewardWindowTemplate.Check;

    public const float Width = 936f;
    public const float RowHeight = 220f;
    public const float TabHeight = 124f;

    /// <summary>
    /// Width kept on a row's right side for the reward and for the claim button, the countdown or
    /// the check. The text column is whatever remains, so widening this narrows the titles.
    /// </summary>
    private const float RightColumn = 240f;
    private const float StarsWidth = 160f;

    /// <summary>
    /// Hands over the builder method itself rather than a finished window. Throws on a null store.
    /// </summary>
    public static void Register(AssetStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.RegisterTemplate(typeof(ProgressTrackerWindow).ToAddress(), BuildWindow, typeof(ProgressTrackerWindow), PrewarmAssetAttribute.Label, "Window");
    }

    public static SceneObject BuildWindow()
    {
        var root = WindowLook.FullScreen<ProgressTrackerWindow>(nameof(ProgressTrackerWindow), TitleKey, belowTopBar: true, out var window, out var content);
        // Finds the heading by its object name, so the window look must keep a text on an object
        // called "Title"; First throws when there is none.
        ScreenLook.Localized(root.GetComponentsInChildren<RichText>(includeInactive: true).First(t => t.Owner.Name == "Title"), TitleKey);
        WindowLook.CloseButton(window, (RectTransform)content.Parent!);

        var tabs = WindowLook.Rect(content, "Tabs", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(Width, TabHeight));
        // Two tabs with a gap of 16: (936 - 16) / 2 = 460 each. Positions are tab centres, 230 and
        // 460 * 1.5 + 16 = 706, so the tabs span 0 to 460 and 476 to 936.
        var tabWidth = (Width - 16f) / 2f;
        window.questsButton = Tab(tabs, "Quests Tab", QuestsKey, new Vector2(tabWidth / 2f, 0f), tabWidth);
        window.achievementsButton = Tab(tabs, "Achievements Tab", AchievementsKey, new Vector2((tabWidth * 1.5f) + 16f, 0f), tabWidth);

        // Both panels cover the same area, so just one may take input at a time; the quests begin
        // as the active one.
        window.questsPanel = Panel(content, "Quests", interactable: true, out var questsContent);
        window.questsSet = Rows(questsContent, BuildQuestRow);
        window.achievementsPanel = Panel(content, "Achievements", interactable: false, out var achievementsContent);
        window.achievementsSet = Rows(achievementsContent, BuildAchievementRow);
        // Added after the panels because the ring has to lie over both.
        window.loadingIcon = Loading(content);
        return root;
    }

    public static SceneObject BuildQuestRow()
    {
        var root = Row<QuestView, QuestConfig, QuestData>("Quest", 0f, out var view);
        // Has the claim button's place and size, 240 by 120, since it stands in for the button
        // while the quest cools down.
        var cooldown = WindowLook.Rect(root.RectTransform!, "Cooldown", new Vector2(1f, 0.5f), new Vector2(-20f, -20f), new Vector2(RightColumn, 120f));
        WindowLook.Picture(cooldown, WindowLook.BandSprite, WindowLook.Space.WithAlpha(0.6f));
        var next = WindowLook.Rect(cooldown, "Next In", new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(RightColumn - 20f, 44f));
        ScreenLook.Localized(WindowLook.Text(next, NextInKey, WindowLook.SmallSize - 4f, WindowLook.HintText), NextInKey);
        var time = WindowLook.Rect(cooldown, "Time", new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(RightColumn - 20f, 64f));
        view.cooldownText = WindowLook.Text(time, string.Empty, WindowLook.SectionSize, WindowLook.SoftCurrency, bold: true);
        view.cooldownText.WordWrap = false;
        // Appended to the groups from Row, which already has one for OnCooldown holding the
        // reward. SetUpRow switches on every group that matches, so a quest on cooldown shows both
        // the reward and this countdown.
        view.elements = [.. view.elements, new StatusElement { status = ProgressItemStatus.OnCooldown, elements = [cooldown.Owner] }];
        return root;
    }

    public static SceneObject BuildAchievementRow()
    {
        // StarsWidth is taken off the title's width so that the stars fit beside it.
        var root = Row<AchievementView, AchievementConfig, AchievementData>("Achievement", StarsWidth, out var view);
        // The offset is 936 - 240 - 40 - 160 = 496, which is where the shortened title ends: it
        // starts at 168 and is 488 - 160 = 328 wide.
        var stars = WindowLook.Rect(root.RectTransform!, "Stars", new Vector2(0f, 1f), new Vector2(Width - RightColumn - 40f - StarsWidth, -18f), new Vector2(StarsWidth, 50f));
        WindowLook.Layout<HorizontalLayoutGroup>(stars, 4f, UIAlignment.Right);
        var bar = stars.Owner.AddComponent<StarBar>();
        var set = stars.Owner.AddComponent<ElementSet>();
        set.element = SceneObject.CreateTemplate(BuildStar).GetComponent<StarElement>();
        bar.starsSet = set;
        view.starBar = bar;
        return root;
    }

    /// <summary>The entry button: round, with its label under it, as the bottom bar's buttons are.</summary>
    public static SceneObject BuildOpenButton()
    {
        var root = SceneObject.CreateRect("Open Progress Tracker");
        var rt = root.RectTransform!;
        rt.SizeDelta = new Vector2(140f, 180f);
        var disc = WindowLook.Rect(rt, "Disc", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(140f, 140f));
        // The root has no picture of its own, so the disc is made the raycast target; the
        // component that handles the click sits on the root.
        WindowLook.Picture(disc, WindowLook.RoundSprite, WindowLook.Secondary, sliced: false, raycastTarget: true);
        WindowLook.Text(WindowLook.Stretched(disc, "Glyph", new Vector2(0f, 6f), Vector2.Zero), Star, 80f, WindowLook.TitleText, bold: true);
        // The label is 40 wider than the button and so reaches past it on both sides.
        var label = WindowLook.Rect(rt, "Label", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(180f, 40f));
        ScreenLook.Localized(WindowLook.Text(label, QuestsKey, WindowLook.SmallSize - 4f, WindowLook.TitleText, bold: true), QuestsKey);
        root.AddComponent<OpenProgressTrackerButton>();
        return root;
    }

    /// <summary>
    /// The position is the tab's centre measured from the strip's left edge, as the pivot is moved
    /// to the middle.
    /// </summary>
    private static Button Tab(RectTransform tabs, string name, string key, Vector2 position, float width)
    {
        var tab = WindowLook.Rect(tabs, name, new Vector2(0f, 0.5f), position, new Vector2(width, TabHeight));
        tab.Pivot = new Vector2(0.5f, 0.5f);
        var image = WindowLook.Picture(tab, WindowLook.SecondarySprite, Color.White, raycastTarget: true);
        var label = WindowLook.Rect(tab, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width - 24f, 64f));
        label.Pivot = new Vector2(0.5f, 0.5f);
        ScreenLook.Localized(WindowLook.Text(label, key, WindowLook.ButtonLabelSize, WindowLook.TitleText, bold: true), key);
        var button = WindowLook.PressFeedback(tab.Owner.AddComponent<Button>());
        // Ties the button to the tab's background picture rather than to its label.
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>
    /// Makes a scrolling list below the tabs and returns its CanvasGroup, through which the window
    /// can switch the whole panel; the list's content comes back through the out parameter for Rows
    /// to fill.
    /// </summary>
    private static CanvasGroup Panel(RectTransform content, string name, bool interactable, out RectTransform list)
    {
        // The top inset is the tab strip plus a gap: 124 + 24 = 148.
        var viewport = WindowLook.Stretched(content, name, Vector2.Zero, new Vector2(0f, -(TabHeight + 24f)));
        var group = viewport.Owner.AddComponent<CanvasGroup>();
        group.Interactable = interactable;
        // Not interactable alone would not do: a panel that still blocked raycasts could catch the
        // pointer over the other one in the same place.
        group.BlocksRaycasts = interactable;
        WindowLook.VerticalScroll(viewport, Width, out list);
        WindowLook.Layout<VerticalLayoutGroup>(list, 16f, UIAlignment.Top);
        // Lets the content grow with its rows; with a fixed height the scroll range would not
        // match their number.
        list.Owner.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        return group;
    }

    private static ElementSet Rows(RectTransform list, Func<SceneObject> row)
    {
        var set = list.Owner.AddComponent<ElementSet>();
        // Asks for the base type so that one method serves both kinds of row. The builder must put
        // its view on the root object, as Row does.
        set.element = SceneObject.CreateTemplate(row).GetComponent<Element>();
        return set;
    }

    private static CanvasGroup Loading(RectTransform content)
    {
        var rt = WindowLook.Rect(content, "Loading", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160f, 160f));
        rt.Pivot = new Vector2(0.5f, 0.5f);
        WindowLook.Picture(rt, ArtGenerators.Create("ring", "size=128,thickness=14,color=#FFFFFF"), WindowLook.Secondary, sliced: false);
        var group = rt.Owner.AddComponent<CanvasGroup>();
        // The ring is display only: the pointer goes through to whatever lies beneath it.
        group.Interactable = false;
        group.BlocksRaycasts = false;
        return group;
    }

    /// <summary>The parts every row has; the status objects of the claim, the check and (for quests) the countdown.</summary>
    private static SceneObject Row<V, TConfig, TData>(string name, float titleReserve, out V view)
        where V : BaseProgressView<TConfig, TData>, new()
        where TConfig : ProgressItemConfig
        where TData : class, IProgressData
    {
        // titleReserve is the width taken from the title alone; the description and the progress
        // bar keep the full text column.
        var root = SceneObject.CreateRect(name);
        var rt = root.RectTransform!;
        rt.SizeDelta = new Vector2(Width, RowHeight);
        WindowLook.Picture(rt, WindowLook.BandSprite, WindowLook.Raised, raycastTarget: true);
        view = root.AddComponent<V>();
        var row = view;

        // Built before the row's other parts so that it lies behind them. It belongs only to the
        // Completed group, which makes a claimable row stand out.
        var ready = WindowLook.Stretched(rt, "Ready Rim");
        WindowLook.Picture(ready, ArtGenerators.Create("panel", "width=96,height=96,radius=28,border=5,fill=#334677,fill2=#334677,borderColor=#5BE37D,sheen=0"), Color.White);

        var iconFrame = WindowLook.Rect(rt, "Icon", new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(120f, 120f));
        iconFrame.Pivot = new Vector2(0f, 0.5f);
        WindowLook.Picture(iconFrame, WindowLook.RoundSprite, WindowLook.SpaceDeep, sliced: false);
        var picture = WindowLook.Stretched(iconFrame, "Picture", new Vector2(14f, 14f), new Vector2(-14f, -14f));
        var icon = WindowLook.Picture(picture, ArtGenerators.Create("gem", "size=128,color=#4DA6FF"), Color.White, sliced: false);

        // 936 - 168 - 240 - 40 = 488: 168 is where the text starts, right of the icon, and 40
        // covers the margins around the right column.
        var textWidth = Width - 168f - RightColumn - 40f;
        // Two lines of title, one of description: quest titles carry their target and run long.
        var title = WindowLook.Rect(rt, "Title", new Vector2(0f, 1f), new Vector2(168f, -14f), new Vector2(textWidth - titleReserve, 88f));
        var titleText = WindowLook.Text(title, string.Empty, WindowLook.BodySize - 2f, WindowLook.TitleText, UIAlignment.TopLeft, bold: true);
        titleText.Overflow = TextOverflow.Ellipsis;
        // The title ends at 14 + 88 = 102, so the description starts 4 below it and ends at 146.
        // The bar's upper edge lies 220 - 20 - 44 = 156 from the top, which leaves 10 between
        // them.
        var description = WindowLook.Rect(rt, "Description", new Vector2(0f, 1f), new Vector2(168f, -106f), new Vector2(textWidth, 40f));
        var descriptionText = WindowLook.Text(description, string.Empty, WindowLook.SmallSize - 4f, WindowLook.HintText, UIAlignment.Left);
        descriptionText.WordWrap = false;
        descriptionText.Overflow = TextOverflow.Ellipsis;

        var track = WindowLook.Rect(rt, "Progress", new Vector2(0f, 0f), new Vector2(168f, 20f), new Vector2(textWidth, 44f));
        WindowLook.Picture(track, WindowLook.BandSprite, WindowLook.Space);
        var fillRect = WindowLook.Stretched(track, "Fill", new Vector2(5f, 5f), new Vector2(-5f, -5f));
        var fill = WindowLook.Picture(fillRect, UISprites.Solid(), WindowLook.Good, sliced: false);
        // SetUpRow only writes FillAmount, and that has an effect just for the Filled type. The
        // bar grows from its start and is empty until the row is bound.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Start;
        fill.FillAmount = 0f;
        var progressText = WindowLook.Text(WindowLook.Stretched(track, "Amount"), string.Empty, WindowLook.SmallSize - 6f, WindowLook.TitleText, bold: true);
        progressText.WordWrap = false;

        var reward = WindowLook.Rect(rt, "Reward", new Vector2(1f, 1f), new Vector2(-20f, -16f), new Vector2(RightColumn, 56f));
        var gem = WindowLook.Rect(reward, "Gem", new Vector2(0.5f, 0.5f), new Vector2(-50f, 0f), new Vector2(52f, 52f));
        gem.Pivot = new Vector2(0.5f, 0.5f);
        WindowLook.Picture(gem, ArtGenerators.Create("gem", "size=128,color=#C86BFF"), Color.White, sliced: false);
        var amount = WindowLook.Rect(reward, "Amount", new Vector2(0.5f, 0.5f), new Vector2(30f, 0f), new Vector2(120f, 56f));
        amount.Pivot = new Vector2(0.5f, 0.5f);
        var rewardText = WindowLook.Text(amount, string.Empty, WindowLook.BodySize + 4f, WindowLook.HardCurrency, UIAlignment.Left, bold: true);
        rewardText.WordWrap = false;

        var claim = WindowLook.PrimaryButton(rt, "Claim", ClaimKey, new Vector2(1f, 0.5f), new Vector2(-20f, -20f), RightColumn, out var claimLabel);
        // The width was passed to PrimaryButton; the height is set here to match the countdown
        // panel.
        claim.RectTransform!.SizeDelta = new Vector2(RightColumn, 120f);
        ScreenLook.Localized(claimLabel, ClaimKey);
        // A child of the claim button, so it covers the button and disappears with it when the
        // status hides the button.
        var loading = WindowLook.Stretched(claim.RectTransform!, "Claim Loading");
        WindowLook.Picture(loading, WindowLook.BandSprite, WindowLook.Space.WithAlpha(0.55f));
        var ring = WindowLook.Rect(loading, "Ring", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72f, 72f));
        ring.Pivot = new Vector2(0.5f, 0.5f);
        WindowLook.Picture(ring, ArtGenerators.Create("ring", "size=128,thickness=14,color=#FFFFFF"), WindowLook.TitleText, sliced: false);
        // Off at first; SetClaimLoading turns it on while a claim is out.
        loading.Owner.SetActive(false);

        var done = WindowLook.Rect(rt, "Claimed", new Vector2(1f, 0.5f), new Vector2(-80f, -20f), new Vector2(110f, 110f));
        WindowLook.Picture(done, WindowLook.RoundSprite, WindowLook.Good, sliced: false);
        WindowLook.Text(WindowLook.Stretched(done, "Glyph", new Vector2(0f, 4f), Vector2.Zero), DailyRewardWindowTemplate.Check, 76f, WindowLook.TitleText, bold: true);

        row.claimLoading = loading.Owner;
        row.title = titleText;
        row.description = descriptionText;
        row.reward = rewardText;
        row.progressText = progressText;
        row.icon = icon;
        row.progressBar = fill;
        row.claimButton = claim;
        // An object may stand in several groups because SetUpRow first hides the objects of all
        // groups and only then shows the matching ones. The claim button is visible while Active
        // but can be pressed only when Completed; a Rewarded row swaps button and reward for the
        // check. Parts in no group, such as the title and the bar, stay visible throughout.
        row.elements =
        [
            new StatusElement { status = ProgressItemStatus.Active, elements = [claim.Owner, reward.Owner] },
            new StatusElement { status = ProgressItemStatus.Completed, elements = [claim.Owner, reward.Owner, ready.Owner] },
            new StatusElement { status = ProgressItemStatus.Rewarded, elements = [done.Owner] },
            new StatusElement { status = ProgressItemStatus.OnCooldown, elements = [reward.Owner] },
        ];
        return root;
    }

    /// <summary>
    /// Two copies of the same glyph in the same place: the dim one stays, and the lit one over it
    /// is what the star element receives to switch, so an unlit star keeps its outline and its
    /// space.
    /// </summary>
    private static SceneObject BuildStar()
    {
        var root = SceneObject.CreateRect("Star");
        var rt = root.RectTransform!;
        rt.SizeDelta = new Vector2(50f, 50f);
        var star = root.AddComponent<StarElement>();
        WindowLook.Text(WindowLook.Stretched(rt, "Unlit"), Star, 46f, WindowLook.HintText.WithAlpha(0.5f), bold: true);
        var lit = WindowLook.Stretched(rt, "Lit");
        WindowLook.Text(lit, Star, 46f, WindowLook.SoftCurrency, bold: true);
        star.activeStar = lit.Owner;
        return root;
    }
}
