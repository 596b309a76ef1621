using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Utils.UI;

namespace Plinth.Core.Windows;

/// <summary>
/// The one look of every window, for the builders of window templates: the palette, the type sizes, the full-screen
/// and pop-up frames (a pop-up is a narrow panel over a dimmed backdrop, on its own canvas above the top bar), the
/// title band, the round close button and the primary and secondary buttons. Sizes are reference units of the
/// 1080-wide portrait canvas.
/// </summary>
public static class WindowLook
{
    public const float PopUpWidth = 860f;
    public const float TitleSize = 64f;
    public const float SectionSize = 48f;
    public const float BodySize = 38f;
    public const float ButtonLabelSize = 44f;
    public const float SmallSize = 30f;
    public const float CloseButtonSize = 96f;
    public const float ButtonHeight = 130f;
    public const float TitleBandHeight = 140f;
    public const float SideMargin = 32f;
    public const float PopUpBounceSpeed = 1.5f;

    /// <summary>The room the top bar takes at the top of a full-screen window that shows it.</summary>
    public const float TopBarHeight = 170f;

    public static readonly Color Space = Color.FromHex("#0B1022");
    public static readonly Color SpaceDeep = Color.FromHex("#1A1238");
    public static readonly Color PanelTop = Color.FromHex("#29385F");
    public static readonly Color PanelBottom = Color.FromHex("#171F3B");
    public static readonly Color PanelRim = Color.FromHex("#6B8FEB");
    public static readonly Color Raised = Color.FromHex("#334677");
    public static readonly Color RaisedAlternate = Color.FromHex("#2A3A66");
    public static readonly Color Primary = Color.FromHex("#FFBA47");
    public static readonly Color PrimaryDeep = Color.FromHex("#F27824");
    public static readonly Color PrimaryRim = Color.FromHex("#FFEDB8");
    public static readonly Color Secondary = Color.FromHex("#4DA6FF");
    public static readonly Color SoftCurrency = Color.FromHex("#FFD24A");
    public static readonly Color HardCurrency = Color.FromHex("#C86BFF");
    public static readonly Color Good = Color.FromHex("#5BE37D");
    public static readonly Color Warning = Color.FromHex("#FF5A5F");
    public static readonly Color TitleText = Color.FromHex("#FFFFFF");
    public static readonly Color BodyText = Color.FromHex("#DCE3F5");
    public static readonly Color HintText = Color.FromHex("#9AA3B8");

    /// <summary>The backdrop under a pop-up: black at 55 %.</summary>
    public static readonly Color Cover = new(0f, 0f, 0f, 0.55f);

    /// <summary>The curves a pop-up's bounce scales along; the null link (a straight line) until the game names its own.</summary>
    public static string? PopUpShowCurve { get; set; }

    public static string? PopUpHideCurve { get; set; }

    /// <summary>The sound a pressed button makes; none (silent press feedback) until the game names its own.</summary>
    public static string? ButtonClickSound { get; set; }

    public static Sprite PanelSprite => ArtGenerators.Create("panel", "width=128,height=128,radius=34,border=4,fill=#29385F,fill2=#171F3B,borderColor=#6B8FEB,sheen=0.08");

    public static Sprite BandSprite => ArtGenerators.Create("roundrect", "width=96,height=96,radius=28,color=#FFFFFF");

    public static Sprite PrimarySprite => ArtGenerators.Create("button", "width=128,height=128,radius=34,border=4");

    public static Sprite SecondarySprite => ArtGenerators.Create("button", "width=128,height=128,radius=34,border=4,fill=#6FB8FF,fill2=#2F7FD6,borderColor=#CFE6FF,sheen=0.3");

    public static Sprite RoundSprite => ArtGenerators.Create("circle", "size=128,color=#FFFFFF");

    public static Sprite SpaceSprite => ArtGenerators.Create("gradient", "width=8,height=256,top=#1A1238,bottom=#0B1022");

