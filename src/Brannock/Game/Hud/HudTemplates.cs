using System.Numerics;
using Brannock.Screens;
using Brannock.Views;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Tutorials;
using Plinth.Utils.UI;

namespace Brannock.Core;

/// <summary>
/// The heads-up display and the top bar in the window look. The top bar: the production speed on the left (the close
/// button takes its place while the shop is open), the soft currency in the middle, the two shop buttons on the right.
/// The display: a bottom bar of round icon buttons with a label under each, the settings button at the top right and
/// then the cloud account, prestige, limited offer, season-pass and season event buttons in a column under it.
/// </summary>
public static class HudTemplates
{
    public const string InventoryKey = "#boosters_title";
    public const string ShopKey = "#shop";
    public const string BoostersForAdsKey = "#hud_free_boosts";
    public const string MapKey = "#hud_map";
    public const string ProductionKey = "#production_title";
    public const string PrestigeKey = "#prestige_title";
    public const string SeasonPassKey = "#hud_season_pass";

    /// <summary>Characters the templates write themselves.</summary>
    public const string Characters = "+\u00D7\u2699\u2601";

    public const float BottomBarHeight = 250f;
    public const float IconButtonSize = 140f;

    // The side column: centred under the settings button, as wide as an offer's countdown.
    private const float ColumnWidth = 170f;
    private const float ColumnX = -(WindowLook.SideMargin + 60f - (ColumnWidth / 2f));

    /// <summary>The keys the display shows, for the check that the sheet has them in every language.</summary>
    public static IReadOnlyList<string> Keys { get; } = [InventoryKey, ShopKey, BoostersForAdsKey, MapKey, ProductionKey, PrestigeKey, SeasonPassKey];

    public static void Register(AssetStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.RegisterTemplate(typeof(GameHud).ToAddress(), BuildHud, typeof(GameHud), PrewarmAssetAttribute.Label, "Window");
    }

    public static SceneObject BuildTopBar()
    {
        var root = SceneObject.CreateRect("Top Bar");
        var rt = root.RectTransform!;
        rt.Stretch();
        root.AddComponent<Canvas>().SortOrder = WindowLayers.TopBar;
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080f, 1920f);
        root.AddComponent<GraphicRaycaster>();
        var topBar = root.AddComponent<CustomTopBar>();

