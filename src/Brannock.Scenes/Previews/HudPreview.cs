using Brannock.Core;
using Brannock.Screens;
using Engine;
using Plinth.Core;
using Plinth.Gravelmoor;

namespace Brannock.Scenes;

/// <summary>
/// Development scenes of the start of play: the real game, its daily gift claimed as soon as the start of play shows
/// it, then "start" leaves the game as a fresh start shows it;
/// "hud", which buys the first factory and hires the three supervisors so the top bar's production speed runs, "map",
/// which opens the world map with the first zone unlocked, the next one for sale and the last one locked, and
/// "production", which does what "hud" does and then opens the production overview, its rows with the supervisors just
/// hired; "inventory", which does the same and opens the boosters inventory with a revenue and a ship
/// booster running and a factory booster in stock; "season", which opens the pass of the shipped season that runs
/// today, as the display's button does; "crate", which does what "hud" does, gives the pass the points of its fourth
/// milestone, opens it, claims that milestone's credit crate, as its claim button does, and taps the reward's announcement away,
/// which leaves the crate's question, use it now or later.
/// </summary>
internal sealed class HudPreview : ScreenPreview
{
    private int _openPassIn;

    private int _claimIn;

    private int _tapIn;

    public static readonly string[] Names = ["hud", "map", "start", "production", "inventory", "season", "crate"];

    public static bool Exists(string? name) => name != null && Names.Contains(name);

    public static void Install(EngineHost host, string screen) => Install<HudPreview>(host, "Start Of Play Preview", screen);

    protected override bool IsReady() => Game() != null;

    protected override void Open(IWindowsManager windows)
    {
        if (Screen == "start" || Game() is not { } game)
        {
            return;
        }

        var world = game.GetGameController<IGame>()!.World!;
        if (Screen == "season")
        {
            App.Core?.GetModule<IUIManager>()?.OpenSeasonPassView();
            return;
        }

        if (Screen == "map")
        {
            world.Funds.Add(new BigNumber(12_000));
            game.OpenMap();
            return;
        }

        var zone = world.ActiveZone;
        var factory = zone.GetFactory(0);
        world.Funds.Add(new BigNumber(20_000));
        factory?.Purchase(payWithSoft: true).Done(_ =>
        {
            foreach (var station in new ISubordinate?[] { factory, zone.Transporter, zone.Workplace })
            {
                station?.Supervisors.BuyNew().Done(hired => station.Supervisors.Assign(hired));
            }

            if (Screen == "production")
            {
                App.Core?.GetModule<IUIManager>()?.ShowProductionOverview();
            }
            if (Screen == "crate")
            {
                _openPassIn = 900;
            }

            if (Screen == "inventory")
            {
                var boosters = zone.Boosters;
                boosters.ActivateBooster(Link.Create<BoosterConfigLink>("Game/Boosters/Revenue2"), 1, null);
                boosters.ActivateBooster(Link.Create<BoosterConfigLink>("Game/Boosters/ShipRush"), 1, null);
                boosters.AddBoosterToInventory(Link.Create<BoosterConfigLink>("Game/Boosters/FactoryRush"), 2, null);
                App.Core?.GetModule<IUIManager>()?.ShowBoostersInventory();
            }
        });
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();

        // The pass opens once the supervised zone has an income for the crate to pay; the claim waits until the pass has
        // laid out its milestones.
        if (_openPassIn > 0 && --_openPassIn == 0)
        {
            App.Core?.GetModule<ISeasonPass>()?.AddPoints(550);
            App.Core?.GetModule<IUIManager>()?.OpenSeasonPassView();
            _claimIn = 90;
        }

        if (_claimIn > 0 && --_claimIn == 0)
        {
            var milestones = Game()?.StageManager.ActiveStage is SeasonPassView pass ? pass.Owner.GetComponentsInChildren<SeasonPassMilestoneView>().ToList() : [];
            if (milestones.Count > 3 && milestones[3].claimFreeButton is { } claim)
            {
                claim.OnClick.Invoke();
                _tapIn = 60;
            }
            else
            {
                EngineLog.LogError("The season pass shows no fourth milestone to claim.");
            }
        }

        // The reward's announcement is tapped away, as a player does, down to the crate's question under it.
        if (_tapIn > 0 && --_tapIn == 0 && App.Core?.Windows?.GetTopWindow() is RewardAnounceWindow announcement)
        {
            announcement.OnPointerDown(null!);
            _tapIn = 30;
        }
    }

    /// <summary>The game, once its world is up.</summary>
    private static IIdleGameModule? Game() =>
        App.Core?.GetModule<IIdleGameModule>() is { } game && game.GetGameController<IGame>()?.World != null ? game : null;
}
