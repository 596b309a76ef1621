/*
 * Holds the census tables and walks to each listed window from a boot of the game. The names in
 * _windows feed the theory that calls Open and then waits for that window to be on top, so a new
 * row needs a case of the same name in Open. The window tables together must match the registered
 * templates exactly, and the module tables the manifest's slots, so a name missing from them or
 * listed twice fails the census. The helpers after Open are shared steps such as buying gems or
 * hiring supervisors; they tap the running game and so need StartPlay to have run.
 */
using Brannock.Core;
using Brannock.Testing;
using Plinth.Utils.UI;
using Brannock.Screens;
using Engine;
using Plinth.Core;
using Plinth.Playfab;
using Plinth.PlayfabBundleProvider;

namespace Brannock.Tests.EndToEnd;

/// <summary>The census's lists: each window with what opens it and the way a player gets there, and each module with the window that reaches it.</summary>
public sealed partial class CensusTests
{
    /// <summary>
    /// Every window the game opens, with its opener and the way to it from the start of play (the start gift claimed,
    /// the tutorial skipped in the settings). A step in brackets is the test's own: time or currency it grants.
    /// </summary>
    private static readonly (string Window, string Opener, string Way)[] _windows =
    [
        (nameof(GameHud), "the start of play", "start the game"),
        ("DailyRewardWindow", "the start of play, when a gift is due", "start a fresh game"),
        (nameof(DamagedSaveWindow), "the start of play, when the saved game could not be read", "[the save file damaged] start the game"),
        (nameof(SettingsWindow), "the display's gear", "⚙"),
        (nameof(LanguageSelectorWindow), "the settings' language row", "⚙ → Change"),
        ("DialogWindow", "the settings' reset button, to confirm", "⚙ → Reset progress"),
        ("ContentUpdateWindow", "the settings' update check, when the service has newer content", "[an update published on the service] ⚙ → Check for updates"),
        (nameof(CloudManagerWindow), "the display's cloud button", "☁"),
        ("EnterTextWindow", "the cloud window's rename", "☁ → Change name"),
        ("PopUpWindow", "the cloud window's download, when the account has no copy", "☁ → Load cloud save"),
        (nameof(SyncCloudSaveWindowPopUp), "the cloud window's download, when the account has a copy", "[a minute: the first upload] ☁ → Load cloud save"),
        ("AppRedirectWindow", "the login, when the service names another package of the game", "[the service's production package changed] start the game"),
        (nameof(ShopWindow), "the display's shop button", "Shop"),
        (nameof(ConfirmShopItemPurchaseWindow), "a shop item's buy button, to confirm", "Shop → Boosters → Free"),
        (nameof(HardCurrencyPurchaseSuggestionWindow), "a gem price the player cannot pay", "Shop → Boosters → 30 (the autopilot, with 5 gems)"),
        (nameof(OfferWindow), "the starter offer's banner in the shop", "Shop → Gems → Special offer"),
        (nameof(RandomPurchaseResultWindow), "the mystery booster's purchase", "Shop → $0.99 (100 gems) → Mystery booster's 12 → Yes"),
        (nameof(BoostersInventoryWindow), "the display's boosters button", "Boosters"),
        (nameof(BoosterActivationWindow), "a held booster in the inventory", "Shop → Boosters → Free → Yes, then Boosters → the ship rush"),
        (nameof(BoosterAnnounceWindow), "a booster's activation", "... the ship rush → Activate"),
        (nameof(BoostersInfoWindow), "the inventory's info button", "Boosters → i"),
        (nameof(BoostersForAdsWindow), "the display's free boosts button", "Free boosts"),
        ("AdLoadingWindow", "a rewarded ad that is still loading", "Free boosts → Watch"),
        (nameof(UpgradeWindow), "a station's level button", "the planet's Lvl 1"),
        (nameof(SupervisorsSelectionWindow), "a station's supervisor button", "the planet's +"),
        (nameof(SupervisorSellWindow), "a hired supervisor's sell button", "[credits] the planet's + → 100 → Sell"),
        (nameof(MapWindow), "the display's map button", "Map"),
        (nameof(PrestigeWindow), "the display's prestige button", "Prestige"),
        (nameof(ProductionOverviewWindow), "the display's production button", "Production"),
        (nameof(OfflineRevenueWindow), "the return after an absence", "[quit, an hour away] start the game"),
        ("RateUsWindow", "every third factory bought", "[credits] buy factories 1, 2 and 3"),
        (nameof(ConfirmPurchaseWindow), "a factory's gem price, to confirm", "the first factory's 5"),
        ("PopUpMessage", "a credit price the player cannot pay", "buy factory 1, then factory 2's price"),
        (nameof(SeasonPassWindow), "the display's season pass button, in a season", "the season pass button"),
        (nameof(SeasonOfferWindow), "the season pass's premium pass", "the season pass button → the premium pass"),
        (nameof(RewardAnounceWindow), "a claimed season pass milestone", "[100 season points] the season pass button → Claim"),
        (nameof(InstantGoldConfirmationWindow), "an instant booster reaching the inventory", "[550 season points] the season pass button → the fourth milestone's Claim (the credit crate) → Tap to continue, until the announcement closes"),
        (nameof(SeasonEventInfoWindow), "the display's season event button, during an event", "the season event button"),
    ];

