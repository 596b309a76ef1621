using System.Diagnostics;
using Brannock.Core;

namespace Brannock.Tests;

/// <summary>Runs the built game as its own process in a virtual display, as a player would start it.</summary>
[Collection("Host")]
public sealed class ExecutableTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("brannock-run-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_game_shows_its_loading_screen_in_a_window_and_a_second_run_reads_the_save_of_the_first()
    {
        if (!File.Exists("/usr/bin/xvfb-run"))
        {
            // No virtual display on this machine; the headless boot tests cover the rest.
            return;
        }

        // The loading screen is up from the first frame until start-up ends, at least the half second of boot delay;
        // frame deltas are real time here, so the picture is taken early enough for any machine.
        var shot = Path.Combine(_folder, "loading.png");
        var screenshot = Run("--screenshot", shot, "--frames", "3", "--data-dir", _folder);
        Assert.True(screenshot.ExitCode == 0, screenshot.Output);
        Assert.DoesNotContain(StartupReport.Prefix, screenshot.Output, StringComparison.Ordinal);
        var check = Run("--check-image", shot);
        Assert.True(check.ExitCode == 0, check.Output);

        var first = Run("--frames", "150", "--data-dir", _folder);
        Assert.True(first.ExitCode == 0, first.Output);
        Assert.Contains(StartupReport.Prefix, first.Output, StringComparison.Ordinal);

        var second = Run("--frames", "150", "--data-dir", _folder);

        Assert.True(second.ExitCode == 0, second.Output);
        Assert.Equal(VersionRead(first.Output) + 1, VersionRead(second.Output));
    }

    [Fact]
    public void The_windows_scene_draws_a_dialog_over_a_full_screen_window_without_an_error()
    {
        if (!File.Exists("/usr/bin/xvfb-run"))
        {
            return;
        }

        var shot = Path.Combine(_folder, "windows.png");
        var run = RunProgram(DesktopProgram.ScenesDll, "--scene", "windows", "--screenshot", shot, "--frames", "60", "--data-dir", _folder);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.DoesNotContain("ERROR", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("EXCPT", run.Output, StringComparison.Ordinal);
        Assert.True(Run("--check-image", shot).ExitCode == 0);
    }

    /// <summary>The version of the save a run read at start; 0 when it found none.</summary>
    private static int VersionRead(string output)
    {
        var match = System.Text.RegularExpressions.Regex.Match(output, "Save \"default_save\" read: version (\\d+),");
        return match.Success ? int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : 0;
    }

    private static (int ExitCode, string Output) Run(params string[] arguments) => RunProgram(DesktopProgram.Dll, arguments);

    private static (int ExitCode, string Output) RunProgram(string game, params string[] arguments)
    {
        var start = new ProcessStartInfo("/usr/bin/xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // xvfb-run -a takes the first free display from its start number; runs started together from the same number
        // can pick the same one, so each run starts its search somewhere else.
        var firstDisplay = (100 + Random.Shared.Next(0, 900)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var argument in new[] { "-a", "-n", firstDisplay, "-s", "-screen 0 1280x1024x24", Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", game })
        {
            start.ArgumentList.Add(argument);
        }

        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            return (-1, output + "\n(timed out)");
        }

        return (process.ExitCode, output + error.Result);
    }
}
