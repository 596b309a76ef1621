using System.Globalization;
using System.Text.Json.Nodes;
using Brannock.Core;
using Brannock.Testing;
using Engine;
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;
using Sdk.Attribution;

namespace Brannock.Tests.Game;

/// <summary>
/// The real mining game, headless, over a copy of the shipped content with a timed factory unlock, one booster and one
/// shop item added (the shipped content has none yet): the player's actions, and what of them reaches the attribution
/// service.
/// </summary>
[Collection("Host")]
public sealed class GameEventsAnalyticsTests : GameHostTest
{
    private const string Cinder = "Game/Zones/Cinder";
    private const string Booster = "Game/Boosters/TestDigging";
    private const string ShopItem = "Shop/Items/TestGems";

    private BrannockGame _game = null!;

    [Fact]
    public void Each_action_of_the_player_reaches_the_attribution_service_as_its_event_with_its_values_in_order()
    {
        AttributionSdk.Current = null!;
        try
        {
            Boot();
            Play();
        }
        finally
        {
            AttributionSdk.Current = null!;
        }
    }

    private void Play()
    {
        // All in the game made at start-up, before the analytics component was there, until the prestige.
        var start = AttributionSdk.Current.Events.Count;
        var zone = _game.Controller!.World.ActiveZone;
        Credits(1_000_000);
        var first = zone.GetFactory(0)!;
        Assert.True(ResolvedWithin(first.Purchase(payWithSoft: true)));
        Assert.True(first.UpgradeController.LevelUp(1));
        Assert.True(zone.Transporter.UpgradeController.LevelUp(1));
        Assert.True(zone.Workplace.UpgradeController.LevelUp(2));

        var sold = ResolvedWithin(zone.Transporter.Supervisors.BuyNew());
        Assert.Equal(PromiseState.Resolved, SettleWithin(zone.Transporter.Supervisors.Sell(sold, 0f)));
        ResolvedWithin(zone.Workplace.Supervisors.BuyNew());
        ResolvedWithin(first.Supervisors.BuyNew());

        var unlocker = zone.GetFactory(1)!.Unlocker;
        Assert.Equal(UnlockStatus.Locked, unlocker.UnlockStatus.Value);
        Assert.True(ResolvedWithin(unlocker.Unlock()));
        Assert.True(ResolvedWithin(unlocker.ReduceUnlockWaitTime()));
        Assert.True(ResolvedWithin(unlocker.SkipUnlockWaitTime()));
        unlocker.CompleteUnlock();

        // The planet is dug out and the player taps it: the next planet arrives after its switch.
        var planet = zone.Workplace;
        planet.TakeResources(planet.Resources.Value, convertResourcesIntoCredits: false);
        Assert.Equal(PromiseState.Resolved, SettleWithin(planet.Reload(), 300));

        zone.Boosters.ActivateBooster(Link.Create<BoosterConfigLink>(Booster), 1, null);
        Assert.Equal(TransactionResult.Success, ResolvedWithin(Root.Main.Shop!.Buy(Link.Create<ShopItemLink>(ShopItem))));

        // The zone as the map offers it, from the running game's world.
        var glacia = _game.GetMainWorld().Value!.zones[1];
        _game.Controller.World.Funds.Add(ResolvedWithin(glacia.Load()).unlockPrice.amount);
        Assert.True(ResolvedWithin(_game.UnlockZone(glacia)));

        // A prestige starts the zone over as a new game (as the prestige window has it); what is bought in it is
        // reported once.
        var prestige = _game.Controller.GetZonePrestige(_game.GetActiveZone())!;
        _game.Controller.World.Funds.Add(prestige.GetNextPrestige().price.amount);
        Assert.True(ResolvedWithin(prestige.UpgradePrestige(), 300));
        Assert.Equal(PromiseState.Resolved, SettleWithin(_game.ReloadActiveZone(), 300));
        Credits(1_000_000);
        Assert.True(ResolvedWithin(_game.Controller!.World.ActiveZone.GetFactory(0)!.Purchase(payWithSoft: true)));

        var events = AttributionSdk.Current.Events.Skip(start).ToList();
        var hours = GravelmoorAnalytics.HoursOf(_game.SecondsSpentInGame).ToString(CultureInfo.InvariantCulture);
        Assert.All(events, e => Assert.Equal(("hours_spent", hours), (e.Values[^1].Key, e.Values[^1].Value)));

        // The tutorial moves on its own steps as the actions go; its events are looked at on their own.
        var steps = events.Where(e => e.Name == "tutorial_step_completed").Select(Text).ToList();
        Assert.Contains("tutorial_step_completed step=ProduceWorkforce", steps);
        Assert.Equal(
        [
            "factory_purchased index=0 zone=" + Cinder,
            "factory_upgraded index=0 zone=" + Cinder + " level=1",
            "lift_upgraded zone=" + Cinder + " level=1",
            "battle_upgraded zone=" + Cinder + " level=2",
            "manager_purchased family=lift zone=" + Cinder,
            "manager_sold family=lift zone=" + Cinder,
            "manager_purchased family=battle zone=" + Cinder,
            "manager_purchased family=factory zone=" + Cinder,
            "factory_unlock_time_reduced index=1 unlocker=Timed1",
            "factory_unlock_time_skipped index=1 unlocker=Timed1",
            "factory_unlocked index=1 zone=" + Cinder,
            "boss_defeated progress=1 zone=" + Cinder,
            "booster_activated booster=" + Booster + " zone=" + Cinder,
            "item_purchased_in_shop item=" + ShopItem,
            "zone_unlocked link=Game/Zones/Glacia",
            "prestige_upgraded level=1 zone=" + Cinder,
            "factory_purchased index=0 zone=" + Cinder,
        ], events.Where(e => e.Name != "tutorial_step_completed").Select(Text));
        Assert.Equal(events.Count, File.ReadAllLines(Path.Combine(Folder, AttributionSdk.FileName)).Length - start);
        Assert.Empty(Log.AtLevel(LogLevel.Error));
        Assert.Empty(Log.AtLevel(LogLevel.Exception));
    }

