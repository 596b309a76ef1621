using Brannock.Core;
using Engine;
using Plinth.Core;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Model;

namespace Brannock.Tests.Game;

/// <summary>The real manifest and content, headless: the first zone plays, earns and is saved.</summary>
[Collection("Host")]
public sealed class GamePlayTests : GameHostTest
{
    [Fact]
    public void The_first_factory_bought_and_ten_minutes_played_earn_credits_taken_from_the_planet_and_kept_by_the_save()
    {
        var game = Boot();
        var zone = game.Controller!.World.ActiveZone;
        var funds = game.Controller.World.Funds;
        var factory = zone.GetFactory(0)!;

        Assert.Equal(PromiseState.Resolved, Settle(factory.Purchase(payWithSoft: true)));
        Assert.Equal(PurchaseStatus.Purchased, factory.CurrentPurchaseStatus.Value);

        // Enough to hire the three supervisors that keep the chain running while nobody taps.
        funds.Add(new BigNumber(10_000));
        foreach (var station in new ISubordinate[] { factory, zone.Transporter, zone.Workplace })
        {
            var hired = station.Supervisors.BuyNew();
            Assert.Equal(PromiseState.Resolved, Settle(hired));
            hired.Done(s => Settle(station.Supervisors.Assign(s)));
            Assert.True(station.Supervisors.IsAssigned.Value);
        }

        var creditsBefore = funds.Amount.Value.Value;
        var resourcesBefore = zone.Workplace.Resources.Value.Value;
        for (var i = 0; i < 6000; i++)
        {
            Host.Step(0.1f);
        }

        var earned = funds.Amount.Value.Value - creditsBefore;
        var mined = resourcesBefore - zone.Workplace.Resources.Value.Value;
        Assert.True(earned > 0, "no credits were earned");
        Assert.Equal(earned, mined);
        Assert.True(zone.ProductionSpeed.Value.Value.Value > 0 || zone.ProductionSpeed.FloatValue.Value > 0f, $"the zone reports no speed: earned {earned} planet {zone.Workplace.ProductionSpeed.Value.Value} {zone.Workplace.ProductionSpeed.FloatValue.Value} ship {zone.Transporter.ProductionSpeed.Value.Value} {zone.Transporter.ProductionSpeed.FloatValue.Value} factory {factory.ProductionSpeed.Value.Value} {factory.ProductionSpeed.FloatValue.Value} wf {zone.Workplace.WorkForce.Value} bots {((MinerController)zone.Workplace).Bots.Count} res {zone.Workplace.Resources.Value}");

        Host.RequestQuit();
        Host.Step(1f / 60f);
        var saved = Json.Decompress(new PreferenceFile(Path.Combine(Folder, PreferenceFile.DefaultFileName)).GetString(SaveStorageManager.DEFAULT_SAVE_ID)!);
        Assert.Contains("\"resources\":{\"stringValue\":\"" + zone.Workplace.Resources.Value.Value + "\"}", saved, StringComparison.Ordinal);
        Assert.Empty(Log.AtLevel(LogLevel.Error));
        Assert.Empty(Log.AtLevel(LogLevel.Exception));
    }

    private BrannockGame Boot()
    {
        GameContent.Install(Host, new AssetStore(AssetStoreOptions.ShippedContent()));
        RunUntil(() => App.Initialized && Root.Main.Game is BrannockGame { Controller: not null });
        return (BrannockGame)Root.Main.Game!;
    }

    private PromiseState Settle(IBasePromise promise)
    {
        for (var i = 0; i < 30 && promise.CurrentState == PromiseState.Pending; i++)
        {
            Host.Step(1f / 60f);
        }

        return promise.CurrentState;
    }
}
