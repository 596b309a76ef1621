using System.Numerics;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>
/// The templates of the settings window and the language selector in the window look: pop-ups with a title band,
/// the toggles as rows with an on/off switch at the right, the language row, and the buttons below. Each lives at
/// the singleton address of its class and is preloaded, so opening one is synchronous.
/// </summary>
public static class SettingsTemplates
{
    public const string TitleKey = "#settings_title";
    public const string SoundKey = "#settings_sound";
    public const string MusicKey = "#settings_music";
    public const string NotificationsKey = "#settings_notifications";
    public const string LanguageKey = "#settings_language";
    public const string ChangeKey = "#settings_change";
    public const string RateKey = "#settings_rate";
    public const string SkipTutorialKey = "#settings_skip_tutorial";
    public const string CheckUpdatesKey = "#settings_check_updates";
    public const string ResetKey = "#settings_reset";
    public const string LanguageTitleKey = "#language_title";
    public const string CloudKey = "#settings_cloud";

    /// <summary>The keys of the two windows' own texts (the shared error text aside), for the check that the sheet has them in every language.</summary>
    public static IReadOnlyList<string> Keys { get; } =
    [
        TitleKey, SoundKey, MusicKey, NotificationsKey, LanguageKey, ChangeKey, RateKey, SkipTutorialKey, CheckUpdatesKey,
        ResetKey, LanguageTitleKey, CloudKey, ConnectionPanel.ConnectingKey, SettingsWindow.PleaseWaitKey, SettingsWindow.ResetConfirmKey,
        SettingsWindow.ResetConfirmYesKey, SettingsWindow.NoUpdateKey,
    ];

    /// <summary>Every character the templates write themselves (the language names and the developer row).</summary>
    public const string Characters = "EnglishGermanRussianSoftHardAdd0123456789";

    private const float RowHeight = 150f;
    private const float RowGap = 16f;
    private const float RowWidth = 780f;

    public static void Register(AssetStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        Add<SettingsWindow>(store, BuildSettings);
        Add<LanguageSelectorWindow>(store, BuildLanguageSelector);
    }

#if DEBUG
    /// <summary>Debug builds only: the settings window shows its developer controls without asking the backend.</summary>
    public static bool DeveloperControlsByDefault { get; set; }
#endif

    public static SceneObject BuildSettings()
    {
        var root = WindowLook.PopUp<SettingsWindow>(nameof(SettingsWindow), 1200f, out var window, out var panel);
        var title = WindowLook.TitleBand(panel, TitleKey);
        Localized(title, TitleKey);
        Unlaid(title.Owner.Transform.Parent!.Owner);
        Unlaid(WindowLook.CloseButton(window, panel).Owner);

        FitToRows(panel);

        window.soundToggle = ToggleRow(panel, "Sound", SoundKey);
        window.musicToggle = ToggleRow(panel, "Music", MusicKey);
        window.notificationsToggle = ToggleRow(panel, "Notifications", NotificationsKey);

        var language = Row(panel, "Language");
        Localized(WindowLook.Text(WindowLook.Rect(language, "Label", new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(300f, 90f)), LanguageKey, WindowLook.BodySize, WindowLook.BodyText, UIAlignment.Left), LanguageKey);
        var current = WindowLook.Rect(language, "Current", new Vector2(0.5f, 0.5f), new Vector2(-20f, 0f), new Vector2(220f, 90f));
        current.Pivot = new Vector2(0.5f, 0.5f);
        window.languageText = WindowLook.Text(current, string.Empty, WindowLook.BodySize, WindowLook.TitleText, bold: true);
        window.languagesButton = WindowLook.SecondaryButton(language, "Languages Button", ChangeKey, new Vector2(1f, 0.5f), new Vector2(-14f, 0f), 250f, out var change);
        window.languagesButton.RectTransform!.SizeDelta = new Vector2(250f, 120f);
        Localized(change, ChangeKey);

        // Whether the cloud save can reach the service, and a way to try again; hidden without a network.
        window.cloudSaveButtonPanel = BackendTemplates.BuildConnectionPanel(panel, CloudKey).Owner;

        window.rateUsButton = Button(panel, "Rate Us Button", RateKey, WindowLook.PrimarySprite, Color.FromHex("#4A2300"));
        window.skipTutorial = Button(panel, "Skip Tutorial Button", SkipTutorialKey, WindowLook.SecondarySprite, WindowLook.TitleText);
        window.checkUpdates = Button(panel, "Check Updates Button", CheckUpdatesKey, WindowLook.SecondarySprite, WindowLook.TitleText);
        window.resetProgress = Button(panel, "Reset Progress Button", ResetKey, DangerSprite, WindowLook.TitleText);
#if DEBUG
        window.devButtons = [DeveloperRow(panel, window)];
        window.enableDevAccByDefault = DeveloperControlsByDefault;
#endif
        return root;
    }

