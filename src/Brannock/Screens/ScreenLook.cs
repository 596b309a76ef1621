using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>Pieces the game's window templates share beyond the window look: localized labels, amounts with their currency, the ad mark.</summary>
public static class ScreenLook
{
    /// <summary>The label shows the text of the key, again whenever the language changes.</summary>
    public static RichText Localized(RichText text, string key) => WindowLook.Localized(text, key);

    /// <summary>A fixed amount with its currency's icon on the left, the amount in bold gold beside it.</summary>
    public static FundsAmountIcon AmountIcon(RectTransform parent, Vector2 inset, float iconSize, float textSize)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var rt = WindowLook.Stretched(parent, "Amount Icon", new Vector2(inset.X, inset.Y), new Vector2(-inset.X, -inset.Y));
        var icon = WindowLook.Rect(rt, "Icon", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(iconSize, iconSize));
        icon.Pivot = new Vector2(0f, 0.5f);
        var amount = WindowLook.Stretched(rt, "Amount", new Vector2(iconSize + 24f, 0f), Vector2.Zero);
        var view = rt.Owner.AddComponent<FundsAmountIcon>();
        view.icon = WindowLook.Picture(icon, WindowLook.RoundSprite, Color.White, sliced: false);
        view.amountText = WindowLook.Text(amount, string.Empty, textSize, WindowLook.SoftCurrency, UIAlignment.Left, bold: true);
        view.amountText.WordWrap = false;
        return view;
    }

    /// <summary>The rewarded-ad mark at the left of a button, its label moved right of it.</summary>
    public static void PlayMark(Button button, RichText label, Color glyph)
    {
        ArgumentNullException.ThrowIfNull(button);
        ArgumentNullException.ThrowIfNull(label);
        label.RectTransform!.OffsetMin = new Vector2(100f, 6f);
        var play = WindowLook.Rect(button.RectTransform!, "Play", new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(72f, 72f));
        play.Pivot = new Vector2(0f, 0.5f);
        WindowLook.Picture(play, WindowLook.RoundSprite, Color.White, sliced: false);
        var triangle = WindowLook.Rect(play, "Triangle", new Vector2(0.5f, 0.5f), new Vector2(4f, 0f), new Vector2(34f, 34f));
        triangle.Pivot = new Vector2(0.5f, 0.5f);
        triangle.LocalEulerZ = -90f;
        WindowLook.Picture(triangle, ArtGenerators.Create("triangle", "size=96,color=#FFFFFF"), glyph, sliced: false);
    }
}
