using Brannock.Core;
using Brannock.Views;
using Engine;
using Plinth.Core;
using Plinth.Gravelmoor;

namespace Brannock.Tests.Views;

/// <summary>
/// The shipped game with its zone grown to 20 factories, all bought and supervised (so each shows its maximum of
/// blobs), 10 bots on the planet, the ship on its rounds and two revenue boosters as chips, after a minute of play
/// so every station is under way and every pool has grown to what the zone needs. The frame benchmark and the
/// allocation test build it here.
/// </summary>
public static class LateZone
{
    public const int Factories = 20;

    /// <summary>Builds the zone on a fresh host (540x960, shipped content) and reports what it shows.</summary>
    /// <param name="host">The host.</param>
    /// <param name="digging">
    /// Gives the planet a new stock after the offline revenue has dug it out, so bots dig and credits flow into funds
    /// of 25 digits; otherwise the planet stays empty (as until the player reloads it) and the bots wait.
    /// </param>
    public static string Build(EngineHost host, bool digging = false)
    {
        host.ScreenWidth = 540;
        host.ScreenHeight = 960;
        GameContent.Install(host, new AssetStore(AssetStoreOptions.ShippedContent()));
        Run(host, () => App.Initialized && Root.Main.Game is BrannockGame { Controller: not null }, 2000);
        var game = (BrannockGame)Root.Main.Game!;

        // Grow the zone: the factory slots repeat the shipped ones, then the zone is built again over them.
        var zone = game.Controller!.World.ActiveZone;
        var config = zone.Config.factory.Value!;
        var levels = config.levels.ToList();
        while (levels.Count < Factories)
        {
            levels.Add(levels[levels.Count % config.levels.Length]);
        }

        config.levels = [.. levels];
        zone.State.workplace.progressCounter = 7;
        Settle(host, game.ReloadActiveZone());
        zone = game.Controller!.World.ActiveZone;
        foreach (var factory in zone.State.factories)
        {
            // Big batches: each one shows the most blobs a batch may.
            factory.batchSize = 12;
        }

        zone.World.Funds.Add(new BigNumber("1000000000000000000000000"));
        var stations = new List<ISubordinate> { zone.Transporter, zone.Workplace };
        foreach (var factory in zone.GetFactories())
        {
            Settle(host, factory.Purchase(true));
            stations.Add(factory);
        }

        foreach (var station in stations)
        {
            var hired = station.Supervisors.BuyNew();
            Settle(host, hired);
            hired.Done(s => Settle(host, station.Supervisors.Assign(s)));
        }

        foreach (var booster in new[] { "Game/Boosters/Revenue2", "Game/Boosters/Revenue3" })
        {
            zone.Boosters.ActivateBooster(Link.Create<BoosterConfigLink>(booster), 1, null);
        }

        // Ten hours away bring the bots back; their claim digs out the first planet, not the next one's larger stock.
        var miner = (MinerController)zone.Workplace;
        if (digging)
        {
            Settle(host, miner.Reload());
        }

        miner.HandleOfflineRevenueLogic((new BigNumber(1_000_000), 36_000));

        var blobs = 0;
        for (var i = 0; i < 3600; i++)
        {
            host.Step(1f / 60f);
            if (i % 60 == 0)
            {
                blobs = Math.Max(blobs, host.Scenes.PersistentScene.RootObjects.SelectMany(o => o.GetComponentsInChildren<WorkerTransportView>(includeInactive: false)).Count());
            }
        }

        var stage = host.Scenes.PersistentScene.RootObjects.SelectMany(o => o.GetComponentsInChildren<GameView>(includeInactive: false)).Single();
        var bots = ((MinerView)stage.WorkplaceView!).Bots.Count;
        if (zone.FactoryCount < Factories || zone.GetFactories().Any(f => f.CurrentPurchaseStatus.Value != PurchaseStatus.Purchased) || bots < 10 || stage.Chips.Count < 2 || blobs == 0)
        {
            throw new InvalidOperationException($"The late zone is not set up: {zone.FactoryCount} factories, {bots} bots, {stage.Chips.Count} chips, {blobs} blobs.");
        }

        return $"{zone.FactoryCount} factories, {bots} bots, {stage.Chips.Count} chips, up to {blobs} blobs in flight, planet {(miner.HasResources ? "being dug" : "dug out")}";
    }

    private static void Run(EngineHost host, Func<bool> condition, int frames)
    {
        for (var i = 0; i < frames && !condition(); i++)
        {
            host.Step(1f / 60f);
        }

        if (!condition())
        {
            throw new InvalidOperationException("The game did not start.");
        }
    }

    private static void Settle(EngineHost host, IBasePromise promise)
    {
        for (var i = 0; i < 300 && promise.CurrentState == PromiseState.Pending; i++)
        {
            host.Step(1f / 60f);
        }
    }
}
