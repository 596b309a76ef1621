/*
 * Builds the object trees of six booster windows in code and hands their builders to the asset
 * store. Register pairs each window class with its Build method. A Build method gets a root, a
 * window component and a container from WindowLook, fills the container with controls, and stores
 * those controls in the window's public fields, which is how the window's own code reaches them.
 * Repeated items, such as stock icons and calculation rows, are not placed one by one: an
 * ElementSet receives a single template for them, made by one of the private builders at the end
 * of the class.
 */
using Brannock.Core;
using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>
/// The templates of the booster windows in the window look: the inventory (full screen under the top bar: the running
/// boosters and their total, the ad booster with its bar, the stock and the way to the shop), the activation, the
/// announcement, the boosters information, the workplace-cleared report and the instant booster question. Each lives
/// at the singleton address of its class and is preloaded.
/// </summary>
public static class BoosterWindowsTemplate
{
    public const string InventoryTitleKey = "#boosters_title";
    public const string InfoGlyph = "i";

    /// <summary>The booster the workplace-cleared window grants for an ad: one charge of the automatic flight.</summary>
    public const string AutoSkipBooster = "Game/Boosters/AutoReloadAd";

    public const string ActiveKey = "#active_boosters";
    public const string AdBoosterKey = "#ad_booster_title";
    public const string WatchAdKey = "#watch_ad";
    public const string StockKey = "#boosters_inventory";
    public const string ShopKey = "#get_more_boosters";
    public const string ActivationTitleKey = "#activate_booster_title";
    public const string ActivateKey = "#activate";
    public const string AnnounceTitleKey = "#booster_activated";
    public const string InfoTitleKey = "#boosters_info_title";
    public const string ClearedTitleKey = "#workplace_cleared_title";
    public const string AutoSkipKey = "#enable_auto_skip";
    public const string SkipKey = "#skip";
    public const string OkKey = "#ok";
    public const string InstantTitleKey = "#instant_booster_title";
    public const string UseNowKey = "#use_now";
    public const string UseLaterKey = "#use_later";
    public const string Minus = "\u2212";
    public const string Plus = "+";

    /// <summary>Every character the templates write themselves.</summary>
    public const string Characters = Minus + Plus + BoosterIcon.Forever + "x=/0123456789";

    private const float Width = 936f;
    private const string AdBoosterPath = "Game/Boosters/Revenue2Ad";

    public static void Register(AssetStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        // The builders are passed as delegates and are not run here. A new window needs a line of
        // its own in this list, or the store has no template under its address.
        Register<BoostersInventoryWindow>(store, BuildInventory);
        Register<BoosterActivationWindow>(store, BuildActivation);
        Register<BoosterAnnounceWindow>(store, BuildAnnounce);
        Register<BoostersInfoWindow>(store, BuildInfo);
        Register<WorkplaceClearedWindow>(store, BuildWorkplaceCleared);
        Register<InstantGoldConfirmationWindow>(store, BuildInstantConfirmation);
    }

    /// <summary>The game's income: the quantity its revenue boosters multiply, the one the world's booster chip shows.</summary>
    private static BoosterTargetLink IncomeTarget() => Link.Create<BoosterTargetLink>(Brannock.Views.WorldViewTemplates.ChipTarget);

