using System.Globalization;
using System.Text;

namespace Brannock.Pacing;

/// <summary>What one autoplayer run measured: milestone times, a sample per minute, each zone's income and the offline check.</summary>
public sealed class PacingRun
{
    public const string FirstFactory = "first factory producing";
    public const string FirstSupervisor = "first supervisor";
    public const string FirstPlanetEmptied = "first planet emptied";
    public const string SecondZone = "second zone unlocked";
    public const string FirstPrestige = "first prestige";
    public const string LastPrestige = "last zone's last prestige";

    private static readonly CultureInfo _invariant = CultureInfo.InvariantCulture;

    /// <summary>Seconds of play at which each milestone was first reached.</summary>
    public Dictionary<string, long> Milestones { get; } = [];

    public List<MinuteSample> Samples { get; } = [];

    /// <summary>The zones in the order they were unlocked, with the second of the unlock (the first zone at 0).</summary>
    public List<(string Zone, long Second)> ZonesUnlocked { get; } = [];

    public Dictionary<string, ZoneIncome> ZoneIncomes { get; } = [];

    /// <summary>The longest stretch of seconds in which nothing the player could buy was affordable, and when it ended.</summary>
    public long LongestWait { get; set; }

    public long LongestWaitEnd { get; set; }

    public long Purchases { get; set; }

    /// <summary>Zones, prestige levels and planets met for the first time, in order.</summary>
    public List<NewThing> News { get; } = [];

    public int GiftsClaimed { get; set; }

    /// <summary>Times the map's collect was used (twice over, for a rewarded ad).</summary>
    public int MapCollects { get; set; }

    /// <summary>Rewarded ads watched for boosters during play (the offline double comes on top).</summary>
    public long AdsWatched { get; set; }

    public long Seconds { get; set; }

    public OfflineCheck? Offline { get; set; }

    public bool WatchedAds { get; set; }

    public long? Milestone(string name) => Milestones.TryGetValue(name, out var at) ? at : null;

    public void Reach(string name, long second) => Milestones.TryAdd(name, second);

    /// <summary>The milestone table, one row per target, with the measured time.</summary>
    public string FormatTable()
    {
        var text = new StringBuilder();
        text.AppendLine(WatchedAds ? "Run with rewarded ads" : "Run without ads");
        text.AppendLine("| Milestone | Measured |");
        text.AppendLine("| --- | --- |");
        foreach (var name in new[] { FirstFactory, FirstSupervisor, FirstPlanetEmptied, SecondZone, FirstPrestige, LastPrestige })
        {
            text.AppendLine(_invariant, $"| {name} | {Clock(Milestone(name))} |");
        }

        foreach (var (zone, second) in ZonesUnlocked)
        {
            text.AppendLine(_invariant, $"| zone {zone} unlocked | {Clock(second)} |");
        }

        text.AppendLine(_invariant, $"| zones unlocked after {Clock(Seconds)} | {ZonesUnlocked.Count} |");
        text.AppendLine(_invariant, $"| longest wait with nothing affordable | {LongestWait} s (ending at {Clock(LongestWaitEnd)}) |");
        var (quiet, quietEnd) = LongestQuiet(Seconds);
        text.AppendLine(_invariant, $"| longest stretch with nothing new | {quiet / 60.0:0.#} min (ending at {Clock(quietEnd)}) |");
        text.AppendLine(_invariant, $"| purchases | {Purchases} |");
        if (WatchedAds)
        {
            text.AppendLine(_invariant, $"| rewarded ads watched (boosters, waits, the map) | {AdsWatched} |");
            text.AppendLine(_invariant, $"| the map's collect used | {MapCollects} |");
        }
        text.AppendLine();
        text.AppendLine("| Zone | Minutes played | Mean /s | × previous zone | First 10 min /s | Best minute /s |");
        text.AppendLine("| --- | --- | --- | --- | --- | --- |");
        ZoneIncome? previous = null;
        foreach (var (zone, _) in ZonesUnlocked)
        {
            if (!ZoneIncomes.TryGetValue(zone, out var income))
            {
                continue;
            }

            var ratio = previous is { Mean: > 0 } ? (income.Mean / previous.Mean).ToString("0.0", _invariant) : "-";
            text.AppendLine(_invariant, $"| {zone} | {income.Seconds / 60.0:0.0} | {Amount(income.Mean)} | {ratio} | {Amount(income.Early)} | {Amount(income.Best)} |");
            previous = income;
        }

        text.Append(FormatPeriods(30));
        text.Append(FormatAbsences());
        if (Offline is { } offline)
        {
            text.AppendLine();
            text.AppendLine(_invariant, $"Offline for {offline.Hours:0.#} h in {offline.Zone}: paid {Amount(offline.Paid)} = {offline.MinutesOfLiveIncome:0.0} minutes of the live income ({Amount(offline.LiveIncome)} /s); the planet held {Amount(offline.PlanetResources)} (cap {Amount(offline.Cap)}).");
        }

        return text.ToString();
    }

