using Brannock.Core;
using Brannock.Screens;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Brannock.Tests;

[Collection("Host")]
public sealed class SettingsWindowTests : GameHostTest
{
    [Fact]
    public void The_toggles_show_the_states_the_modules_hold_and_what_they_switch_is_kept_across_a_restart()
    {
        Boot();
        Root.Main.Sound!.SetMuted(true, SoundType.SFX);
        Root.Main.Notifications!.Enabled = false;

        var window = ShowSettings();
        Assert.False(window.soundToggle!.IsOn);
        Assert.True(window.musicToggle!.IsOn);
        Assert.False(window.notificationsToggle!.IsOn);

        window.soundToggle.Toggle();
        window.musicToggle.Toggle();
        window.notificationsToggle.Toggle();
        Assert.False(Root.Main.Sound.IsMuted(SoundType.SFX));
        Assert.True(Root.Main.Sound.IsMuted(SoundType.Music));
        Assert.True(Root.Main.Notifications.Enabled);

        Host.RequestQuit();
        Host.Step(1f / 60f);
        Restart();
        Boot();
        window = ShowSettings();

        Assert.True(window.soundToggle!.IsOn);
        Assert.False(window.musicToggle!.IsOn);
        Assert.True(window.notificationsToggle!.IsOn);
        Assert.True(window.soundToggle.enabledStateObject!.ActiveSelf);
        Assert.False(window.musicToggle.enabledStateObject!.ActiveSelf);
        Assert.Empty(Log.AtLevel(LogLevel.Error));
    }

    [Fact]
    public void Choosing_a_language_switches_every_visible_text_at_once_and_moves_the_selection_frame()
    {
        Boot();
        var settings = ShowSettings();
        Assert.Equal("English", settings.languageText!.Text);
        settings.languagesButton!.OnClick.Invoke();
        RunUntil(() => Root.Main.Windows!.GetTopWindow() is LanguageSelectorWindow { IsShown: true });
        var selector = (LanguageSelectorWindow)Root.Main.Windows!.GetTopWindow()!;
        StepFrames(40);
        var buttons = selector.languageButtonSet!.GetActiveElements<LanguageButton>().ToList();
        Assert.Equal(["English", "German", "Russian"], buttons.Select(b => b.languageName!.Text));
        Assert.Equal([true, false, false], buttons.Select(b => b.selectionFrame!.ActiveSelf));

        buttons[1].OnPointerClick(null!);

        Assert.Equal(PlatformLanguage.German, Root.Main.Local!.CurrentLanguage);
        Assert.True(selector.IsShown);
        Assert.Equal("German", settings.languageText.Text);
        buttons = selector.languageButtonSet.GetActiveElements<LanguageButton>().ToList();
        Assert.Equal([false, true, false], buttons.Select(b => b.selectionFrame!.ActiveSelf));
        var shown = Texts(settings).Concat(Texts(selector)).ToList();
        Assert.Contains("Einstellungen", shown);
        Assert.Contains("Soundeffekte", shown);
        Assert.Contains("Fortschritt zurücksetzen", shown);
        Assert.Contains("Sprache", shown);
        foreach (var key in SettingsTemplates.Keys)
        {
            Assert.DoesNotContain(EnglishText(key), shown);
        }
    }

    [Fact]
    public void The_rate_button_opens_the_store_page_of_the_configured_https_address()
    {
        var urls = new RecordingUrlOpener();
        Host.Device.Urls = urls;
        Boot();

        ShowSettings().rateUsButton!.OnClick.Invoke();

        Assert.Equal(["https://play.google.com/store/apps/details?id=com.brannock.idlespace"], urls.Opened);
    }

    [Fact]
    public void Checking_for_updates_with_nothing_new_says_so()
    {
        Boot();
        var settings = ShowSettings();
        var player = new Brannock.Testing.ScreenPlayer(Host);

        player.Tap(settings.checkUpdates!);
        RunUntil(() => Root.Main.Windows!.GetWindowStack().OfType<PopUpMessage>().Any(t => t.IsShown));

        var toast = Root.Main.Windows!.GetWindowStack().OfType<PopUpMessage>().Single(t => t.IsShown);
        Assert.Equal("No new content was found.", toast.messageText!.Text);
        Assert.True(settings.checkUpdates!.Interactable);
    }

    [Fact]
    public void The_developer_controls_exist_only_in_a_debug_build_and_show_there_only_when_asked_for()
    {
        var template = SettingsTemplates.BuildSettings();
        var names = template.GetComponentsInChildren<Behaviour>(includeInactive: true).Select(b => b.GetType().Name).ToList();
#if DEBUG
        Assert.Contains("FundsCheatButton", names);
        Boot();
        var window = ShowSettings();
        Assert.All(window.devButtons, d => Assert.False(d.ActiveSelf));
#else
        Assert.DoesNotContain("FundsCheatButton", names);
        Assert.Null(typeof(SettingsWindow).Assembly.GetType("Brannock.Screens.FundsCheatButton"));
        Assert.Null(typeof(SettingsWindow).GetField("devButtons"));
        Assert.Null(typeof(SettingsWindow).GetField("enableDevAccByDefault"));
        Assert.Null(typeof(SettingsTemplates).GetProperty("DeveloperControlsByDefault"));
#endif
    }

    private static IEnumerable<string> Texts(Window window) =>
        window.Owner.GetComponentsInChildren<RichText>(includeInactive: false).Select(t => t.Text);

    private static string EnglishText(string key)
    {
        var rows = File.ReadAllLines(Path.Combine(AssetStoreOptions.ShippedContent().ContentRoot!, "Resources", "localization.tsv"));
        return rows.Select(r => r.Split('\t')).Single(cells => cells[0] == key)[1];
    }

    private void Boot()
    {
        GameContent.Install(Host, new AssetStore(AssetStoreOptions.ShippedContent()));
        RunUntil(() => App.Core != null && App.Initialized);
        ClaimStartGift();
    }

    private SettingsWindow ShowSettings()
    {
        Root.Main.Windows!.Show<SettingsWindow>();
        RunUntil(() => Root.Main.Windows!.GetTopWindow() is SettingsWindow { IsShown: true });
        StepFrames(40);
        return (SettingsWindow)Root.Main.Windows!.GetTopWindow()!;
    }
}