    /// <summary>A new rect object under the parent, anchored and pivoted at <paramref name="anchor"/>.</summary>
    public static RectTransform Rect(RectTransform? parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = SceneObject.CreateRect(name).RectTransform!;
        if (parent != null)
        {
            rt.SetParent(parent, worldPositionStays: false);
        }

        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A new rect object that fills the parent, inset by the offsets.</summary>
    public static RectTransform Stretched(RectTransform parent, string name, Vector2 offsetMin = default, Vector2 offsetMax = default)
    {
        var rt = SceneObject.CreateRect(name).RectTransform!;
        rt.SetParent(parent, worldPositionStays: false);
        rt.Stretch();
        rt.OffsetMin = offsetMin;
        rt.OffsetMax = offsetMax;
        return rt;
    }

    public static Image Picture(RectTransform rt, Sprite sprite, Color color, bool sliced = true, bool raycastTarget = false)
    {
        var image = rt.Owner.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = sliced ? ImageType.Sliced : ImageType.Simple;
        image.Color = color;
        image.RaycastTarget = raycastTarget;
        return image;
    }

    public static RichText Text(RectTransform rt, string text, float size, Color color, UIAlignment alignment = UIAlignment.Center, bool bold = false)
    {
        var label = rt.Owner.AddComponent<RichText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.Bold = bold;
        label.WordWrap = true;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// Makes <paramref name="viewport"/> a clipped view that scrolls up and down over a new "Content" rect of
    /// <paramref name="width"/>, hung from the viewport's top; its height is the content's to set.
    /// </summary>
    public static ScrollView VerticalScroll(RectTransform viewport, float width, out RectTransform content)
    {
        viewport.Owner.AddComponent<RectMask>();

        // The gaps between rows are the list's too: a wheel turned or a drag begun there moves it.
        if (viewport.Owner.GetComponent<Graphic>() == null)
        {
            viewport.Owner.AddComponent<Image>().Color = Color.Clear;
        }

        var scroll = viewport.Owner.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        content = Rect(viewport, "Content", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(width, 0f));
        scroll.Content = content;
        scroll.Viewport = viewport;
        return scroll;
    }

    /// <summary>
    /// A list on <paramref name="owner"/> that keeps only the rows in sight of <paramref name="viewport"/> in
    /// <paramref name="content"/>, each a copy of <paramref name="row"/>'s element.
    /// </summary>
    public static InfiniteElementSet InfiniteList<TElement>(RectTransform owner, RectTransform viewport, RectTransform content, float spacing, Func<SceneObject> row)
        where TElement : Element
    {
        var set = owner.Owner.AddComponent<InfiniteElementSet>();
        set.viewport = viewport;
        set.content = content;
        set.anchor = content;
        set.spacing = spacing;
        set.element = SceneObject.CreateTemplate(row).GetComponent<TElement>();
        return set;
    }

    /// <summary>
    /// A row or column of children with the gap between them, placed at <paramref name="alignment"/>. With
    /// <paramref name="fillWidth"/> the group stretches every child across its width; otherwise children keep their own size.
    /// </summary>
    public static T Layout<T>(RectTransform rt, float spacing, UIAlignment alignment, bool fillWidth = false)
        where T : HorizontalOrVerticalLayoutGroup, new()
    {
        var layout = rt.Owner.AddComponent<T>();
        layout.Spacing = spacing;
        layout.ChildAlignment = alignment;
        layout.ChildControlWidth = fillWidth;
        layout.ChildForceExpandWidth = fillWidth;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;
        return layout;
    }

    /// <summary>
    /// The root of a full-screen window: it fills its canvas over deep space, and fades in and out. With
    /// <paramref name="belowTopBar"/>, the content leaves the top bar's room free.
    /// </summary>
    public static SceneObject FullScreen<W>(string name, string title, bool belowTopBar, out W window, out RectTransform content)
        where W : Window, new()
    {
        var root = SceneObject.CreateRect(name);
        var rt = root.RectTransform!;
        rt.Stretch();
        var group = root.AddComponent<CanvasGroup>();
        window = root.AddComponent<W>();
        window.isFullScreen = true;
        window.showTopBar = belowTopBar;
        Picture(rt, SpaceSprite, Color.White, sliced: false, raycastTarget: true);

        var top = belowTopBar ? TopBarHeight + 16f : 48f;
        var panel = Stretched(rt, "Panel", new Vector2(SideMargin, 48f), new Vector2(-SideMargin, -top));
        Picture(panel, PanelSprite, Color.White);
        TitleBand(panel, title);
        content = Stretched(panel, "Content", new Vector2(40f, 40f), new Vector2(-40f, -(TitleBandHeight + 40f)));

        var fade = root.AddComponent<FadeWindowAnimation>();
        fade.canvasGroup = group;
        window.animationHandler.SceneObject = root;
        return root;
    }

    /// <summary>
    /// The root of a pop-up: it fills its canvas with the dimmed backdrop (a tap on it is the close request), on a
    /// canvas of its own above the top bar, with a centred panel of the given height that bounces in and out.
    /// </summary>
    public static SceneObject PopUp<W>(string name, float height, out W window, out RectTransform panel)
        where W : Window, new() => PopUp(name, new Vector2(PopUpWidth, height), Vector2.Zero, withCover: true, out window, out panel);

    /// <summary>A pop-up frame with a panel of any size and place; without a cover nothing dims and taps go through beside the panel.</summary>
    public static SceneObject PopUp<W>(string name, Vector2 size, Vector2 position, bool withCover, out W window, out RectTransform panel)
        where W : Window, new()
    {
        var root = SceneObject.CreateRect(name);
        var rt = root.RectTransform!;
        rt.Stretch();
        root.AddComponent<Canvas>().SortOrder = WindowLayers.PopUp;
        var group = root.AddComponent<CanvasGroup>();
        window = root.AddComponent<W>();
        window.isFullScreen = false;

        if (withCover)
        {
            var cover = Stretched(rt, "Cover");
            Picture(cover, UISprites.Solid(), Cover, sliced: false, raycastTarget: true);
            cover.Owner.AddComponent<WindowCover>();
        }

        panel = Rect(rt, "Panel", new Vector2(0.5f, 0.5f), position, size);
        Picture(panel, PanelSprite, Color.White, raycastTarget: withCover);

        // Faster than the manager's half second, so the panel is solid and settled well before the batch ends.
        var bounce = panel.Owner.AddComponent<BounceWindowAnimation>();
        bounce.speed = PopUpBounceSpeed;
        bounce.canvasGroup = group;
        bounce.showCurve = CurveOrStraight(PopUpShowCurve);
        bounce.hideCurve = CurveOrStraight(PopUpHideCurve);
        window.animationHandler.SceneObject = panel.Owner;
        return root;
    }

    /// <summary>The title band across the top of a panel, with the title centred in it.</summary>
    // A full-screen window's close button sits inside the band, 28 from its right end and as wide as it is.
    private const float TitleInset = 28f + CloseButtonSize + 16f;

    public static RichText TitleBand(RectTransform panel, string title)
    {
        var band = SceneObject.CreateRect("Title Band").RectTransform!;
        band.SetParent(panel, worldPositionStays: false);
        band.AnchorMin = new Vector2(0f, 1f);
        band.AnchorMax = new Vector2(1f, 1f);
        band.Pivot = new Vector2(0.5f, 1f);
        band.OffsetMin = new Vector2(14f, -TitleBandHeight);
        band.OffsetMax = new Vector2(-14f, -14f);
        Picture(band, BandSprite, Raised.WithAlpha(0.9f));
        // Clear of the close button on either side, so the title stays centred on the window.
        var label = Stretched(band, "Title", new Vector2(TitleInset, 0f), new Vector2(-TitleInset, 0f));
        // A long title ("Factory 1 supervisor", "Gib deinen Namen ein") shrinks before it runs into the close button.
        return OneLine(Text(label, title, TitleSize, TitleText, bold: true));
    }

    /// <summary>
    /// Keeps a text on its one line: a long one (another language's) shrinks to fit, down to 0.6 of its size, and only
    /// then is cut with an ellipsis, so it never wraps into what lies under it.
    /// </summary>
    public static RichText OneLine(RichText text)
    {
        ArgumentNullException.ThrowIfNull(text);
        text.WordWrap = false;
        text.Overflow = TextOverflow.Ellipsis;
        text.Owner.AddComponent<ShrinkToFit>().MinScale = 0.6f;
        return text;
    }

    /// <summary>
    /// The round close button at the top right of a panel, with a white ×; it becomes the window's close button. On a
    /// pop-up it sits over the panel's corner, leaving the title band to the title; on a full-screen window, which
    /// reaches near the screen's edge, it stays inside the band.
    /// </summary>
    public static Button CloseButton(Window window, RectTransform panel)
    {
        var position = window.isFullScreen ? new Vector2(-28f, -36f) : new Vector2(30f, 30f);
        var rt = Rect(panel, "Close Button", new Vector2(1f, 1f), position, new Vector2(CloseButtonSize, CloseButtonSize));
        var image = Picture(rt, RoundSprite, Warning, sliced: false, raycastTarget: true);
        var ring = Stretched(rt, "Ring", new Vector2(6f, 6f), new Vector2(-6f, -6f));
        Picture(ring, ArtGenerators.Create("ring", "size=128,thickness=10,color=#FFFFFF"), Color.White.WithAlpha(0.55f), sliced: false);
        var glyph = Stretched(rt, "Cross", new Vector2(0f, 4f), Vector2.Zero);
        Text(glyph, "\u00D7", 76f, TitleText, bold: true);
        var button = PressFeedback(rt.Owner.AddComponent<Button>());
        button.TargetGraphic = image;
        window.closeButton = button;
        return button;
    }

    /// <summary>
    /// The press feedback of a screen button: it shrinks a little while held and bounces back on release, with the
    /// click sound as it goes down.
    /// </summary>
    public static TButton PressFeedback<TButton>(TButton button)
        where TButton : Button
    {
        ArgumentNullException.ThrowIfNull(button);
        if (button.GetComponent<ButtonClickBounce>() == null)
        {
            // Both parts are made here, as a template's object may not be active yet to make its own.
            var bounce = button.GetComponent<BounceAnimation>() ?? button.Owner.AddComponent<BounceAnimation>();
            if (!string.IsNullOrEmpty(ButtonClickSound))
            {
                bounce.clickSound = Link.Create<AudioClipLink>(ButtonClickSound);
            }

            button.Owner.AddComponent<ButtonClickBounce>().bounce = bounce;
        }

        return button;
    }

    /// <summary>The label shows the text of the key, again whenever the language changes.</summary>
    public static RichText Localized(RichText text, string key)
    {
        ArgumentNullException.ThrowIfNull(text);
        var localized = text.Owner.AddComponent<LocalizedText>();
        localized.key = key;
        localized.text = text;
        return text;
    }

    /// <summary>The one thing a window wants pressed: warm, raised, with a bold label.</summary>
    public static Button PrimaryButton(RectTransform parent, string name, string label, Vector2 anchor, Vector2 position, float width, out RichText text) =>
        PrimaryButton<Button>(parent, name, label, anchor, position, width, out text);

    /// <summary>The primary button with a button component of the caller's kind (a wrapper a widget field can find).</summary>
    public static TButton PrimaryButton<TButton>(RectTransform parent, string name, string label, Vector2 anchor, Vector2 position, float width, out RichText text)
        where TButton : Button, new() =>
        MakeButton<TButton>(parent, name, label, anchor, position, width, PrimarySprite, Color.FromHex("#4A2300"), out text);

    public static Button SecondaryButton(RectTransform parent, string name, string label, Vector2 anchor, Vector2 position, float width, out RichText text) =>
        SecondaryButton<Button>(parent, name, label, anchor, position, width, out text);

    public static TButton SecondaryButton<TButton>(RectTransform parent, string name, string label, Vector2 anchor, Vector2 position, float width, out RichText text)
        where TButton : Button, new() =>
        MakeButton<TButton>(parent, name, label, anchor, position, width, SecondarySprite, TitleText, out text);

    private static CurveLink CurveOrStraight(string? path) => string.IsNullOrEmpty(path) ? new CurveLink() : Link.Create<CurveLink>(path);

    private static TButton MakeButton<TButton>(RectTransform parent, string name, string label, Vector2 anchor, Vector2 position, float width, Sprite sprite, Color labelColor, out RichText text)
        where TButton : Button, new()
    {
        var rt = Rect(parent, name, anchor, position, new Vector2(width, ButtonHeight));
        var image = Picture(rt, sprite, Color.White, raycastTarget: true);
        var button = PressFeedback(rt.Owner.AddComponent<TButton>());
        button.TargetGraphic = image;
        var labelRect = Stretched(rt, "Label", new Vector2(20f, 6f), new Vector2(-20f, 0f));
        text = Text(labelRect, label, ButtonLabelSize, labelColor, bold: true);

        // A label may take lines, but a long language's long word ("Verdoppeln") shrinks rather than break.
        labelRect.Owner.AddComponent<ShrinkToFit>().MinScale = 0.55f;
        return button;
    }
}