    public static SceneObject BuildInventory()
    {
        // The window is laid out below the top bar. The call returns the root and gives out the
        // window component and the content rect that the three cards and the shop button are
        // placed in.
        var root = WindowLook.FullScreen<BoostersInventoryWindow>(nameof(BoostersInventoryWindow), InventoryTitleKey, belowTopBar: true, out var window, out var content);
        // The activation and information windows use the same target, so the three of them speak
        // about the same multiplier.
        window.boosterTarget = IncomeTarget();

        // The card's booster: the one a video gives, which runs at once and stacks up to its limit.
        window.adBooster = Link.Create<BoosterConfigLink>(AdBoosterPath);
        // FullScreen does not hand back its title label, so the label is searched for by name.
        // Doing it before the cards are added limits the search to what FullScreen itself made.
        LocalizeTitle(root);
        // The button goes on the parent of the content rect, outside the area that holds the
        // cards.
        WindowLook.CloseButton(window, (RectTransform)content.Parent!);

        // The three cards hang from the top edge, each starting at the previous offset plus the
        // previous height plus a gap of 24: 0, then 440 + 24 = 464, then 464 + 400 + 24 = 888.
        // Changing one card's height means moving the cards below it.
        var running = ScreenParts.Card(content, "Running", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(Width, 440f));
        Section(running, ActiveKey);
        window.totalMultiplierText = ScreenParts.Label(running, "Total Multiplier", new Vector2(0f, 1f), new Vector2(30f, -80f), new Vector2(300f, 100f), string.Empty, 84f, WindowLook.Good, UIAlignment.Left, bold: true);
        window.infoButton = InfoButton(running, new Vector2(350f, -90f));
        window.totalTimeLeftText = ScreenParts.Label(running, "Total Time", new Vector2(1f, 1f), new Vector2(-30f, -90f), new Vector2(560f, 80f), string.Empty, WindowLook.SectionSize, WindowLook.TitleText, UIAlignment.Right, bold: true);
        // Strip returns the scroll and gives out its content rect. The icons must go into that
        // content, not into the card, to move with the scroll.
        window.activeBoostersScroll = ScreenParts.Strip(running, "Running Strip", new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(Width - 48f, 230f), out var runningContent);
        window.activeBoosters = IconSet<ActiveBoosterIcon>(runningContent, BuildActiveIcon);

        // Its offset of -464 follows from the height of the card above.
        var ad = ScreenParts.Card(content, "Ad Booster", new Vector2(0.5f, 1f), new Vector2(0f, -464f), new Vector2(Width, 400f));
        Section(ad, AdBoosterKey);
        window.adBoosterTimeLeft = ScreenParts.Label(ad, "Ad Time", new Vector2(1f, 1f), new Vector2(-30f, -20f), new Vector2(300f, 60f), string.Empty, WindowLook.BodySize, WindowLook.TitleText, UIAlignment.Right, bold: true);
        window.adBoosterBar = ScreenParts.Bar(ad, "Ad Bar", new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(Width - 60f, 48f));
        window.adBoosterReminder = ScreenParts.Label(ad, "Reminder", new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(Width - 60f, 80f), string.Empty, WindowLook.BodySize, WindowLook.BodyText);
        window.watchAdForBooster = ScreenParts.SmallButton(ad, "Watch Ad", WatchAdKey, new Vector2(0.5f, 0f), new Vector2(0f, 24f), 520f, primary: true);

        // The last card ends 888 + 420 = 1308 below the top of the content. The shop button is
        // anchored to the bottom edge instead, so a shorter content area brings the two closer
        // together.
        var stock = ScreenParts.Card(content, "Stock", new Vector2(0.5f, 1f), new Vector2(0f, -888f), new Vector2(Width, 420f));
        Section(stock, StockKey);
        window.inventoryScroll = ScreenParts.Strip(stock, "Stock Strip", new Vector2(0.5f, 1f), new Vector2(0f, -86f), new Vector2(Width - 48f, 290f), out var stockContent);
        window.inventory = IconSet<BoosterIcon>(stockContent, BuildStockIcon);
        // An empty rect at the left end of the strip, as wide as one stock icon (200) and slightly
        // taller (260 against 250), which gives the tutorial a place to point at without depending
        // on a particular icon.
        var marker = WindowLook.Rect(stockContent, "Tutorial Step", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(200f, 260f));
        // The marker shares its parent with the icons. Without this flag a layout group there
        // would give it a slot and push the icons aside.
        marker.Owner.AddComponent<LayoutElement>().IgnoreLayout = true;
        window.tutorialStep = marker;
        TutorialMarkers.Mark(marker.Owner, "UseInventoryBooster");

        window.shopButton = ScreenParts.SmallButton(content, "Shop Button", ShopKey, new Vector2(0.5f, 0f), Vector2.Zero, 560f, primary: false);
        TutorialMarkers.Add(window.shopButton.RectTransform!, "FreeShopItemOpenShop");
        return root;
    }

