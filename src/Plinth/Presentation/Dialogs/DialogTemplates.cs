/*
 * Builds the scene objects behind the general windows and registers a builder for each under its
 * window type. Register passes the build methods to the store as delegates, and a builder returns
 * the root of a new object tree. Each builder starts from WindowLook.PopUp, which yields the root,
 * the window component and the panel to fill, then stores the created texts, buttons and panels in
 * the window's public fields. The window classes reach their parts only through those fields and
 * skip a null one, so a forgotten assignment shows up as a dead button or an unfilled text, not an
 * error.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;

namespace Plinth.Utils.UI;

/// <summary>
/// The templates of the general windows, built in code in the one window look: the yes-or-no dialog, the message box,
/// the toast, the busy window and the text entry. Each lives at the singleton address of its class and is preloaded,
/// so opening one is synchronous.
/// </summary>
public static class DialogTemplates
{
    public const string PleaseWait = "Please wait\u2026";
    public const string SomethingWentWrong = "Something went wrong.\nPlease try again.";

    /// <summary>Every character these templates write, for a font that loads only the glyphs it is told of.</summary>
    public const string Characters = PleaseWait + SomethingWentWrong + "\u00D7OK";

    /// <summary>
    /// A window type left out here gets no template from this class, even if its build method
    /// exists.
    /// </summary>
    public static void Register(AssetStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        Add<DialogWindow>(store, BuildDialog);
        Add<PopUpWindow>(store, BuildPopUp);
        Add<PopUpMessage>(store, BuildToast);
        Add<ProcessWindow>(store, BuildProcess);
        Add<EnterTextWindow>(store, BuildEnterText);
    }

    public static SceneObject BuildDialog()
    {
        var root = WindowLook.PopUp<DialogWindow>(nameof(DialogWindow), 640f, out var window, out var panel);
        WindowLook.CloseButton(window, panel);
        var message = WindowLook.Rect(panel, "Message", new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(720f, 260f));
        window.messageText = WindowLook.Text(message, string.Empty, 46f, WindowLook.BodyText);
        // Both captions stay empty because ShowDialog writes them from its keys. The buttons sit
        // 390 units apart and are 350 wide, which leaves a gap of 40 between them.
        window.cancelButton = WindowLook.SecondaryButton(panel, "Cancel Button", string.Empty, new Vector2(0.5f, 0f), new Vector2(-195f, 56f), 350f, out var cancel);
        window.cancelText = cancel;
        window.yesButton = WindowLook.PrimaryButton(panel, "Yes Button", string.Empty, new Vector2(0.5f, 0f), new Vector2(195f, 56f), 350f, out var yes);
        window.yesText = yes;
        return root;
    }

    public static SceneObject BuildPopUp()
    {
        var root = WindowLook.PopUp<PopUpWindow>(nameof(PopUpWindow), 600f, out var window, out var panel);
        WindowLook.CloseButton(window, panel);
        var message = WindowLook.Rect(panel, "Message", new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(720f, 240f));
        window.messageText = WindowLook.Text(message, string.Empty, 46f, WindowLook.BodyText);
        // The caption is fixed here and its text object discarded, since PopUpWindow has no field
        // through which to change it.
        window.okayButton = WindowLook.PrimaryButton(panel, "OK Button", "OK", new Vector2(0.5f, 0f), new Vector2(0f, 56f), 380f, out _);
        return root;
    }

    public static SceneObject BuildToast()
    {
        var root = WindowLook.PopUp<PopUpMessage>(nameof(PopUpMessage), new Vector2(820f, 170f), new Vector2(0f, -420f), withCover: false, out var window, out var panel);
        // Lets presses pass through the toast to whatever lies beneath while it is shown. The
        // null-forgiving access relies on PopUp having put a CanvasGroup on the root.
        root.GetComponent<CanvasGroup>()!.BlocksRaycasts = false;
        panel.Owner.GetComponent<Image>()!.Sprite = ArtGenerators.Create("panel", "width=128,height=128,radius=40,border=5,fill=#29385F,fill2=#171F3B,borderColor=#FF5A5F,sheen=0.08");
        var message = WindowLook.Stretched(panel, "Message", new Vector2(36f, 12f), new Vector2(-36f, -12f));
        window.messageText = WindowLook.Text(message, string.Empty, WindowLook.SectionSize, WindowLook.TitleText, bold: true);
        return root;
    }

    public static SceneObject BuildProcess()
    {
        var root = WindowLook.PopUp<ProcessWindow>(nameof(ProcessWindow), 560f, out var window, out var panel);
        WindowLook.CloseButton(window, panel);

        // The waiting and error looks fill the same panel and ProcessWindow switches between them.
        // The close button hangs on the panel itself, so hiding either look leaves it alone.
        var process = WindowLook.Stretched(panel, "Process Panel");
        window.processPanel = process.Owner;
        var icon = WindowLook.Rect(process, "Progress Icon", new Vector2(0.5f, 0.5f), new Vector2(0f, 50f), new Vector2(200f, 200f));
        // ProcessWindow turns this icon by its z angle, and a centred pivot makes it spin in place
        // instead of swinging round an edge.
        icon.Pivot = new Vector2(0.5f, 0.5f);
        AddSpinnerDots(icon);
        window.progressIcon = icon;
        var wait = WindowLook.Rect(process, "Status", new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(720f, 90f));
        WindowLook.Text(wait, PleaseWait, WindowLook.SectionSize, WindowLook.BodyText);

        var error = WindowLook.Stretched(panel, "Error Panel");
        window.errorPanel = error.Owner;
        var mark = WindowLook.Rect(error, "Mark", new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(150f, 150f));
        WindowLook.Picture(mark, WindowLook.RoundSprite, WindowLook.Warning, sliced: false);
        WindowLook.Text(WindowLook.Stretched(mark, "Glyph"), "!", 100f, WindowLook.TitleText, bold: true);
        var message = WindowLook.Rect(error, "Message", new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(720f, 200f));
        WindowLook.Text(message, SomethingWentWrong, 44f, WindowLook.BodyText);
        // Starts the template in its waiting look; ShowError turns this part on.
        error.Owner.SetActive(false);
        return root;
    }

    public static SceneObject BuildEnterText()
    {
        var root = WindowLook.PopUp<EnterTextWindow>(nameof(EnterTextWindow), 680f, out var window, out var panel);
        window.title = WindowLook.TitleBand(panel, string.Empty);
        WindowLook.CloseButton(window, panel);

        var field = WindowLook.Rect(panel, "Text Field", new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(720f, 140f));
        field.Pivot = new Vector2(0.5f, 0.5f);
        // The picture must be a raycast target for presses on the field to reach the input.
        var fieldImage = WindowLook.Picture(field, WindowLook.BandSprite, WindowLook.Space, raycastTarget: true);
        var input = field.Owner.AddComponent<InputField>();
        input.TargetGraphic = fieldImage;
        var text = WindowLook.Stretched(field, "Text", new Vector2(36f, 0f), new Vector2(-36f, 0f));
        var shown = WindowLook.Text(text, string.Empty, WindowLook.SectionSize, WindowLook.TitleText, UIAlignment.Left);
        shown.WordWrap = false;
        input.TextComponent = shown;
        window.textField = input;
        window.confirmButton = WindowLook.PrimaryButton(panel, "Confirm Button", "OK", new Vector2(0.5f, 0f), new Vector2(0f, 56f), 380f, out _);
        return root;
    }

    /// <summary>
    /// The address comes from the type argument, so builder and window class must match: a
    /// mismatched pair would compile and register the wrong tree.
    /// </summary>
    private static void Add<W>(AssetStore store, Func<SceneObject> builder)
        where W : Window => store.RegisterTemplate(typeof(W).ToAddress(), builder, typeof(W), PrewarmAssetAttribute.Label, "Window");

    // Eight dots fading round the circle: a spinner whose turn shows even though each dot is round.
    private static void AddSpinnerDots(RectTransform icon)
    {
        const int Dots = 8;
        for (var i = 0; i < Dots; i++)
        {
            // Multiplying by the float first keeps the division from being an integer one. Dot 2
            // gets a quarter turn and lands at (0, 74); a dot reaches 74 + 22 = 96 units from the
            // centre, inside the icon's half-width of 100.
            var angle = MathF.PI * 2f * i / Dots;
            var dot = WindowLook.Rect(icon, "Dot " + i, new Vector2(0.5f, 0.5f), new Vector2(MathF.Cos(angle) * 74f, MathF.Sin(angle) * 74f), new Vector2(44f, 44f));
            dot.Pivot = new Vector2(0.5f, 0.5f);
            // Dividing by Dots - 1 makes the last dot fully opaque: alpha runs from 0.25 at dot 0
            // through about 0.57 at dot 3 to 1 at dot 7. The jump between dots 7 and 0 is what the
            // eye follows.
            WindowLook.Picture(dot, WindowLook.RoundSprite, WindowLook.Secondary.WithAlpha(0.25f + (0.75f * i / (Dots - 1))), sliced: false);
        }
    }
}
