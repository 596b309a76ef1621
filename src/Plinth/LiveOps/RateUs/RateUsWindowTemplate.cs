using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.RateUs;

namespace Plinth.Utils.UI;

/// <summary>
/// The rate-us prompt's template in the window look: a pop-up with a title, a question, five stars and a "not now"
/// button. The first three stars keep the player in the game; the last two also open the store page. It lives at the
/// singleton address of its class and is preloaded, so opening it is synchronous.
/// </summary>
public static class RateUsWindowTemplate
{
    public const string TitleKey = "#rate_us_title";
    public const string MessageKey = "#rate_us_message";
    public const string NotNowKey = "#not_now";
    public const string Star = "\u2605";
    public const int StarCount = 5;
    public const int StarsThatStayInGame = 3;

    /// <summary>Every character the template writes itself, for a font that loads only the glyphs it is told of.</summary>
    public const string Characters = Star;

    public static void Register(AssetStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.RegisterTemplate(typeof(RateUsWindow).ToAddress(), Build, typeof(RateUsWindow), PrewarmAssetAttribute.Label, "Window");
    }

    public static SceneObject Build()
    {
        var root = WindowLook.PopUp<RateUsWindow>(nameof(RateUsWindow), 760f, out var window, out var panel);
        Localized(WindowLook.TitleBand(panel, TitleKey), TitleKey);

        var message = WindowLook.Rect(panel, "Message", new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(760f, 170f));
        Localized(WindowLook.Text(message, MessageKey, 44f, WindowLook.BodyText), MessageKey);

        var row = WindowLook.Rect(panel, "Stars", new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(760f, 150f));
        row.Pivot = new Vector2(0.5f, 0.5f);
        var stay = new List<Button>();
        var store = new List<Button>();
        for (var i = 0; i < StarCount; i++)
        {
            var cell = WindowLook.Rect(row, "Star " + (i + 1), new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 150f, 0f), new Vector2(140f, 140f));
            cell.Pivot = new Vector2(0.5f, 0.5f);
            var target = WindowLook.Picture(cell, WindowLook.RoundSprite, WindowLook.Raised, sliced: false, raycastTarget: true);
            WindowLook.Text(WindowLook.Stretched(cell, "Glyph", new Vector2(0f, 6f), Vector2.Zero), Star, 104f, WindowLook.SoftCurrency, bold: true);
            var button = WindowLook.PressFeedback(cell.Owner.AddComponent<Button>());
            button.TargetGraphic = target;
            (i < StarsThatStayInGame ? stay : store).Add(button);
        }

        window.nonRatingStars = [.. stay];
        window.ratingStars = [.. store];
        window.notDecidedButton = WindowLook.SecondaryButton(panel, "Not Now Button", NotNowKey, new Vector2(0.5f, 0f), new Vector2(0f, 56f), 420f, out var notNow);
        Localized(notNow, NotNowKey);
        return root;
    }

    private static void Localized(RichText text, string key)
    {
        var localized = text.Owner.AddComponent<LocalizedText>();
        localized.key = key;
        localized.text = text;
    }
}
