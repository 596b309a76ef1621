using System.Numerics;
using Brannock.Screens;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Gravelmoor.Configs;
using Plinth.Utils.UI;

namespace Brannock.Core;

/// <summary>
/// The world map stage's template: deep space with the zones of the world placed from the bottom up, their planets
/// winding up the middle and their texts alternating left and right outside them, each a planet (its tap selects the
/// zone) with its name and its look: dimmed with a hint while locked, its unlock price while it can be bought, its
/// waiting revenue once unlocked. The selected zone wears a green ring and its panel with the enter button grows in
/// under its name. The season-pass button sits at the right edge under the map
/// window's zone-list button, a column the zones keep clear of.
/// </summary>
public static class ZoneMapTemplate
{
    public const string StageAddress = "Stages/Map";
    public const string LockedKey = "#zone_locked";
    public const string EnterKey = "#zone_enter";

    public static readonly Vector2 ContainerSize = new(TextWidth + TextGap + RingSize, 330f);

    // Wide enough for the unlock price's button to show the longest short-form amount whole at 70 % of its size.
    private const float TextWidth = 280f;
    private const float TextGap = 16f;

    // Neighbouring rows are a little more than a planet apart; the planets sit under one another, shifted just enough
    // that a ring round one keeps clear of the planets above and below, and each zone's texts stay on its own side,
    // so a name, a price or an enter button never meets another zone's planet.
    private const float PlanetSize = 170f;
    private const float RingSize = 212f;
    private const float RingInset = (RingSize - PlanetSize) / 2f;
    private const float LeftEdge = WindowLook.SideMargin;

    // The right-hand rows end short of the side buttons' column, by the gap between touch targets.
    private const float RightEdge = 1080f - WindowLook.SideMargin - MapTemplate.SideButtonSize - 24f;

    /// <summary>The keys the map shows, for the check that the sheet has them in every language.</summary>
    public static IReadOnlyList<string> Keys { get; } = [LockedKey, EnterKey];

    // Hues of the same brightness, one per zone in turn, until the zone's own icon has loaded.
    private static readonly string[] _planetColors = ["#3B7BD6", "#D6673B", "#3BB58A", "#A35BD6", "#D6B23B", "#3BC2D6"];