    public static SceneObject BuildActivation()
    {
        var root = WindowLook.PopUp<BoosterActivationWindow>(nameof(BoosterActivationWindow), 1000f, out var window, out var panel);
        window.incomeTarget = IncomeTarget();
        Localize(WindowLook.TitleBand(panel, ActivationTitleKey), ActivationTitleKey);
        WindowLook.CloseButton(window, panel);
        // Here the stock icon is built directly as a part of the pop-up, not as a template for a
        // set, so exactly one exists and the window keeps its component.
        var icon = BuildStockIcon();
        var iconRect = icon.RectTransform!;
        // With worldPositionStays off, the icon keeps its local values and takes its place
        // relative to the panel instead of holding its former world position.
        iconRect.SetParent(panel, worldPositionStays: false);
        // Anchors and pivot all sit at the top centre, so the offset below runs from the panel's
        // top edge to the icon's top edge: the title band's height plus 30.
        iconRect.AnchorMin = iconRect.AnchorMax = iconRect.Pivot = new Vector2(0.5f, 1f);
        iconRect.AnchoredPosition = new Vector2(0f, -(WindowLook.TitleBandHeight + 30f));
        window.boosterIcon = icon.GetComponent<BoosterIcon>();
        window.descriptionText = ScreenParts.Label(panel, "Description", new Vector2(0.5f, 1f), new Vector2(0f, -460f), new Vector2(760f, 120f), string.Empty, WindowLook.BodySize, WindowLook.BodyText);

        // The two buttons mirror each other around the centre line, 260 to either side.
        // RoundButton centres its pivot, so 360 is the height of their middle above the panel's
        // bottom edge.
        window.decreaseAmountButton = RoundButton(panel, "Decrease", Minus, new Vector2(-260f, 360f));
        window.increaseAmountButton = RoundButton(panel, "Increase", Plus, new Vector2(260f, 360f));
        window.selectedAmountText = ScreenParts.Label(panel, "Amount", new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(260f, 120f), "1", 80f, WindowLook.TitleText, bold: true);
        // With the pivot on its bottom edge the label spans 300 to 420, so its middle is at 360,
        // level with the middle of the round buttons. Another label height needs another offset to
        // stay in line.
        window.selectedAmountText.Owner.RectTransform!.Pivot = new Vector2(0.5f, 0f);
        window.selectionBar = ScreenParts.Bar(panel, "Selection", new Vector2(0.5f, 0f), new Vector2(0f, 230f), new Vector2(640f, 40f));
        window.confirmButton = WindowLook.PrimaryButton(panel, "Activate Button", ActivateKey, new Vector2(0.5f, 0f), new Vector2(0f, 56f), 460f, out var label);
        Localize(label, ActivateKey);
        return root;
    }

    public static SceneObject BuildAnnounce()
    {
        var root = WindowLook.PopUp<BoosterAnnounceWindow>(nameof(BoosterAnnounceWindow), 620f, out var window, out var panel);
        Localize(WindowLook.TitleBand(panel, AnnounceTitleKey), AnnounceTitleKey);
        WindowLook.CloseButton(window, panel);
        // The icon is measured from the panel's top and the description from its bottom, so
        // changing the pop-up's height of 620 changes the space between them.
        window.boosterIcon = ScreenParts.Icon(panel, "Icon", new Vector2(0.5f, 1f), new Vector2(0f, -(WindowLook.TitleBandHeight + 30f)), 200f);
        window.boosterDescription = ScreenParts.Label(panel, "Description", new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(760f, 160f), string.Empty, WindowLook.BodySize, WindowLook.BodyText);
        return root;
    }

    public static SceneObject BuildInfo()
    {
        var root = WindowLook.PopUp<BoostersInfoWindow>(nameof(BoostersInfoWindow), 1240f, out var window, out var panel);
        window.boosterTarget = IncomeTarget();
        Localize(WindowLook.TitleBand(panel, InfoTitleKey), InfoTitleKey);
        WindowLook.CloseButton(window, panel);
        // The rows fill the panel except for 40 at the sides and the bottom, and the title band
        // plus 30 at the top. The second vector is negative because it is measured inwards from
        // the top right corner.
        var rows = WindowLook.Stretched(panel, "Rows", new Vector2(40f, 40f), new Vector2(-40f, -(WindowLook.TitleBandHeight + 30f)));
        WindowLook.Layout<VerticalLayoutGroup>(rows, 6f, UIAlignment.Top, fillWidth: true);
        var set = rows.Owner.AddComponent<ElementSet>();
        // The set needs the component, not the object, so BuildOperationRow has to put
        // BoosterOperationView on the root it returns.
        set.element = SceneObject.CreateTemplate(BuildOperationRow).GetComponent<BoosterOperationView>();
        window.itemsSet = set;
        return root;
    }

