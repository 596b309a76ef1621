using System.Diagnostics;
using System.Text;

namespace Brannock.Tests;

/// <summary>The built desktop program run as its own process, with no window (headless or failing before one opens).</summary>
internal sealed class DesktopProgram : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly object _gate = new();

    private DesktopProgram(ProcessStartInfo start)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => Append(e.Data);
        _process.ErrorDataReceived += (_, e) => Append(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>The desktop program is built beside the tests (a project reference copies it with its runtime files).</summary>
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "Brannock.Desktop.dll");

    /// <summary>The development scenes program, built beside the tests the same way.</summary>
    public static string ScenesDll => Path.Combine(AppContext.BaseDirectory, "Brannock.Scenes.dll");

    public static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";

    public int Id => _process.Id;

    public string Output
    {
        get
        {
            lock (_gate)
            {
                return _output.ToString();
            }
        }
    }

    public static DesktopProgram Start(params string[] arguments) => Start(Dll, arguments);

    public static DesktopProgram StartScenes(params string[] arguments) => Start(ScenesDll, arguments);

    private static DesktopProgram Start(string dll, string[] arguments)
    {
        // A shell starts background jobs with SIGINT ignored, nohup starts its command with SIGHUP ignored, and an
        // ignored signal stays ignored across exec: the runtime then never sees it. The game is started with the
        // default disposition of the signals it quits on, as from a terminal.
        var ignored = IgnoredQuitSignals();
        var start = new ProcessStartInfo(ignored.Count > 0 ? "env" : Dotnet);
        if (ignored.Count > 0)
        {
            start.ArgumentList.Add("--default-signal=" + string.Join(',', ignored));
            start.ArgumentList.Add(Dotnet);
        }

        start.ArgumentList.Add(dll);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        return new DesktopProgram(start);
    }

    /// <summary>The signals the game quits on that this process has ignored (and so would hand ignored to its children).</summary>
    private static List<string> IgnoredQuitSignals()
    {
        const string Status = "/proc/self/status";
        var line = File.Exists(Status) ? File.ReadLines(Status).FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal)) : null;
        if (line == null
            || !ulong.TryParse(line["SigIgn:".Length..].Trim(), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var ignored))
        {
            return [];
        }

        // Bit n - 1 of the mask is signal n.
        return new (string Name, int Number)[] { ("HUP", 1), ("INT", 2), ("TERM", 15) }
            .Where(s => (ignored & (1UL << (s.Number - 1))) != 0).Select(s => s.Name).ToList();
    }

    /// <summary>Through a shell, for redirections the test cannot make itself.</summary>
    public static DesktopProgram StartInShell(string command)
    {
        var start = new ProcessStartInfo("/bin/sh");
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(command);
        return new DesktopProgram(start);
    }

    /// <summary>Waits until the output holds <paramref name="text"/>; false when the program ended or time ran out first.</summary>
    public bool WaitFor(string text, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            if (Output.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }

            if (_process.HasExited)
            {
                _process.WaitForExit();
                return Output.Contains(text, StringComparison.Ordinal);
            }

            Thread.Sleep(20);
        }

        return false;
    }

    public void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-" + name, Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    /// <summary>The exit code; -1 (and the program killed) when it did not end in time.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            return -1;
        }

        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }

        _process.Dispose();
    }

    private void Append(string? line)
    {
        if (line == null)
        {
            return;
        }

        lock (_gate)
        {
            _output.AppendLine(line);
        }
    }
}
