using System.Diagnostics;
using System.Globalization;
using Engine;
using Plinth.Core;

namespace Brannock.Core;

/// <summary>
/// Logs how long the game took from the start of the process to the first frame after every module settled, so a
/// slow start-up shows in the log of every run.
/// </summary>
public sealed class StartupReport : AppListener
{
    public const string Prefix = "Start-up: first frame after the modules settled, ";

    private bool waiting;

    /// <summary>Milliseconds from the process start to that frame; none before.</summary>
    public double? Milliseconds { get; private set; }

    public override void OnAppInitialized() => waiting = Milliseconds == null;


    protected override void OnUpdate()
    {
        if (!waiting)
        {
            return;
        }

        waiting = false;
        Milliseconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        EngineLog.Log(Prefix + Milliseconds.Value.ToString("F0", CultureInfo.InvariantCulture) + " ms after the process started.");
        if (StartupTrace.Enabled)
        {
            using var process = Process.GetCurrentProcess();
            StartupTrace.Mark(string.Create(CultureInfo.InvariantCulture,
                $"first frame: {process.TotalProcessorTime.TotalSeconds:F2} s of CPU, {System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms"));
        }
    }
}
