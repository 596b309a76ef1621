/*
 * Watches the preferences' reported problem and shows it in a banner at the top of the screen.
 * Build creates the canvas, the panel and its labels in code and returns the notice with the panel
 * hidden; OnUpdate then compares the current problem with the last one seen and acts only on a
 * change. Dismiss remembers the text that was tapped away, which OnUpdate checks before showing
 * the panel again.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Brannock.Core;

/// <summary>
/// A banner over everything, from the loading screen on, for as long as the game's data cannot be kept on disk (a
/// data folder that cannot be written or read, a save that failed): the player learns that progress is not being
/// saved before playing on. A tap hides it until another problem comes up.
/// </summary>
internal sealed class StorageNotice : Behaviour
{
    public const string Title = "Progress is not being saved";
    public const string Hint = "Tap to hide";

    private static readonly Color _warning = Color.FromHex("#FF5A5F");
    private static readonly Color _body = Color.FromHex("#DCE3F5");
    private static readonly Color _faint = Color.FromHex("#9AA3B8");

    private RichText? _message;
    /// <summary>
    /// Only this child is switched on and off. The component sits on the root, which stays active,
    /// so OnUpdate goes on polling while the banner is hidden.
    /// </summary>
    private SceneObject? _panel;
    /// <summary>
    /// The last problem OnUpdate saw, null for none; it is kept even when the banner stays hidden
    /// because that problem was dismissed.
    /// </summary>
    private string? _shown;
    private string? _dismissed;

    public static StorageNotice Build()
    {
        var root = SceneObject.CreateRect("Storage Notice");
        root.AddComponent<Canvas>().SortOrder = 1100;
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080f, 1920f);
        var notice = root.AddComponent<StorageNotice>();

        var panel = Child(root.RectTransform!, "Panel", new Vector2(0f, 1f), new Vector2(1f, 1f));
        panel.Pivot = new Vector2(0.5f, 1f);
        // Both offsets count from the top edge: the panel starts 48 units below it and ends at
        // 428, so it is 380 high, with 32 units free on each side.
        panel.OffsetMin = new Vector2(32f, -428f);
        panel.OffsetMax = new Vector2(-32f, -48f);
        var background = panel.Owner.AddComponent<Image>();
        background.Sprite = UISprites.RoundedRect("notice-panel", 64, 24f, Color.FromHex("#171F3B"), _warning, 4f);
        background.Type = ImageType.Sliced;
        var button = panel.Owner.AddComponent<Button>();
        button.TargetGraphic = background;
        button.OnClick.AddListener(notice.Dismiss);

        Text(panel, "Title", 1f, -40f, 70f, Title, 48f, _warning, bold: true);
        notice._message = Text(panel, "Message", 1f, -120f, 180f, string.Empty, 34f, _body, bold: false);
        Text(panel, "Hint", 0f, 24f, 44f, Hint, 30f, _faint, bold: false);

        notice._panel = panel.Owner;
        panel.Owner.SetActive(false);
        return notice;
    }

    protected override void OnUpdate()
    {
        var problem = EngineHost.Current?.Device.Preferences.Problem;
        if (problem == _shown)
        {
            return;
        }

        _shown = problem;
        // A dismissed text stays hidden even if the problem clears and returns. Only the latest
        // dismissal is remembered: after A and then B are tapped away, A would be shown again.
        if (problem == null || problem == _dismissed)
        {
            _panel?.SetActive(false);
            return;
        }

        EngineLog.LogWarning("Shown to the player: " + problem);
        _message!.Text = problem;
        _panel?.SetActive(true);
    }

    private void Dismiss()
    {
        _dismissed = _shown;
        _panel?.SetActive(false);
    }

    private static RichText Text(RectTransform parent, string name, float anchorY, float y, float height, string text, float size, Color color, bool bold)
    {
        var rt = Child(parent, name, new Vector2(0f, anchorY), new Vector2(1f, anchorY));
        rt.Pivot = new Vector2(0.5f, anchorY);
        // The anchor also serves as the pivot, so y is the label's top edge when anchorY is 1 and
        // its bottom edge when it is 0. The title (y -40, height 70) spans -110 to -40 from the
        // panel's top; the hint (y 24, height 44) spans 24 to 68 from its bottom.
        rt.OffsetMin = new Vector2(40f, y - (anchorY * height));
        rt.OffsetMax = new Vector2(-40f, y + ((1f - anchorY) * height));
        var label = rt.Owner.AddComponent<RichText>();
        // The problem text is shown literally, so characters that look like markup are not
        // interpreted.
        label.EnableRichText = false;
        label.Text = text;
        label.FontSize = size;
        label.Bold = bold;
        label.Color = color;
        label.Alignment = UIAlignment.Center;
        label.WordWrap = true;
        return label;
    }

    private static RectTransform Child(RectTransform parent, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var rt = SceneObject.CreateRect(name).RectTransform!;
        rt.SetParent(parent, worldPositionStays: false);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        return rt;
    }
}
