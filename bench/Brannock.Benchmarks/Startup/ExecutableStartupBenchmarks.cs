using System.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace Brannock.Benchmarks.Startup;

/// <summary>
/// The game as a player starts it, in a virtual display: from starting the process (through xvfb-run) until the game
/// logs its first frame after every module has settled, the boot's authored half-second delay included. Each
/// invocation is one whole process, so the job runs few of them. The game is built in Release once at set-up.
/// The game's own measurement (from its process start) is printed with each run.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class ExecutableStartupBenchmarks
{
    private const string Marker = "Start-up: first frame after the modules settled, ";

    private string game = null!;
    private string folder = null!;

    [GlobalSetup]
    public void SetUp()
    {
        var root = AppContext.BaseDirectory;
        while (root != null && !File.Exists(Path.Combine(root, "Brannock.slnx")))
        {
            root = Path.GetDirectoryName(root);
        }

        if (root == null || !File.Exists("/usr/bin/xvfb-run"))
        {
            throw new InvalidOperationException("The start-up benchmark needs the source tree (Brannock.slnx above the benchmark) and xvfb-run.");
        }

        using (var build = Process.Start(new ProcessStartInfo("dotnet", ["build", Path.Combine(root, "src", "Brannock.Desktop"), "-c", "Release", "-v", "q", "-nologo"]))!)
        {
            build.WaitForExit();
        }

        game = Path.Combine(root, "src", "Brannock.Desktop", "bin", "Release", "net10.0", "Brannock.Desktop.dll");
        folder = Directory.CreateTempSubdirectory("brannock-startup-bench-").FullName;
    }

    [GlobalCleanup]
    public void CleanUp() => Directory.Delete(folder, recursive: true);

    [Benchmark(Description = "process start to the first frame after the modules settled, under Xvfb")]
    public string ProcessToFirstFrameAfterStartUp()
    {
        var start = new ProcessStartInfo("/usr/bin/xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", game, "--frames", "600", "--data-dir", folder })
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null && !line.Contains(Marker, StringComparison.Ordinal))
        {
        }

        process.Kill(entireProcessTree: true);
        process.WaitForExit();
        Console.WriteLine("// " + (line ?? "the game ended without reporting its start-up"));
        return line ?? string.Empty;
    }
}