    /// <summary>Registers the stage with one container per zone address, bottom first.</summary>
    public static void Register(AssetStore store, Func<IReadOnlyList<string>> zones)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(zones);
        store.RegisterTemplate(StageAddress, () => Build(zones()), typeof(ZoneMapView));
    }

    public static SceneObject Build(IReadOnlyList<string> zonePaths)
    {
        ArgumentNullException.ThrowIfNull(zonePaths);
        var root = SceneObject.CreateRect("Map Stage");
        var rt = root.RectTransform!;
        rt.Stretch();
        root.AddComponent<Canvas>().SortOrder = WindowLayers.Hud - 10;
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080f, 1920f);
        root.AddComponent<GraphicRaycaster>();
        var view = root.AddComponent<ZoneMapView>();
        WindowLook.Picture(rt, WindowLook.SpaceSprite, Color.White, sliced: false, raycastTarget: true);
        WindowLook.Picture(WindowLook.Stretched(rt, "Stars"), ArtGenerators.Create("starfield", "width=256,height=456"), Color.White.WithAlpha(0.8f), sliced: false);

        // Between the bottom bar and the side panel's revenue card, clear of the side buttons at the right edge.
        const float Bottom = HudTemplates.BottomBarHeight + 24f + 165f;
        const float Top = 1920f - (WindowLook.TopBarHeight + 24f + 330f + 24f) - 165f;
        var step = zonePaths.Count > 1 ? (Top - Bottom) / (zonePaths.Count - 1) : 0f;
        for (var i = 0; i < zonePaths.Count; i++)
        {
            var x = i % 2 == 0 ? LeftEdge + (ContainerSize.X / 2f) - 540f : RightEdge - (ContainerSize.X / 2f) - 540f;
            var y = zonePaths.Count > 1 ? Bottom + (step * i) : (Top + Bottom) / 2f;
            Container(rt, zonePaths[i], new Vector2(x, y - 960f), _planetColors[i % _planetColors.Length], textOnLeft: i % 2 == 0);
        }

        view.seasonPassButton = SeasonPassButton(rt);
        return root;
    }

    private static void Container(RectTransform map, string zonePath, Vector2 position, string color, bool textOnLeft)
    {
        var planetLeft = (textOnLeft ? TextWidth + TextGap : 0f) + RingInset;
        var textLeft = textOnLeft ? 0f : RingSize + TextGap;
        var align = textOnLeft ? UIAlignment.Right : UIAlignment.Left;
        var planetAt = new Vector2(planetLeft, -RingInset);
        var planetSize = new Vector2(PlanetSize, PlanetSize);
        var rt = WindowLook.Rect(map, "Zone " + zonePath, new Vector2(0.5f, 0.5f), position, ContainerSize);
        var container = rt.Owner.AddComponent<ZoneContainer>();
        container.zoneLink = Link.Create<ZoneConfigLink>(zonePath);

        // The planet toward the middle: its tap selects the zone.
        var planet = WindowLook.Rect(rt, "Planet", new Vector2(0f, 1f), planetAt, planetSize);
        var frame = WindowLook.Rect(planet, "Selection Frame", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(RingSize, RingSize));
        WindowLook.Picture(frame, ArtGenerators.Create("ring", "size=128,thickness=10,color=#FFFFFF"), WindowLook.Good, sliced: false);
        container.selectionFrame = frame.Owner;
        var image = WindowLook.Picture(planet, ArtGenerators.Create("planet", "size=256,color=" + color), Color.White, sliced: false, raycastTarget: true);
        var icon = planet.Owner.AddComponent<ZoneIconPicture>();
        icon.zoneLink = container.zoneLink;
        icon.image = image;
        container.selectButton = WindowLook.PressFeedback(planet.Owner.AddComponent<Button>());
        container.selectButton.TargetGraphic = image;
        container.selectHint = TutorialMarkers.Add(planet, "SelectZone").Owner;
        container.selectHint.SetActive(false);

        var nameRect = WindowLook.Rect(rt, "Name", new Vector2(0f, 1f), new Vector2(textLeft, -10f), new Vector2(TextWidth, 64f));
        var name = WindowLook.Text(nameRect, string.Empty, WindowLook.SectionSize, WindowLook.TitleText, align, bold: true);
        name.WordWrap = false;
        name.Overflow = TextOverflow.Ellipsis;
        container.nameText = name;

        // Locked: the planet dimmed and a hint where the price would be.
        var locked = WindowLook.Stretched(rt, "Locked");
        WindowLook.Picture(WindowLook.Rect(locked, "Shade", new Vector2(0f, 1f), planetAt, planetSize), WindowLook.RoundSprite, WindowLook.Space.WithAlpha(0.65f), sliced: false);
        var hint = WindowLook.Rect(locked, "Hint", new Vector2(0f, 1f), new Vector2(textLeft, -84f), new Vector2(TextWidth, 100f));
        ScreenLook.Localized(WindowLook.Text(hint, LockedKey, WindowLook.SmallSize, WindowLook.HintText, align), LockedKey);
        container.lockState = locked.Owner;

        var available = WindowLook.Stretched(rt, "Available");
        container.unlockPrice = ShopWindowsTemplate.PriceButton(available, "Unlock Price", new Vector2(0f, 1f), new Vector2(textLeft, -84f), TextWidth);
        FitPrice(container.unlockPrice);
        container.availableState = available.Owner;
        TutorialMarkers.Add(container.unlockPrice.Owner.RectTransform!, "UnlockZone");

        // Unlocked: the waiting revenue under the name; the panel with the enter button grows in while selected.
        var unlocked = WindowLook.Stretched(rt, "Unlocked");
        container.unlockedState = unlocked.Owner;
        var revenue = WindowLook.Rect(rt, "Offline Revenue", new Vector2(0f, 1f), new Vector2(textLeft, -84f), new Vector2(TextWidth, 60f));
        container.offlineRevenueText = ScreenLook.AmountIcon(revenue, Vector2.Zero, 52f, WindowLook.BodySize);

        var panel = WindowLook.Rect(unlocked, "Info Panel", new Vector2(0f, 1f), new Vector2(textLeft, -154f), new Vector2(TextWidth, WindowLook.ButtonHeight));
        container.infoPanel = panel;
        container.enterButton = WindowLook.PrimaryButton(panel, "Enter Button", EnterKey, new Vector2(0.5f, 0.5f), Vector2.Zero, TextWidth, out var enter);
        ScreenLook.Localized(enter, EnterKey);
        container.enterHint = TutorialMarkers.Add(container.enterButton.RectTransform!, "EnterTheZone").Owner;
        container.enterHint.SetActive(false);
    }

    /// <summary>
    /// The map's price button is narrower than a window's: its amount takes the room from the icon to the rim (and
    /// shrinks before it is cut, as every price button's does), so a price in the billions or trillions still reads whole.
    /// </summary>
    private static void FitPrice(PriceView price)
    {
        if (price.priceText.Value is not Component { Owner.RectTransform: { } amount })
        {
            return;
        }

        const float IconRoom = 118f;
        const float Rim = 20f;
        var width = price.Owner.RectTransform!.SizeDelta.X;
        amount.SizeDelta = new Vector2(width - IconRoom - Rim, amount.SizeDelta.Y);
        amount.AnchoredPosition = new Vector2((IconRoom - Rim) / 2f, 0f);

        // The placement keeps the amount beside the icon at this offset, not the window buttons' one.
        if (amount.Owner.GetComponent<PriceAmountPlacement>() is { } placement)
        {
            placement.offsetWithIcon = (IconRoom - Rim) / 2f;
        }
    }

    /// <summary>Under the map window's zone-list button, in the same column at the right edge.</summary>
    private static OpenSeasonPassButton SeasonPassButton(RectTransform map)
    {
        const float Size = MapTemplate.SideButtonSize;
        var rt = WindowLook.Rect(map, "Season Pass Button", new Vector2(1f, 0.5f), new Vector2(-WindowLook.SideMargin, -(Size + 24f)), new Vector2(Size, Size));
        var image = WindowLook.Picture(rt, WindowLook.SecondarySprite, Color.White, raycastTarget: true);
        var button = rt.Owner.AddComponent<OpenSeasonPassButton>();
        button.icon = WindowLook.Picture(WindowLook.Stretched(rt, "Icon", new Vector2(24f, 24f), new Vector2(-24f, -24f)), ArtGenerators.Create("gem", "size=128,color=#C86BFF"), Color.White, sliced: false);
        button.openButton = WindowLook.PressFeedback(rt.Owner.AddComponent<Button>());
        button.openButton.TargetGraphic = image;
        return button;
    }
}
