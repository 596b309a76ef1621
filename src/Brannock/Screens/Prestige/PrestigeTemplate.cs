/*
 * Builds the prestige pop-up in code and connects its parts to the fields PrestigeWindow fills
 * when shown. Build makes the frame, message, planets and arrow, then hands the same window and
 * panel to BuildProgress, BuildReward and BuildPrice, which each add one section and store its
 * views in the window. Texts with a fixed key are localized here; the multipliers, level count,
 * reward and price start empty and get their values from the window. Sections are placed by fixed
 * offsets from the panel's top or bottom edge, so resizing one may mean moving its neighbours.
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
/// The prestige window's template: the zone's planet now and after the prestige with their revenue multipliers, the
/// levels reached, the next level's reward and the buy button carrying the price.
/// </summary>
public static class PrestigeTemplate
{
    public const string TitleKey = "#prestige_title";
    public const string MessageKey = "#prestige_message";
    public const string LevelsKey = "#prestige_levels";

    /// <summary>
    /// Holds the arrow that Build draws as text between the planets; keep the two in step.
    /// </summary>
    public const string Characters = "/\u2192";

    public static SceneObject Build()
    {
        var root = WindowLook.PopUp<PrestigeWindow>(nameof(PrestigeWindow), 1240f, out var window, out var panel);
        ScreenLook.Localized(WindowLook.TitleBand(panel, TitleKey), TitleKey);
        WindowLook.CloseButton(window, panel);

        var message = WindowLook.Rect(panel, "Message", new Vector2(0.5f, 1f), new Vector2(0f, -166f), new Vector2(760f, 110f));
        ScreenLook.Localized(WindowLook.Text(message, MessageKey, WindowLook.SmallSize, WindowLook.BodyText), MessageKey);

        // The two centres lie 220 either side of the middle and each planet is 220 wide, so they
        // cover -330 to -110 and 110 to 330. The 120-wide arrow between them keeps a gap of 50 on
        // both sides. The multipliers are passed as out arguments, so they must stay fields of the
        // window.
        window.currentPrestigeImage = Planet(panel, "Current", -220f, WindowLook.HintText, out window.currentMultiplier, WindowLook.BodyText);
        window.nextPrestigeImage = Planet(panel, "Next", 220f, WindowLook.SoftCurrency, out window.nextMultiplier, WindowLook.Good);
        var arrow = WindowLook.Rect(panel, "Arrow", new Vector2(0.5f, 1f), new Vector2(0f, -380f), new Vector2(120f, 100f));
        WindowLook.Text(arrow, "\u2192", 90f, WindowLook.Good, bold: true);

        BuildProgress(window, panel);
        BuildReward(window, panel);
        BuildPrice(window, panel);
        return root;
    }

    private static Image Planet(RectTransform panel, string name, float x, Color rim, out RichText? multiplier, Color textColor)
    {
        var rt = WindowLook.Rect(panel, name + " Level", new Vector2(0.5f, 1f), new Vector2(x, -290f), new Vector2(220f, 220f));
        // The offsets reach 30 past the planet on every side, giving a 280 by 280 glow around a
        // 220 by 220 picture.
        WindowLook.Picture(WindowLook.Stretched(rt, "Glow", new Vector2(-30f, -30f), new Vector2(30f, 30f)), ArtGenerators.Create("glow", "size=128,color=#6B8FEB"), rim.WithAlpha(0.45f), sliced: false);
        var image = WindowLook.Picture(rt, ArtGenerators.Create("planet", "size=256"), Color.White, sliced: false);
        var text = WindowLook.Rect(panel, name + " Multiplier", new Vector2(0.5f, 1f), new Vector2(x, -530f), new Vector2(360f, 64f));
        multiplier = WindowLook.Text(text, string.Empty, WindowLook.BodySize, textColor, bold: true);
        multiplier.WordWrap = false;
        return image;
    }

    private static void BuildProgress(PrestigeWindow window, RectTransform panel)
    {
        // The label covers -360 to 120 and the count 120 to 360, so together they span the
        // 720-wide bar below; widening one needs the other narrowed.
        var label = WindowLook.Rect(panel, "Levels Label", new Vector2(0.5f, 1f), new Vector2(-120f, -620f), new Vector2(480f, 50f));
        ScreenLook.Localized(WindowLook.Text(label, LevelsKey, WindowLook.SmallSize, WindowLook.HintText, UIAlignment.Left), LevelsKey);
        var count = WindowLook.Rect(panel, "Levels Count", new Vector2(0.5f, 1f), new Vector2(240f, -620f), new Vector2(240f, 50f));
        var countText = WindowLook.Text(count, string.Empty, WindowLook.SmallSize, WindowLook.TitleText, UIAlignment.Right, bold: true);
        var wrapper = count.Owner.AddComponent<TMPTextWrapper>();
        wrapper.text = countText;

        var track = WindowLook.Rect(panel, "Levels Bar", new Vector2(0.5f, 1f), new Vector2(0f, -680f), new Vector2(720f, 48f));
        WindowLook.Picture(track, WindowLook.BandSprite, WindowLook.Space);
        var fill = WindowLook.Stretched(track, "Fill", new Vector2(7f, 7f), new Vector2(-7f, -7f));
        var image = WindowLook.Picture(fill, UISprites.Solid("ui-bar-fill"), WindowLook.Good, sliced: false);
        // A filled image can be drawn in part, which is what lets the bar show progress. The
        // window passes the current level plus one and the maximum, so level 2 of a track with 10
        // shows as 3 of 10.
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        var bar = track.Owner.AddComponent<ImageFillProgressBar>();
        bar.barImage = image;
        // The count's object already carries its text wrapper here; the bar writes the amount
        // through that object, although it lies outside the track.
        bar.amountText = new GenericText(count.Owner);
        window.prestigeProgress = bar;
    }

    private static void BuildReward(PrestigeWindow window, RectTransform panel)
    {
        var row = WindowLook.Rect(panel, "Reward", new Vector2(0.5f, 1f), new Vector2(0f, -770f), new Vector2(720f, 150f));
        // The window switches this whole row off for a level without a reward, so the icon and
        // text must stay its children.
        window.rewardHolder = row.Owner;
        WindowLook.Picture(row, WindowLook.BandSprite, WindowLook.Raised);
        var icon = WindowLook.Rect(row, "Icon", new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(104f, 104f));
        // With the pivot on the left edge, the offset of 24 is the icon's left side: it ends at
        // 128, and the text starts at 152.
        icon.Pivot = new Vector2(0f, 0.5f);
        window.rewardIcon = WindowLook.Picture(icon, WindowLook.RoundSprite, Color.White, sliced: false);
        var text = WindowLook.Stretched(row, "Text", new Vector2(152f, 0f), new Vector2(-24f, 0f));
        window.rewardTxt = WindowLook.Text(text, string.Empty, WindowLook.SectionSize, WindowLook.Good, UIAlignment.Left, bold: true);
    }

    private static void BuildPrice(PrestigeWindow window, RectTransform panel)
    {
        var button = WindowLook.PrimaryButton(panel, "Buy Button", string.Empty, new Vector2(0.5f, 0f), new Vector2(0f, 56f), 560f, out var label);
        TutorialMarkers.Add(button.RectTransform!, "PrestigeWindow");

        // The price view's button is a wrapper, so the view finds it as a button and as its affordability switch.
        var wrapper = button.Owner.AddComponent<ButtonWrapper>();
        // Copied while the first button still exists. Destroying that button removes the component
        // only; its object stays, now driven by the wrapper.
        wrapper.TargetGraphic = button.TargetGraphic;
        SceneObject.Destroy(button);
        // Leaves room for the currency icon, which starts at 34 and is 76 wide, so it ends exactly
        // at 110.
        label.RectTransform!.OffsetMin = new Vector2(110f, 6f);
        var textWrapper = label.Owner.AddComponent<TMPTextWrapper>();
        textWrapper.text = label;

        var icon = WindowLook.Rect(wrapper.RectTransform!, "Currency", new Vector2(0f, 0.5f), new Vector2(34f, 0f), new Vector2(76f, 76f));
        icon.Pivot = new Vector2(0f, 0.5f);
        var coin = icon.Owner.AddComponent<ImageWrapper>();
        coin.Sprite = WindowLook.RoundSprite;
        coin.RaycastTarget = false;
        // The window replaces the round sprite with the icon of the next level's price when it is
        // shown.
        window.fundsIcon = coin;

        var priceRoot = WindowLook.Rect(panel, "Price", new Vector2(0.5f, 0f), Vector2.Zero, Vector2.Zero);
        // The host is inactive while PriceView receives its references, so the view does not start
        // with some of them unset; activate it only after the last assignment. It has no size
        // because the visible parts live in the button.
        priceRoot.Owner.SetActive(false);
        var view = priceRoot.Owner.AddComponent<PriceView>();
        view.priceText.SceneObject = label.Owner;
        view.buyButton.SceneObject = wrapper.Owner;
        var unaffordable = label.Owner.AddComponent<UnaffordablePrice>();
        unaffordable.text = label;
        unaffordable.face = new AffordableHandler(wrapper.Owner);
        // The label serves as both the price text and the cannot-afford state, so
        // UnaffordablePrice has to sit on that same object.
        view.cannotAffordState.SceneObject = label.Owner;
        view.icon.SceneObject = icon.Owner;
        priceRoot.Owner.SetActive(true);
        // PrestigeWindow initializes this view with the next level's price and its own click
        // handler at each showing that has a price.
        window.price = view;
    }
}