    /// <summary>Window templates the game registers but does not open, and why.</summary>
    private static readonly (string Window, string Why)[] _windowsNotOpened =
    [
        (nameof(WorkplaceClearedWindow), "offered by the framework to games whose workplace stops when emptied; this game's emptied planet asks for a tap instead"),
        ("LeaderboardWindow", "the manifest links no leaderboards module, and no screen of the game opens the window"),
        (nameof(ProgressTrackerWindow), "the manifest links no progress tracker: the game has no quests or achievements"),
        ("PrivacyPolicyWindow", "the manifest links no consent module"),
        ("ProcessWindow", "a toolkit window that no screen of this game opens"),
    ];

    /// <summary>Every module the manifest links, with the window of the census through which a player reaches it.</summary>
    private static readonly (string Module, string Window)[] _modules =
    [
        (nameof(IWindowsManager), nameof(GameHud)),
        (nameof(IIdleGameModule), nameof(UpgradeWindow)),
        (nameof(IEventManager), nameof(SeasonEventInfoWindow)),
        (nameof(ISoundManager), nameof(SettingsWindow)),
        (nameof(IUIManager), nameof(GameHud)),
        (nameof(IAdsManager), "AdLoadingWindow"),
        (nameof(IShopManager), nameof(ShopWindow)),
        (nameof(IDailyRewardManager), "DailyRewardWindow"),
        (nameof(ITutorialController), nameof(SettingsWindow)),
        (nameof(IRateUsManager), "RateUsWindow"),
        (nameof(ICloudAuthentication), nameof(CloudManagerWindow)),
        (nameof(IContentUpdater), "ContentUpdateWindow"),
        (nameof(ISeasonPass), nameof(SeasonPassWindow)),
        (nameof(INotificationsManager), nameof(SettingsWindow)),
        (nameof(IAnalyticsManager), "RateUsWindow"),
        (nameof(IFacebookProfile), nameof(CloudManagerWindow)),
        (nameof(IFacebookCloudAuthentication), nameof(CloudManagerWindow)),
        (nameof(ILocalizationManager), nameof(LanguageSelectorWindow)),
        (nameof(IClock), nameof(OfflineRevenueWindow)),
        (nameof(INetworkManager), nameof(CloudManagerWindow)),
        (nameof(ICoroutineManager), nameof(RandomPurchaseResultWindow)),
        (nameof(ISaveStorage), nameof(SyncCloudSaveWindowPopUp)),
        (nameof(IViewFactory), nameof(UpgradeWindow)),
        (nameof(Plinth.Core.ITimer), nameof(GameHud)),
    ];

    /// <summary>Manifest entries without a module, and why.</summary>
    private static readonly (string Module, string Why)[] _modulesNotLinked =
    [
        (nameof(ICloudStorage), "no cloud file storage exists for the game: the cloud save goes through the account's player data"),
    ];

