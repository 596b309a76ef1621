using Brannock.Core;
using Engine;
using Plinth.Core;
using Plinth.DailyReward;
using Plinth.Gravelmoor;

namespace Brannock.Desktop.Hosting;

/// <summary>
/// Development scenes of the start of play: the real game, its daily gift claimed as soon as the start of play shows
/// it, then "hud" buys the first factory and hires the three supervisors so the top bar's production speed runs, and
/// "map" opens the world map with the first zone unlocked, the next one for sale and the last one locked, and "start"
/// leaves the game as a fresh start shows it once the gift is claimed; "production" does what "hud" does and then
/// opens the production overview, its rows with the supervisors just hired; in debug builds "inventory" does the same
/// and opens the boosters inventory with a revenue and a ship booster running and a factory booster in stock.
/// </summary>
internal sealed class HudPreview : Behaviour
{
#if DEBUG
    public static readonly string[] Names = ["hud", "map", "start", "production", "inventory"];
#else
    public static readonly string[] Names = ["hud", "map", "start", "production"];
#endif

    private string _screen = string.Empty;
    private readonly StartOfPlayGift _gift = new();
    private bool _done;

    public static bool Exists(string? name) => name != null && Names.Contains(name);

    public static void Install(EngineHost host, string screen)
    {
        var preview = new SceneObject("Start Of Play Preview");
        preview.MarkPersistent();
        preview.AddComponent<HudPreview>()._screen = screen;
        GameContent.Install(host);
    }

    protected override void OnUpdate()
    {
        if (_done || App.State != AppState.ModulesInitialized || App.Core?.Windows is not { } windows)
        {
            return;
        }

        if (!_gift.IsPast(windows))
        {
            return;
        }

        if (App.Core.GetModule<IIdleGameModule>() is not { } game
            || game.GetGameController<IGame>()?.World is not { } world)
        {
            return;
        }

        _done = true;
        if (_screen == "start")
        {
            return;
        }

        if (_screen == "map")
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

            if (_screen == "production")
            {
                App.Core?.GetModule<IUIManager>()?.ShowProductionOverview();
            }
#if DEBUG
            if (_screen == "inventory")
            {
                var boosters = zone.Boosters;
                boosters.ActivateBooster(Link.Create<BoosterConfigLink>("Game/Boosters/Revenue2"), 1, null);
                boosters.ActivateBooster(Link.Create<BoosterConfigLink>("Game/Boosters/ShipRush"), 1, null);
                boosters.AddBoosterToInventory(Link.Create<BoosterConfigLink>("Game/Boosters/FactoryRush"), 2, null);
                App.Core?.GetModule<IUIManager>()?.ShowBoostersInventory();
            }
#endif
        });
    }
}