    /// <summary>A round "i" that explains the multiplier beside it.</summary>
    private static Button InfoButton(RectTransform parent, Vector2 position)
    {
        var rt = WindowLook.Rect(parent, "Info Button", new Vector2(0f, 1f), position, new Vector2(84f, 84f));
        // The picture must accept raycasts, since it is the surface that receives the clicks for
        // the button.
        var image = WindowLook.Picture(rt, WindowLook.RoundSprite, WindowLook.Secondary, sliced: false, raycastTarget: true);
        var button = rt.Owner.AddComponent<Button>();
        button.TargetGraphic = image;
        // Stretched without offsets covers the whole button, which keeps the glyph centred at any
        // button size.
        WindowLook.Text(WindowLook.Stretched(rt, "Glyph"), InfoGlyph, 56f, WindowLook.TitleText, bold: true);
        return button;
    }

    public static SceneObject BuildWorkplaceCleared()
    {
        var root = WindowLook.PopUp<WorkplaceClearedWindow>(nameof(WorkplaceClearedWindow), 980f, out var window, out var panel);
        Localize(WindowLook.TitleBand(panel, ClearedTitleKey), ClearedTitleKey);
        WindowLook.CloseButton(window, panel);

        // Both reports are placed by the same helper at the same spot under the title, so only one
        // of them may be active at a time. This one is visible at first.
        var disabled = Report(panel, "Report", 500f);
        window.autoSkipDisabledPopup = disabled.Owner.GetComponent<WorkReportView>();
        window.skipCounter = ScreenParts.Label(disabled, "Auto Skips", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(300f, 70f), string.Empty, WindowLook.SectionSize, WindowLook.Good, bold: true);
        window.enableAutoSkipButton = ScreenParts.SmallButton(disabled, "Auto Skip", AutoSkipKey, new Vector2(0.5f, 0f), new Vector2(0f, 10f), 560f, primary: true);
        // A child of the panel, not of the report, so it does not disappear along with the report
        // when that is switched off.
        window.skipButton = ScreenParts.SmallButton(panel, "Skip", SkipKey, new Vector2(0.5f, 0f), new Vector2(0f, 50f), 400f, primary: false);
        TutorialMarkers.Add(window.skipButton.RectTransform!, "ChangeBoss");

        var enabled = Report(panel, "Auto Skip Report", 320f);
        window.autoSkipEnabledPopup = enabled.Owner.GetComponent<WorkReportView>();
        // The offset is negative, which puts the button below the lower edge of its 320-high
        // report. As a child of the report it still appears and disappears with it.
        window.extraHideButton = ScreenParts.SmallButton(enabled, "OK", OkKey, new Vector2(0.5f, 0f), new Vector2(0f, -160f), 400f, primary: true);
        // Switched off only after its children are attached; they stay hidden with it until the
        // report is activated.
        enabled.Owner.SetActive(false);

        // What the ad grants: one more automatic flight to the next planet, a few held at a time.
        window.autoSkipBoosterLink = Link.Create<BoosterConfigLink>(AutoSkipBooster);
        return root;
    }

    public static SceneObject BuildInstantConfirmation()
    {
        var root = WindowLook.PopUp<InstantGoldConfirmationWindow>(nameof(InstantGoldConfirmationWindow), 820f, out var window, out var panel);
        Localize(WindowLook.TitleBand(panel, InstantTitleKey), InstantTitleKey);
        WindowLook.CloseButton(window, panel);
        window.rewardIcon = ScreenParts.Icon(panel, "Reward", new Vector2(0.5f, 1f), new Vector2(-130f, -(WindowLook.TitleBandHeight + 40f)), 160f);
        window.amountText = ScreenParts.Label(panel, "Amount", new Vector2(0.5f, 1f), new Vector2(110f, -(WindowLook.TitleBandHeight + 80f)), new Vector2(300f, 90f), string.Empty, 64f, WindowLook.SoftCurrency, UIAlignment.Left, bold: true);
        window.questionText = ScreenParts.Label(panel, "Question", new Vector2(0.5f, 1f), new Vector2(0f, -400f), new Vector2(760f, 120f), string.Empty, WindowLook.BodySize, WindowLook.BodyText);
        // The offsets of 170 and -170 put the buttons 340 apart; at a width of 320 each, that
        // leaves a gap of 20. Wider buttons would need larger offsets.
        window.useNowButton = ScreenParts.SmallButton(panel, "Use Now", UseNowKey, new Vector2(0.5f, 0f), new Vector2(170f, 56f), 320f, primary: true);
        window.useLaterButton = ScreenParts.SmallButton(panel, "Use Later", UseLaterKey, new Vector2(0.5f, 0f), new Vector2(-170f, 56f), 320f, primary: false);
        return root;
    }

