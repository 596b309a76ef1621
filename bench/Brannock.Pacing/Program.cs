using System.Diagnostics;
using System.Globalization;
using Brannock.Pacing;

// Plays the shipped game headless with the greedy autoplayer and prints its milestone table; the per-minute funds and
// income go to a CSV file beside it. Arguments: --minutes N (120), --ads (watch rewarded ads), --csv PATH, --step S, --log (every
// purchase), --content FOLDER (a content folder written by the tuning scripts instead of the shipped one).
// With --soak it plays soak rounds of two simulated minutes instead (zone switches and prestiges) and prints what lives after each.
var minutes = 120;
var soak = false;
var ads = false;
var step = 0.1f;
var csv = "pacing.csv";
var log = false;
string? content = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--minutes" when i + 1 < args.Length:
            minutes = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--ads":
            ads = true;
            break;
        case "--csv" when i + 1 < args.Length:
            csv = args[++i];
            break;
        case "--content" when i + 1 < args.Length:
            content = args[++i];
            break;
        case "--log":
            log = true;
            break;
        case "--soak":
            soak = true;
            break;
        case "--step" when i + 1 < args.Length:
            step = float.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        default:
            Console.Error.WriteLine("Usage: Brannock.Pacing [--minutes N] [--ads] [--csv PATH] [--step SECONDS] [--content FOLDER] [--log] | --soak [--minutes N]");
            return 2;
    }
}

var watch = Stopwatch.StartNew();
if (soak)
{
    return Soak.Run(minutes, watch);
}

using var player = new Autoplayer(new PacingOptions { Minutes = minutes, WatchAds = ads, FixedStep = step, ContentRoot = content, Log = log ? Console.WriteLine : null });
var run = player.Run();
Console.WriteLine(run.FormatTable());
File.WriteAllText(csv, run.FormatCsv());
Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} simulated minutes in {1:0.0} s; per-minute funds and income in {2}", minutes, watch.Elapsed.TotalSeconds, csv));
foreach (var error in player.LoggedErrors.Distinct().Take(10))
{
    Console.WriteLine("logged: " + error);
}

return 0;
