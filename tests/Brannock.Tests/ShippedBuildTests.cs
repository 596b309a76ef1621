/*
 * Starts the desktop program and the scenes program as separate processes and judges them by exit
 * code and printed output alone. A refused command line must end with code 2 and name the mistake,
 * while a completed headless run ends with 0. Every start is headless and limited to one second,
 * and each wait has a limit of 60 seconds, so a flag that is wrongly accepted shows up as a
 * different exit code.
 */
namespace Brannock.Tests;

/// <summary>
/// The program a player runs has no development scenes, previews or developer controls: their flags are unknown to it, and only the
/// development scenes program takes them, handing the program's own flags on.
/// </summary>
[Collection("Host")]
public sealed class ShippedBuildTests
{
    [Theory]
    [InlineData("--scene", "hud")]
    [InlineData("--show-window", "settings")]
    [InlineData("--show-live-ops", "rate-us")]
    [InlineData("--show-ad", null)]
    [InlineData("--developer", null)]
    public void The_program_refuses_a_development_flag_as_unknown(string flag, string? value)
    {
        // A null value stands for a flag without an argument and adds nothing to the command line,
        // so "--show-ad" is followed directly by "--headless".
        using var game = DesktopProgram.Start([flag, .. value == null ? Array.Empty<string>() : [value], "--headless", "--seconds", "1"]);

        Assert.Equal(2, game.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Contains($"unknown argument '{flag}'", game.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows cover an unknown scene, an unknown window, a program flag that cannot be combined
    /// with a scene, and a bad value for one of the program's own flags. The expected lists stop
    /// after the first names, so later entries can change freely.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--scene", "no-such-scene" }, "--scene needs one of: ui-test, windows,")]
    [InlineData(new[] { "--show-window", "no-such-window" }, "--show-window needs one of: settings, languages,")]
    [InlineData(new[] { "--scene", "windows", "--show-ad" }, "--scene runs a scene of its own")]
    [InlineData(new[] { "--scene", "windows", "--frames", "0" }, "--frames needs a whole number above 0")]
    public void The_scenes_program_refuses_a_mistake_in_its_flags_or_the_programs(string[] arguments, string message)
    {
        using var scenes = DesktopProgram.StartScenes([.. arguments, "--headless", "--seconds", "1"]);

        Assert.Equal(2, scenes.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Contains(message, scenes.Output, StringComparison.Ordinal);
        Assert.Contains("usage: Brannock.Scenes", scenes.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void The_scenes_program_runs_a_scene_on_the_programs_headless_run()
    {
        var folder = Directory.CreateTempSubdirectory("brannock-scene-").FullName;
        try
        {
            // Being declared inside the try block, the process is disposed before the finally
            // block deletes the data folder it was given.
            using var scenes = DesktopProgram.StartScenes("--scene", "ui-test", "--headless", "--seconds", "1", "--data-dir", folder);

            Assert.Equal(0, scenes.WaitForExit(TimeSpan.FromSeconds(60)));
            Assert.Contains("Headless run finished after", scenes.Output, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