    /// <summary>Takes the census's way to the window.</summary>
    private void Open(string window)
    {
        // Each case boots the game itself and stops at the tap that should bring up the window;
        // the caller does the waiting and the checking. A case that does not use StartPlay must
        // create _player before it logs in, since the taps and the failure message go through it.
        switch (window)
        {
            case nameof(GameHud):
                // The display is on top as soon as the start gift is claimed, so the detour
                // through the settings to skip the tutorial is left out.
                StartPlay(skipTutorial: false);
                break;
            case "DailyRewardWindow":
                // StartPlay would claim the gift and so close the very window this way is meant to
                // reach.
                _player = new ScreenPlayer(Host);
                BootAndLogIn();
                break;
            case nameof(DamagedSaveWindow):
                // The unreadable text has to be in place before the boot that loads the save. The
                // player is created after the restart, so that it works on the Host in use from
                // then on.
                Restart(() => File.WriteAllText(Path.Combine(Folder, PreferenceFile.DefaultFileName), "not a save"));
                _player = new ScreenPlayer(Host);
                BootAndLogIn();
                break;
            case nameof(SettingsWindow):
                StartPlay();
                Tap(Hud.settingsButton!);
                break;
            case nameof(LanguageSelectorWindow):
                StartPlay();
                Tap(Hud.settingsButton!);
                Tap("Change");
                break;
            case "DialogWindow":
                StartPlay();
                Tap(Hud.settingsButton!);
                Tap("Reset progress");
                break;
            case "ContentUpdateWindow":
                StartPlay();
                // Published only after the game has started, so the running game still holds the
                // older content when it checks. The edit turns a 5 into a 7 in the gem reward,
                // which makes the published content really differ.
                PublishContentUpdate("2", folder => EditContent(folder, "Rewards/Gems5.json", "\"5\"", "\"7\""));
                Tap(Hud.settingsButton!);
                Tap("Check for updates");
                break;
            case nameof(CloudManagerWindow):
                StartPlay();
                OpenCloudWindow();
                break;
            case "EnterTextWindow":
                StartPlay();
                OpenCloudWindow();
                Tap(CloudTemplates.RenameText);
                break;
            case "PopUpWindow":
                StartPlay();
                OpenCloudWindow();
                // Tapped soon after the login, before a first upload has stored a copy for the
                // account. With a copy, the same button leads to SyncCloudSaveWindowPopUp.
                Tap(CloudTemplates.DownloadText);
                break;
            case nameof(SyncCloudSaveWindowPopUp):
                StartPlay();
                // The id is known only after the login inside StartPlay, so it cannot be read any
                // earlier.
                var account = Root.Main.Auth!.Profile!.Id!;
                // Up to 300 steps of 0.25 s, 75 seconds of play, which leaves room for the first
                // upload after a minute. If no copy were stored by then, the download would end at
                // PopUpWindow.
                Drive(() => StoredSave(account) != null, 300, 0.25f);
                OpenCloudWindow();
                Tap(CloudTemplates.DownloadText);
                break;
            case "AppRedirectWindow":
                // The changed package must be stored before the login that reads it, so the call
                // is waited for. Running it through Task.Run keeps its continuations off the
                // test's own context, where a blocking wait could deadlock.
                Task.Run(() => Service.Store.SetTitleDataAsync(Title, "production_bundle_id", "com.brannock.idlespace.next")).Wait();
                _player = new ScreenPlayer(Host);
                BootAndLogIn();
                break;
            case nameof(ShopWindow):
                StartPlay();
                Tap(Hud.shopButton!);
                break;
            case nameof(ConfirmShopItemPurchaseWindow):
                StartPlay();
                Tap(Hud.shopButton!);
                Tap("Boosters");
                // The tap brings up the confirmation and the way ends there. Confirming would
                // close the window being sought.
                Tap("Free");
                break;
            case nameof(HardCurrencyPurchaseSuggestionWindow):
                StartPlay();
                Tap(Hud.shopButton!);
                Tap("Boosters");
                // The player holds 5 gems at this point, so a price of 30 cannot be paid and the
                // suggestion appears in place of a confirmation.
                Tap("30");
                break;
            case nameof(OfferWindow):
                StartPlay();
                Tap(Hud.shopButton!);
                Tap("Gems");
                Tap(AppLocalization.Current.GetText(ShopWindowsTemplate.SpecialOfferKey));
                break;
            case nameof(RandomPurchaseResultWindow):
                StartPlay();
                Tap(Hud.shopButton!);
                // The mystery booster costs 12 gems and the player starts with 5. Without the pack
                // bought first, the purchase would stop at the suggestion to buy gems.
                BuyGems();
                BuyMystery();
                break;
            case nameof(BoostersInventoryWindow):
                StartPlay();
                Tap(Hud.inventoryButton!);
                break;
            // Both windows lie on one path, the second a single tap further. The free booster is
            // bought first so that the inventory has something to activate.
            case nameof(BoosterActivationWindow):
            case nameof(BoosterAnnounceWindow):
                StartPlay();
                Tap(Hud.shopButton!);
                Tap("Boosters");
                Tap("Free");
                ConfirmPurchase();
                // The shop has to go before the display's inventory button can be tapped. The
                // amount "x 1" then identifies the booster just bought, as long as it is the only
                // one held singly.
                Close();
                Tap(Hud.inventoryButton!);
                Tap("x 1");
                if (window == nameof(BoosterAnnounceWindow))
                {
                    Tap("Activate");
                }

                break;
            case nameof(BoostersInfoWindow):
                StartPlay();
                Tap(Hud.inventoryButton!);
                Tap(BoosterWindowsTemplate.InfoGlyph);
                break;
            case nameof(BoostersForAdsWindow):
                StartPlay();
                Tap(Hud.boostersButton!);
                break;
            case "AdLoadingWindow":
                StartPlay();
                Tap(Hud.boostersButton!);
                // Each offered booster has its own watch button, so the first view's button is
                // tapped directly and not looked up by its text.
                Tap(WindowsManager.Window<BoostersForAdsWindow>().Owner.GetComponentsInChildren<BoosterForAdView>().First().watchButton!);
                break;
            case nameof(UpgradeWindow):
                StartPlay();
                Tap(Planet.upgradeButton!);
                break;
            case nameof(SupervisorsSelectionWindow):
                StartPlay();
                Tap(Planet.assignSupervisorsButton!);
                break;
            case nameof(SupervisorSellWindow):
                StartPlay();
                // HireSupervisor leaves the selection window open with the hired supervisor in it,
                // which is where the sell button is found.
                HireSupervisor(Planet.assignSupervisorsButton!, Zone.Workplace.Supervisors);
                Tap("Sell");
                break;
            case nameof(MapWindow):
                StartPlay();
                Tap(Hud.mapButton!);
                break;
            case nameof(PrestigeWindow):
                StartPlay();
                Tap(Hud.prestigeButton!);
                break;
            case nameof(ProductionOverviewWindow):
                StartPlay();
                Tap(Hud.productionOverviewButton!);
                break;
            case nameof(OfflineRevenueWindow):
                StartPlay();
                // With supervisors at the factory, the ship and the planet, the zone earns without
                // taps, both in the minute of play and during the absence.
                SuperviseTheZone();

                // A minute of play, the device clock going with it, so the zone has earned before it is left.
                for (var i = 0; i < 240; i++)
                {
                    // The device clock moves only when told to, apart from the frames. Both
                    // advance by the same 0.25 s, and 240 rounds make 60 seconds.
                    _clock.Advance(TimeSpan.FromSeconds(0.25));
                    Drive(() => true);
                    Host.Step(0.25f);
                }

                Quit();
                // The hour has to pass between the quit and the restart to count as an absence.
                // Moved while the game still ran, it would not be time away.
                _clock.Advance(TimeSpan.FromHours(1));
                Restart();
                _player = new ScreenPlayer(Host);
                BootAndLogIn();
                break;
            case "RateUsWindow":
                StartPlay();
                // The request to rate comes with every third factory, so all of factories 0, 1 and
                // 2 must be affordable. The grant is there to cover the three prices together.
                Credits(1_000_000);
                for (var i = 0; i < 3; i++)
                {
                    BuyFactory(i);
                }

                break;
            case nameof(ConfirmPurchaseWindow):
                StartPlay();
                // The gem price asks for confirmation, and the way stops at that window. A factory
                // bought for credits is bought by the tap alone.
                BuyFactory(0, withGems: true);
                break;
            case "PopUpMessage":
                StartPlay();
                // No credits are granted here. The starting funds pay for the first factory but
                // not for the second, whose price then brings up the message.
                BuyFactory(0);
                BuyFactory(1);
                break;
            case nameof(SeasonPassWindow):
                StartPlay();
                Tap(Hud.seasonPassButton!);
                break;
            case nameof(SeasonOfferWindow):
                StartPlay();
                OpenSeasonPass();
                Tap(SeasonPass.premiumPassOffer!);
                break;
            case nameof(RewardAnounceWindow):
                StartPlay();
                // The points are added before the pass is opened, so the first milestone is
                // already reached and its claim button can be tapped.
                Root.Main.SeasonPass!.AddPoints(100);
                OpenSeasonPass();
                Tap(SeasonPass.Owner.GetComponentsInChildren<SeasonPassMilestoneView>().First().claimFreeButton!);
                break;
            case nameof(InstantGoldConfirmationWindow):
                StartPlay();
                Root.Main.SeasonPass!.AddPoints(550);
                OpenSeasonPass();
                // Index 3 counts from zero and is the fourth milestone, the one the 550 points are
                // there to reach.
                Tap(SeasonPass.Owner.GetComponentsInChildren<SeasonPassMilestoneView>().ElementAt(3).claimFreeButton!);
                // Each tap moves the announcement on, and the loop ends as soon as another window
                // is on top. The limit of four taps keeps an announcement that never closes from
                // looping forever.
                for (var tap = 0; tap < 4 && Top == nameof(RewardAnounceWindow); tap++)
                {
                    Tap("Tap to continue");
                }
                break;
            case nameof(SeasonEventInfoWindow):
                StartPlay();
                Tap(Hud.seasonEventButton!);
                break;
            default:
                // A row added to _windows without a case fails its own theory case here, by name.
                throw new InvalidOperationException("No way to " + window + " in the census.");
        }
    }

