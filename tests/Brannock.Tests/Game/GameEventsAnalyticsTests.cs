using System.Globalization;
using System.Text.Json.Nodes;
using Brannock.Core;
using Engine;
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;
using Sdk.Attribution;

namespace Brannock.Tests.Game;

/// <summary>
/// The real mining game, headless, over a copy of the shipped content with one booster and one shop item added (the
/// shipped content has none yet): the player's actions, and what of them reaches the attribution service.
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
        Boot();
        var start = AttributionSdk.Current.Events.Count;

        // In the game made at start-up, before the analytics component was there.
        Credits(1_000_000);
        Assert.True(Value(_game.Controller!.World.ActiveZone.GetFactory(0)!.Purchase(payWithSoft: true)));

        var unlockerConfig = Value(Link.Create<UnlockerLink>("Game/Unlockers/Open").Load());
        var restore = (unlockerConfig.unlockDuration, unlockerConfig.unlockTimeReduction, unlockerConfig.price, unlockerConfig.skipUnlockPrice);
        try
        {
            TimedSecondFactory(unlockerConfig);
            Play(start);
        }
        finally
        {
            // The asset may outlive this test in the process's caches.
            (unlockerConfig.unlockDuration, unlockerConfig.unlockTimeReduction, unlockerConfig.price, unlockerConfig.skipUnlockPrice) = restore;
            AttributionSdk.Current = null!;
        }
    }

    private void Play(int start)
    {
        var zone = _game.Controller!.World.ActiveZone;
        var first = zone.GetFactory(0)!;
        Assert.True(first.UpgradeController.LevelUp(1));
        Assert.True(zone.Transporter.UpgradeController.LevelUp(1));
        Assert.True(zone.Workplace.UpgradeController.LevelUp(2));

        var sold = Value(zone.Transporter.Supervisors.BuyNew());
        Assert.Equal(PromiseState.Resolved, Settle(zone.Transporter.Supervisors.Sell(sold, 0f)));
        Value(zone.Workplace.Supervisors.BuyNew());
        Value(first.Supervisors.BuyNew());

        var unlocker = zone.GetFactory(1)!.Unlocker;
        Assert.Equal(UnlockStatus.Locked, unlocker.UnlockStatus.Value);
        Assert.True(Value(unlocker.Unlock()));
        Assert.True(Value(unlocker.ReduceUnlockWaitTime()));
        Assert.True(Value(unlocker.SkipUnlockWaitTime()));
        unlocker.CompleteUnlock();

        // The planet is dug out and the player taps it: the next planet arrives after its switch.
        var planet = zone.Workplace;
        planet.TakeResources(planet.Resources.Value, convertResourcesIntoCredits: false);
        Assert.Equal(PromiseState.Resolved, Settle(planet.Reload(), 300));

        zone.Boosters.ActivateBooster(Link.Create<BoosterConfigLink>(Booster), 1, null);
        Assert.Equal(TransactionResult.Success, Value(Root.Main.Shop!.Buy(Link.Create<ShopItemLink>(ShopItem))));
        Assert.True(Value(_game.UnlockZone(Link.Create<ZoneConfigLink>("Game/Zones/Glacia"))));

        // A prestige starts the zone over as a new game (as the prestige window has it); what is bought in it is
        // reported once.
        Assert.True(Value(_game.Controller.GetZonePrestige(_game.GetActiveZone())!.UpgradePrestige(), 300));
        Assert.Equal(PromiseState.Resolved, Settle(_game.ReloadActiveZone(), 300));
        Credits(1_000_000);
        Assert.True(Value(_game.Controller!.World.ActiveZone.GetFactory(0)!.Purchase(payWithSoft: true)));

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
            "factory_unlock_time_reduced index=1 unlocker=Open1",
            "factory_unlock_time_skipped index=1 unlocker=Open1",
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

    /// <summary>
    /// The shipped factories open at once; the second one is made to wait ten minutes behind a price, with a skip and
    /// a one-minute reduction for sale, and its record is set back to locked, as a content with timed unlocks has it.
    /// </summary>
    private void TimedSecondFactory(UnlockerConfig config)
    {
        var unlocker = _game.Controller!.World.ActiveZone.GetFactory(1)!.Unlocker;
        var credits = _game.Controller.World.ActiveZone.GetFactory(0)!.PriceSoftCurrency;
        config.unlockDuration = 600;
        config.price = credits.CloneWithAmount(new BigNumber(10));
        config.skipUnlockPrice = credits.CloneWithAmount(new BigNumber(10));
        config.unlockTimeReduction = new UnlockerConfig.TimeReduction { seconds = 60, price = credits.CloneWithAmount(new BigNumber(10)) };
        App.Core!.Storage!.Load<Unlocker.State>(unlocker.Link)!.unlockStatus = UnlockStatus.Locked;
        Assert.Equal(PromiseState.Resolved, Settle(_game.ReloadActiveZone(), 300));
    }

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
        Add(root, ShopItem, "Plinth.Core.ShopItem", new JsonObject
        {
            ["price"] = new JsonObject { ["Path"] = "Game/Prices/Credits", ["amount"] = new JsonObject { ["stringValue"] = "10" } },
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

    private T Value<T>(IPromise<T> promise, int frames = 60)
    {
        Assert.Equal(PromiseState.Resolved, Settle(promise, frames));
        var value = default(T);
        promise.Done(v => value = v);
        return value!;
    }

    private PromiseState Settle(IBasePromise promise, int frames = 60)
    {
        for (var i = 0; i < frames && promise.CurrentState == PromiseState.Pending; i++)
        {
            Host.Step(1f / 60f);
        }

        return promise.CurrentState;
    }
}
