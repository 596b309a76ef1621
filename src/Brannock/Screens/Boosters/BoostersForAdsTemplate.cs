/*
 * Builds the pop-up that offers boosters for watching ads and registers it under its window class.
 * Build makes the frame, the hint and an empty list; the list's ElementSet gets one row template
 * from BuildRow, and BoostersForAdsWindow later sets up a row for each offer in its config. The
 * text keys used here are also published in Keys, so a key added to the layout belongs there too.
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
/// The boosters-for-ads window in the window look: a tall pop-up with a hint under its title and one card per booster
/// (its icon, description, stack count over a bar, time left and the watch button with the ad mark).
/// </summary>
public static class BoostersForAdsTemplate
{
    public const string TitleKey = "#boosters_for_ads_title";
    public const string HintKey = "#boosters_for_ads_hint";
    public const float RowWidth = 780f;
    public const float RowHeight = 250f;

    /// <summary>The keys the template shows, for the check that the sheet has them in every language.</summary>
    public static IReadOnlyList<string> Keys { get; } = [TitleKey, HintKey, BoosterWindowsTemplate.WatchAdKey];

    public static void Register(AssetStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        // Build is handed over as a delegate, and the address comes from the window class, as with
        // the other booster windows.
        store.RegisterTemplate(typeof(BoostersForAdsWindow).ToAddress(), Build, typeof(BoostersForAdsWindow), PrewarmAssetAttribute.Label, "Window");
    }

    public static SceneObject Build()
    {
        var root = WindowLook.PopUp<BoostersForAdsWindow>(nameof(BoostersForAdsWindow), 1140f, out var window, out var panel);
        ScreenLook.Localized(WindowLook.TitleBand(panel, TitleKey), TitleKey);
        WindowLook.CloseButton(window, panel);
        var hint = ScreenParts.Label(panel, "Hint", new Vector2(0.5f, 1f), new Vector2(0f, -(WindowLook.TitleBandHeight + 20f)), new Vector2(RowWidth, 60f), HintKey, WindowLook.BodySize, WindowLook.BodyText);
        ScreenLook.Localized(hint, HintKey);

        // The list has a fixed height of 860. Three rows of 250 with two gaps of 20 need 790 and
        // fit; a fourth would bring it to 1060.
        var list = WindowLook.Rect(panel, "Boosters", new Vector2(0.5f, 1f), new Vector2(0f, -(WindowLook.TitleBandHeight + 100f)), new Vector2(RowWidth, 860f));
        WindowLook.Layout<VerticalLayoutGroup>(list, 20f, UIAlignment.Top);
        var set = list.Owner.AddComponent<ElementSet>();
        TutorialMarkers.Add(list, "BoostersWindowUI");
        // BuildRow must keep BoosterForAdView on its root, since the set takes its element from
        // there.
        set.element = SceneObject.CreateTemplate(BuildRow).GetComponent<BoosterForAdView>();
        window.boostersViewSet = set;
        return root;
    }

    public static SceneObject BuildRow()
    {
        var root = SceneObject.CreateRect("Booster For Ad");
        var rt = root.RectTransform!;
        rt.SizeDelta = new Vector2(RowWidth, RowHeight);
        WindowLook.Picture(rt, WindowLook.BandSprite, WindowLook.Raised);
        var view = root.AddComponent<BoosterForAdView>();
        view.limitReachedAmountCollor = WindowLook.Good;
        view.limitNotReachedAmountColor = WindowLook.TitleText;
        view.iconImage = ScreenParts.Icon(rt, "Icon", new Vector2(0f, 0.5f), new Vector2(24f, 0f), 150f);
        ((RectTransform)view.iconImage.Transform.Parent!).Pivot = new Vector2(0f, 0.5f);

        const float Left = 200f;
        // What is left of the row to the right of the icon, less a margin of 24: 780 - 200 - 24 =
        // 556.
        const float TextWidth = RowWidth - Left - 24f;
        // The 180 taken off the width makes room for the timer at the right, which is 170 wide,
        // and a gap of 10.
        view.descriptionText = ScreenParts.Label(rt, "Description", new Vector2(0f, 1f), new Vector2(Left, -18f), new Vector2(TextWidth - 180f, 100f), string.Empty, WindowLook.SmallSize + 2f, WindowLook.TitleText, UIAlignment.Left, bold: true);
        view.descriptionText.WordWrap = true;
        view.timerText = ScreenParts.Label(rt, "Timer", new Vector2(1f, 1f), new Vector2(-24f, -22f), new Vector2(170f, 50f), string.Empty, WindowLook.SmallSize, WindowLook.Good, UIAlignment.Right, bold: true);

        var bar = ScreenParts.Bar(rt, "Stack", new Vector2(0f, 0f), new Vector2(Left, 40f), new Vector2(160f, 36f));
        // The view receives only the bar's fill image, not the bar component.
        view.amountBarFiller = bar.barImage;
        // The bar is 160 wide, so an offset of 172 starts the count 12 after its end.
        view.amountText = ScreenParts.Label(rt, "Count", new Vector2(0f, 0f), new Vector2(Left + 172f, 32f), new Vector2(110f, 52f), string.Empty, WindowLook.BodySize, WindowLook.TitleText, UIAlignment.Left, bold: true);

        view.watchButton = WindowLook.SecondaryButton(rt, "Watch", BoosterWindowsTemplate.WatchAdKey, new Vector2(1f, 0f), new Vector2(-24f, 20f), 300f, out var label);
        label.FontSize = WindowLook.SmallSize + 4f;
        ScreenLook.Localized(label, BoosterWindowsTemplate.WatchAdKey);
        ScreenLook.PlayMark(view.watchButton, label, WindowLook.Secondary);
        return root;
    }
}