    /// <summary>[credits] The first factory bought, and a supervisor hired for it, the ship and the planet.</summary>
    private void SuperviseTheZone()
    {
        // The first factory is paid for from the starting funds. Credits are granted only inside
        // HireSupervisor, once for each of the three hires.
        BuyFactory(0);
        HireSupervisor(Factory(0).assignSupervisorsButton!, Zone.GetFactory(0)!.Supervisors);
        // The selection window stays open after a hire, so it is closed before the next station in
        // the world is tapped. The later calls do the same, and the last one leaves the display
        // free for the caller.
        Close();
        HireSupervisor(Ship.assignSupervisorsButton!, Zone.Transporter.Supervisors);
        Close();
        HireSupervisor(Planet.assignSupervisorsButton!, Zone.Workplace.Supervisors);
        Close();
    }

    /// <summary>
    /// The season pass is a stage of its own, not just a window. Its view can be read through
    /// SeasonPass only once that stage is active and loaded, so the wait covers both before the
    /// windows are left to settle.
    /// </summary>
    private void OpenSeasonPass()
    {
        Tap(Hud.seasonPassButton!);
        Drive(() => Game.StageManager.ActiveStage is SeasonPassView && !Game.StageManager.IsLoading.Value, 300);
        Settle();
    }

    /// <summary>
    /// The button is looked up by its component among the display's children. Single makes the test
    /// fail if there is none, or more than one.
    /// </summary>
    private void OpenCloudWindow() => Tap(Hud.GetComponentsInChildren<OpenCloudSaveWindowButton>().Single());

