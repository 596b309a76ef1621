/*
 * Builds the parts overlays are drawn from: Child makes a placed rect, Panel puts a rounded image
 * on a rect that exists already, and Label uses Child to fill a parent with centred text.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Sdk;

/// <summary>The few widgets the stand-in SDKs draw their own overlays with (the ad surface, the social login dialog).</summary>
internal static class SdkOverlay
{
    public static void Panel(RectTransform rect, string spriteName, Color color, Color? outline = null)
    {
        var image = rect.Owner.AddComponent<Image>();
        // White, so the fill takes its colour from image.Color; without an outline the border
        // width is 0.
        image.Sprite = UISprites.RoundedRect(spriteName, 48, 20f, Color.White, outline, outline == null ? 0f : 3f);
        image.Type = ImageType.Sliced;
        image.Color = color;
    }

    public static RichText Label(RectTransform parent, string text, float size, Color color, bool bold)
    {
        var rect = Child(parent, "Label", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rect.Stretch();
        var label = rect.Owner.AddComponent<RichText>();
        label.EnableRichText = false;
        // Takes no raycasts, so a tap on the text reaches the button it covers.
        label.RaycastTarget = false;
        label.Text = text;
        label.FontSize = size;
        label.Bold = bold;
        label.Color = color;
        label.Alignment = UIAlignment.Center;
        label.WordWrap = false;
        return label;
    }

    public static RectTransform Child(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = SceneObject.CreateRect(name).RectTransform!;
        rect.SetParent(parent, worldPositionStays: false);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        // The anchor's height is the pivot's too: 1 hangs the rect from its top edge, 0 stands it
        // on its bottom.
        rect.Pivot = new Vector2(0.5f, anchor.Y);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }
}
