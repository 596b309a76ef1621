/*
 * Checks what controls inside the windows and in the world do once tapped, going beyond whether a
 * window opens. Each test calls StartPlay first, because that creates _player and boots the game,
 * and then reaches its control by taps. Logins, purchases and ads finish some frames after the
 * tap, so results are mostly awaited with Drive or DriveUntil before they are asserted. Views
 * found early are kept in locals and read again after the tap, to compare the same object before
 * and after.
 */
using Brannock.Core;
using Brannock.Screens;
using Brannock.Testing;
using Brannock.Views;
using Engine;
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Facebook;
using Plinth.Playfab;
using Plinth.Utils.UI;

namespace Brannock.Tests.EndToEnd;

/// <summary>What the screens carry, each tapped where the game places it, with what it must do.</summary>
public sealed partial class CensusTests
{
    [Fact]
    public void The_settings_connection_panel_follows_the_account_and_its_reconnect_logs_in_again()
    {
        StartPlay();
        Tap(Hud.settingsButton!);
        var panel = WindowsManager.Window<SettingsWindow>().Owner.GetComponentsInChildren<ConnectionPanel>().Single();
        Assert.True(panel.connectedState[0].ActiveInHierarchy);

        // The service reported itself unavailable to a call: the panel says so and offers to try again.
        Root.Main.Auth!.NotifyAboutDisconnect();
        Drive(() => true);
        Assert.True(panel.disconnectedState[0].ActiveInHierarchy);
        Assert.True(DriveUntil(() => _player.Shows("\u21BB")), "no reconnect button: " + _player.Screen);

        // Counting starts after the disconnect, so the login made at boot is left out. Exactly one
        // attempt is expected: a tap that logged in twice would fail here even though the panel
        // ended up connected.
        var attempts = 0;
        Root.Main.Auth.OnLoginAttempt += () => attempts++;
        Tap(panel.reconnectButton!);
        Drive(() => Root.Main.Auth.Connected.Value, 300);
        Assert.Equal(1, attempts);
        Assert.True(panel.connectedState[0].ActiveInHierarchy);
        Assert.True(DriveUntil(() => _player.Shows(AppLocalization.Current.GetText(CloudManagerWindow.OnlineKey))), _player.Screen);
    }