    /// <summary>The smallest gem pack, from the store stand-in: 100 gems.</summary>
    private void BuyGems()
    {
        // Expects the shop to be open already. This tap moves the shop to its gem section, and Tap
        // waits for the scrolling to end before the price is looked for.
        Tap("Gems");
        Tap("$0.99");
        // The store may ask for confirmation or sell at once, and both are accepted.
        if (Top == nameof(ConfirmShopItemPurchaseWindow))
        {
            ConfirmPurchase();
        }

        // The gems arrive some frames after the purchase. The 5 gems held at the start do not meet
        // the condition, while 5 + 100 = 105 does, so a purchase made next finds them in the
        // balance.
        Drive(() => Game.HardFunds.Amount.Value.Value >= 100, 300);
        Settle();
    }

    /// <summary>
    /// Needs the shop open and enough gems for the price. The row may lie outside the visible part
    /// of the list, so it is scrolled into view before its button is tapped. Here the confirmation
    /// is always expected, and its absence fails the test.
    /// </summary>
    private void BuyMystery()
    {
        var shop = WindowsManager.GetWindowStack().OfType<ShopWindow>().Single();
        var row = shop.Owner.GetComponentsInChildren<RandomRewardShopItemView>().Single();
        BringIntoList(row, shop.scroll!);
        Tap(row.buyButton!);
        ConfirmPurchase();
    }

    /// <summary>The confirmation's price button.</summary>
    private void ConfirmPurchase() => Tap((Component)WindowsManager.Window<ConfirmShopItemPurchaseWindow>().price!.buyButton.Value!);

    /// <summary>
    /// Valid only while the season pass is the active stage, so call OpenSeasonPass first; on the
    /// game's own stage the cast throws. In the same way, Stage cannot be used while the pass is
    /// open.
    /// </summary>
    private SeasonPassView SeasonPass => (SeasonPassView)Game.StageManager.ActiveStage!;

    /// <summary>
    /// One frame is stepped after the request so that the game can act on it before the caller
    /// moves the clock or restarts.
    /// </summary>
    private void Quit()
    {
        Host.RequestQuit();
        Host.Step(1f / 60f);
    }

}
