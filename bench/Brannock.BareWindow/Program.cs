using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

// A window of the game's size that only clears itself each frame: what the window, the driver and the display cost
// with no game in them. It takes the game's --frames and --unthrottled and prints its frame rate the same way.
var frames = 600L;
var unthrottled = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames" when i + 1 < args.Length && long.TryParse(args[i + 1], out var n) && n > 0:
            frames = n;
            i++;
            break;
        case "--unthrottled":
            unthrottled = true;
            break;
        default:
            Console.Error.WriteLine("Usage: Brannock.BareWindow [--frames N] [--unthrottled]");
            return 2;
    }
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
Raylib.InitWindow(540, 960, "Bare window");
Raylib.SetTargetFPS(unthrottled ? 0 : 60);
var clock = Stopwatch.StartNew();
var ran = 0L;
var steadyFrom = Math.Min(600, frames / 3);
var cpuAtSteady = 0d;
while (ran < frames && !Raylib.WindowShouldClose())
{
    if (ran == steadyFrom)
    {
        cpuAtSteady = ThreadSeconds();
    }

    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(11, 16, 34, 255));
    Raylib.EndDrawing();
    ran++;
}

var seconds = clock.Elapsed.TotalSeconds;
var steadyCpu = ran > steadyFrom ? (ThreadSeconds() - cpuAtSteady) * 1000 / (ran - steadyFrom) : 0;
Console.WriteLine($"Ran {ran} frames in {seconds:0.00} s ({(seconds > 0 ? ran / seconds : 0):0} frames per second).");
Console.WriteLine($"Over {ran - steadyFrom} steady frames: {steadyCpu:0.00} ms of main-thread processor time a frame.");
Raylib.CloseWindow();
return 0;

// The calling thread's processor time (Linux), as the game's window reports its own.
static double ThreadSeconds()
{
    Span<long> time = stackalloc long[2];
    return ClockGetTime(3, ref MemoryMarshal.GetReference(time)) == 0 ? time[0] + (time[1] / 1e9) : 0;
}

[DllImport("libc", EntryPoint = "clock_gettime")]
static extern int ClockGetTime(int clock, ref long time);
