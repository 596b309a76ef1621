/*
 * Builds the scene objects of the two supervisor windows in code and registers their builders with
 * the asset store. BuildSelection and BuildSell each create a window, lay out its parts and store
 * them in the window's public fields; the windows fill in prices, supervisors and filters later,
 * when they are shown. BuildRow is shared: it makes the assigned supervisor's line, the rows of
 * the candidate list and the line in the sale pop-up. BuildSortButton and BuildConfirmation supply
 * the filter button and the confirmation of the selection window. The class keeps no state between
 * calls.
 */
using Brannock.Core;
using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Supervisors;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>
/// The templates of the supervisor selection window (full screen under the top bar: the slot's supervisor, the hire
/// button, the ability filter bar and the virtual list of candidates, with the in-window confirmation) and of the sale
/// pop-up. Each lives at the singleton address of its class and is preloaded.
/// </summary>
public static class SupervisorWindowsTemplate
{
    public const string HireKey = "#hire_supervisor";
    public const string AssignKey = "#assign";
    public const string UnassignKey = "#unassign";
    public const string SellKey = "#sell";
    public const string SharedFilterKey = "#shared_supervisors";
    public const string ConfirmTitleKey = "#shared_supervisor_busy";
    public const string CancelKey = "#cancel";
    public const string SellTitleKey = "#sell_supervisor_title";
    public const string SellHalfKey = "#sell_half_price";
    public const string SellFullKey = "#sell_full_price";
    /// <summary>
    /// These glyphs are written into texts as they stand, not looked up by key, so a new one must
    /// also be added to Characters.
    /// </summary>
    public const string Arrow = "\u2192";
    public const string Unknown = "?";
    public const string Star = "\u2605";

    /// <summary>Every character the templates write themselves.</summary>
    public const string Characters = Arrow + Unknown + Star;

    /// <summary>
    /// One width serves the assigned row, the list rows and the viewport, so the current supervisor
    /// lines up with the candidates. The filter bar derives its own width from it.
    /// </summary>
    public const float ListWidth = 936f;
    public const float RowHeight = 220f;
    public const float RowSpacing = 16f;

    /// <summary>
    /// In each call the address, the builder and the component type must name the same window
    /// class. A null store throws before either template is registered.
    /// </summary>
    public static void Register(AssetStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.RegisterTemplate(typeof(SupervisorsSelectionWindow).ToAddress(), BuildSelection, typeof(SupervisorsSelectionWindow), PrewarmAssetAttribute.Label, "Window");
        store.RegisterTemplate(typeof(SupervisorSellWindow).ToAddress(), BuildSell, typeof(SupervisorSellWindow), PrewarmAssetAttribute.Label, "Window");
    }