        var bar = WindowLook.Rect(rt, "Bar", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, WindowLook.TopBarHeight));
        bar.AnchorMin = new Vector2(0f, 1f);
        bar.AnchorMax = new Vector2(1f, 1f);
        bar.Pivot = new Vector2(0.5f, 1f);
        bar.OffsetMin = new Vector2(0f, -WindowLook.TopBarHeight);
        bar.OffsetMax = Vector2.Zero;
        WindowLook.Picture(bar, WindowLook.PanelSprite, Color.White, raycastTarget: true);
        topBar.bar = bar;

        // The production speed: a green rate on a raised band, with the ship's mark. Wide enough for "999.99/s" at full size.
        var speed = Band(bar, "Production Speed", new Vector2(0f, 0.5f), new Vector2(WindowLook.SideMargin, -4f), new Vector2(350f, 104f));
        speed.Pivot = new Vector2(0f, 0.5f);
        var arrow = WindowLook.Rect(speed, "Mark", new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(64f, 64f));
        arrow.Pivot = new Vector2(0f, 0.5f);
        WindowLook.Picture(arrow, ArtGenerators.Create("triangle", "size=96,color=#FFFFFF"), WindowLook.Good, sliced: false);
        topBar.productionSpeed = Amount(speed, "Speed", 96f, WindowLook.Good);
        topBar.productionSpeedBar = speed.Owner;

        var close = WindowLook.Rect(bar, "Close Button", new Vector2(0f, 0.5f), new Vector2(WindowLook.SideMargin + 12f, -4f), new Vector2(120f, 120f));
        close.Pivot = new Vector2(0f, 0.5f);
        topBar.closeCurrentWindowButton = RoundButton(close, WindowLook.Warning, out _);
        WindowLook.Text(WindowLook.Stretched(close, "Cross", new Vector2(0f, 4f), Vector2.Zero), "\u00D7", 84f, WindowLook.TitleText, bold: true);

        // The world's soft currency in the middle.
        var funds = Band(bar, "Soft Funds", new Vector2(0.5f, 0.5f), new Vector2(20f, -4f), new Vector2(320f, 104f));
        funds.Pivot = new Vector2(0.5f, 0.5f);
        var coin = WindowLook.Rect(funds, "Icon", new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(80f, 80f));
        coin.Pivot = new Vector2(0f, 0.5f);
        var softFunds = funds.Owner.AddComponent<FundsIcon>();
        softFunds.icon = WindowLook.Picture(coin, ArtGenerators.Create("coin", "size=128"), Color.White, sliced: false);
        softFunds.amountText = Amount(funds, "Amount", 104f, WindowLook.SoftCurrency);
        topBar.softFunds = softFunds;

        topBar.openShopWithSoftFundsButton = ShopButton(bar, "Soft Funds Shop", new Vector2(-(WindowLook.SideMargin + 150f), -4f), "coin", WindowLook.SoftCurrency);
        topBar.openShopWithHardFundsButton = ShopButton(bar, "Hard Funds Shop", new Vector2(-WindowLook.SideMargin, -4f), "gem", WindowLook.HardCurrency);
        softFunds.countUpSeconds = 0.3f;

        // What a tap earned flies here over the windows, the pop-up that paid it included.
        var layer = WindowLook.Stretched(rt, "Rewards");
        layer.Owner.AddComponent<Canvas>().SortOrder = WindowLayers.Rewards;
        var rewards = root.AddComponent<RewardFeedback>();
        rewards.layer = layer;
        rewards.softTarget = coin;
        rewards.hardTarget = (RectTransform)topBar.openShopWithHardFundsButton.Transform;
        rewards.softSprite = ArtGenerators.Create("coin", "size=128");
        rewards.hardSprite = ArtGenerators.Create("gem", "size=128");
        topBar.rewards = rewards;
        return root;
    }

    public static SceneObject BuildHud()
    {
        var root = SceneObject.CreateRect(nameof(GameHud));
        var rt = root.RectTransform!;
        rt.Stretch();
        root.AddComponent<CanvasGroup>();
        var hud = root.AddComponent<GameHud>();
        hud.canvasType = CanvasType.HUD;
        hud.isFullScreen = true;
        hud.showTopBar = true;
        var animation = root.AddComponent<GameHudAppearAnimation>();
        hud.animationHandler.SceneObject = root;

        var bottom = WindowLook.Rect(rt, "Bottom Bar", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, BottomBarHeight));
        bottom.AnchorMin = Vector2.Zero;
        bottom.AnchorMax = new Vector2(1f, 0f);
        bottom.Pivot = new Vector2(0.5f, 0f);
        bottom.OffsetMin = Vector2.Zero;
        bottom.OffsetMax = new Vector2(0f, BottomBarHeight);
        WindowLook.Picture(bottom, WindowLook.PanelSprite, Color.White, raycastTarget: true);
        var row = WindowLook.Stretched(bottom, "Buttons", new Vector2(WindowLook.SideMargin, 24f), new Vector2(-WindowLook.SideMargin, -16f));
        WindowLook.Layout<HorizontalLayoutGroup>(row, 4f, UIAlignment.Center);
        hud.inventoryButton = BarButton(row, "Boosters", InventoryKey, "glow", "size=128,color=#FFBA47,core=0.35");
        hud.boostersButton = BarButton(row, "Free Boosts", BoostersForAdsKey, "glow", "size=128,color=#5BE37D,core=0.35");
        hud.shopButton = BarButton(row, "Shop", ShopKey, "coin", "size=128");
        hud.mapButton = BarButton(row, "Map", MapKey, "planet", "size=128");
        hud.productionOverviewButton = BarButton(row, "Production", ProductionKey, "factory", "size=160");
        TutorialMarkers.Add(hud.inventoryButton.RectTransform!, "BoostersInventoryHud");
        TutorialMarkers.Add(hud.boostersButton.RectTransform!, "OpenBoostersWindow");
        TutorialMarkers.Add(hud.mapButton.RectTransform!, "OpenMap");
        animation.bottomBar = bottom;

        var top = -(WindowLook.TopBarHeight + 32f);
        var settings = WindowLook.Rect(rt, "Settings Button", new Vector2(1f, 1f), new Vector2(-WindowLook.SideMargin, top), new Vector2(120f, 120f));
        hud.settingsButton = RoundButton(settings, WindowLook.Secondary, out _);
        WindowLook.Text(WindowLook.Stretched(settings, "Gear", new Vector2(0f, 4f), Vector2.Zero), "\u2699", 80f, WindowLook.TitleText, bold: true);
        animation.settingsButton = settings;

        // The cloud account under the settings button: it slides and hides with it.
        var cloud = WindowLook.Rect(settings, "Cloud Save Button", new Vector2(0.5f, 0f), new Vector2(0f, -24f), new Vector2(120f, 120f));
        cloud.Pivot = new Vector2(0.5f, 1f);
        RoundButton(cloud, WindowLook.Raised, out _);
        WindowLook.Text(WindowLook.Stretched(cloud, "Cloud", new Vector2(0f, 4f), Vector2.Zero), "\u2601", 72f, WindowLook.TitleText, bold: true);
        cloud.Owner.AddComponent<OpenCloudSaveWindowButton>();

        // The right-hand column under the cloud button, clear of the factory column and of its for-sale rows: the
        // prestige button, the limited offers, the season pass and the season event, one under the other. A hidden
        // one gives its place up. The column ends above the ship's resting place over the planet (the world's height
        // is fixed, so that is a share of the screen's); when all four show it is shrunk to that room.
        var room = WindowLook.Rect(rt, "Side Column Room", new Vector2(1f, 1f), Vector2.Zero, Vector2.Zero);
        room.AnchorMin = new Vector2(1f, (StationTemplates.ShipStart.Y + StationTemplates.ShipTapRadius + 0.2f) / (2f * MainSceneView.CameraSize));
        room.OffsetMin = new Vector2(ColumnX - ColumnWidth, 0f);
        room.OffsetMax = new Vector2(ColumnX, top - 288f);
        var column = WindowLook.Rect(room, "Side Column", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(ColumnWidth, 960f));
        var stack = WindowLook.Layout<VerticalLayoutGroup>(column, 12f, UIAlignment.Top);
        stack.ChildControlHeight = true;
        column.Owner.AddComponent<FitColumnToRoom>();

        // Shown while the zone has a prestige track.
        var prestige = ColumnEntry(column, "Prestige Button");
        hud.prestigeButton = IconButton(prestige, PrestigeKey, "portal", "size=192");

        var offers = WindowLook.Rect(column, "Limited Offers", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(ColumnWidth, 0f));
        WindowLook.Layout<VerticalLayoutGroup>(offers, 12f, UIAlignment.Top);
        var set = offers.Owner.AddComponent<ElementSet>();
        set.element = SceneObject.CreateTemplate(OfferWindowsTemplate.BuildLimitedOfferButton).GetComponent<LimitedOfferButton>();
        hud.limitedOffers = set;
        root.AddComponent<LimitedOfferWindowTrigger>();

        var pass = ColumnEntry(column, "Season Pass Button");
        hud.seasonPassButton = IconButton(pass, SeasonPassKey, "gem", "size=128,color=#C86BFF");

        // The button's own step is content: the display asks it, the restrictor does not switch the button itself.
        pass.Owner.AddComponent<TutorialContentRestrictor>().checkNatively = false;

        // The season event from the game stage.
        var eventEntry = ColumnEntry(column, "Season Event Button");
        var simple = eventEntry.Owner.AddComponent<OpenSeasonEventSimpleButton>();
        simple.goToEventButton = IconButton(eventEntry, SeasonEventTemplates.EventKey, "planet", "size=128,color=#8FD3FF");
        hud.seasonEventButton = simple;
        eventEntry.Owner.SetActive(false);

        // Inside the event's zone its time left takes the event button's place in the column (that button hides
        // there); at the top of the screen it covered the first factory's for-sale title. The banner of each task
        // done drops in at the top.
        var timer = SeasonEventTemplates.BuildTimerButton().RectTransform!;
        timer.SetParent(column, worldPositionStays: false);
        timer.Owner.AddComponent<LayoutElement>().PreferredHeight = SeasonEventTemplates.TimerHeight;
        var banner = SeasonEventTemplates.BuildTaskNotification().RectTransform!;
        banner.SetParent(rt, worldPositionStays: false);
        banner.AnchoredPosition = new Vector2(0f, -(WindowLook.TopBarHeight + 16f));

        animation.elementsToFade = [Group(bottom), Group(settings), Group(column)];
        return root;
    }

    /// <summary>A round icon button's place in the side column, as tall as the button and its label.</summary>
    private static RectTransform ColumnEntry(RectTransform column, string name)
    {
        var rt = WindowLook.Rect(column, name, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(150f, IconButtonSize + 44f));
        rt.Owner.AddComponent<LayoutElement>().PreferredHeight = IconButtonSize + 44f;
        return rt;
    }

    private static CanvasGroup Group(RectTransform rt) => rt.Owner.GetComponent<CanvasGroup>() ?? rt.Owner.AddComponent<CanvasGroup>();

    private static RectTransform Band(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var band = WindowLook.Rect(parent, name, anchor, position, size);
        WindowLook.Picture(band, WindowLook.BandSprite, WindowLook.Space.WithAlpha(0.75f));
        return band;
    }

    private static RichText Amount(RectTransform band, string name, float left, Color color)
    {
        var rt = WindowLook.Stretched(band, name, new Vector2(left, 0f), new Vector2(-16f, 0f));
        var text = WindowLook.Text(rt, string.Empty, 48f, color, UIAlignment.Left, bold: true);
        text.WordWrap = false;
        text.Overflow = TextOverflow.Ellipsis;
        rt.Owner.AddComponent<ShrinkToFit>();
        return text;
    }

    private static Button RoundButton(RectTransform rt, Color color, out Image image)
    {
        image = WindowLook.Picture(rt, WindowLook.RoundSprite, color, sliced: false, raycastTarget: true);
        WindowLook.Picture(WindowLook.Stretched(rt, "Ring", new Vector2(6f, 6f), new Vector2(-6f, -6f)), ArtGenerators.Create("ring", "size=128,thickness=10,color=#FFFFFF"), Color.White.WithAlpha(0.55f), sliced: false);
        var button = WindowLook.PressFeedback(rt.Owner.AddComponent<Button>());
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>A shop button on the top bar: the currency's icon on a raised disc with a green plus.</summary>
    private static Button ShopButton(RectTransform bar, string name, Vector2 position, string art, Color rim)
    {
        var rt = WindowLook.Rect(bar, name, new Vector2(1f, 0.5f), position, new Vector2(130f, 130f));
        rt.Pivot = new Vector2(1f, 0.5f);
        var image = WindowLook.Picture(rt, WindowLook.RoundSprite, WindowLook.Raised, sliced: false, raycastTarget: true);
        WindowLook.Picture(WindowLook.Stretched(rt, "Ring", new Vector2(4f, 4f), new Vector2(-4f, -4f)), ArtGenerators.Create("ring", "size=128,thickness=8,color=#FFFFFF"), rim, sliced: false);
        WindowLook.Picture(WindowLook.Stretched(rt, "Icon", new Vector2(22f, 22f), new Vector2(-22f, -22f)), ArtGenerators.Create(art, "size=128"), Color.White, sliced: false);
        var plus = WindowLook.Rect(rt, "Plus", new Vector2(1f, 0f), new Vector2(6f, -6f), new Vector2(54f, 54f));
        plus.Pivot = new Vector2(1f, 0f);
        WindowLook.Picture(plus, WindowLook.RoundSprite, WindowLook.Good, sliced: false);
        WindowLook.Text(WindowLook.Stretched(plus, "Glyph", new Vector2(0f, 3f), Vector2.Zero), "+", 48f, WindowLook.TitleText, bold: true);
        var button = WindowLook.PressFeedback(rt.Owner.AddComponent<Button>());
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>A bottom-bar button: a round icon button of the look's size with its label under it.</summary>
    private static Button BarButton(RectTransform row, string name, string key, string art, string parameters)
    {
        var rt = WindowLook.Rect(row, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, IconButtonSize + 56f));
        return IconButton(rt, key, art, parameters);
    }

    private static Button IconButton(RectTransform rt, string key, string art, string parameters)
    {
        var disc = WindowLook.Rect(rt, "Disc", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(IconButtonSize, IconButtonSize));
        disc.Pivot = new Vector2(0.5f, 1f);
        var image = WindowLook.Picture(disc, WindowLook.SecondarySprite, Color.White, raycastTarget: true);
        WindowLook.Picture(WindowLook.Stretched(disc, "Icon", new Vector2(20f, 20f), new Vector2(-20f, -20f)), ArtGenerators.Create(art, parameters), Color.White, sliced: false);
        var label = WindowLook.Rect(rt, "Label", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(rt.SizeDelta.X + 10f, 48f));
        label.Pivot = new Vector2(0.5f, 0f);
        var text = WindowLook.Text(label, key, WindowLook.SmallSize, WindowLook.TitleText, bold: true);
        text.WordWrap = false;
        text.Overflow = TextOverflow.Ellipsis;
        // A tap on the word is a tap on the button: the label catches it and hands it up to the button above.
        text.RaycastTarget = true;
        ScreenLook.Localized(text, key);
        var button = WindowLook.PressFeedback(rt.Owner.AddComponent<Button>());
        button.TargetGraphic = image;
        return button;
    }
}
