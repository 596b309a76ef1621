using System.Reflection;
using Brannock.Desktop.Hosting.Demo;

namespace Brannock.Tests;

/// <summary>What the Release build of the desktop program leaves out: the development scenes that grant for free.</summary>
[Collection("Host")]
public sealed class ShippedBuildTests
{
    [Theory]
    [InlineData("hud", "debug builds and the Measure configuration")]
    [InlineData("tutorial-upgrade", "debug builds and the Measure configuration")]
    [InlineData("inventory", "debug builds")]
    public void A_granting_scene_is_refused_as_a_development_scene(string scene, string builds)
    {
        var configuration = typeof(DemoFunds).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration;
        if (configuration != "Release")
        {
            // Debug and Measure builds have the scene.
            return;
        }

        using var game = DesktopProgram.Start("--scene", scene, "--headless", "--seconds", "1");

        Assert.Equal(2, game.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Contains($"--scene {scene} is a development scene, built only into {builds}", game.Output, StringComparison.Ordinal);
    }
}
