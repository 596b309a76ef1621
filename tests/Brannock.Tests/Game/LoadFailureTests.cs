/*
 * Breaks one config link at a time and checks that start-up ends instead of hanging. The first
 * theory points a station or sounds link of otherwise complete content at a path with no asset and
 * creates the controller. The second starts the game module itself, with no config or with one
 * whose game link leads nowhere. Both expect a rejected promise and an error in the log.
 */
using Brannock.Core;
using Engine;
using Plinth.Core;
using Plinth.Gravelmoor.Configs;

namespace Brannock.Tests.Game;

/// <summary>A config that cannot be loaded ends its wait with a logged error instead of leaving it pending.</summary>
[Collection("Host")]
public sealed class LoadFailureTests : MiningTest
{
    [Theory]
    [InlineData("ship")]
    [InlineData("planet")]
    [InlineData("sounds")]
    public void A_station_or_sounds_config_that_cannot_be_loaded_fails_the_game_with_a_logged_error(string which)
    {
        // World has to come first: it fills Quarry and Game, and the links are redirected on those
        // same objects before Create reads them.
        World();
        var missing = "Configs/Missing";
        var zone = Quarry.Value!;
        switch (which)
        {
            case "ship":
                zone.transporter = Link.Create<TransporterConfigLink>(missing);
                break;
            case "planet":
                zone.workplace = Link.Create<WorkplaceConfigLink>(missing);
                break;
            default:
                Game.soundConfig = Link.Create<SoundsConfigLink>(missing);
                break;
        }

        var created = Plinth.Gravelmoor.GameController.Create<MiningGame>(Game, NewState(), Time, null, Main);

        Assert.Equal(PromiseState.Rejected, Settled(created.Then()));
        Assert.Contains(Log.At(LogLevel.Error), e => e.Text.Contains("Configs/Missing", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_game_module_whose_configs_cannot_be_loaded_ends_its_start_with_a_logged_error(bool hasModuleConfig)
    {
        var module = new SceneObject("Game").AddComponent<BrannockGame>();
        if (hasModuleConfig)
        {
            var config = DataAsset.CreateInstance<BrannockModuleConfig>();
            config.gameConfig = Link.Create<GameConfigLink>("Configs/NoGame");
            module.SetConfig(Config("Configs/Brannock", config));
        }

        module.SetUp(App);

        Assert.Equal(PromiseState.Rejected, Settled(module.Init()));
        // The expected text shows how far the start got: with a module config the game link fails
        // and its path is named, without one the module's own config is the failure.
        Assert.Contains(Log.At(LogLevel.Error), e => e.Text.Contains(hasModuleConfig ? "The game config Configs/NoGame could not be loaded" : "The game module's config", StringComparison.Ordinal));
    }
}
