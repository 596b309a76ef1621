#if DEBUG || DEV_SCENES
using Brannock.Core;
using Engine;
using Plinth.Core;
using Plinth.Gravelmoor;

namespace Brannock.Desktop.Hosting;

/// <summary>
/// Development builds only (Debug, or the "Measure" configuration): the development scene "late-zone", the zone the
/// frame benchmark measures, in the real window. The first zone grows to 20 factories (the shipped slots repeated),
/// every factory is bought with big batches and supervised, the ship and the planet too, two revenue boosters run and
/// the planet holds a large stock, so the planet has its ten bots, the ship its rounds and every factory its blobs.
/// The tutorial is finished and the pop-ups of a first start are put away. Nothing of it is meant to be kept: use a throwaway `--data-dir`.
/// </summary>
internal sealed class LateZoneDemo : Behaviour
{
    public const string SceneName = "late-zone";

    private const int Factories = 20;

    private bool _started;
    private bool _built;
    private bool _unthrottled;

    public static void Install(EngineHost host, bool unthrottled)
    {
        var demo = new SceneObject("Late Zone Demo");
        demo.MarkPersistent();
        var component = demo.AddComponent<LateZoneDemo>();
        component._unthrottled = unthrottled;
        var boot = GameContent.Install(host);
        if (unthrottled)
        {
            // The boot sets the frame rate it was authored with; a measuring run keeps it unthrottled.
            boot.targetFrameRate = -1;
        }
    }

    protected override void OnUpdate()
    {
        if (_unthrottled)
        {
            Owner.Host.Time.TargetFrameRate = -1;
        }

        if (_built)
        {
            if (App.Core?.Windows is { } windows && windows.GetTopWindow() is { IsFullScreen: false } top && !windows.IsShowingAnimation())
            {
                top.Hide();
            }

            return;
        }

        if (_started || !App.Initialized || Root.Main.Game is not BrannockGame { Controller: { } controller } game)
        {
            return;
        }

        _started = true;

        // A late zone is long past the tutorial: its hints would mark every factory's level button.
        Root.Main.TutorialController?.ForceComplete();

        // The factory slots repeat the shipped ones, then the zone is built again over them.
        var zone = controller.World.ActiveZone;
        var config = zone.Config.factory.Value!;
        var levels = config.levels.ToList();
        while (levels.Count < Factories)
        {
            levels.Add(levels[levels.Count % config.levels.Length]);
        }

        config.levels = [.. levels];
        zone.State.workplace.progressCounter = 7;
        game.ReloadActiveZone().Then(() => Build(game), e => EngineLog.LogError("The late zone could not be built: " + e.Message));
    }

    private void Build(BrannockGame game)
    {
        var zone = game.Controller!.World.ActiveZone;
        foreach (var factory in zone.State.factories)
        {
            // Big batches: each one shows the most blobs a batch may.
            factory.batchSize = 12;
        }

        zone.World.Funds.Add(new BigNumber("1000000000000000000000000"));
        var stations = new List<ISubordinate> { zone.Transporter, zone.Workplace };
        foreach (var factory in zone.GetFactories())
        {
            factory.Purchase(true);
            stations.Add(factory);
        }

        foreach (var station in stations)
        {
            station.Supervisors.BuyNew().Done(s => station.Supervisors.Assign(s));
        }

        foreach (var booster in new[] { "Game/Boosters/Revenue2", "Game/Boosters/Revenue3" })
        {
            zone.Boosters.ActivateBooster(Link.Create<BoosterConfigLink>(booster), 1, null);
        }

        ((MinerController)zone.Workplace).HandleOfflineRevenueLogic((new BigNumber(1_000_000), 36_000));
        _built = true;
    }
}
#endif
