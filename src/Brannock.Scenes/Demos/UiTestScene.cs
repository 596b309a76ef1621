/*
 * Builds a fixed screen of UI elements in code and hands back references to the parts a caller may
 * want to inspect or drive. Build does the whole job in one pass: it checks the host, installs the
 * UI system, makes the shared sprites, then adds the panel with its contents and the scroll view
 * below it. Child places each rectangle under its parent, and MakeButton uses it for both buttons.
 * Build must run while the given host is the current one.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Brannock.Scenes;

/// <summary>
/// A screen that shows each kind of UI drawing once: a nine-slice panel, a bar filled to 0.6, a rich-text line with
/// a link and mixed colours and sizes, a button in its normal and its disabled look, and a scroll view whose
/// viewport cuts an item in half. Everything is made in code on a 1080x1920 portrait canvas.
/// </summary>
public sealed class UiTestScene
{
    /// <summary>
    /// Private, so that an instance comes only from Build, which fills every property before
    /// returning; the null! initialisers rely on that.
    /// </summary>
    private UiTestScene()
    {
    }

    public Canvas Canvas { get; private set; } = null!;

    public Image Panel { get; private set; } = null!;

    public Image Bar { get; private set; } = null!;

    public RichText RichLine { get; private set; } = null!;

    public Button Button { get; private set; } = null!;

    public Button DisabledButton { get; private set; } = null!;

    public ScrollView ScrollView { get; private set; } = null!;

    public static UiTestScene Build(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        // SceneObject.CreateRect takes no host, so a host that isn't current is refused before
        // anything is made.
        if (!ReferenceEquals(EngineHost.Current, host))
        {
            throw new InvalidOperationException("The UI test scene is built in the current host; make that host current (step it) first.");
        }

        UISystem.EnsureInstalled(host);
        var scene = new UiTestScene();
        var panelSprite = UISprites.RoundedRect("ui-panel", 64, 18f, new Color(0.12f, 0.16f, 0.3f, 0.94f), new Color(0.45f, 0.62f, 1f), 3f);
        // White sprites take their colour from each Image's Color, so one sprite serves several
        // tints; the panel sprite has its colours built in and is used untinted.
        var barSprite = UISprites.RoundedRect("ui-bar", 32, 12f, Color.White);
        var buttonSprite = UISprites.RoundedRect("ui-button", 48, 16f, Color.White, new Color(1f, 1f, 1f, 0.6f), 2f);

        var root = SceneObject.CreateRect("UI Test Canvas");
        scene.Canvas = root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        var rootRect = root.RectTransform!;

        // The panel covers 140 to 760 units below the canvas top, which leaves a gap of 240 before
        // the scroll view at 1000.
        var panel = Child(rootRect, "Panel", new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(960f, 620f));
        scene.Panel = panel.Owner.AddComponent<Image>();
        scene.Panel.Sprite = panelSprite;
        scene.Panel.Type = ImageType.Sliced;

        var title = Child(panel, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(880f, 70f));
        var titleText = title.Owner.AddComponent<RichText>();
        titleText.Text = "<b>Mining Control</b>";
        titleText.FontSize = 56f;
        titleText.Alignment = UIAlignment.Top;

        var track = Child(panel, "Bar Track", new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(820f, 56f));
        var trackImage = track.Owner.AddComponent<Image>();
        trackImage.Sprite = barSprite;
        trackImage.Type = ImageType.Sliced;
        trackImage.Color = new Color(0.05f, 0.07f, 0.14f);
        // The zero anchor and size are only placeholders, because Stretch then fits the rectangle
        // to the track.
        var fill = Child(track, "Bar Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fill.Stretch();

        // A fill clips its picture, so rounded ends would be cut off or smeared: the bar fills an inset plain strip.
        fill.OffsetMin = new Vector2(8f, 8f);
        // With 8 units off each side, the 820x56 track leaves an 804x40 strip, of which a fill of
        // 0.6 shows about 482 units.
        fill.OffsetMax = new Vector2(-8f, -8f);
        scene.Bar = fill.Owner.AddComponent<Image>();
        scene.Bar.Sprite = UISprites.Solid("ui-bar-fill");
        scene.Bar.Type = ImageType.Filled;
        scene.Bar.FillMethod = FillMethod.Horizontal;
        scene.Bar.FillAmount = 0.6f;
        scene.Bar.Color = new Color(0.35f, 0.85f, 0.45f);

        var line = Child(panel, "Rich Line", new Vector2(0.5f, 1f), new Vector2(0f, -260f), new Vector2(880f, 140f));
        scene.RichLine = line.Owner.AddComponent<RichText>();
        scene.RichLine.FontSize = 40f;
        scene.RichLine.Alignment = UIAlignment.Top;
        scene.RichLine.Text = "Dig <color=#FFD54A><b>gold</b></color> and <size=56><color=#6EC6FF>crystals</color></size>, "
            + "then read the <link=\"terms\"><color=#FF7AB6>terms</color></link>.";

        scene.Button = MakeButton(panel, "Upgrade Button", "Upgrade", new Vector2(-210f, -500f), buttonSprite, new Color(0.3f, 0.7f, 1f));
        // Sprite and tint match the first button, so any difference in look comes from
        // Interactable alone. At 360 wide and centred on -210 and 210, the two leave a gap of 60
        // between them.
        scene.DisabledButton = MakeButton(panel, "Locked Button", "Locked", new Vector2(210f, -500f), buttonSprite, new Color(0.3f, 0.7f, 1f));
        scene.DisabledButton.Interactable = false;

        var viewport = Child(rootRect, "Scroll View", new Vector2(0.5f, 1f), new Vector2(0f, -1000f), new Vector2(800f, 450f));
        var viewportImage = viewport.Owner.AddComponent<Image>();
        viewportImage.Sprite = panelSprite;
        viewportImage.Type = ImageType.Sliced;
        // Clips the list to the viewport's rectangle; without it the items past the lower edge
        // would be drawn over the canvas below.
        viewport.Owner.AddComponent<RectMask>();
        scene.ScrollView = viewport.Owner.AddComponent<ScrollView>();
        scene.ScrollView.Horizontal = false;

        // The height starts at 0 because the ContentSizeFitter sets it from the laid-out items.
        // The top pivot keeps the upper edge in place, so the list grows downwards.
        var content = Child(viewport, "Content", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(760f, 0f));
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchoredPosition = Vector2.Zero;
        var list = content.Owner.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 16f;
        list.Padding = new RectPadding(0f, 0f, 20f, 20f);
        list.ChildControlWidth = true;
        list.ChildForceExpandWidth = true;
        content.Owner.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scene.ScrollView.Content = content;
        // Eight items of 120 with seven gaps of 16 and padding of 20 at both ends come to 1112
        // units, well over the 450 of the viewport, so there is something to scroll. Unscrolled,
        // the fourth item runs from 428 to 548 and is cut by the lower edge.
        for (var i = 1; i <= 8; i++)
        {
            var item = Child(content, $"Item {i}", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(760f, 120f));
            var itemImage = item.Owner.AddComponent<Image>();
            itemImage.Sprite = buttonSprite;
            itemImage.Type = ImageType.Sliced;
            // Alternate tints keep neighbouring rows apart: even numbers get the darker one.
            itemImage.Color = i % 2 == 0 ? new Color(0.22f, 0.3f, 0.52f) : new Color(0.28f, 0.38f, 0.62f);
            var label = Child(item, "Label", Vector2.Zero, Vector2.Zero, Vector2.Zero);
            label.Stretch();
            var text = label.Owner.AddComponent<RichText>();
            text.Text = $"Asteroid {i}  <color=#FFD54A>{i * 125} ore</color>";
            text.FontSize = 42f;
            text.Alignment = UIAlignment.Center;
        }

        return scene;
    }

    /// <summary>
    /// Makes a rectangle fixed to a single anchor point, so size is its real size and doesn't
    /// follow the parent's. Callers that want it to follow the parent call Stretch afterwards.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = SceneObject.CreateRect(name);
        var rt = obj.RectTransform!;
        rt.SetParent(parent, worldPositionStays: false);
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        // The vertical pivot follows the anchor, so position.Y is the distance between matching
        // edges: with anchor.Y at 1, a Y of -140 puts the top edge 140 below the parent's top.
        rt.Pivot = new Vector2(0.5f, anchor.Y);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Makes a 360x110 button hung from the parent's top centre, with its text in a stretched child
    /// so that the label is centred over the whole face. No click handler is attached here.
    /// </summary>
    private static Button MakeButton(RectTransform parent, string name, string label, Vector2 position, Sprite sprite, Color color)
    {
        var rt = Child(parent, name, new Vector2(0.5f, 1f), position, new Vector2(360f, 110f));
        var image = rt.Owner.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        image.Color = color;
        var button = rt.Owner.AddComponent<Button>();
        var text = Child(rt, "Label", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        text.Stretch();
        var richText = text.Owner.AddComponent<RichText>();
        richText.Text = label;
        richText.FontSize = 46f;
        richText.Bold = true;
        richText.Alignment = UIAlignment.Center;
        return button;
    }
}
