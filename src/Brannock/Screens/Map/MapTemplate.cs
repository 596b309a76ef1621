/*
 * Builds the map window's object tree in code and hands the finished parts to the components that
 * run it. Build makes the root with its canvas, fade and MapWindow, then adds the tap catcher, the
 * revenue card, the close and show buttons and the sliding zones panel, storing in the window's
 * fields the controls it later listens to, moves or fills. ZoneCard is not called for the tree
 * itself: BuildZones passes it on as the template of the zone list, and MapWindow.RefreshElements
 * sets up a ZoneInfo card per listed zone. Nothing here reads game state.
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
/// The map window's template: the map stays visible; the world's waiting revenue with its collect button sits at the
/// top, the zone list slides in from the right edge, and the round button beside it brings it in.
/// </summary>
public static class MapTemplate
{
    public const string ZonesKey = "#zones_title";
    public const string WorldRevenueKey = "#world_revenue";
    /// <summary>
    /// The label goes with the factor 2 that MapWindow.OnCollectRevenueClick passes to
    /// ClaimWorldOfflineRevenue, so change the two together.
    /// </summary>
    public const string CollectKey = "#collect_x2";
    public const string PrestigeKey = "#prestige_title";

    /// <summary>
    /// Sets both the panel's width and, less 60, the card's. The slide distance needs no change
    /// with it, because MapWindow measures the panel's rect.
    /// </summary>
    public const float PanelWidth = 820f;

    /// <summary>The zone-list button at the right edge; the map stage's season-pass button shares its column.</summary>
    public const float SideButtonSize = 140f;

    public static SceneObject Build()
    {
        var root = SceneObject.CreateRect(nameof(MapWindow));
        var rt = root.RectTransform!;
        rt.Stretch();
        root.AddComponent<Canvas>().SortOrder = WindowLayers.FullScreen;
        var group = root.AddComponent<CanvasGroup>();
        var window = root.AddComponent<MapWindow>();
        window.isFullScreen = false;
        window.showTopBar = true;
        var fade = root.AddComponent<FadeWindowAnimation>();
        fade.canvasGroup = group;
        window.animationHandler.SceneObject = root;

        // Taps beside the open list close it; the catcher takes hits only while the list is shown.
        var catcher = WindowLook.Stretched(rt, "Hide Zones");
        // Fully transparent, yet a raycast target, so it can take taps without dimming the map.
        var catcherImage = WindowLook.Picture(catcher, UISprites.Solid(), Color.Black.WithAlpha(0f), sliced: false, raycastTarget: true);
        window.hideZones = catcher.Owner.AddComponent<Button>();
        // MapWindow switches the catcher on and off through this graphic's RaycastTarget. Without
        // the assignment that switch finds nothing to change, and the catcher would go on taking
        // the map's taps while the list is closed.
        window.hideZones.TargetGraphic = catcherImage;

        BuildRevenue(window, rt);
        var close = WindowLook.Rect(rt, "Close Area", new Vector2(1f, 1f), new Vector2(-40f, -(WindowLook.TopBarHeight + 40f)), new Vector2(WindowLook.CloseButtonSize, WindowLook.CloseButtonSize));
        WindowLook.CloseButton(window, close).RectTransform!.AnchoredPosition = Vector2.Zero;
        // Both fields refer to one button. Keep this after the CloseButton call, since it copies
        // the reference as it stands at that moment.
        window.closeMapButton = window.closeButton;

        var show = WindowLook.Rect(rt, "Show Zones", new Vector2(1f, 0.5f), new Vector2(-WindowLook.SideMargin, 0f), new Vector2(SideButtonSize, SideButtonSize));
        // With the pivot on the right edge, the button ends exactly SideMargin inside the screen
        // edge, whatever its size.
        show.Pivot = new Vector2(1f, 0.5f);
        var showImage = WindowLook.Picture(show, WindowLook.SecondarySprite, Color.White, raycastTarget: true);
        window.showZones = WindowLook.PressFeedback(show.Owner.AddComponent<Button>());
        window.showZones.TargetGraphic = showImage;
        TutorialMarkers.Add(show, "PrestigeHud");
        // An inset of 26 on each side leaves the planet 140 - 52 = 88 units square inside the
        // button.
        WindowLook.Picture(WindowLook.Stretched(show, "Planet", new Vector2(26f, 26f), new Vector2(-26f, -26f)), ArtGenerators.Create("planet", "size=128"), Color.White, sliced: false);

        BuildZones(window, rt);
        return root;
    }

    /// <summary>One zone's card: icon, title, prestige, idle speed, multiplier, waiting revenue, the prestige button.</summary>
    public static SceneObject ZoneCard()
    {
        var rt = SceneObject.CreateRect("Zone").RectTransform!;
        // 820 - 60 = 760 wide, which is the panel less the list's margins of 30 on both sides; the
        // three numbers have to agree.
        rt.SizeDelta = new Vector2(PanelWidth - 60f, 230f);
        WindowLook.Picture(rt, WindowLook.BandSprite, WindowLook.Raised);
        // ZoneInfo has to sit on the card's root object, because BuildZones fetches it from the
        // template with GetComponent.
        var card = rt.Owner.AddComponent<ZoneInfo>();
        var icon = WindowLook.Rect(rt, "Icon", new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(150f, 150f));
        icon.Pivot = new Vector2(0f, 0.5f);
        card.icon = WindowLook.Picture(icon, ArtGenerators.Create("planet", "size=256"), Color.White, sliced: false);

        card.zoneName = Line(rt, "Name", new Vector2(190f, -18f), 360f, WindowLook.SectionSize, WindowLook.TitleText, bold: true);
        card.prestige = Line(rt, "Prestige", new Vector2(190f, -80f), 220f, WindowLook.SmallSize, WindowLook.HintText, bold: false);
        // Shares a row with the prestige line, and its x is that line's x plus its width: 190 +
        // 220 = 410. Widening one means moving the other.
        card.multipliers = Line(rt, "Multiplier", new Vector2(410f, -80f), 140f, WindowLook.SmallSize, WindowLook.Good, bold: true);
        card.productionSpeed = Line(rt, "Speed", new Vector2(190f, -124f), 360f, WindowLook.SmallSize, WindowLook.Good, bold: true);
        var coin = WindowLook.Rect(rt, "Coin", new Vector2(0f, 1f), new Vector2(190f, -168f), new Vector2(46f, 46f));
        WindowLook.Picture(coin, ArtGenerators.Create("coin", "size=128"), Color.White, sliced: false);
        card.offlineRevenue = Line(rt, "Revenue", new Vector2(246f, -166f), 300f, WindowLook.BodySize, WindowLook.SoftCurrency, bold: true);

        card.prestigeButton = WindowLook.PrimaryButton(rt, "Prestige Button", PrestigeKey, new Vector2(1f, 0.5f), new Vector2(-20f, 0f), 190f, out var label);
        card.prestigeButton.RectTransform!.Pivot = new Vector2(1f, 0.5f);
        // Keeps the marker's own object, not the button's, so ZoneInfo can hide the hint while the
        // button stays in view.
        card.prestigeHint = TutorialMarkers.Add(card.prestigeButton.RectTransform!, "PrestigePanel").Owner;
        label.FontSize = WindowLook.SmallSize;
        ScreenLook.Localized(label, PrestigeKey);
        return rt.Owner;
    }

    /// <summary>
    /// Makes one text line of a card, placed from the card's top left corner, with a box 14 units
    /// taller than the font size. A long translated title is cut with an ellipsis instead of
    /// wrapping onto the row below.
    /// </summary>
    private static RichText Line(RectTransform card, string name, Vector2 position, float width, float size, Color color, bool bold)
    {
        var rt = WindowLook.Rect(card, name, new Vector2(0f, 1f), position, new Vector2(width, size + 14f));
        var text = WindowLook.Text(rt, string.Empty, size, color, UIAlignment.Left, bold);
        text.WordWrap = false;
        text.Overflow = TextOverflow.Ellipsis;
        return text;
    }

    /// <summary>
    /// Fills worldOfflineRevenue and collectWorldRevenue, which MapWindow refreshes together: the
    /// amount is rewritten on clock ticks, and the button is interactable only while that amount is
    /// above zero.
    /// </summary>
    private static void BuildRevenue(MapWindow window, RectTransform root)
    {
        var card = WindowLook.Rect(root, "World Revenue", new Vector2(0.5f, 1f), new Vector2(-60f, -(WindowLook.TopBarHeight + 24f)), new Vector2(760f, 330f));
        WindowLook.Picture(card, WindowLook.PanelSprite, Color.White, raycastTarget: true);
        var label = WindowLook.Rect(card, "Label", new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(700f, 50f));
        ScreenLook.Localized(WindowLook.Text(label, WorldRevenueKey, WindowLook.SmallSize, WindowLook.HintText), WorldRevenueKey);
        var amount = WindowLook.Rect(card, "Amount", new Vector2(0.5f, 1f), new Vector2(0f, -76f), new Vector2(440f, 80f));
        window.worldOfflineRevenue = ScreenLook.AmountIcon(amount, Vector2.Zero, 76f, WindowLook.TitleSize);
        window.collectWorldRevenue = WindowLook.PrimaryButton(card, "Collect Button", CollectKey, new Vector2(0.5f, 0f), new Vector2(0f, 24f), 460f, out var collect);
        ScreenLook.Localized(collect, CollectKey);
        ScreenLook.PlayMark(window.collectWorldRevenue, collect, WindowLook.PrimaryDeep);
    }

    private static void BuildZones(MapWindow window, RectTransform root)
    {
        // Anchored at the right edge with its left side there: at x 0 it waits off screen, at minus its width it is in.
        var panel = WindowLook.Rect(root, "Zones Panel", new Vector2(1f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Both anchors lie on the right edge but span its full height, so the panel's height
        // follows the window while its width comes from the offsets alone: 820 - 0.
        panel.AnchorMin = new Vector2(1f, 0f);
        panel.AnchorMax = new Vector2(1f, 1f);
        // MapWindow slides the panel between x 0 and minus its width, which relies on this pivot.
        // With a pivot x of 0.5, the closed position 0 would leave half the panel, 410 units, on
        // screen.
        panel.Pivot = new Vector2(0f, 0.5f);
        // Between the top bar and the display's bottom bar, which stays on the map: it covers neither.
        panel.OffsetMin = new Vector2(0f, Brannock.Core.HudTemplates.BottomBarHeight + 16f);
        panel.OffsetMax = new Vector2(PanelWidth, -(WindowLook.TopBarHeight + 16f));
        WindowLook.Picture(panel, WindowLook.PanelSprite, Color.White, raycastTarget: true);
        ScreenLook.Localized(WindowLook.TitleBand(panel, ZonesKey), ZonesKey);
        // The whole panel is what MapWindow.OnUpdate moves, so the title and the list must stay
        // its children to travel with it.
        window.zonesContainer = panel;

        var list = WindowLook.Stretched(panel, "Zones", new Vector2(30f, 30f), new Vector2(-30f, -(WindowLook.TitleBandHeight + 24f)));
        WindowLook.Layout<VerticalLayoutGroup>(list, 16f, UIAlignment.Top, fillWidth: true);
        var set = list.Owner.AddComponent<ElementSet>();
        set.element = SceneObject.CreateTemplate(ZoneCard).GetComponent<ZoneInfo>();
        window.zonesSet = set;
    }
}
