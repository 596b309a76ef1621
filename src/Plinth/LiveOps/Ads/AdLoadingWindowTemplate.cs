using System.Numerics;
using Engine;
using Plinth.Core;
using Plinth.Core.Windows;

namespace Plinth.Utils.UI;

/// <summary>
/// The ad loading window's template in the window look: a pop-up with a title, a play mark, the waiting line and a
/// close button. It lives at the singleton address of its class and is preloaded, so opening it is synchronous.
/// </summary>
public static class AdLoadingWindowTemplate
{
    public const string Title = "Rewarded ad";
    public const string Waiting = "Getting your ad ready\u2026";
    public const string Hint = "Watch it to the end to earn the reward.";

    /// <summary>Every character the template writes, for a font that loads only the glyphs it is told of.</summary>
    public const string Characters = Title + Waiting + Hint;

    public static void Register(AssetStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.RegisterTemplate(typeof(AdLoadingWindow).ToAddress(), Build, typeof(AdLoadingWindow), PrewarmAssetAttribute.Label, "Window");
    }

    public static SceneObject Build()
    {
        var root = WindowLook.PopUp<AdLoadingWindow>(nameof(AdLoadingWindow), 620f, out var window, out var panel);
        WindowLook.TitleBand(panel, Title);
        WindowLook.CloseButton(window, panel);

        var mark = WindowLook.Rect(panel, "Play Mark", new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(170f, 170f));
        mark.Pivot = new Vector2(0.5f, 0.5f);
        WindowLook.Picture(mark, WindowLook.RoundSprite, WindowLook.Secondary, sliced: false);
        var play = WindowLook.Rect(mark, "Play", new Vector2(0.5f, 0.5f), new Vector2(8f, 0f), new Vector2(80f, 80f));
        play.Pivot = new Vector2(0.5f, 0.5f);
        play.LocalEulerZ = -90f;
        WindowLook.Picture(play, ArtGenerators.Create("triangle", "size=96,color=#FFFFFF"), Color.White, sliced: false);

        var waiting = WindowLook.Rect(panel, "Status", new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(760f, 70f));
        WindowLook.Text(waiting, Waiting, WindowLook.SectionSize, WindowLook.TitleText, bold: true);
        var hint = WindowLook.Rect(panel, "Hint", new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(760f, 60f));
        WindowLook.Text(hint, Hint, WindowLook.SmallSize, WindowLook.HintText);
        return root;
    }
}
