using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>
/// The offer screens in the window look: the offer window (a tall pop-up with a ribbon, the offer's picture on a glow,
/// its rewards and the buy button), the season pass's premium offer window (the same with the season's dates), and
/// the heads-up display's limited offer button (the offer's icon on a round badge over its countdown).
/// </summary>
public static class OfferWindowsTemplate
{
    public const string RibbonKey = "#special_offer";
    public const string SeasonRibbonKey = "#season_offer";
    public const float Height = 1080f;

    private const float RewardsWidth = WindowLook.PopUpWidth - 80f;

    private const float RewardHeight = 88f;

    /// <summary>The keys the templates show, for the check that the sheet has them in every language.</summary>
    public static IReadOnlyList<string> Keys { get; } = [RibbonKey, SeasonRibbonKey];

    public static void Register(AssetStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.RegisterTemplate(typeof(OfferWindow).ToAddress(), BuildOffer, typeof(OfferWindow), PrewarmAssetAttribute.Label, "Window");
        store.RegisterTemplate(typeof(SeasonOfferWindow).ToAddress(), BuildSeasonOffer, typeof(SeasonOfferWindow), PrewarmAssetAttribute.Label, "Window");
    }

    public static SceneObject BuildOffer() => Build<OfferWindow>(nameof(OfferWindow), RibbonKey, out _, out _);

    public static SceneObject BuildSeasonOffer()
    {
        var root = Build<SeasonOfferWindow>(nameof(SeasonOfferWindow), SeasonRibbonKey, out var window, out var panel);
        var dates = WindowLook.Rect(panel, "Season Dates", new Vector2(0.5f, 0f), new Vector2(0f, 192f), new Vector2(WindowLook.PopUpWidth - 80f, 56f));
        window.seasonDateText = WindowLook.Text(dates, string.Empty, WindowLook.SmallSize + 2f, WindowLook.HintText);
        return root;
    }

    /// <summary>The heads-up display's button of one offer rule; the display sets its <see cref="LimitedOfferButton.trigger"/>.</summary>
    public static SceneObject BuildLimitedOfferButton()
    {
        var root = SceneObject.CreateRect("Limited Offer Button");
        var rt = root.RectTransform!;
        rt.SizeDelta = new Vector2(170f, 200f);
        var view = root.AddComponent<LimitedOfferButton>();
        var badge = WindowLook.Rect(rt, "Badge", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(150f, 150f));
        WindowLook.Picture(badge, WindowLook.RoundSprite, WindowLook.HardCurrency, sliced: false, raycastTarget: true);
        var ring = WindowLook.Stretched(badge, "Ring", new Vector2(6f, 6f), new Vector2(-6f, -6f));
        WindowLook.Picture(ring, ArtGenerators.Create("ring", "size=128,thickness=10,color=#FFFFFF"), Color.White.WithAlpha(0.6f), sliced: false);
        view.icon = ScreenParts.Icon(badge, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, 104f);
        var time = WindowLook.Rect(rt, "Countdown", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(170f, 58f));
        WindowLook.Picture(time, WindowLook.BandSprite, WindowLook.SpaceDeep.WithAlpha(0.85f));
        view.durationText = WindowLook.Text(time, string.Empty, WindowLook.SmallSize - 2f, WindowLook.SoftCurrency, bold: true);
        view.durationText.WordWrap = false;
        return root;
    }

    /// <summary>One line of the offer's contents: the reward's icon and its whole description.</summary>
    public static SceneObject BuildReward()
    {
        var root = SceneObject.CreateRect("Reward");
        var rt = root.RectTransform!;
        rt.SizeDelta = new Vector2(RewardsWidth - 48f, RewardHeight);
        var view = root.AddComponent<RewardText>();
        var icon = WindowLook.Rect(rt, "Icon", new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(64f, 64f));
        icon.Pivot = new Vector2(0f, 0.5f);
        var image = icon.Owner.AddComponent<ImageWrapper>();
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        view.rewardIcon = new GenericImage(icon.Owner);
        var text = WindowLook.Stretched(rt, "Text", new Vector2(92f, 0f), Vector2.Zero);
        // A booster says what it does in a sentence: two lines of small print hold it.
        var label = WindowLook.Text(text, string.Empty, WindowLook.SmallSize + 2f, WindowLook.TitleText, UIAlignment.Left, bold: true);
        label.WordWrap = true;
        label.Overflow = TextOverflow.Ellipsis;
        text.Owner.AddComponent<TMPTextWrapper>().text = label;
        view.rewardText = new GenericText(text.Owner);
        return root;
    }

    private static SceneObject Build<W>(string name, string ribbonKey, out W window, out RectTransform panel)
        where W : OfferWindow, new()
    {
        var root = WindowLook.PopUp<W>(name, Height, out window, out panel);
        window.titleText = WindowLook.TitleBand(panel, string.Empty);
        WindowLook.CloseButton(window, panel);

        var ribbon = WindowLook.Rect(panel, "Ribbon", new Vector2(0.5f, 1f), new Vector2(0f, -(WindowLook.TitleBandHeight + 16f)), new Vector2(600f, 70f));
        WindowLook.Picture(ribbon, WindowLook.BandSprite, WindowLook.Warning);
        ScreenLook.Localized(WindowLook.Text(ribbon, ribbonKey, WindowLook.SmallSize + 4f, WindowLook.TitleText, bold: true), ribbonKey);

        var glow = WindowLook.Rect(panel, "Glow", new Vector2(0.5f, 1f), new Vector2(0f, -232f), new Vector2(272f, 272f));
        WindowLook.Picture(glow, WindowLook.RoundSprite, WindowLook.HardCurrency.WithAlpha(0.28f), sliced: false);
        window.iconImage = ScreenParts.Icon(glow, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, 200f);

        // What the offer holds, one reward a line, each said whole.
        var band = WindowLook.Rect(panel, "Rewards Band", new Vector2(0.5f, 1f), new Vector2(0f, -524f), new Vector2(RewardsWidth, (3f * RewardHeight) + 32f));
        WindowLook.Picture(band, WindowLook.BandSprite, WindowLook.Raised);
        var list = WindowLook.Stretched(band, "Rewards", new Vector2(24f, 16f), new Vector2(-24f, -16f));
        WindowLook.Layout<VerticalLayoutGroup>(list, 0f, UIAlignment.Center);
        var set = list.Owner.AddComponent<ElementSet>();
        set.element = SceneObject.CreateTemplate(BuildReward).GetComponent<RewardText>();
        window.rewards = set;

        window.buyButton = ShopWindowsTemplate.BuyButton(panel, "Buy", new Vector2(0.5f, 0f), new Vector2(0f, 60f), 560f, suggestGems: false);
        return root;
    }
}
