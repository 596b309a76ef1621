/*
 * Levels up a real factory and a real transporter and checks the lines GravelmoorAnalytics writes
 * for them. The zone is completed with a ship and a workplace before Bind, since the component
 * looks at the stations of the game the module returns.
 */
using Plinth.Core;
using Plinth.Gravelmoor;
using Plinth.Tests.Idle;

namespace Plinth.Tests.LiveOps.Analytics;

/// <summary>The game's level-up events over real factory and transporter controllers, paid from real funds.</summary>
[Collection("Host")]
public sealed class StationEventsTests : IdleTest
{
    [Fact]
    public void Paid_level_ups_of_a_factory_and_the_transporter_are_reported_with_the_level_they_reached()
    {
        using var zone = Zone(FactoryConfig(2));
        var config = TransporterConfig();
        var record = config.defaultState.DeepCopy();
        zone.State.transporter = record;
        var ship = new TestShip(Roster, record, config, zone);
        Assert.Equal(PromiseState.Resolved, ship.Init().CurrentState);
        zone.Transporter = ship;
        // The workplace takes no part in the level-ups, so empty fakes for its controller and
        // supervisors are enough.
        zone.Workplace = Fake.Of<IWorkplace>(
            (nameof(IWorkplace.UpgradeController), Fake.Of<IUpgradeController>()),
            (nameof(IWorkplace.Supervisors), Fake.Of<ISupervisorsManager>()));
        var module = Fake.Of<IIdleGameModule>(out var moduleFake);
        moduleFake.Answers[nameof(IIdleGameModule.SecondsSpentInGame)] = 5400L;
        moduleFake.Answers[nameof(IIdleGameModule.GetGameController)] = Fake.Of<IGame>((nameof(IGame.World), (IWorld)zone));
        var journal = new List<string>();
        new Engine.SceneObject("Analytics").AddComponent<GravelmoorAnalytics>().Bind(module, AnalyticsJournal.Into(journal), null, () => null);
        // The game is already available when Bind runs and is announced again here, yet each
        // level-up must give one line.
        moduleFake.Raise(nameof(IIdleGameModule.OnGameCreated));

        Assert.True(zone.Factories[1].UpgradeController.LevelUp(3));
        Assert.True(ship.UpgradeController.LevelUp(1));

        Assert.Equal(
        [
            $"factory_upgraded index=1:Int64 zone=Zones/A:String level={zone.Factories[1].UpgradeState.Level}:Int64 hours_spent=1.5:Single",
            $"lift_upgraded zone=Zones/A:String level={ship.UpgradeState.Level}:Int64 hours_spent=1.5:Single",
        ], journal);
        // The expected text reads its levels from the same state, so this fixed number makes sure
        // that the factory really reached level 3.
        Assert.Equal(3, zone.Factories[1].UpgradeState.Level);
    }
}
