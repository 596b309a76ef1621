/*
 * Builds the season pass stage and its window in code, as trees of scene objects, and registers
 * both builders with the asset store. BuildStage stores the parts that change at run time in
 * public fields of SeasonPassView, SeasonPassMilestoneView and SeasonPassRewardTooltip, so those
 * classes can fill them without searching the tree. Fixed labels are bound to localization keys,
 * while changing texts start empty. The private builders each make one kind of part, and the
 * stage's sizes are in units of a 1080 by 1920 reference screen.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>
/// The season pass stage and its window in the window look: a full-screen stage over deep space with the season's
/// header (name, time left, the points toward the next milestone) and the track of milestone rows, each with its
/// number, its progress, the free rewards on the left and the premium ones on the right with their claim buttons;
/// the window over it holds the close button. The stage lives at <see cref="StageAddress"/>.
/// </summary>
public static class SeasonPassTemplates
{
    public const string StageAddress = "Stages/SeasonPass";
    public const string FreeKey = "#season_free";
    public const string PremiumKey = "#season_premium";
    public const string BuyPremiumKey = "#season_buy_premium";
    public const string PremiumOwnedKey = "#season_premium_owned";
    public const string MilestoneKey = "#season_milestone";
    public const string LockedKey = "#season_locked";

    /// <summary>The keys the screens show, for the check that the sheet has them in every language.</summary>
    public static IReadOnlyList<string> Keys { get; } =
    [
        FreeKey, PremiumKey, BuyPremiumKey, PremiumOwnedKey, MilestoneKey, LockedKey, SeasonPassView.SeasonEndsInKey,
        OpenSeasonPassButton.SeasonEndedKey, OpenSeasonPassButton.EventEndedKey, DailyRewardClaimKey,
    ];

    public const string Characters = "0123456789/";

    /// <summary>Rows the stage has: one per milestone of the seasons the game ships.</summary>
    public const int Rows = 8;

    private const string DailyRewardClaimKey = "#claim";
    private const float RowHeight = 150f;
    /// <summary>
    /// Halfway between the two layers in whole numbers, so it lies strictly between them only while
    /// they differ by at least 2.
    /// </summary>
    private const int StageLayer = (WindowLayers.TopBar + WindowLayers.PopUp) / 2;

    public static void Register(AssetStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.RegisterTemplate(typeof(SeasonPassWindow).ToAddress(), BuildWindow, typeof(SeasonPassWindow), PrewarmAssetAttribute.Label, "Window");
        // The address is the same constant DevelopmentSeason writes into a season's view link, so
        // changing it here alone would break content already written with the old one.
        store.RegisterTemplate(StageAddress, BuildStage, typeof(SeasonPassView));
    }

    /// <summary>Only the close button, at the top right; taps beside it reach the stage.</summary>
    public static SceneObject BuildWindow()
    {
        var root = WindowLook.PopUp<SeasonPassWindow>(nameof(SeasonPassWindow), new Vector2(120f, 120f), new Vector2(440f, 836f), withCover: false, out var window, out var panel);
        root.GetComponent<CanvasGroup>()!.Alpha = 1f;
        // The panel stays as the parent the close button is placed in; only its picture is made
        // invisible.
        panel.Owner.GetComponent<Image>()!.Color = Color.Clear;
        WindowLook.CloseButton(window, panel).RectTransform!.AnchoredPosition = new Vector2(-12f, -12f);
        return root;
    }

    /// <summary>
    /// Creates the whole tree with no season data, so it needs no pass to run. The rows get their
    /// SeasonPassMilestoneView here but are not handed to the view through a field, unlike the
    /// header's parts and the tooltip.
    /// </summary>
    public static SceneObject BuildStage()
    {
        var root = SceneObject.CreateRect("Season Pass Stage");
        var rt = root.RectTransform!;
        rt.Stretch();

        // The stage fills the screen from its very top, its title where the top bar would be: it draws over the bar
        // (the display's own), under the pop-ups it opens and its close button.
        root.AddComponent<Canvas>().SortOrder = StageLayer;
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080f, 1920f);
        var view = root.AddComponent<SeasonPassView>();
        // A raycast target, so taps that miss the controls end at the background instead of
        // reaching what lies under the stage.
        WindowLook.Picture(rt, WindowLook.SpaceSprite, Color.White, sliced: false, raycastTarget: true);

        var header = WindowLook.Stretched(rt, "Header", new Vector2(WindowLook.SideMargin, -510f), new Vector2(-WindowLook.SideMargin, -30f));
        // Lifting the lower anchor to the top edge turns the full stretch into a band of fixed
        // height: from 30 to 510 below the top, 480 units on a screen of any height.
        header.AnchorMin = new Vector2(0f, 1f);
        header.OffsetMin = new Vector2(WindowLook.SideMargin, -510f);
        WindowLook.Picture(header, WindowLook.PanelSprite, Color.White);
        var band = WindowLook.Rect(header, "Title Band", new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(980f, WindowLook.TitleBandHeight - 14f));
        WindowLook.Picture(band, WindowLook.BandSprite, WindowLook.Raised.WithAlpha(0.9f));
        // The right inset is wider than the left, 150 against 40, which leaves the top right
        // corner to the window's close button.
        view.titleText = WindowLook.Text(WindowLook.Stretched(band, "Title", new Vector2(40f, 0f), new Vector2(-150f, 0f)), string.Empty, WindowLook.TitleSize, WindowLook.TitleText, bold: true);
        view.timeTillEnd = WindowLook.Text(WindowLook.Rect(header, "Time Left", new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(900f, 56f)), string.Empty, WindowLook.BodySize, WindowLook.BodyText);

        view.currentMilestoneText = Badge(header, "Current Milestone", new Vector2(0f, 1f), new Vector2(40f, -210f), WindowLook.Good);
        view.nextMilestoneText = Badge(header, "Next Milestone", new Vector2(1f, 1f), new Vector2(-40f, -210f), WindowLook.Raised);
        // Starting at 235 and 60 high, the bar has its middle at 265, the same as the 110 high
        // badges that start at 210, so all three stand on one line.
        view.pointsProgressBar = new ProgressBar(Bar(header, "Points", new Vector2(0.5f, 1f), new Vector2(0f, -235f), new Vector2(680f, 60f), WindowLook.Good).Owner);

        var offer = WindowLook.PrimaryButton(header, "Premium Pass Offer", BuyPremiumKey, new Vector2(0.5f, 0f), new Vector2(0f, 24f), 720f, out var offerText);
        ScreenLook.Localized(offerText, BuyPremiumKey);
        view.premiumPassOffer = offer;
        // Takes the same place and width as the offer button. The two go into separate state lists
        // below, since showing both at once would draw one over the other.
        var owned = WindowLook.Rect(header, "Premium Owned", new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(720f, WindowLook.ButtonHeight));
        WindowLook.Picture(owned, WindowLook.BandSprite, WindowLook.HardCurrency.WithAlpha(0.35f));
        ScreenLook.Localized(WindowLook.Text(WindowLook.Stretched(owned, "Label"), PremiumOwnedKey, WindowLook.ButtonLabelSize, WindowLook.TitleText, bold: true), PremiumOwnedKey);
        view.freePassOnlyState = [offer.Owner];
        view.premiumPassState = [owned.Owner];

        var heads = WindowLook.Rect(rt, "Columns", new Vector2(0.5f, 1f), new Vector2(0f, -520f), new Vector2(1016f, 60f));
        Column(heads, FreeKey, new Vector2(-270f, 0f), WindowLook.BodyText);
        Column(heads, PremiumKey, new Vector2(270f, 0f), WindowLook.HardCurrency);

        // Each row takes 150 plus a gap of 10, so 8 rows make 1280; from 590 below the top the
        // track ends at 1870 of 1920, and a ninth row would not fit. The 10 repeats the layout's
        // spacing in the next statement, so change both together.
        var track = WindowLook.Rect(rt, "Track", new Vector2(0.5f, 1f), new Vector2(0f, -590f), new Vector2(1016f, Rows * (RowHeight + 10f)));
        WindowLook.Layout<VerticalLayoutGroup>(track, 10f, UIAlignment.Top);
        for (var i = 0; i < Rows; i++)
        {
            MilestoneRow(track, i);
        }

        // Made last, as the last child of the stage, so that it draws over the rows.
        view.rewardTooltip = Tooltip(rt);
        return root;
    }

    private static RichText Badge(RectTransform parent, string name, Vector2 anchor, Vector2 position, Color color)
    {
        var badge = WindowLook.Rect(parent, name, anchor, position, new Vector2(110f, 110f));
        WindowLook.Picture(badge, WindowLook.RoundSprite, color, sliced: false);
        return WindowLook.Text(WindowLook.Stretched(badge, "Number"), string.Empty, WindowLook.SectionSize, WindowLook.TitleText, bold: true);
    }

    private static RectTransform Bar(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var track = WindowLook.Rect(parent, name, anchor, position, size);
        WindowLook.Picture(track, WindowLook.BandSprite, WindowLook.Space);
        // An inset of 6 on each side leaves a rim of the track visible: a 120 by 26 bar gets a
        // fill of 108 by 14. The pivot set next, at the left edge, holds that edge in place when
        // the fill is scaled.
        var fill = WindowLook.Stretched(track, "Fill", new Vector2(6f, 6f), new Vector2(-6f, -6f));
        fill.Pivot = new Vector2(0f, 0.5f);
        WindowLook.Picture(fill, WindowLook.BandSprite, color);
        // Sits on the track and not on the fill, because callers wrap the returned track's object
        // in a ProgressBar.
        track.Owner.AddComponent<SimpleProgressBar>().bar = fill;
        return track;
    }

    private static void Column(RectTransform parent, string key, Vector2 position, Color color)
    {
        var head = WindowLook.Rect(parent, key, new Vector2(0.5f, 0.5f), position, new Vector2(420f, 60f));
        head.Pivot = new Vector2(0.5f, 0.5f);
        ScreenLook.Localized(WindowLook.Text(head, key, WindowLook.SectionSize, color, bold: true), key);
    }

    /// <summary>
    /// The index serves only for the object's name and the stripe color; the milestone a row shows
    /// comes later, through SeasonPassMilestoneView.SetUp. The position is zero because the track's
    /// vertical layout places the row.
    /// </summary>
    private static void MilestoneRow(RectTransform track, int index)
    {
        var rt = WindowLook.Rect(track, "Milestone " + (index + 1), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1016f, RowHeight));
        WindowLook.Picture(rt, WindowLook.BandSprite, index % 2 == 0 ? WindowLook.Raised : WindowLook.RaisedAlternate);
        var row = rt.Owner.AddComponent<SeasonPassMilestoneView>();

        var number = WindowLook.Rect(rt, "Number", new Vector2(0.5f, 0.5f), new Vector2(0f, 16f), new Vector2(90f, 90f));
        number.Pivot = new Vector2(0.5f, 0.5f);
        WindowLook.Picture(number, WindowLook.RoundSprite, WindowLook.Space, sliced: false);
        row.indexText = WindowLook.Text(WindowLook.Stretched(number, "Label"), string.Empty, WindowLook.SectionSize, WindowLook.TitleText, bold: true);
        // Reaches from 18 to 44 above the row's lower edge. The number is 90 high and centered at
        // 75 + 16 = 91, so it begins at 46 and just clears the bar.
        var bar = Bar(rt, "Progress", new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(120f, 26f), WindowLook.Good);
        row.progress = new ProgressBar(bar.Owner);

        row.freeFewards = Rewards(rt, "Free Rewards", new Vector2(0f, 0.5f), new Vector2(16f, 0f));
        row.premiumFewards = Rewards(rt, "Premium Rewards", new Vector2(1f, 0.5f), new Vector2(-16f, 0f));
        // Spans 250 to 450 from the row's side, short of the number, which begins at 508 - 45 =
        // 463.
        row.claimFreeButton = Claim(rt, "Claim Free", new Vector2(0f, 0.5f), new Vector2(250f, 0f));
        row.claimPremiumButton = Claim(rt, "Claim Premium", new Vector2(1f, 0.5f), new Vector2(-250f, 0f));

        // Without the pass the premium side stays visible but dimmed, so the player sees what the pass would give.
        var locked = WindowLook.Rect(rt, "Premium Locked", new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(400f, 136f));
        WindowLook.Picture(locked, WindowLook.BandSprite, WindowLook.Space.WithAlpha(0.55f));
        // Has the place and size of the premium reward list, so it covers exactly that.
        // premiumPurchasedState stays empty: with the pass bought, SetUp only hides this cover.
        row.premiumLockedState = [locked.Owner];
    }

    private static ElementSet Rewards(RectTransform row, string name, Vector2 anchor, Vector2 position)
    {
        var list = WindowLook.Rect(row, name, anchor, position, new Vector2(400f, 136f));
        // Cells gather at the row's outer edge: anchor 0, the free side, aligns left and anchor 1
        // aligns right. Three cells fit the width of 400, as 3 * 124 + 2 * 10 = 392; a fourth
        // would not.
        WindowLook.Layout<HorizontalLayoutGroup>(list, 10f, anchor.X < 0.5f ? UIAlignment.Left : UIAlignment.Right);
        var set = list.Owner.AddComponent<ElementSet>();
        // The set receives a template cell, not finished ones; the rewards arrive when the row's
        // SetUp passes it a list.
        set.element = SceneObject.CreateTemplate(BuildReward).GetComponent<SeasonPassMilestoneRewardView>();
        return set;
    }

    private static SceneObject BuildReward()
    {
        var root = SceneObject.CreateRect("Reward");
        var rt = root.RectTransform!;
        rt.SizeDelta = new Vector2(124f, 136f);
        var view = root.AddComponent<SeasonPassMilestoneRewardView>();
        // A raycast target so that the cell can be tapped, which the row reports through
        // OnRewardClick.
        WindowLook.Picture(rt, WindowLook.BandSprite, WindowLook.PanelBottom, raycastTarget: true);
        var icon = WindowLook.Rect(rt, "Icon", new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(78f, 78f));
        view.icon = WindowLook.Picture(icon, WindowLook.RoundSprite, Color.White, sliced: false);
        // The icon ends at 8 + 78 = 86 below the top and this box begins at 136 - 4 - 44 = 88, so
        // making either taller needs a taller cell.
        var desc = WindowLook.Rect(rt, "Description", new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(120f, 44f));
        view.descText = WindowLook.Text(desc, string.Empty, WindowLook.SmallSize - 8f, WindowLook.TitleText, bold: true);
        view.descText.WordWrap = false;
        view.descText.Overflow = TextOverflow.Ellipsis;

        // "5 Edelsteine" is wider than the cell: it shrinks rather than lose its end.
        desc.Owner.AddComponent<ShrinkToFit>().MinScale = 0.6f;
        var claimed = WindowLook.Stretched(rt, "Claimed");
        WindowLook.Picture(claimed, WindowLook.BandSprite, WindowLook.Space.WithAlpha(0.55f));
        var check = WindowLook.Rect(claimed, "Check", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80f, 80f));
        check.Pivot = new Vector2(0.5f, 0.5f);
        WindowLook.Picture(check, WindowLook.RoundSprite, WindowLook.Good, sliced: false);
        WindowLook.Text(WindowLook.Stretched(check, "Glyph"), DailyRewardWindowTemplate.Check, 56f, WindowLook.TitleText, bold: true);
        // The check is a child of this cover, so one SetActive in the reward view switches both.
        view.claimedState = claimed.Owner;
        return root;
    }

    private static Button Claim(RectTransform row, string name, Vector2 anchor, Vector2 position)
    {
        var button = WindowLook.PrimaryButton(row, name, DailyRewardClaimKey, anchor, position, 200f, out var label);
        // PrimaryButton is given only a width, so the height is set afterwards.
        button.RectTransform!.SizeDelta = new Vector2(200f, 120f);
        label.FontSize = WindowLook.SmallSize + 6f;

        // One line, shrunk to the button: "Abholen" must not break.
        label.WordWrap = false;
        label.Owner.AddComponent<ShrinkToFit>();
        ScreenLook.Localized(label, DailyRewardClaimKey);
        return button;
    }

    private static SeasonPassRewardTooltip Tooltip(RectTransform stage)
    {
        var rt = WindowLook.Rect(stage, "Reward Tooltip", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440f, 230f));
        // With the pivot at the bottom middle, the position given to Show is where the tooltip
        // stands, and scaling grows it upward from there: at scale 0.5 it rises 115 of its 230
        // units.
        rt.Pivot = new Vector2(0.5f, 0f);
        WindowLook.Picture(rt, WindowLook.PanelSprite, Color.White);
        var tooltip = rt.Owner.AddComponent<SeasonPassRewardTooltip>();
        var head = WindowLook.Rect(rt, "Milestone", new Vector2(0.5f, 1f), new Vector2(-50f, -20f), new Vector2(260f, 56f));
        ScreenLook.Localized(WindowLook.Text(head, MilestoneKey, WindowLook.BodySize, WindowLook.HintText), MilestoneKey);
        // A text of its own, since the word beside it is localized and the number is not. The word
        // spans -180 to 80 from the middle and the number 80 to 160, so they meet without
        // overlapping.
        var number = WindowLook.Rect(rt, "Number", new Vector2(0.5f, 1f), new Vector2(120f, -20f), new Vector2(80f, 56f));
        tooltip.milestoneText = WindowLook.Text(number, string.Empty, WindowLook.BodySize, WindowLook.TitleText, bold: true);
        var desc = WindowLook.Rect(rt, "Description", new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(400f, 70f));
        desc.Pivot = new Vector2(0.5f, 0.5f);
        tooltip.descText = WindowLook.Text(desc, string.Empty, WindowLook.SectionSize, WindowLook.TitleText, bold: true);
        // Fills 16 to 66 above the lower edge, just under the description, which begins at 115 -
        // 10 - 35 = 70.
        var locked = WindowLook.Rect(rt, "Locked", new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(400f, 50f));
        ScreenLook.Localized(WindowLook.Text(locked, LockedKey, WindowLook.SmallSize, WindowLook.Warning, bold: true), LockedKey);
        tooltip.lockedState = locked.Owner;
        return tooltip;
    }
}
