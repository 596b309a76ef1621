namespace Brannock.Tests.Tutorial;

[Collection("Host")]
public sealed class GameTutorialTests : TutorialGameTest
{
    /// <summary>From a fresh save: the actions in turn, then the current and the highest step.</summary>
    [Theory]
    [InlineData("", "buyFactory", "buyFactory")]
    [InlineData("buy0", "produceWorkforce", "produceWorkforce")]
    [InlineData("buy0 tap0", "wait", "produceWorkforce")]
    [InlineData("buy0 tap0 worker", "useTransporter", "useTransporter")]
    [InlineData("buy0 tap0 worker tapShip", "wait", "useTransporter")]
    [InlineData("buy0 tap0 worker tapShip unload", "work", "work")]
    [InlineData("buy0 tap0 worker tapShip unload tapPlanet", "wait", "work")]
    public void Events_move_the_tutorial(string script, string current, string highest)
    {
        StartGame();

        Play(script);

        Assert.Equal((current, highest), (Current, Highest));
    }
}