    public static SceneObject BuildSelection()
    {
        var root = WindowLook.FullScreen<SupervisorsSelectionWindow>(nameof(SupervisorsSelectionWindow), string.Empty, belowTopBar: true, out var window, out var content);
        // First throws when no text's owner is named "Title", so renaming that object in the
        // window frame breaks this builder at once. Inactive texts are searched too.
        window.title = root.GetComponentsInChildren<RichText>(includeInactive: true).First(t => t.Owner.Name == "Title");
        WindowLook.CloseButton(window, (RectTransform)content.Parent!);

        var assigned = BuildRow(ListWidth);
        var assignedRect = assigned.RectTransform!;
        assignedRect.SetParent(content, worldPositionStays: false);
        assignedRect.AnchorMin = assignedRect.AnchorMax = assignedRect.Pivot = new Vector2(0.5f, 1f);
        assignedRect.AnchoredPosition = Vector2.Zero;
        window.assignedSupervisorView = assigned.GetComponent<SupervisorButtonPanel>();

        // Sits 24 below the assigned row: 220 + 24 = 244 down from the top. The amount and the tap
        // handler come from the window's UpdateContent, which runs at every refresh.
        window.price = ScreenParts.PriceButton(content, "Hire Button", new Vector2(0.5f, 1f), new Vector2(0f, -(RowHeight + 24f)), 560f, primary: true, HireKey);
        TutorialMarkers.Add(window.price.Owner.RectTransform!, "BuySupervisorUI");

        // The bar is 936 - 140 = 796 wide and shifted left by 70, half of those 140, which frees
        // the right end for the 124-wide shared filter at the same height.
        var filters = WindowLook.Rect(content, "Filters", new Vector2(0.5f, 1f), new Vector2(-70f, -(RowHeight + 180f)), new Vector2(ListWidth - 140f, 124f));
        WindowLook.Layout<HorizontalLayoutGroup>(filters, 16f, UIAlignment.Left);
        var sortSet = filters.Owner.AddComponent<ElementSet>();
        // Only a template is stored here; the window has the set create one button per ability
        // when it starts showing.
        sortSet.element = SceneObject.CreateTemplate(BuildSortButton).GetComponent<SupervisorSortButton>();
        window.sortToggleSet = sortSet;

        // The shared filter stands outside the element set because it has no ability behind it.
        // The window therefore handles its tap and its frame separately from the other filter
        // buttons.
        var shared = WindowLook.Rect(content, "Shared Filter", new Vector2(1f, 1f), new Vector2(0f, -(RowHeight + 180f)), new Vector2(124f, 124f));
        var sharedImage = WindowLook.Picture(shared, WindowLook.RoundSprite, WindowLook.HardCurrency, sliced: false, raycastTarget: true);
        var star = WindowLook.Stretched(shared, "Glyph", new Vector2(0f, 4f), Vector2.Zero);
        WindowLook.Text(star, Star, 64f, WindowLook.TitleText, bold: true);
        var sharedButton = WindowLook.PressFeedback(shared.Owner.AddComponent<Button>());
        sharedButton.TargetGraphic = sharedImage;
        window.sharedSupervisorSortButton = sharedButton;
        // The frame is not hidden here: showing the window runs one of its two filter handlers,
        // and both set the frame's state.
        var sharedFrame = WindowLook.Stretched(shared, "Selection", new Vector2(-8f, -8f), new Vector2(8f, 8f));
        WindowLook.Picture(sharedFrame, ArtGenerators.Create("ring", "size=128,thickness=8,color=#FFFFFF"), WindowLook.Primary, sliced: false);
        window.sharedSupervisorSortSelection = sharedFrame.Owner;

        // These replace the window's own defaults of 900 and 1060. The filtered list is 150
        // shorter, which makes room for the 124-high filter bar.
        window.sortingEnabledListHeight = 860f;
        window.sortingDisabledListHeight = 1010f;
        // Starts at the unfiltered height; the window resizes it at every refresh according to the
        // number of candidates.
        var viewport = WindowLook.Rect(content, "Candidates", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(ListWidth, window.sortingDisabledListHeight));
        WindowLook.VerticalScroll(viewport, ListWidth, out var list);
        // The list gets a row factory instead of finished rows, built by the same method and at
        // the same width as the assigned row above.
        window.unassignedSupervisors = WindowLook.InfiniteList<SupervisorButtonPanel>(viewport, viewport, list, RowSpacing, () => BuildRow(ListWidth));
        window.unasignedSupervisorsViewport = viewport;

        // Hung on the root instead of the content area and added after everything else, so its
        // cover spans the whole window.
        window.confirmAssignPopUp = BuildConfirmation(root.RectTransform!);
        return root;
    }

    public static SceneObject BuildSell()
    {
        var root = WindowLook.PopUp<SupervisorSellWindow>(nameof(SupervisorSellWindow), 820f, out var window, out var panel);
        ScreenParts.Localize(WindowLook.TitleBand(panel, SellTitleKey), SellTitleKey);
        WindowLook.CloseButton(window, panel);
        // The sale window shows the supervisor only: its action buttons have no place here.
        var row = BuildRow(WindowLook.PopUpWidth - 60f, withActions: false);
        // The row is 60 narrower than the pop-up, which leaves 30 on each side once it is centred,
        // and it hangs 40 below the title band.
        var rowRect = row.RectTransform!;
        rowRect.SetParent(panel, worldPositionStays: false);
        rowRect.AnchorMin = rowRect.AnchorMax = rowRect.Pivot = new Vector2(0.5f, 1f);
        rowRect.AnchoredPosition = new Vector2(0f, -(WindowLook.TitleBandHeight + 40f));
        var view = row.GetComponent<SupervisorButtonPanel>()!;

        window.supervisorView = view;

        // The half-price offer is the primary button and sits 160 above the full-price one (220
        // against 60). Neither has a price or a handler until the sale window initialises them on
        // showing.
        window.partialSellPrice = ScreenParts.PriceButton(panel, "Sell Half", new Vector2(0.5f, 0f), new Vector2(0f, 220f), 600f, primary: true, SellHalfKey);
        window.originalPrice = ScreenParts.PriceButton(panel, "Sell Full", new Vector2(0.5f, 0f), new Vector2(0f, 60f), 600f, primary: false, SellFullKey);
        return root;
    }

