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
        Host.Device.Application.SystemLanguage = "ru";
        var boot = GameContent.Install(Host, new AssetStore(AssetStoreOptions.ShippedContent()));

        RunUntil(() => App.Core != null && App.Initialized);

        var local = Root.Main.Local!;
        Assert.Equal(PlatformLanguage.Russian, local.CurrentLanguage);
        Assert.Equal("Готовим экспедицию\u2026", local.GetText("#loading_status"));
        Assert.Equal("5 мин", TimeSpan.FromMinutes(5).ToDurationString(local));
        Assert.Equal([PlatformLanguage.English, PlatformLanguage.German, PlatformLanguage.Russian], local.GetAvailableLanguages());
        var texts = boot.loadingScreenWrapper!.GetComponentsInChildren<RichText>(includeInactive: true).Select(t => t.Text).ToList();
        Assert.Contains("Готовим экспедицию\u2026", texts);
        Assert.False(Root.Main.Sound!.IsMuted(SoundType.Music));
        Assert.NotNull(Root.Main.Net);
        Assert.Empty(Log.AtLevel(LogLevel.Error));

        local.SetLanguage(PlatformLanguage.German);
        Root.Main.Sound.SetMuted(true, SoundType.Music);
        Host.RequestQuit();
        Host.Step(1f / 60f);
        Restart();
        GameContent.Install(Host, new AssetStore(AssetStoreOptions.ShippedContent()));
        RunUntil(() => App.Core != null && App.Initialized);

        Assert.Equal(PlatformLanguage.German, Root.Main.Local!.CurrentLanguage);
        Assert.True(Root.Main.Sound!.IsMuted(SoundType.Music));
        Assert.False(Root.Main.Sound.IsMuted(SoundType.SFX));
    }

    [Theory]
    [InlineData("#loading_subtitle")]
    [InlineData("#loading_status")]
    [InlineData(Plinth.Utils.UI.AdLoadingAttempts.GenericErrorKey)]
    [InlineData(Plinth.Utils.UI.PopUpMessage.NoGoldKey)]
    [InlineData(Plinth.Utils.UI.EnterTextWindow.TooShortKey)]
    [InlineData("#days")]
    [InlineData("#hours")]
    [InlineData("#minutes")]
    [InlineData("#seconds")]
    [InlineData("#ago")]
    [InlineData("starts_in")]
    [InlineData("ends_in")]
    [InlineData("coming_soon")]
    [InlineData("#max")]
    [MemberData(nameof(ScreenKeys))]
    public void Every_key_the_game_shows_has_a_text_in_every_shipped_language(string key)
    {
        var rows = File.ReadAllLines(Path.Combine(AssetStoreOptions.ShippedContent().ContentRoot!, "Resources", "localization.tsv"));
        var header = rows[0].Split('\t');
        var row = rows.Skip(1).Select(r => r.Split('\t')).SingleOrDefault(cells => cells[0] == key);

        Assert.NotNull(row);
        Assert.Equal(header.Length, row!.Length);
        Assert.All(row.Skip(1), text => Assert.False(string.IsNullOrWhiteSpace(text)));
    }

    public static TheoryData<string> ScreenKeys() => [.. Brannock.Screens.SettingsTemplates.Keys, .. Brannock.Screens.SeasonPassTemplates.Keys.Where(k => k != "#claim"), .. Brannock.Screens.SeasonEventTemplates.Keys, .. Brannock.Screens.ProgressTrackerTemplates.Keys, .. Brannock.Screens.OfferWindowsTemplate.Keys, .. Brannock.Screens.BoostersForAdsTemplate.Keys, .. Brannock.Screens.ShopItemRowsTemplate.Keys, Brannock.Screens.ShopWindowsTemplate.RandomBoostersKey, .. Brannock.Core.HudTemplates.Keys, .. Brannock.Core.ZoneMapTemplate.Keys, Brannock.Core.UIManager.RewardDoubledKey, Brannock.Core.UIManager.ThanksKey];

    [Fact]
    public void The_font_is_asked_for_every_character_of_the_shipped_sheet()
    {
        var sheet = File.ReadAllText(Path.Combine(AssetStoreOptions.ShippedContent().ContentRoot!, "Resources", "localization.tsv"));

        Assert.All(sheet.Where(c => !char.IsControl(c)), c => Assert.Contains(c, GameContent.Characters));
        Assert.Contains('д', GameContent.Characters);
    }
}
