using System.Diagnostics;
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
while (ran < frames && !Raylib.WindowShouldClose())
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(11, 16, 34, 255));
    Raylib.EndDrawing();
    ran++;
}

var seconds = clock.Elapsed.TotalSeconds;
Console.WriteLine($"Ran {ran} frames in {seconds:0.00} s ({(seconds > 0 ? ran / seconds : 0):0} frames per second).");
Raylib.CloseWindow();
return 0;