    /// <summary>
    /// Both the address and the registered type come from W, so a builder cannot end up under
    /// another window's address by a mistyped string. The builder still has to match W, which the
    /// compiler does not check.
    /// </summary>
    private static void Register<W>(AssetStore store, Func<SceneObject> build)
        where W : Window => store.RegisterTemplate(typeof(W).ToAddress(), build, typeof(W), PrewarmAssetAttribute.Label, "Window");

    private static void Localize(RichText text, string key) => ScreenParts.Localize(text, key);

    private static void LocalizeTitle(SceneObject root)
    {
        // Inactive labels are searched too. First throws if no label's owner is named "Title", so
        // renaming that object breaks building the inventory window.
        var title = root.GetComponentsInChildren<RichText>(includeInactive: true).First(t => t.Owner.Name == "Title");
        // The label's present text serves as the key. This works only while the title still holds
        // the key that was given to FullScreen, so it must run before anything writes a translated
        // text there.
        Localize(title, title.Text ?? string.Empty);
    }

    /// <summary>
    /// Gives a card its heading at the top left. The key is first written as plain text and then
    /// passed to Localize together with the label.
    /// </summary>
    private static void Section(RectTransform card, string key)
    {
        var label = ScreenParts.Label(card, "Section", new Vector2(0f, 1f), new Vector2(30f, -16f), new Vector2(560f, 60f), key, WindowLook.SectionSize, WindowLook.TitleText, UIAlignment.Left, bold: true);
        Localize(label, key);
    }

    /// <summary>
    /// Puts an ElementSet on the strip's content and gives it the template for its items. The
    /// object returned by the builder must carry E on its root, because GetComponent looks there;
    /// the set's later users must ask for the same element type.
    /// </summary>
    private static ElementSet IconSet<E>(RectTransform content, Func<SceneObject> build)
        where E : Element
    {
        var set = content.Owner.AddComponent<ElementSet>();
        set.element = SceneObject.CreateTemplate(build).GetComponent<E>();
        return set;
    }

