/*
 * Builds the pop-up in code and stores its live parts in the fields of OfflineRevenueWindow. Fixed
 * labels are localized here by key, while the duration and amount are filled by the window when it
 * is shown. The window's Init attaches the click handlers, so the buttons must be assigned before
 * it runs; the window skips a part left null without an error.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>The offline revenue window's template: how long the player was away, what the zone earned, collect or double.</summary>
public static class OfflineRevenueTemplate
{
    public const string TitleKey = "#offline_title";
    public const string AwayKey = "#offline_away";
    public const string DoubleKey = "#double_revenue";
    public const string CollectKey = "#collect";

    public static SceneObject Build()
    {
        var root = WindowLook.PopUp<OfflineRevenueWindow>(nameof(OfflineRevenueWindow), 940f, out var window, out var panel);
        ScreenLook.Localized(WindowLook.TitleBand(panel, TitleKey), TitleKey);
        WindowLook.CloseButton(window, panel);

        // Offsets count from the panel's top centre, so more negative y is lower: this line sits
        // at -176, the duration 60 units below it at -236.
        var away = WindowLook.Rect(panel, "Away", new Vector2(0.5f, 1f), new Vector2(0f, -176f), new Vector2(760f, 56f));
        ScreenLook.Localized(WindowLook.Text(away, AwayKey, WindowLook.BodySize, WindowLook.HintText), AwayKey);
        var duration = WindowLook.Rect(panel, "Duration", new Vector2(0.5f, 1f), new Vector2(0f, -236f), new Vector2(760f, 80f));
        window.durationText = WindowLook.Text(duration, string.Empty, WindowLook.TitleSize, WindowLook.TitleText, bold: true);

        var card = WindowLook.Rect(panel, "Revenue", new Vector2(0.5f, 1f), new Vector2(0f, -350f), new Vector2(720f, 260f));
        WindowLook.Picture(card, WindowLook.BandSprite, WindowLook.Raised);
        var glow = WindowLook.Rect(card, "Glow", new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(240f, 240f));
        // The pivot matches the left-middle anchor, so the x offset of 10 places the glow's left
        // edge, and the glow spans 10 to 250 across the 720 wide card.
        glow.Pivot = new Vector2(0f, 0.5f);
        WindowLook.Picture(glow, ArtGenerators.Create("glow", "size=128,color=#FFD24A"), Color.White.WithAlpha(0.5f), sliced: false);
        window.amountText = ScreenLook.AmountIcon(card, new Vector2(50f, 0f), 160f, 72f);

        // The two 350 wide buttons are centred at -195 and 195, covering -370 to -20 and 20 to
        // 370, which leaves a gap of 40; a change of width needs new offsets.
        window.collectButton = WindowLook.SecondaryButton(panel, "Collect Button", CollectKey, new Vector2(0.5f, 0f), new Vector2(-195f, 56f), 350f, out var collect);
        ScreenLook.Localized(collect, CollectKey);
        window.doubleRewardButton = WindowLook.PrimaryButton(panel, "Double Button", DoubleKey, new Vector2(0.5f, 0f), new Vector2(195f, 56f), 350f, out var doubled);
        ScreenLook.Localized(doubled, DoubleKey);
        ScreenLook.PlayMark(window.doubleRewardButton, doubled, WindowLook.PrimaryDeep);
        return root;
    }
}
