/*
 * Gathers the outcome of a multi-session run and renders it as a Markdown table with summary
 * lines. The constructor keeps the play totals and options, and the caller appends to the day list
 * as days end. The leanest return, quiet days and last prestige day are recomputed from those on
 * every read, so the report reflects whatever has been added when it is formatted.
 */
using System.Globalization;
using System.Text;

namespace Brannock.Pacing;

/// <summary>What a run of sessions measured: a row per day, every return, and the run's milestones and news.</summary>
public sealed class SessionsRun
{
    private static readonly CultureInfo _invariant = CultureInfo.InvariantCulture;

    public SessionsRun(PacingRun play, PacingOptions options)
    {
        Play = play;
        Options = options;
    }

    /// <summary>The play of all sessions together: milestones in seconds of play, purchases, the news with their times.</summary>
    public PacingRun Play { get; }

    public PacingOptions Options { get; }

    public List<SessionDay> Days { get; } = [];

    /// <summary>
    /// Evaluated lazily, in day order and then in each day's own order; a day missing from the list
    /// contributes no returns.
    /// </summary>
    public IEnumerable<SessionReturn> Returns => Days.SelectMany(d => d.Returns);

    /// <summary>The return that paid the fewest minutes of the zone's income.</summary>
    public SessionReturn? LeanestReturn => Returns.OrderBy(r => r.MinutesOfIncome).FirstOrDefault();

    /// <summary>The days (from 1) on which nothing new came.</summary>
    public IEnumerable<int> QuietDays => Days.Where(d => d.News.Count == 0).Select(d => d.Day);

    /// <summary>The day (from 1) the last zone's last prestige was taken, if it was.</summary>
    public int? LastPrestigeDay =>
        Play.News.FirstOrDefault(n => n.What.StartsWith("prestige", StringComparison.Ordinal) && Play.Milestone(PacingRun.LastPrestige) is { } at && n.Second == at) is { } last
            ? (int)(last.At - Options.Start.Date).TotalDays + 1
            : null;

    public string FormatTable()
    {
        var text = new StringBuilder();
        text.AppendLine(_invariant, $"{Days.Count} days of {Options.SessionsPerDay} sessions of {Options.SessionMinutes} min {(Play.WatchedAds ? "with rewarded ads" : "without ads")}, from {Options.Start:yyyy-MM-dd HH:mm} UTC");
        text.AppendLine("| Day | Zones open | Prestige levels | Season pass | Credits | Income /s | Returns paid (min of income) | Gifts | New |");
        text.AppendLine("| --- | --- | --- | --- | --- | --- | --- | --- | --- |");
        foreach (var day in Days)
        {
            // Whole minutes of income per return: 7200 credits paid at a leaving speed of 2 per
            // second print as 60.
            var returns = day.Returns.Count == 0 ? "-" : string.Join(", ", day.Returns.Select(r => string.Format(_invariant, "{0:0}", r.MinutesOfIncome)));
            var news = day.News.Count == 0 ? "-" : string.Join(", ", day.News);
            text.AppendLine(_invariant, $"| {day.Day} | {day.Zones.Count} | {string.Join(", ", day.Prestige)} | {day.SeasonTier} | {PacingRun.Amount(day.Credits)} | {PacingRun.Amount(day.Income)} | {returns} | {day.Returns.Count(r => r.Gift)} | {news} |");
        }

        text.AppendLine();
        // Null when no day has a return. A return whose leaving speed was zero counts as 0
        // minutes, so it sorts as the leanest; on a tie the earliest wins.
        var leanest = LeanestReturn;
        text.AppendLine(_invariant, $"Days with nothing new: {(QuietDays.Any() ? string.Join(", ", QuietDays) : "none")}.");
        text.AppendLine(_invariant, $"The last zone's last prestige: {(LastPrestigeDay is { } d ? "day " + d : "not reached")}.");
        if (leanest != null)
        {
            // Returns number days and sessions from 0, unlike the table's day column, so both get
            // 1 added here.
            text.AppendLine(_invariant, $"The leanest return: day {leanest.Day + 1}, session {leanest.Session + 1}, {leanest.Zone}: {PacingRun.Amount(leanest.Paid)} for {leanest.SecondsAway / 3600.0:0.#} h away = {leanest.MinutesOfIncome:0.#} min of {PacingRun.Amount(leanest.SpeedAtLeave)} /s.");
        }

        // Strictly under 30 minutes, so a return of exactly 30 is not listed, while the leanest
        // one can appear both above and here.
        foreach (var r in Returns.Where(r => r.MinutesOfIncome < 30))
        {
            text.AppendLine(_invariant, $"Short return: day {r.Day + 1}, session {r.Session + 1}, {r.Zone}: {PacingRun.Amount(r.Paid)} for {r.SecondsAway / 3600.0:0.#} h away = {r.MinutesOfIncome:0.#} min of {PacingRun.Amount(r.SpeedAtLeave)} /s.");
        }

        // Integer division drops a started minute: 3599 seconds print as 59.
        text.AppendLine(_invariant, $"{Play.Seconds / 60} minutes of play, {Play.Purchases} purchases, {Play.GiftsClaimed} daily gifts.");
        return text.ToString();
    }
}
