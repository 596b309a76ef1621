/*
 * Runs the game on its shipped content to check its languages: a first start picks the device's
 * language, and a later choice of language and muted channel survives a quit and restart. The
 * other tests read the localization sheet directly, one for the keys the screens use and one for
 * the characters the font must cover. The list of keys is gathered mostly from the screen
 * templates' own Keys, so a key added there is checked without a change here.
 */
using Brannock.Core;
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Sound;

namespace Brannock.Tests;

[Collection("Host")]
public sealed class LocalizedGameTests : GameHostTest
{
    [Fact]
    public void A_first_start_in_russian_shows_the_shipped_russian_texts_keeps_the_choice_and_both_sound_channels_on()
    {
        // Must be set before the content is installed and the game runs, since the first start
        // takes its language from the device.
        Host.Device.Application.SystemLanguage = "ru";
        var boot = GameContent.Install(Host, new AssetStore(AssetStoreOptions.ShippedContent()));

        RunUntil(() => App.Core != null && App.Initialized);

        var local = Root.Main.Local!;
        Assert.Equal(PlatformLanguage.Russian, local.CurrentLanguage);
        Assert.Equal("Готовим экспедицию\u2026", local.GetText("#loading_status"));
        Assert.Equal("5 мин", TimeSpan.FromMinutes(5).ToDurationString(local));
        Assert.Equal([PlatformLanguage.English, PlatformLanguage.German, PlatformLanguage.Russian], local.GetAvailableLanguages());
        // Inactive objects are included because the loading screen may already be hidden once the
        // game is initialised.
        var texts = boot.loadingScreenWrapper!.GetComponentsInChildren<RichText>(includeInactive: true).Select(t => t.Text).ToList();
        Assert.Contains("Готовим экспедицию\u2026", texts);
        Assert.False(Root.Main.Sound!.IsMuted(SoundType.Music));
        Assert.NotNull(Root.Main.Net);
        Assert.Empty(Log.AtLevel(LogLevel.Error));

        // German and muted music both differ from what the first start gave, so finding them after
        // the restart shows that they were stored.
        local.SetLanguage(PlatformLanguage.German);
        Root.Main.Sound.SetMuted(true, SoundType.Music);
        Host.RequestQuit();
        // The quit is only requested above; this frame lets it be carried out before the restart.
        Host.Step(1f / 60f);
        Restart();
        GameContent.Install(Host, new AssetStore(AssetStoreOptions.ShippedContent()));
        RunUntil(() => App.Core != null && App.Initialized);

        Assert.Equal(PlatformLanguage.German, Root.Main.Local!.CurrentLanguage);
        Assert.True(Root.Main.Sound!.IsMuted(SoundType.Music));
        Assert.False(Root.Main.Sound.IsMuted(SoundType.SFX));
    }

    [Theory]
    [MemberData(nameof(ScreenKeys))]
    public void Every_key_the_game_shows_has_a_text_in_every_shipped_language(string key)
    {
        var rows = File.ReadAllLines(Path.Combine(AssetStoreOptions.ShippedContent().ContentRoot!, "Resources", "localization.tsv"));
        var header = rows[0].Split('\t');
        // A missing key gives null and fails below, while a key listed twice makes SingleOrDefault
        // throw.
        var row = rows.Skip(1).Select(r => r.Split('\t')).SingleOrDefault(cells => cells[0] == key);

        Assert.NotNull(row);
        // A row needs as many cells as the header, so a forgotten language or a stray tab fails
        // even when the remaining cells hold text.
        Assert.Equal(header.Length, row!.Length);
        Assert.All(row.Skip(1), text => Assert.False(string.IsNullOrWhiteSpace(text)));
    }

    // Several screens share keys: each key is one case, or xUnit would drop the repeats as duplicate tests.
    public static TheoryData<string> ScreenKeys() =>
    [
        .. new[]
        {
            "#loading_subtitle", "#loading_status", Plinth.Utils.UI.AdLoadingAttempts.GenericErrorKey, Plinth.Utils.UI.PopUpMessage.NoGoldKey,
            Plinth.Utils.UI.EnterTextWindow.TooShortKey, "#days", "#hours", "#minutes", "#seconds", "#ago", "starts_in", "ends_in", "coming_soon", "#max",
        }
        .Concat(Brannock.Screens.SettingsTemplates.Keys).Concat(Brannock.Screens.SeasonPassTemplates.Keys).Concat(Brannock.Screens.SeasonEventTemplates.Keys)
        .Concat(Brannock.Screens.ProgressTrackerTemplates.Keys).Concat(Brannock.Screens.OfferWindowsTemplate.Keys).Concat(Brannock.Screens.BoostersForAdsTemplate.Keys)
        .Concat(Brannock.Screens.ShopItemRowsTemplate.Keys).Append(Brannock.Screens.ShopWindowsTemplate.RandomBoostersKey).Concat(Brannock.Core.HudTemplates.Keys)
        .Concat(Brannock.Core.ZoneMapTemplate.Keys).Append(Brannock.Core.UIManager.RewardDoubledKey).Append(Brannock.Core.UIManager.ThanksKey)
        .Distinct(StringComparer.Ordinal),
    ];

    [Fact]
    public void The_font_is_asked_for_every_character_of_the_shipped_sheet()
    {
        var sheet = File.ReadAllText(Path.Combine(AssetStoreOptions.ShippedContent().ContentRoot!, "Resources", "localization.tsv"));

        // Control characters are left out because the tabs and line breaks only separate cells and
        // rows.
        Assert.All(sheet.Where(c => !char.IsControl(c)), c => Assert.Contains(c, GameContent.Characters));
        // Assert.All passes on an empty sequence, so one known Cyrillic letter is checked by
        // itself.
        Assert.Contains('д', GameContent.Characters);
    }
}
