using System.Diagnostics;
using System.Globalization;
using Brannock.Pacing;

// Plays the shipped game headless with the greedy autoplayer and prints its milestone table; the per-minute funds and
// income go to a CSV file beside it. Arguments: --minutes N (120), --ads (watch rewarded ads), --csv PATH, --step S, --log (every
// purchase), --content FOLDER (a content folder written by the tuning scripts instead of the shipped one), --start
// YYYY-MM-DD (the device clock's first morning, 2026-12-28), --stop-after TEXT (ends the run once something new of that
// name came, as "prestige 3 of Nimbus"; the content calibration uses it), --news PATH (what was new, when: a line each).
// With --days D (and --sessions-per-day N, 4, and --session-minutes M, 10) it plays sessions instead: the game is
// closed between two and started again at the next one's time, and a row per day is printed.
// With --soak it plays soak rounds of two simulated minutes instead (zone switches and prestiges) and prints what lives after each.
var minutes = 120;
var soak = false;
var ads = false;
var step = 0.1f;
var csv = "pacing.csv";
var log = false;
int? days = null;
var perDay = 4;
var sessionMinutes = 10;
var start = PacingOptions.DefaultStart;
string? content = null;
string? stopAfter = null;
string? newsPath = null;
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
        case "--days" when i + 1 < args.Length:
            days = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--sessions-per-day" when i + 1 < args.Length:
            perDay = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--session-minutes" when i + 1 < args.Length:
            sessionMinutes = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--news" when i + 1 < args.Length:
            newsPath = args[++i];
            break;
        case "--stop-after" when i + 1 < args.Length:
            stopAfter = args[++i];
            break;
        case "--start" when i + 1 < args.Length:
            start = DateTime.SpecifyKind(DateTime.ParseExact(args[++i], "yyyy-MM-dd", CultureInfo.InvariantCulture), DateTimeKind.Utc).AddHours(8);
            break;
        default:
            Console.Error.WriteLine("Usage: Brannock.Pacing [--minutes N] [--ads] [--csv PATH] [--step SECONDS] [--content FOLDER] [--start YYYY-MM-DD] [--stop-after TEXT] [--news PATH] [--log]"
                + " | --days D [--sessions-per-day N] [--session-minutes M] [--ads] ... | --soak [--minutes N]");
            return 2;
    }
}

var watch = Stopwatch.StartNew();
if (soak)
{
    return Soak.Run(minutes, watch);
}

var options = new PacingOptions
{
    Minutes = minutes,
    WatchAds = ads,
    FixedStep = step,
    ContentRoot = content,
    Start = start,
    Days = days ?? 14,
    SessionsPerDay = perDay,
    SessionMinutes = sessionMinutes,
    Log = log ? Console.WriteLine : null,
    StopWhen = stopAfter == null ? null : run => run.News.Any(n => n.What == stopAfter),
};
using var player = new Autoplayer(options);
if (days != null)
{
    var sessions = player.RunSessions();
    Console.WriteLine(sessions.FormatTable());
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} days of sessions in {1:0.0} s", days, watch.Elapsed.TotalSeconds));
}
else
{
    var run = player.Run();
    Console.WriteLine(run.FormatTable());
    File.WriteAllText(csv, run.FormatCsv());
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} simulated minutes in {1:0.0} s; per-minute funds and income in {2}", minutes, watch.Elapsed.TotalSeconds, csv));
}

if (newsPath != null)
{
    File.WriteAllLines(newsPath, player.News.Select(n => string.Format(CultureInfo.InvariantCulture, "{0}\t{1:yyyy-MM-ddTHH:mm:ss}\t{2}", n.Second, n.At, n.What)));
}

foreach (var error in player.LoggedErrors.Distinct().Take(10).Select(e => Environment.GetEnvironmentVariable("PACING_FULL_ERRORS") == null ? e.Split(Environment.NewLine)[0] : e))
{
    Console.WriteLine("logged: " + error);
}

return 0;
