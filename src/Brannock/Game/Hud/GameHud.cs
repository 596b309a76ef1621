using Brannock.Screens;
using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;
using Plinth.Tutorials;
using Plinth.Utils.UI;

namespace Brannock.Core;

/// <summary>
/// The heads-up display over the world: the bottom bar of buttons into the game's screens, the settings button and
/// the season-pass button, the limited offers and the season event's ways in. It has no close button, so the back key leaves it alone. Every button goes through the
/// UI module, looked up at the tap. A button whose screen is not in the game is hidden rather than opening nothing.
/// </summary>
[AddrSingleton]
public class GameHud : Window
{
    public Button? inventoryButton;

    public Button? shopButton;

    public Button? boostersButton;

    public Button? mapButton;

    public Button? productionOverviewButton;

    public Button? settingsButton;

    public Button? seasonPassButton;

    /// <summary>Found on the season-pass button's object at warm-up: the tutorial step that button waits for.</summary>
    public TutorialContentRestrictor? tutorialContentRestrictor;

    /// <summary>Shown only while the active zone has a prestige track.</summary>
    public Button? prestigeButton;

    /// <summary>One button per offer rule of the shop; each shows itself while its offer runs.</summary>
    public ElementSet? limitedOffers;

    /// <summary>The way into the season event from the game stage, while the event runs or its rewards wait.</summary>
    public OpenSeasonEventSimpleButton? seasonEventButton;

    private readonly ClockTicks _ticks;
    private IIdleGameModule? _game;

    public GameHud() => _ticks = new ClockTicks(_ => Refresh());

    public override void WarmUp()
    {
        base.WarmUp();
        Bind(inventoryButton, static ui => ui.ShowBoostersInventory());
        Bind(shopButton, static ui => ui.ShowShop(null));
        Bind(boostersButton, static ui => ui.ShowBoosterForAdsWindow());
        Bind(mapButton, static ui => ui.OpenMap());
        Bind(productionOverviewButton, static ui => ui.ShowProductionOverview());
        Bind(settingsButton, static ui => ui.ShowSettingsWindow());
        Bind(seasonPassButton, static ui => ui.OpenSeasonPassView());
        Bind(prestigeButton, static ui => ui.ShowPrestigeForCurrentZone());
        tutorialContentRestrictor = seasonPassButton?.GetComponent<TutorialContentRestrictor>();
        _game = AppAccess.Current()?.GetModule<IIdleGameModule>();
        if (_game != null)
        {
            _game.OnZoneChanged += Refresh;
            _game.OnGameCreated += Refresh;
            _game.OnSeasonEventFinished += Refresh;
            _game.StageManager.OnStageLoaded += _ => Refresh();
        }

        if (limitedOffers != null && AppAccess.Current()?.GetModule<IShopManager>() is { } shop)
        {
            limitedOffers.SetUp<LimitedOfferButton, OfferTriggerLink>(shop.GetOfferTriggers());
        }

        _ticks.Follow();
        Refresh();
    }

    /// <summary>
    /// On the game stage only: the settings button; the season-pass button while a season runs and the tutorial has
    /// reached the button's step (a button that names no step waits for none); the prestige button while the active
    /// zone has a prestige track; the season event's button while its event can be opened, outside its zone. Checked at
    /// every clock second, game creation, zone change and stage change.
    /// </summary>
    public void Refresh()
    {
        // The side buttons belong to the game stage: the map and the season pass have their own in those places.
        var onGameStage = _game?.StageManager?.ActiveStage is null or Plinth.Gravelmoor.IGameView;
        if (seasonPassButton != null && seasonPassButton.IsAlive)
        {
            var pass = AppAccess.Current()?.GetModule<ISeasonPass>();
            var reached = tutorialContentRestrictor is not { } restrictor || !restrictor.tutorialStepLink.HasValue || restrictor.CanBeEnabled();
            seasonPassButton.Owner.SetActive(onGameStage && pass != null && !pass.IsComingSoon() && reached);
        }

        if (prestigeButton != null && prestigeButton.IsAlive)
        {
            prestigeButton.Owner.SetActive(onGameStage && _game?.IsPrestigeAvailableForCurrentZone() == true);
        }

        settingsButton?.Owner.SetActive(onGameStage);
        if (seasonEventButton != null && seasonEventButton.IsAlive)
        {
            // Inside the event's zone its own timer button takes over.
            var running = OpenSeasonEventButton.RunningEvent(_game);
            var open = running != null && ((running.TimeTillStart == 0 && running.TimeTillEnd > 0) || running.IsRewardAvailable());
            seasonEventButton.Owner.SetActive(onGameStage && open && _game?.IsSeasonEventZoneActive() != true);
        }
    }

    private static void Bind(Button? button, Action<IUIManager> open) => button?.OnClick.AddListener(() =>
    {
        if (AppAccess.Current()?.GetModule<IUIManager>() is { } ui)
        {
            open(ui);
        }
    });
}