    private static Sprite DangerSprite => ArtGenerators.Create("button", "width=128,height=128,radius=34,border=4,fill=#FF7E82,fill2=#C9343A,borderColor=#FFD3D5,sheen=0.3");

    private static void Unlaid(SceneObject owner) => owner.AddComponent<LayoutElement>().IgnoreLayout = true;

    public static SceneObject BuildLanguageSelector()
    {
        var root = WindowLook.PopUp<LanguageSelectorWindow>(nameof(LanguageSelectorWindow), 760f, out var window, out var panel);
        var title = WindowLook.TitleBand(panel, LanguageTitleKey);
        Localized(title, LanguageTitleKey);
        Unlaid(title.Owner.Transform.Parent!.Owner);
        Unlaid(WindowLook.CloseButton(window, panel).Owner);
        FitToRows(panel);

        var list = WindowLook.Rect(panel, "Languages", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(RowWidth, 160f));
        WindowLook.Layout<VerticalLayoutGroup>(list, RowGap, UIAlignment.Top);
        list.Owner.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var set = list.Owner.AddComponent<ElementSet>();
        set.element = SceneObject.CreateTemplate(BuildLanguageButton).GetComponent<LanguageButton>();
        window.languageButtonSet = set;
        return root;
    }

    // The panel grows with its rows, so a row that is hidden (no content check, no developer controls) leaves no gap.
    private static void FitToRows(RectTransform panel)
    {
        var layout = WindowLook.Layout<VerticalLayoutGroup>(panel, RowGap, UIAlignment.Top);
        layout.Padding = new RectPadding(0f, 0f, WindowLook.TitleBandHeight + 40f, 48f);
        panel.Owner.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
    }

    private static SceneObject BuildLanguageButton()
    {
        var root = SceneObject.CreateRect("Language");
        var rt = root.RectTransform!;
        rt.SizeDelta = new Vector2(RowWidth, 160f);
        var button = root.AddComponent<LanguageButton>();
        WindowLook.Picture(rt, WindowLook.BandSprite, WindowLook.Raised, raycastTarget: true);

        var frame = WindowLook.Stretched(rt, "Selection Frame", new Vector2(-6f, -6f), new Vector2(6f, 6f));
        WindowLook.Picture(frame, WindowLook.BandSprite, WindowLook.Primary);
        var inside = WindowLook.Stretched(frame, "Inside", new Vector2(10f, 10f), new Vector2(-10f, -10f));
        WindowLook.Picture(inside, WindowLook.BandSprite, WindowLook.Raised);
        button.selectionFrame = frame.Owner;

        var icon = WindowLook.Rect(rt, "Icon", new Vector2(0f, 0.5f), new Vector2(32f, 0f), new Vector2(96f, 96f));
        button.icon = WindowLook.Picture(icon, WindowLook.RoundSprite, Color.White, sliced: false);
        var name = WindowLook.Rect(rt, "Name", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520f, 100f));
        name.Pivot = new Vector2(0.5f, 0.5f);
        button.languageName = WindowLook.Text(name, string.Empty, WindowLook.SectionSize, WindowLook.TitleText, bold: true);
        return root;
    }

    private static RectTransform Row(RectTransform panel, string name)
    {
        var row = WindowLook.Rect(panel, name, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(RowWidth, RowHeight));
        WindowLook.Picture(row, WindowLook.BandSprite, WindowLook.Raised);
        return row;
    }

    private static SimpleToggle ToggleRow(RectTransform panel, string name, string key)
    {
        var row = Row(panel, name);
        var label = WindowLook.Rect(row, "Label", new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(480f, 90f));
        Localized(WindowLook.Text(label, key, WindowLook.BodySize, WindowLook.BodyText, UIAlignment.Left), key);

        // A switch: a pill that turns green with its knob to the right when on.
        var pill = WindowLook.Rect(row, "Toggle", new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(200f, 110f));
        WindowLook.Picture(pill, WindowLook.RoundSprite, Color.Clear, sliced: false, raycastTarget: true);
        var toggle = pill.Owner.AddComponent<SimpleToggle>();
        toggle.enabledStateObject = SwitchState(pill, "On", WindowLook.Good, right: true);
        toggle.disabledStateObject = SwitchState(pill, "Off", WindowLook.HintText.WithAlpha(0.6f), right: false);
        return toggle;
    }

    private static SceneObject SwitchState(RectTransform pill, string name, Color color, bool right)
    {
        var state = WindowLook.Stretched(pill, name);
        WindowLook.Picture(state, ArtGenerators.Create("roundrect", "width=128,height=64,radius=32,color=#FFFFFF"), color);
        var knob = WindowLook.Rect(state, "Knob", new Vector2(right ? 1f : 0f, 0.5f), new Vector2(right ? -10f : 10f, 0f), new Vector2(90f, 90f));
        WindowLook.Picture(knob, WindowLook.RoundSprite, WindowLook.TitleText, sliced: false);
        return state.Owner;
    }

    private static Button Button(RectTransform panel, string name, string key, Sprite sprite, Color labelColor)
    {
        var rt = WindowLook.Rect(panel, name, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(RowWidth, WindowLook.ButtonHeight));
        var image = WindowLook.Picture(rt, sprite, Color.White, raycastTarget: true);
        var button = WindowLook.PressFeedback(rt.Owner.AddComponent<Button>());
        button.TargetGraphic = image;
        var label = WindowLook.Stretched(rt, "Label", new Vector2(20f, 6f), new Vector2(-20f, 0f));
        Localized(WindowLook.Text(label, key, WindowLook.ButtonLabelSize, labelColor, bold: true), key);
        return button;
    }

