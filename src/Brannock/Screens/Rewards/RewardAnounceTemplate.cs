/*
 * Builds the announcement's object tree and connects it to RewardAnounceWindow: the grow curve,
 * the container the window scales, and a RewardIcon that fills in each reward. Whatever sits
 * inside the container grows with the reward, while the title and the hint hang on the panel and
 * keep their size. Siblings added later draw over earlier ones, so the order of creation is also
 * the order of layers.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>
/// The reward announcement's template: a pop-up over the dimmed screen with the reward large in the middle, its
/// amount and description, and the tap hint. The whole screen takes the taps (there is no close button: a tap goes on).
/// </summary>
public static class RewardAnounceTemplate
{
    public const string TitleKey = "#reward_title";
    public const string HintKey = "#tap_to_continue";

    /// <summary>The curve a reward grows in along.</summary>
    public const string ShowCurve = "Configs/Curves/RewardGrow";

    public static SceneObject Build()
    {
        var root = WindowLook.PopUp<RewardAnounceWindow>(nameof(RewardAnounceWindow), new Vector2(WindowLook.PopUpWidth, 900f), Vector2.Zero, withCover: false, out var window, out var panel);

        // Taps anywhere reach the window; a cover would close it instead.
        var dim = WindowLook.Stretched(root.RectTransform!, "Dim");
        // Created after the panel, the dim would draw over it; as first sibling it lies behind,
        // yet still catches taps beside the panel.
        dim.SetAsFirstSibling();
        WindowLook.Picture(dim, UISprites.Solid(), WindowLook.Cover, sliced: false, raycastTarget: true);
        window.showCurve = Link.Create<CurveLink>(ShowCurve);

        ScreenLook.Localized(WindowLook.TitleBand(panel, TitleKey), TitleKey);
        var container = WindowLook.Rect(panel, "Reward", new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(700f, 560f));
        // Scaling works around the pivot, so a centred one makes the reward grow from its middle
        // rather than from an edge.
        container.Pivot = new Vector2(0.5f, 0.5f);
        window.animatedContainer = container;

        var glow = WindowLook.Rect(container, "Glow", new Vector2(0.5f, 1f), new Vector2(0f, 10f), new Vector2(380f, 380f));
        WindowLook.Picture(glow, ArtGenerators.Create("glow", "size=128,color=#FFD24A"), Color.White.WithAlpha(0.55f), sliced: false);
        var disc = WindowLook.Rect(container, "Disc", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(280f, 280f));
        WindowLook.Picture(disc, WindowLook.RoundSprite, WindowLook.Raised, sliced: false);
        WindowLook.Picture(WindowLook.Stretched(disc, "Ring"), ArtGenerators.Create("ring", "size=128,thickness=6,color=#FFFFFF"), WindowLook.PrimaryRim, sliced: false);
        // Insets of 50 on each side leave a 180 square for the icon inside the 280 disc.
        var iconRect = WindowLook.Stretched(disc, "Icon", new Vector2(50f, 50f), new Vector2(-50f, -50f));

        var icon = container.Owner.AddComponent<RewardIcon>();
        // The round sprite only fills the place until RewardIcon sets the loaded reward's own
        // icon.
        icon.rewardIcon = WindowLook.Picture(iconRect, WindowLook.RoundSprite, Color.White, sliced: false);
        // An amount of 50 reads "+50"; insertXSign stays unset, as it would take precedence.
        icon.insertPlusSign = true;
        // Amount and description are both 90 high and their offsets, 110 and 20, differ by 90, so
        // they touch without overlapping.
        var amount = WindowLook.Rect(container, "Amount", new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(680f, 90f));
        icon.amountText = WindowLook.Text(amount, string.Empty, WindowLook.TitleSize, WindowLook.SoftCurrency, bold: true);
        icon.amountText.WordWrap = false;
        var desc = WindowLook.Rect(container, "Description", new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(680f, 90f));
        icon.descText = WindowLook.Text(desc, string.Empty, WindowLook.BodySize, WindowLook.BodyText);
        window.icon = icon;

        var hint = WindowLook.Rect(panel, "Hint", new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(760f, 60f));
        ScreenLook.Localized(WindowLook.Text(hint, HintKey, WindowLook.SmallSize, WindowLook.HintText), HintKey);
        return root;
    }
}