    [Fact]
    public void The_cloud_windows_social_login_logs_in_to_the_platform_and_its_web_page_button_opens_the_players_page()
    {
        StartPlay();
        OpenCloudWindow();
        var social = WindowsManager.Window<CloudManagerWindow>().Owner.GetComponentsInChildren<FacebookLoginButton>().Single();
        // The same label reads login before and logout after. Checking it now shows that no social
        // login exists yet, without which the later wait for the logout text would prove nothing.
        Assert.Equal(AppLocalization.Current.GetText(FacebookLoginButton.LoginKey), social.statusText!.Text);

        Tap(social);
        ContinueAsSocialUser(_player);
        Assert.True(DriveUntil(() => social.statusText.Text == AppLocalization.Current.GetText(FacebookLoginButton.LogoutKey) && social.nameText!.Text == "Ada Quarry"), _player.Screen);
        Assert.NotNull(Root.Main.FacebookProfile!.Profile);

        Tap(CloudTemplates.WebPageText);
        // The test device records the addresses it is asked to open, hence the cast. The address
        // is then checked only by its user parameter and its ending, so the host and the player's
        // id are free to vary.
        var urls = (RecordingUrlOpener)Host.Device.Urls;
        Drive(() => urls.Opened.Count > 0);
        var page = Assert.Single(urls.Opened);
        Assert.Contains("/user?id=", page, StringComparison.Ordinal);
        Assert.EndsWith("&titleId=" + Title, page, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shops_offer_banner_opens_its_offer_sells_it_and_is_gone_once_bought()
    {
        StartPlay();
        Tap(Hud.shopButton!);
        Tap("Gems");
        // Held for the rest of the test because the last check reads the banner when it is
        // inactive, and this search does not ask for inactive objects.
        var banner = WindowsManager.GetWindowStack().OfType<ShopWindow>().Single().Owner.GetComponentsInChildren<OfferView>().Single();
        Tap(AppLocalization.Current.GetText(ShopWindowsTemplate.SpecialOfferKey));
        Assert.True(DriveUntil(() => Top == nameof(OfferWindow)), _player.Screen);
        Close();

        Tap(banner.buyButton!);
        // The purchase may or may not ask for confirmation, so both courses are accepted and
        // IsPurchased decides the outcome.
        if (Top == nameof(ConfirmShopItemPurchaseWindow))
        {
            ConfirmPurchase();
        }

        Assert.True(DriveUntil(() => Root.Main.Shop!.IsPurchased(ShopWindowsTemplate.BannerOffer), 300), _player.Screen);
        Assert.False(banner.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void The_mystery_boosters_roll_never_shows_one_picture_twice_in_a_row_and_stops_on_the_booster_won()
    {
        StartPlay();
        Tap(Hud.shopButton!);
        BuyGems();
        BuyMystery();
        var window = WindowsManager.Window<RandomPurchaseResultWindow>();
        var roll = window.Owner.GetComponentsInChildren<RandomAnimation>(includeInactive: true).Single();
        var shown = new List<Sprite?>();
        // At most 400 frames of 1/60 s, nearly 7 seconds, so a roll that never ends fails the
        // checks below and does not hang. The buy again button marks the end of the roll.
        for (var i = 0; i < 400 && !window.buyAgainButton!.Owner.ActiveInHierarchy; i++)
        {
            // Only changes of picture are kept: frames showing A, A, B, B, A give A, B, A. Repeats
            // are therefore ruled out through animationSprites at the end, not through this list.
            if (roll.Owner.ActiveInHierarchy && (shown.Count == 0 || !ReferenceEquals(shown[^1], roll.image!.Sprite)))
            {
                shown.Add(roll.image!.Sprite);
            }

            Host.Step(1f / 60f);
        }

        Assert.True(shown.Count > 5, "the roll showed " + shown.Count + " pictures");
        var won = ((RandomRewardShopItem)ShopWindowsTemplate.MysteryItem.Value!).lastRolledReward.Value!.Icon.Value;
        Assert.Same(won, shown[^1]);
        // No sprite is listed twice and there are at least two, so the roll has a different
        // picture to move to at each step.
        Assert.Equal(roll.animationSprites.Distinct().Count(), roll.animationSprites.Count);
        Assert.True(roll.animationSprites.Count >= 2);
    }

    [Fact]
    public void A_tap_on_a_supervised_planet_hurries_its_bots()
    {
        StartPlay();
        SuperviseTheZone();
        var planet = (MinerController)Zone.Workplace;
        Drive(() => planet.Bots.Count > 0, 600, 0.25f);
        // All is true for an empty list, so the wait for a first bot must come before this one.
        // Otherwise the checks that follow could pass with no bots at all.
        Drive(() => planet.Bots.All(b => !b.IsSpeedIncreased), 600, 0.25f);
        Assert.DoesNotContain(planet.Bots, b => b.IsSpeedIncreased);

        _player.TapWorld(Planet.activationButton!.Transform);
        Assert.All(planet.Bots, b => Assert.True(b.IsSpeedIncreased));
    }

    [Fact]
    public void A_shared_supervisor_assigned_tells_the_factory_unlocks_to_read_their_prices_again()
    {
        StartPlay();
        var updater = (IUnlockerUpdater)Factory(1).unlocker!.updater.Value!;
        var told = 0;
        updater.OnUnlockedShouldUpdate += () => told++;

        // [300 gems] The shop's shared supervisor, bought, then set to the planet from its supervisor window.
        Gems(300);
        Tap(Hud.shopButton!);
        Tap("Boosters");
        // The row is picked by its item's path, and the null check passes over views that hold no
        // item. It is scrolled into the list first because a tap lands on a screen position.
        var nova = WindowsManager.GetWindowStack().OfType<ShopWindow>().Single().Owner.GetComponentsInChildren<ShopItemView>()
            .Single(v => v.Value?.GetPath() == "Shop/Items/Nova");
        BringIntoList(nova, WindowsManager.GetWindowStack().OfType<ShopWindow>().Single().scroll!);
        Tap(nova.buyButton!);
        ConfirmPurchase();
        Close();
        Tap(Planet.assignSupervisorsButton!);
        Tap(AppLocalization.Current.GetText(SupervisorWindowsTemplate.AssignKey));

        Assert.True(DriveUntil(() => told > 0), "assigning a shared supervisor did not reach the factory's unlock; the screen shows: " + _player.Screen);
    }

    [Fact]
    public void The_workplace_cleared_windows_ad_grants_an_automatic_flight_to_the_next_planet()
    {
        StartPlay();
        var charges = Link.Create<BoosterConfigLink>(BoosterWindowsTemplate.AutoSkipBooster);

        // The framework's way in: the game itself asks the player to tap the emptied planet instead.
        WorkplaceClearedWindow.ShowDelayed(Zone.Workplace);
        Assert.True(DriveUntil(() => Top == nameof(WorkplaceClearedWindow)), _player.Screen);
        var window = WindowsManager.Window<WorkplaceClearedWindow>();
        Assert.Equal("0/3", window.skipCounter!.Text);

        Tap(window.enableAutoSkipButton!);

        // The ad network's test ad, watched to its end and closed.
        Assert.True(DriveUntil(() => _player.Shows("Reward earned! Close the ad."), 1200), _player.Screen);
        _player.TapText("×");
        // The active charge is awaited before the counter is read, so the text is compared only
        // after the grant has reached the zone.
        Assert.True(DriveUntil(() => Zone.Boosters.GetActiveBoostersAmount(charges) == 1, 1200), _player.Screen);
        Assert.Equal("1/3", window.skipCounter.Text);
    }
}