    /// <summary>
    /// The longest stretch of play up to <paramref name="until"/> seconds in which nothing new came (from the start to
    /// the first new thing, between two, and from the last to the end), and the second it ended at.
    /// </summary>
    public (long Seconds, long End) LongestQuiet(long until)
    {
        var longest = (Seconds: 0L, End: 0L);
        var last = 0L;
        foreach (var at in News.Select(n => n.Second).Where(s => s <= until).Append(until))
        {
            if (at - last > longest.Seconds)
            {
                longest = (at - last, at);
            }

            last = at;
        }

        return longest;
    }

    /// <summary>One row per stretch of the given minutes: purchases, income, zones, prestige levels and what was new.</summary>
    public string FormatPeriods(int minutes)
    {
        var text = new StringBuilder();
        if (Samples.Count == 0)
        {
            return "";
        }

        text.AppendLine();
        text.AppendLine("| Minutes | Purchases | Income /s at the end | Funds at the end | Zones | Prestige levels | New |");
        text.AppendLine("| --- | --- | --- | --- | --- | --- | --- |");
        long purchases = 0;
        for (var from = 0; from < Samples[^1].Minute; from += minutes)
        {
            var end = Samples.LastOrDefault(s => s.Minute <= from + minutes);
            if (end == null)
            {
                continue;
            }

            var news = News.Where(n => n.Second > from * 60L && n.Second <= (from + minutes) * 60L).Select(n => n.What).ToList();
            text.AppendLine(_invariant, $"| {from}-{from + minutes} | {end.Purchases - purchases} | {Amount(end.Speed)} | {Amount(end.Funds)} | {end.ZonesUnlocked} | {end.PrestigeLevels} | {(news.Count == 0 ? "-" : string.Join(", ", news))} |");
            purchases = end.Purchases;
        }

        return text.ToString();
    }

    /// <summary>The minutes of play after the first planet was emptied at which an absence would pay less than this many minutes of income.</summary>
    public List<MinuteSample> ShortAbsences(double minutes, bool world) =>
        [.. Samples.Where(s => Milestone(FirstPlanetEmptied) is { } emptied && s.Minute * 60L > emptied && s.Speed > 0
            && (world ? s.AwayWorldMinutes : s.AwayWindowMinutes) < minutes)];

    /// <summary>What an absence would pay from a few moments of the run, and at how many minutes it would pay too little.</summary>
    public string FormatAbsences()
    {
        var text = new StringBuilder();
        if (Samples.Count == 0)
        {
            return "";
        }

        text.AppendLine();
        text.AppendLine("| Away 8 h from minute | Zone | Planet | Zone income /s | Window pays (min of income) | With the map's collect (min) |");
        text.AppendLine("| --- | --- | --- | --- | --- | --- |");
        int[] moments = [5, 6, 8, 10, 12, 15, 20, 25, 30, 45, 60, 90, 120];
        foreach (var s in Samples.Where(s => moments.Contains(s.Minute)))
        {
            text.AppendLine(_invariant, $"| {s.Minute} | {s.Zone} | {s.PlanetProgress + 1} | {Amount(s.Speed)} | {s.AwayWindowMinutes:0.#} | {s.AwayWorldMinutes:0.#} |");
        }

        var after = Samples.Count(s => Milestone(FirstPlanetEmptied) is { } emptied && s.Minute * 60L > emptied && s.Speed > 0);
        foreach (var world in new[] { false, true })
        {
            var shortOnes = ShortAbsences(10, world);
            var where = shortOnes.Count == 0 ? "." : "; short at " + string.Join(", ", shortOnes.Select(s => string.Format(_invariant, "{0} ({1}, planet {2}: {3:0.#})", s.Minute, s.Zone, s.PlanetProgress + 1, world ? s.AwayWorldMinutes : s.AwayWindowMinutes))) + ".";
            text.AppendLine(_invariant, $"{(world ? "With the map's collect" : "Window alone")}: {after - shortOnes.Count} of {after} minutes after the first planet was emptied (with an income) pay at least 10 minutes{where}");
        }

        return text.ToString();
    }

    /// <summary>Funds and income per minute, comma separated, with a header line.</summary>
    public string FormatCsv()
    {
        var text = new StringBuilder("minute,zone,funds,income_per_second,zones_unlocked,prestige_level,planet_progress,zone_speed,away_window_minutes,away_world_minutes\n");
        foreach (var s in Samples)
        {
            text.AppendLine(_invariant, $"{s.Minute},{s.Zone},{s.Funds:0},{s.IncomePerSecond:0.###},{s.ZonesUnlocked},{s.PrestigeLevel},{s.PlanetProgress},{s.Speed:0.###},{s.AwayWindowMinutes:0.#},{s.AwayWorldMinutes:0.#}");
        }

        return text.ToString();
    }

    public static string Clock(long? seconds) =>
        seconds is { } s ? string.Format(_invariant, "{0}:{1:00}", s / 60, s % 60) : "not reached";

    public static string Amount(double value) => value switch
    {
        >= 1e12 => (value / 1e12).ToString("0.##", _invariant) + "T",
        >= 1e9 => (value / 1e9).ToString("0.##", _invariant) + "B",
        >= 1e6 => (value / 1e6).ToString("0.##", _invariant) + "M",
        >= 1e4 => (value / 1e3).ToString("0.#", _invariant) + "K",
        _ => value.ToString("0.#", _invariant),
    };
}
