using Brannock.Core;
using Brannock.Views;
using Engine;
using Plinth.Core;
using Plinth.Gravelmoor;

namespace Brannock.Scenes;

/// <summary>
/// The shipped game with its zone grown to 20 factories, all bought and supervised (so each shows its maximum of
/// blobs), 10 bots on the planet, the ship on its rounds and two revenue boosters as chips, after a minute of play
/// so every station is under way and every pool has grown to what the zone needs. The frame benchmark and the
/// allocation test build it here.
/// </summary>
public static class LateZone
{
    /// <summary>Builds the zone on a fresh host (540x960, shipped content) and reports what it shows.</summary>
    /// <param name="host">The host.</param>
    /// <param name="digging">Whether the planet gets a new stock, as <see cref="LateZoneSetup.Stock"/> says.</param>
    public static string Build(EngineHost host, bool digging = false)
    {
        host.ScreenWidth = 540;
        host.ScreenHeight = 960;
        GameContent.Install(host, new AssetStore(AssetStoreOptions.ShippedContent()));
        Run(host, () => App.Initialized && Root.Main.Game is BrannockGame { Controller: not null }, 2000);
        var game = (BrannockGame)Root.Main.Game!;

        // Grow the zone, then build it again over its new factory slots.
        LateZoneSetup.Grow(game.Controller!.World.ActiveZone);
        Settle(host, game.ReloadActiveZone());
        var zone = game.Controller!.World.ActiveZone;
        var miner = LateZoneSetup.Stock(zone, p => Settle(host, p), digging);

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
        if (zone.FactoryCount < LateZoneSetup.Factories || zone.GetFactories().Any(f => f.CurrentPurchaseStatus.Value != PurchaseStatus.Purchased) || bots < 10 || stage.Chips.Count < 2 || blobs == 0)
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
