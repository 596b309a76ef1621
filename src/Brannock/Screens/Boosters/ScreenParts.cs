using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>
/// Pieces the supervisor and booster window templates share, in the window look: raised cards, labels, round icon
/// frames, small action buttons, price buttons that follow their currency, bars and horizontal icon strips.
/// </summary>
internal static class ScreenParts
{
    public const float RowHeight = 200f;
    public const float IconSize = 120f;

    public static RectTransform Card(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var rt = WindowLook.Rect(parent, name, anchor, position, size);
        WindowLook.Picture(rt, WindowLook.BandSprite, color ?? WindowLook.Raised);
        return rt;
    }

    public static RichText Label(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Color color, UIAlignment alignment = UIAlignment.Center, bool bold = false)
    {
        var rt = WindowLook.Rect(parent, name, anchor, position, size);
        var label = WindowLook.Text(rt, text, fontSize, color, alignment, bold);
        label.Overflow = TextOverflow.Ellipsis;
        return label;
    }

    /// <summary>
    /// Keeps a label on one line inside its field: the font shrinks to 70 %, then an ellipsis cuts it, rather than the
    /// text wrapping onto lines the field has no room for (which would show nothing at all).
    /// </summary>
    public static RichText FitOneLine(RichText label)
    {
        ArgumentNullException.ThrowIfNull(label);
        label.WordWrap = false;
        label.Overflow = TextOverflow.Ellipsis;
        if (label.Owner.GetComponent<ShrinkToFit>() == null)
        {
            label.Owner.AddComponent<ShrinkToFit>();
        }

        return label;
    }

    /// <summary>A round frame with a picture in it; the picture is what the screens set.</summary>
    public static Image Icon(RectTransform parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var frame = WindowLook.Rect(parent, name, anchor, position, new Vector2(size, size));
        WindowLook.Picture(frame, WindowLook.RoundSprite, WindowLook.SpaceDeep);
        var inner = WindowLook.Stretched(frame, "Picture", new Vector2(10f, 10f), new Vector2(-10f, -10f));
        var image = inner.Owner.AddComponent<ImageWrapper>();
        image.Type = ImageType.Simple;
        image.Color = Color.White;
        image.RaycastTarget = false;
        return image;
    }

    public static Button SmallButton(RectTransform parent, string name, string key, Vector2 anchor, Vector2 position, float width, bool primary)
    {
        var button = primary
            ? WindowLook.PrimaryButton(parent, name, key, anchor, position, width, out var text)
            : WindowLook.SecondaryButton(parent, name, key, anchor, position, width, out text);
        text.FontSize = WindowLook.SmallSize + 4f;
        Localize(text, key);
        return button;
    }

    public static void Localize(RichText text, string key) => ScreenLook.Localized(text, key);

    /// <summary>A button that shows an amount and its currency's icon and pays with it; red while the currency falls short.</summary>
    public static FundsPriceView PriceButton(RectTransform parent, string name, Vector2 anchor, Vector2 position, float width, bool primary, string? captionKey)
    {
        var rt = WindowLook.Rect(parent, name, anchor, position, new Vector2(width, WindowLook.ButtonHeight));
        var image = WindowLook.Picture(rt, primary ? WindowLook.PrimarySprite : WindowLook.SecondarySprite, Color.White, raycastTarget: true);
        var button = WindowLook.PressFeedback(rt.Owner.AddComponent<ButtonWrapper>());
        button.TargetGraphic = image;
        var labelColor = primary ? Color.FromHex("#4A2300") : WindowLook.TitleText;
        var hasCaption = captionKey != null;
        if (captionKey != null)
        {
            var caption = Label(rt, "Caption", new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(width - 40f, 44f), captionKey, WindowLook.SmallSize, labelColor, bold: true);
            Localize(caption, captionKey);
        }

        var amountY = hasCaption ? -18f : 0f;
        var iconRect = WindowLook.Rect(rt, "Currency", new Vector2(0.5f, 0.5f), new Vector2(-(width / 2f) + 70f, amountY), new Vector2(64f, 64f));
        iconRect.Pivot = new Vector2(0.5f, 0.5f);
        var icon = iconRect.Owner.AddComponent<ImageWrapper>();
        icon.RaycastTarget = false;
        var amountRect = WindowLook.Rect(rt, "Amount", new Vector2(0.5f, 0.5f), new Vector2(30f, amountY), new Vector2(width - 150f, 60f));
        amountRect.Pivot = new Vector2(0.5f, 0.5f);
        var amount = WindowLook.Text(amountRect, string.Empty, WindowLook.ButtonLabelSize, labelColor, bold: true);
        amount.WordWrap = false;
        amount.Overflow = TextOverflow.Ellipsis;
        var wrapper = amountRect.Owner.AddComponent<TMPTextWrapper>();
        wrapper.text = amount;

        var view = rt.Owner.AddComponent<FundsPriceView>();
        view.priceText = new GenericText(amountRect.Owner);
        view.icon = new GenericImage(iconRect.Owner);
        view.buyButton = new GenericButton(rt.Owner);
        var unaffordable = amountRect.Owner.AddComponent<UnaffordablePrice>();
        unaffordable.text = amount;
        unaffordable.face = new AffordableHandler(rt.Owner);
        view.cannotAffordState = new AffordableHandler(amountRect.Owner);
        return view;
    }

    /// <summary>A horizontal bar in the progress colour over a dark track.</summary>
    public static ImageFillProgressBar Bar(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = WindowLook.Rect(parent, name, anchor, position, size);
        WindowLook.Picture(rt, WindowLook.BandSprite, WindowLook.Space);
        var fillRect = WindowLook.Stretched(rt, "Fill", new Vector2(6f, 6f), new Vector2(-6f, -6f));
        var fill = WindowLook.Picture(fillRect, UISprites.Solid(), WindowLook.Good, sliced: false);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Start;
        fill.FillAmount = 0f;
        var bar = rt.Owner.AddComponent<ImageFillProgressBar>();
        bar.barImage = fill;
        return bar;
    }

    /// <summary>A clipped strip that scrolls sideways, its content laid out left to right; returns the scroll view and the content.</summary>
    public static ScrollView Strip(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, out RectTransform content)
    {
        var viewport = WindowLook.Rect(parent, name, anchor, position, size);
        WindowLook.Picture(viewport, WindowLook.BandSprite, WindowLook.RaisedAlternate, raycastTarget: true);
        viewport.Owner.AddComponent<RectMask>();
        var scroll = viewport.Owner.AddComponent<ScrollView>();
        scroll.Vertical = false;
        content = WindowLook.Rect(viewport, "Content", new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(size.X - 32f, size.Y - 24f));
        WindowLook.Layout<HorizontalLayoutGroup>(content, 20f, UIAlignment.Left);
        var fitter = content.Owner.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        scroll.Content = content;
        return scroll;
    }
}