    private static Button RoundButton(RectTransform panel, string name, string glyph, Vector2 position)
    {
        var rt = WindowLook.Rect(panel, name, new Vector2(0.5f, 0f), position, new Vector2(130f, 130f));
        // Centring the pivot makes the position passed in the middle of the button, which the
        // activation window relies on to line the buttons up with the amount.
        rt.Pivot = new Vector2(0.5f, 0.5f);
        var image = WindowLook.Picture(rt, WindowLook.SecondarySprite, Color.White, raycastTarget: true);
        // Raising only the lower edge by 6 moves the middle of the text area up by 3, so the glyph
        // sits slightly above the button's centre.
        WindowLook.Text(WindowLook.Stretched(rt, "Glyph", new Vector2(0f, 6f), Vector2.Zero), glyph, 80f, WindowLook.TitleText, bold: true);
        var button = WindowLook.PressFeedback(rt.Owner.AddComponent<Button>());
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>
    /// Makes the common part of both workplace reports: a rect with a WorkReportView, a title line
    /// and a line for the collected resources. It returns the rect rather than the view, because
    /// callers also attach their own buttons and labels to it and fetch the view with GetComponent.
    /// </summary>
    private static RectTransform Report(RectTransform panel, string name, float height)
    {
        var rt = WindowLook.Rect(panel, name, new Vector2(0.5f, 1f), new Vector2(0f, -(WindowLook.TitleBandHeight + 30f)), new Vector2(780f, height));
        var view = rt.Owner.AddComponent<WorkReportView>();
        view.title = ScreenParts.Label(rt, "Title", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(780f, 80f), string.Empty, WindowLook.SectionSize, WindowLook.TitleText, bold: true);
        // The title above is 80 high, so starting at 90 leaves 10 between the lines; with its
        // height of 110 this line ends 200 below the report's top.
        view.resourcesCollected = ScreenParts.Label(rt, "Collected", new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(780f, 110f), string.Empty, WindowLook.BodySize, WindowLook.SoftCurrency, bold: true);
        return rt;
    }

    /// <summary>
    /// Serves two places: as the item template of the inventory's stock strip and as the single
    /// icon of the activation window. A change of its size or parts shows in both.
    /// </summary>
    private static SceneObject BuildStockIcon()
    {
        var root = SceneObject.CreateRect("Booster");
        var rt = root.RectTransform!;
        rt.SizeDelta = new Vector2(200f, 250f);
        WindowLook.Picture(rt, WindowLook.BandSprite, WindowLook.Raised, raycastTarget: true);
        var icon = root.AddComponent<BoosterIcon>();
        icon.icon = ScreenParts.Icon(rt, "Icon", new Vector2(0.5f, 1f), new Vector2(0f, -18f), 140f);
        icon.durationText = ScreenParts.Label(rt, "Duration", new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(190f, 60f), string.Empty, WindowLook.BodySize, WindowLook.TitleText, bold: true);
        // Positive offsets from the top right corner push the badge 8 beyond the icon's edges.
        var badge = WindowLook.Rect(rt, "Amount", new Vector2(1f, 1f), new Vector2(8f, 8f), new Vector2(96f, 60f));
        WindowLook.Picture(badge, WindowLook.BandSprite, WindowLook.PrimaryDeep);
        icon.amountText = WindowLook.Text(WindowLook.Stretched(badge, "Text"), string.Empty, WindowLook.SmallSize, WindowLook.TitleText, bold: true);
        return root;
    }

    /// <summary>
    /// The template of the running strip. The picture (130) and the time label (60) take 190 of the
    /// height of 200, which leaves 10 between them.
    /// </summary>
    private static SceneObject BuildActiveIcon()
    {
        var root = SceneObject.CreateRect("Running Booster");
        var rt = root.RectTransform!;
        rt.SizeDelta = new Vector2(180f, 200f);
        var icon = root.AddComponent<ActiveBoosterIcon>();
        icon.icon = ScreenParts.Icon(rt, "Icon", new Vector2(0.5f, 1f), Vector2.Zero, 130f);
        icon.timeLeftText = ScreenParts.Label(rt, "Time Left", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(180f, 60f), string.Empty, WindowLook.SmallSize, WindowLook.Good, bold: true);
        return root;
    }

    private static SceneObject BuildOperationRow()
    {
        var root = SceneObject.CreateRect("Operation");
        var rt = root.RectTransform!;
        // The width of 780 is divided from left to right: the sign takes 0 to 80, the title 90 to
        // 590, and the time the last 180, from 600 on. Widening one column makes it run into its
        // neighbour.
        rt.SizeDelta = new Vector2(780f, 84f);
        var view = root.AddComponent<BoosterOperationView>();
        view.signText = ScreenParts.Label(rt, "Sign", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(80f, 80f), string.Empty, WindowLook.SectionSize, WindowLook.Primary, bold: true);
        // The pivots in this row are set to the side each label is anchored to, so an x offset is
        // the distance from that side to the label's near edge.
        view.signText.Owner.RectTransform!.Pivot = new Vector2(0f, 0.5f);
        view.titleText = ScreenParts.Label(rt, "Title", new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(500f, 80f), string.Empty, WindowLook.BodySize, WindowLook.BodyText, UIAlignment.Left);
        view.titleText.Owner.RectTransform!.Pivot = new Vector2(0f, 0.5f);
        // The row is only 84 high, so the title is kept to one line instead of growing into the
        // rows around it.
        view.titleText.WordWrap = false;
        view.durationText = ScreenParts.Label(rt, "Duration", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(180f, 80f), string.Empty, WindowLook.BodySize, WindowLook.Good, UIAlignment.Right, bold: true);
        view.durationText.Owner.RectTransform!.Pivot = new Vector2(1f, 0.5f);
        return root;
    }
}