    /// <summary>The event without its time spent, as "name key=value ...".</summary>
    private static string Text(AttributionEvent e) =>
        string.Join(' ', [e.Name, .. e.Values.Take(e.Values.Count - 1).Select(v => v.Key + "=" + v.Value)]);

    private void Credits(long amount) => _game.Controller!.World.Funds.Add(new BigNumber(amount));

    private void Boot()
    {
        var root = Path.Combine(Folder, "content");
        var shipped = AssetStoreOptions.ShippedContent().ContentRoot!;
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        Add(root, Booster, "Plinth.Core.Boosters.BoosterConfig", new JsonObject
        {
            ["type"] = (int)BoosterType.Temporary,
            ["operation"] = (int)BoosterOperation.Multiplication,
            ["target"] = Ref("Game/Boosters/Targets/PlanetWork"),
            ["multiplier"] = 2,
            ["durationSeconds"] = 60,
        });

        // The shipped factories open at once: the second one of the first zone waits ten minutes behind a price, with
        // a skip and a one-minute reduction for sale.
        Add(root, "Game/Unlockers/Timed", "Plinth.Core.UnlockerConfig", new JsonObject
        {
            ["price"] = Credits10(),
            ["skipUnlockPrice"] = Credits10(),
            ["unlockTimeReduction"] = new JsonObject { ["seconds"] = 60, ["price"] = Credits10() },
            ["unlockDuration"] = 600,
            ["defaultStatus"] = (int)UnlockStatus.Locked,
        });
        var factoriesPath = Path.Combine(root, "Game", "Zones", "Cinder", "Factories.json");
        var factories = JsonNode.Parse(File.ReadAllText(factoriesPath))!.AsObject();
        factories["levels"]![1]!["unlockerConfig"] = Ref("Game/Unlockers/Timed");
        File.WriteAllText(factoriesPath, factories.ToJsonString());
        Add(root, ShopItem, "Plinth.Core.ShopItem", new JsonObject
        {
            ["price"] = Credits10(),
            ["rewards"] = new JsonArray(Ref("Rewards/Gems5")),
        });

        GameContent.Install(Host, new AssetStore(new AssetStoreOptions { ContentRoot = root }));
        RunUntil(() => App.Initialized && Root.Main.Game is BrannockGame { Controller: not null });
        _game = (BrannockGame)Root.Main.Game!;

        // The analytics component lives in the main scene, which opens after start-up.
        for (var i = 0; i < 30; i++)
        {
            Host.Step(1f / 60f);
        }
    }

    private static void Add(string root, string address, string type, JsonObject asset)
    {
        asset.Insert(0, "$type", type);
        var path = Path.Combine(root, address + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, asset.ToJsonString());
        var catalogPath = Path.Combine(root, "catalog.json");
        var catalog = JsonNode.Parse(File.ReadAllText(catalogPath))!.AsObject();
        catalog["entries"]!.AsArray().Add(new JsonObject { ["address"] = address, ["type"] = type, ["group"] = "default" });
        File.WriteAllText(catalogPath, catalog.ToJsonString());
    }

    private static JsonObject Ref(string path) => new() { ["Path"] = path };

    private static JsonObject Credits10() => new() { ["Path"] = "Game/Prices/Credits", ["amount"] = new JsonObject { ["stringValue"] = "10" } };
}