    private static SceneObject BuildSortButton()
    {
        var root = SceneObject.CreateRect("Sort Button");
        var rt = root.RectTransform!;
        rt.SizeDelta = new Vector2(124f, 124f);
        WindowLook.Picture(rt, WindowLook.RoundSprite, WindowLook.Secondary, sliced: false, raycastTarget: true);
        var button = root.AddComponent<SupervisorSortButton>();
        var icon = WindowLook.Stretched(rt, "Icon", new Vector2(20f, 20f), new Vector2(-20f, -20f));
        var image = icon.Owner.AddComponent<ImageWrapper>();
        // The icon lets taps through to the round picture behind it, which is the part that
        // receives them.
        image.RaycastTarget = false;
        button.abilityIcon = image;
        // The ring reaches 8 beyond the 124-wide button on each side, 140 in all. With the bar's
        // spacing of 16, the rings of two neighbours would just meet.
        var frame = WindowLook.Stretched(rt, "Selection", new Vector2(-8f, -8f), new Vector2(8f, 8f));
        WindowLook.Picture(frame, ArtGenerators.Create("ring", "size=128,thickness=8,color=#FFFFFF"), WindowLook.Primary, sliced: false);
        button.selectionFrame = frame.Owner;
        // Hidden from the start, because a new button is unselected and only setting Selected
        // changes the frame.
        frame.Owner.SetActive(false);
        return root;
    }

    /// <summary>A supervisor line <paramref name="width"/> wide and <see cref="RowHeight"/> high; without actions it only shows.</summary>
    public static SceneObject BuildRow(float width, bool withActions = true)
    {
        var root = SceneObject.CreateRect("Supervisor");
        var rt = root.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(width, RowHeight);
        WindowLook.Picture(rt, WindowLook.BandSprite, WindowLook.Raised);
        var panel = root.AddComponent<SupervisorButtonPanel>();
        // Texts start at x 200. In a 936-wide row with actions they get 296 and end at 496,
        // leaving 440 for the buttons; without actions they run to 40 before the right edge.
        var textWidth = withActions ? width - 640f : width - 240f;

        panel.nameText = ScreenParts.Label(rt, "Name", new Vector2(0f, 1f), new Vector2(200f, -18f), new Vector2(textWidth, 50f), string.Empty, WindowLook.BodySize, WindowLook.TitleText, UIAlignment.Left, bold: true);

        // The placeholder has the portrait's size and left offset, so an empty row keeps the same
        // outline. It is a sibling of the details, which lets either be shown without the other.
        var none = WindowLook.Rect(rt, "No Supervisor", new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(150f, 150f));
        none.Pivot = new Vector2(0f, 0.5f);
        WindowLook.Picture(none, WindowLook.RoundSprite, WindowLook.SpaceDeep, sliced: false);
        WindowLook.Text(WindowLook.Stretched(none, "Glyph", new Vector2(0f, 4f), Vector2.Zero), Unknown, 80f, WindowLook.HintText, bold: true);
        panel.noManagerState = none.Owner;

        // Level, ability, portrait, timer and buttons all hang under this one object, so switching
        // it off hides them together. The name is outside it and stays visible.
        var valid = WindowLook.Stretched(rt, "Supervisor Details");
        panel.validManagerState = valid.Owner;
        // Raised 18 above the middle: the centre is 110 + 18 = 128 from the row's bottom and the
        // lower edge 128 - 75 = 53, which keeps clear of the countdown, 44 high at offset 2.
        var portrait = ScreenParts.Icon(valid, "Portrait", new Vector2(0f, 0.5f), new Vector2(30f, 18f), 150f);
        ((RectTransform)portrait.Transform.Parent!).Pivot = new Vector2(0f, 0.5f);
        panel.icon = portrait;

        // The text lines are stacked from the top: name from 18 to 68, level from 70 to 110,
        // ability from 114 to 204, within the row's 220. The duration starts at 200 + 170 = 370,
        // where the level label ends.
        panel.levelText = ScreenParts.Label(valid, "Level", new Vector2(0f, 1f), new Vector2(200f, -70f), new Vector2(170f, 40f), string.Empty, WindowLook.SmallSize, WindowLook.HintText, UIAlignment.Left);
        panel.abilityDuration = ScreenParts.Label(valid, "Duration", new Vector2(0f, 1f), new Vector2(370f, -70f), new Vector2(150f, 40f), string.Empty, WindowLook.SmallSize, WindowLook.Good, UIAlignment.Left, bold: true);
        panel.abilityDesc = ScreenParts.Label(valid, "Ability", new Vector2(0f, 1f), new Vector2(200f, -114f), new Vector2(textWidth, 90f), string.Empty, WindowLook.SmallSize, WindowLook.BodyText, UIAlignment.TopLeft);

        // The ability's timer: a small round button on the portrait's upper corner, its countdown under the portrait
        // where nothing covers it.
        var timerRect = WindowLook.Rect(valid, "Ability Timer", new Vector2(0f, 0f), new Vector2(128f, 138f), new Vector2(70f, 70f));
        WindowLook.Picture(timerRect, WindowLook.RoundSprite, WindowLook.Good, sliced: false, raycastTarget: true);
        var timerIcon = WindowLook.Stretched(timerRect, "Icon", new Vector2(12f, 12f), new Vector2(-12f, -12f));
        timerIcon.Owner.AddComponent<ImageWrapper>().RaycastTarget = false;
        var timerButton = WindowLook.PressFeedback(timerRect.Owner.AddComponent<ButtonWrapper>());
        // Picture has to run first, since the button's target graphic is the image it put on this
        // object.
        timerButton.TargetGraphic = timerRect.Owner.GetComponent<Image>();
        var countdown = WindowLook.Rect(valid, "Countdown", new Vector2(0f, 0f), new Vector2(30f, 2f), new Vector2(150f, 44f));
        var countdownText = WindowLook.Text(countdown, string.Empty, WindowLook.SmallSize, WindowLook.TitleText, bold: true);
        countdown.Owner.AddComponent<TMPTextWrapper>().text = countdownText;
        // The timer is handed the scene objects that carry the wrapper components, not the
        // components themselves, so the wrappers are added before it is filled in.
        var timer = valid.Owner.AddComponent<AbilityTimer>();
        timer.icon = new GenericImage(timerIcon.Owner);
        timer.abilityButton = new GenericButton(timerRect.Owner);
        timer.timer = new GenericText(countdown.Owner);
        panel.timer = timer;

        // In a row that only shows, the three button fields stay null, and code that reads them
        // must allow for that.
        if (!withActions)
        {
            return root;
        }

        // Wide enough for "Verkaufen" at a readable size.
        panel.sellButton = ScreenParts.SmallButton(valid, "Sell Button", SellKey, new Vector2(1f, 0.5f), new Vector2(-20f, 0f), 184f, primary: false);
        // Assign and Unassign overlap (offsets -214 and -186, widths 222 and 236), so only one of
        // them can be readable at a time.
        panel.assignButton = ScreenParts.SmallButton(valid, "Assign Button", AssignKey, new Vector2(1f, 0.5f), new Vector2(-214f, 0f), 222f, primary: true);
        panel.unassignButton = ScreenParts.SmallButton(valid, "Unassign Button", UnassignKey, new Vector2(1f, 0.5f), new Vector2(-186f, 0f), 236f, primary: false);
        return root;
    }

