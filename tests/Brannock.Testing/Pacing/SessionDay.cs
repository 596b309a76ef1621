namespace Brannock.Pacing;

/// <summary>
/// One day of a run of sessions as it stood when its last session ended: the main world's open zones, their prestige
/// levels, the season pass's milestone, the credits and the zone's income, the day's returns and what was new that day.
/// </summary>
/// <param name="Day">The day of the run, from 1.</param>
public sealed record SessionDay(int Day, IReadOnlyList<string> Zones, IReadOnlyList<string> Prestige, string SeasonTier, double Credits, double Income, IReadOnlyList<SessionReturn> Returns, IReadOnlyList<string> News);