#if DEBUG
    private static SceneObject DeveloperRow(RectTransform panel, SettingsWindow window)
    {
        var row = Row(panel, "Developer Controls");
        row.Owner.GetComponent<Image>()!.Color = WindowLook.Space;
        var cheat = row.Owner.AddComponent<FundsCheatButton>();
        cheat.softField = Field(row, "Soft Field", "Soft", new Vector2(20f, 0f), WindowLook.SoftCurrency);
        cheat.hardField = Field(row, "Hard Field", "Hard", new Vector2(270f, 0f), WindowLook.HardCurrency);
        cheat.button = WindowLook.PrimaryButton(row, "Add Funds Button", "Add", new Vector2(1f, 0.5f), new Vector2(-14f, 0f), 230f, out _);
        cheat.button.RectTransform!.SizeDelta = new Vector2(230f, 120f);
        window.addMoneyButton = cheat;
        return row.Owner;
    }

    private static InputField Field(RectTransform row, string name, string hint, Vector2 position, Color color)
    {
        var field = WindowLook.Rect(row, name, new Vector2(0f, 0.5f), position, new Vector2(230f, 120f));
        var image = WindowLook.Picture(field, WindowLook.BandSprite, WindowLook.PanelBottom, raycastTarget: true);
        var input = field.Owner.AddComponent<InputField>();
        input.TargetGraphic = image;
        var hintRect = WindowLook.Rect(field, "Hint", new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(210f, 36f));
        WindowLook.Text(hintRect, hint, WindowLook.SmallSize - 6f, color, bold: true);
        var text = WindowLook.Stretched(field, "Text", new Vector2(16f, 0f), new Vector2(-16f, -26f));
        var shown = WindowLook.Text(text, string.Empty, WindowLook.BodySize, WindowLook.TitleText);
        shown.WordWrap = false;
        input.TextComponent = shown;
        input.CharacterLimit = 40;
        return input;
    }
#endif

    private static void Localized(RichText text, string key)
    {
        var localized = text.Owner.AddComponent<LocalizedText>();
        localized.key = key;
        localized.text = text;
    }

    private static void Add<W>(AssetStore store, Func<SceneObject> builder)
        where W : Window => store.RegisterTemplate(typeof(W).ToAddress(), builder, typeof(W), PrewarmAssetAttribute.Label, "Window");
}