    private static SupervisorAssignConfirmationPopUp BuildConfirmation(RectTransform windowRoot)
    {
        var overlay = WindowLook.Stretched(windowRoot, "Assign Confirmation");
        // The cover takes raycasts, so taps beside the panel do not reach the window underneath
        // while the question is open.
        WindowLook.Picture(overlay, UISprites.Solid(), WindowLook.Cover, sliced: false, raycastTarget: true);
        var popUp = overlay.Owner.AddComponent<SupervisorAssignConfirmationPopUp>();
        var panel = WindowLook.Rect(overlay, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(WindowLook.PopUpWidth, 760f));
        WindowLook.Picture(panel, WindowLook.PanelSprite, Color.White, raycastTarget: true);
        var title = ScreenParts.Label(panel, "Question", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(760f, 170f), ConfirmTitleKey, WindowLook.BodySize, WindowLook.BodyText);
        ScreenParts.Localize(title, ConfirmTitleKey);
        // Both icons and the arrow get a centred pivot, so their offsets name their middles. The
        // zone spans -260 to -80, the arrow -60 to 60 and the supervisor 80 to 260, with gaps of
        // 20.
        popUp.zoneIcon = ScreenParts.Icon(panel, "Zone", new Vector2(0.5f, 0.5f), new Vector2(-170f, 40f), 180f);
        ((RectTransform)popUp.zoneIcon.Transform.Parent!).Pivot = new Vector2(0.5f, 0.5f);
        ScreenParts.Label(panel, "Arrow", new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(120f, 100f), Arrow, 80f, WindowLook.TitleText, bold: true)
            .Owner.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        popUp.supervisorIcon = ScreenParts.Icon(panel, "Supervisor", new Vector2(0.5f, 0.5f), new Vector2(170f, 40f), 180f);
        ((RectTransform)popUp.supervisorIcon.Transform.Parent!).Pivot = new Vector2(0.5f, 0.5f);
        popUp.assignButton = ScreenParts.SmallButton(panel, "Assign Button", AssignKey, new Vector2(0.5f, 0f), new Vector2(170f, 60f), 320f, primary: true);
        popUp.cancelButton = ScreenParts.SmallButton(panel, "Cancel Button", CancelKey, new Vector2(0.5f, 0f), new Vector2(-170f, 60f), 320f, primary: false);
        // Built hidden; the selection window opens it only when assigning a shared supervisor that
        // is busy in another zone.
        overlay.Owner.SetActive(false);
        return popUp;
    }
}
