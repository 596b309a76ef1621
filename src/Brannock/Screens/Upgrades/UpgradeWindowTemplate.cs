/*
 * Builds the upgrade window's object tree in code and hands the finished elements to the fields of
 * UpgradeWindow. Build creates the popup, then four helpers fill its panel from top to bottom:
 * header, count choices, stat rows, purchase area. Each places its parts at fixed offsets from the
 * panel's top or bottom edge, so a change of one height can push a block into its neighbour. Texts
 * start empty and bars at zero, because the window writes them when shown. The switchers and
 * buttons must be assigned before the window's Init runs, since Init attaches its handlers to
 * them.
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
/// The upgrade window's template in the window look: the station's icon, level and boost progress with the next
/// boost's reward, the level-count choices, the stat rows, the price, and the buy button (or the ad button in its
/// place).
/// </summary>
public static class UpgradeWindowTemplate
{
    /// <summary>
    /// Counted from the top, the stat list ends at 560 + 560 = 1120 and the price begins at 1420 -
    /// 214 - 84 = 1122. Only 2 units are spare, so a lower window makes them overlap.
    /// </summary>
    public const float Height = 1420f;

    // A factory lists five stats: they fit between the count choices and the price, as the ship's and the planet's three do.
    private const float StatsHeight = 560f;
    /// <summary>
    /// Five rows with four gaps take 5 × 100 + 4 × 15 = 560, exactly StatsHeight. A sixth row would
    /// need 675.
    /// </summary>
    private const float StatSpacing = 15f;
    private const float StatHeight = 100f;

    /// <summary>The count choices, in order; the first is the initial one.</summary>
    public static readonly (string Label, long Amount, bool IsMax)[] Choices =
    [
        ("\u00D71", 1, false),
        ("\u00D710", 10, false),
        ("\u00D750", 50, false),
        ("MAX", 1, true),
    ];

    public const string Characters = "\u00D70123456789MAX";

    public static SceneObject Build()
    {
        var root = WindowLook.PopUp<UpgradeWindow>(nameof(UpgradeWindow), Height, out var window, out var panel);
        // Left empty here; OnStartShowing writes the station's localized name.
        window.upgradableNameText = WindowLook.TitleBand(panel, string.Empty);
        WindowLook.CloseButton(window, panel);
        BuildHeader(window, panel);
        BuildChoices(window, panel);
        BuildStats(window, panel);
        BuildPurchase(window, panel);
        return root;
    }

    /// <summary>A reward badge: the reward's icon on a raised disc with its amount under it.</summary>
    public static RewardIcon RewardBadge(RectTransform parent, Vector2 anchor, Vector2 position, float size)
    {
        // The extra 44 units of height make room for the amount under the disc: a size of 136
        // gives a badge 180 high.
        var rt = WindowLook.Rect(parent, "Reward", anchor, position, new Vector2(size, size + 44f));
        var disc = WindowLook.Rect(rt, "Disc", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(size, size));
        WindowLook.Picture(disc, WindowLook.RoundSprite, WindowLook.Raised, sliced: false);
        var ring = WindowLook.Stretched(disc, "Ring");
        WindowLook.Picture(ring, ArtGenerators.Create("ring", "size=128,thickness=8,color=#FFFFFF"), WindowLook.Good, sliced: false);
        // Insets the icon by 18% on each side to keep it inside the ring. At size 136 that is
        // about 24.5 units, leaving an icon about 87 wide.
        var iconRect = WindowLook.Stretched(disc, "Icon", new Vector2(size * 0.18f, size * 0.18f), new Vector2(-size * 0.18f, -size * 0.18f));
        var element = rt.Owner.AddComponent<RewardIcon>();
        element.rewardIcon = WindowLook.Picture(iconRect, WindowLook.RoundSprite, Color.White, sliced: false);
        // The amount is 52 high in the 44 units below the disc, so it reaches 8 units into it. It
        // is also 60 wider than the badge, as wrapping is off and long amounts need the room.
        var amount = WindowLook.Rect(rt, "Amount", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(size + 60f, 52f));
        element.amountText = WindowLook.Text(amount, string.Empty, WindowLook.SmallSize, WindowLook.Good, bold: true);
        element.amountText.WordWrap = false;
        element.insertXSign = true;
        return element;
    }

    private static void BuildHeader(UpgradeWindow window, RectTransform panel)
    {
        var top = new Vector2(0f, 1f);
        var iconBack = WindowLook.Rect(panel, "Icon Back", top, new Vector2(44f, -176f), new Vector2(190f, 190f));
        WindowLook.Picture(iconBack, WindowLook.BandSprite, WindowLook.Raised);
        var icon = WindowLook.Stretched(iconBack, "Icon", new Vector2(20f, 20f), new Vector2(-20f, -20f));
        window.iconImage = WindowLook.Picture(icon, WindowLook.RoundSprite, Color.White, sliced: false);

        // The texts and the bar start at 262, which clears the icon's right edge at 44 + 190 =
        // 234. The header's lowest edge is the icon's, at 176 + 190 = 366, above the choices at
        // 410.
        var level = WindowLook.Rect(panel, "Level", top, new Vector2(262f, -172f), new Vector2(400f, 70f));
        window.levelText = WindowLook.Text(level, string.Empty, WindowLook.SectionSize, WindowLook.TitleText, UIAlignment.Left, bold: true);
        var next = WindowLook.Rect(panel, "Next Boost", top, new Vector2(262f, -244f), new Vector2(400f, 56f));
        window.nextBoostLevelText = WindowLook.Text(next, string.Empty, WindowLook.SmallSize, WindowLook.BodyText, UIAlignment.Left);

        var track = WindowLook.Rect(panel, "Boost Bar", top, new Vector2(262f, -314f), new Vector2(400f, 46f));
        WindowLook.Picture(track, WindowLook.BandSprite, WindowLook.Space);
        // Both fills cover the same rectangle in the same colour, this one at 0.4 opacity. Where
        // it runs past the solid one, it shows the progress the chosen levels would add.
        window.nextBoostProgressBar = Fill(track, "Next Fill", WindowLook.Good.WithAlpha(0.4f));
        window.boostProgressBar = Fill(track, "Fill", WindowLook.Good);

        window.rewardIcon = RewardBadge(panel, new Vector2(1f, 1f), new Vector2(-44f, -168f), 136f);
    }

    private static Image Fill(RectTransform track, string name, Color color)
    {
        // The inset of 7 leaves a rim of the track visible around the fill.
        var fill = WindowLook.Stretched(track, name, new Vector2(7f, 7f), new Vector2(-7f, -7f));
        var image = WindowLook.Picture(fill, UISprites.Solid("ui-bar-fill"), color, sliced: false);
        // Filled with a horizontal method makes FillAmount set how much of the width is drawn;
        // that is the value the window's Refresh writes.
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0f;
        return image;
    }

    private static void BuildChoices(UpgradeWindow window, RectTransform panel)
    {
        const float Width = 176f;
        const float Gap = 20f;
        // Four choices give 4 × 176 + 3 × 20 = 764 units. The width follows the length of Choices,
        // so an added entry widens the row.
        var row = WindowLook.Rect(panel, "Choices", new Vector2(0.5f, 1f), new Vector2(0f, -410f), new Vector2((Width * Choices.Length) + (Gap * (Choices.Length - 1)), 120f));
        var switchers = new Switcher[Choices.Length];
        for (var i = 0; i < Choices.Length; i++)
        {
            var (label, amount, isMax) = Choices[i];
            var rt = WindowLook.Rect(row, "Choice " + label, new Vector2(0f, 0.5f), new Vector2(i * (Width + Gap), 0f), new Vector2(Width, 120f));
            // The x offset above means the choice's left edge (0, 196, 392, 588), so the pivot
            // belongs on the left.
            rt.Pivot = new Vector2(0f, 0.5f);
            // The background takes the pointer, so the whole choice can be tapped and not just its
            // caption.
            WindowLook.Picture(rt, WindowLook.BandSprite, WindowLook.Raised, raycastTarget: true);
            var active = WindowLook.Stretched(rt, "Chosen");
            WindowLook.Picture(active, WindowLook.SecondarySprite, Color.White);
            var text = WindowLook.Stretched(rt, "Label", new Vector2(8f, 4f), new Vector2(-8f, 0f));
            var caption = WindowLook.Text(text, label, WindowLook.ButtonLabelSize, WindowLook.TitleText, bold: true);
            // Only this caption is a word that needs translating; the others are numbers.
            if (isMax)
            {
                ScreenLook.Localized(caption, UpgradeWindow.MaxKey);
            }

            var switcher = rt.Owner.AddComponent<Switcher>();
            // For the max choice this amount is not used: the window asks the controller for the
            // count instead.
            switcher.amount = amount;
            switcher.isMax = isMax;
            switcher.activeIcon = active.Owner;
            // Keeps the order of Choices, because the window's Init turns on the switcher at index
            // 0.
            switchers[i] = switcher;
        }

        window.upgradeCountSwitchers = switchers;
    }

    private static void BuildStats(UpgradeWindow window, RectTransform panel)
    {
        var list = WindowLook.Rect(panel, "Stats", new Vector2(0.5f, 1f), new Vector2(0f, -560f), new Vector2(780f, StatsHeight));
        // Rows gather at the top, so a station with three stats fills 330 of the 560 units and
        // leaves the rest empty below.
        WindowLook.Layout<VerticalLayoutGroup>(list, StatSpacing, UIAlignment.Top, fillWidth: true);
        var set = list.Owner.AddComponent<ElementSet>();
        // One row serves as the pattern for the set. StatRow must keep DeltaInfo on its root
        // object, where it is looked up here and which Refresh names as the row type.
        set.element = SceneObject.CreateTemplate(StatRow).GetComponent<DeltaInfo>();
        window.upgradeStatsSet = set;
    }

    /// <summary>One stat row: icon, name, the value now and, in green, what the levels add.</summary>
    public static SceneObject StatRow()
    {
        var rt = SceneObject.CreateRect("Stat").RectTransform!;
        // As wide as the list in BuildStats; its height is the one StatsHeight was worked out
        // from.
        rt.SizeDelta = new Vector2(780f, StatHeight);
        WindowLook.Picture(rt, WindowLook.BandSprite, WindowLook.Raised);
        var row = rt.Owner.AddComponent<DeltaInfo>();
        row.positiveDeltaColor = WindowLook.Good;
        row.negativeDeltaColor = WindowLook.Warning;
        row.constantDeltaColor = WindowLook.BodyText;
        // Names the unit whose values improve by falling, so that a shorter time is not coloured
        // as a loss.
        row.lowerIsBetter = [Plinth.Gravelmoor.Controllers.FactoryUpgradeController.SecondsUnitKey];
        var icon = WindowLook.Rect(rt, "Icon", new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(80f, 80f));
        icon.Pivot = new Vector2(0f, 0.5f);
        var iconImage = icon.Owner.AddComponent<ImageWrapper>();
        iconImage.Sprite = WindowLook.RoundSprite;
        iconImage.RaycastTarget = false;
        row.icon = new GenericImage(icon.Owner);
        var name = WindowLook.Rect(rt, "Name", new Vector2(0f, 1f), new Vector2(124f, -6f), new Vector2(400f, 44f));
        row.nameText = WindowLook.Text(name, string.Empty, WindowLook.SmallSize, WindowLook.HintText, UIAlignment.Left);
        // The value ends at 124 + 330 = 454 and the delta, 300 wide and 24 from the right edge,
        // begins at 456. Widening either makes them collide; both have wrapping off to stay on one
        // line.
        var value = WindowLook.Rect(rt, "Value", new Vector2(0f, 0f), new Vector2(124f, 6f), new Vector2(330f, 52f));
        row.baseValueText = WindowLook.Text(value, string.Empty, WindowLook.BodySize, WindowLook.TitleText, UIAlignment.Left, bold: true);
        row.baseValueText.WordWrap = false;
        var delta = WindowLook.Rect(rt, "Delta", new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(300f, 70f));
        delta.Pivot = new Vector2(1f, 0.5f);
        row.deltaValueText = WindowLook.Text(delta, string.Empty, WindowLook.BodySize, WindowLook.Good, UIAlignment.Right, bold: true);
        row.deltaValueText.WordWrap = false;
        return rt.Owner;
    }

    private static void BuildPurchase(UpgradeWindow window, RectTransform panel)
    {
        var price = WindowLook.Rect(panel, "Price", new Vector2(0.5f, 0f), new Vector2(0f, 214f), new Vector2(560f, 84f));
        WindowLook.Picture(price, WindowLook.BandSprite, WindowLook.Space.WithAlpha(0.8f));
        var coin = WindowLook.Rect(price, "Currency", new Vector2(0f, 0.5f), new Vector2(26f, 0f), new Vector2(64f, 64f));
        coin.Pivot = new Vector2(0f, 0.5f);
        window.currencyIcon = WindowLook.Picture(coin, WindowLook.RoundSprite, Color.White, sliced: false);
        // Starts at 100 to clear the coin, which ends at 26 + 64 = 90.
        var amount = WindowLook.Stretched(price, "Amount", new Vector2(100f, 0f), new Vector2(-26f, 0f));
        window.upgradePriceText = WindowLook.Text(amount, string.Empty, WindowLook.SectionSize, WindowLook.TitleText, bold: true);
        window.upgradePriceText.WordWrap = false;

        window.upgradeButton = WindowLook.PrimaryButton(panel, "Upgrade Button", string.Empty, new Vector2(0.5f, 0f), new Vector2(0f, 56f), 560f, out var label);
        // The window writes the level count here, or the max text at the cap.
        window.upgradeLevelsAmountText = label;
        // The marker is found by this name, so change it only together with the tutorial that
        // refers to it.
        TutorialMarkers.Add(window.upgradeButton.RectTransform!, "UpgradeFactoryUI");

        // Takes the same place and width as the buy button, since the window shows one or the
        // other.
        window.upgradeForAdsButton = WindowLook.SecondaryButton(panel, "Upgrade For Ad Button", string.Empty, new Vector2(0.5f, 0f), new Vector2(0f, 56f), 560f, out var adLabel);
        window.upgradeLevelsForAdsAmountText = adLabel;
        ScreenLook.PlayMark(window.upgradeForAdsButton, adLabel, WindowLook.Secondary);
        // Starts hidden so the two buttons do not lie on top of each other before the first
        // Refresh chooses between them.
        window.upgradeForAdsButton.Owner.SetActive(false);
    }
}
