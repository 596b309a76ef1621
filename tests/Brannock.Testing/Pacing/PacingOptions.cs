namespace Brannock.Pacing;

/// <summary>How long and how the autoplayer plays.</summary>
public sealed class PacingOptions
{
    public static readonly DateTime DefaultStart = new(2026, 12, 28, 8, 0, 0, DateTimeKind.Utc);

    /// <summary>The waking hours the sessions of a day are spread over, from 08:00.</summary>
    public const double WakingHours = 16;

    /// <summary>Minutes of play after the start of play, in whole seconds of game time.</summary>
    public int Minutes { get; init; } = 120;

    /// <summary>Watches a rewarded ad wherever one is offered (the offline revenue's double).</summary>
    public bool WatchAds { get; init; }

    /// <summary>
    /// The simulation's fixed step while playing. The game runs on 0.02 s; a coarser step keeps a two-hour run short
    /// and changes the phase times by less than a step each.
    /// </summary>
    public float FixedStep { get; init; } = 0.1f;

    /// <summary>How often a human taps the stations that have no supervisor.</summary>
    public int TapsPerSecond { get; init; } = 2;

    /// <summary>Seconds of income a purchase's gain is counted over when it raises the rate income grows at.</summary>
    public float Horizon { get; init; } = 120f;

    /// <summary>Hours away measured at the end of the run.</summary>
    public float OfflineHours { get; init; } = 8f;

    /// <summary>A content folder to play instead of the shipped one (a tuning variant written by the scripts).</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Told every purchase, as "m:ss what for price".</summary>
    public Action<string>? Log { get; init; }

    /// <summary>The device clock at the start (a Monday morning, 08:00 UTC, the first day of the first season).</summary>
    public DateTime Start { get; init; } = DefaultStart;

    /// <summary>Days of a run of sessions.</summary>
    public int Days { get; init; } = 14;

    /// <summary>Sessions a day, spread over the waking hours from 08:00 (four: 08:00, 12:00, 16:00, 20:00).</summary>
    public int SessionsPerDay { get; init; } = 4;

    /// <summary>Minutes of play in each session.</summary>
    public int SessionMinutes { get; init; } = 10;

    /// <summary>At most these minutes of a session go to the season event while it has tasks left.</summary>
    public int EventMinutes { get; init; } = 3;

    /// <summary>Stops the run early once this returns true (checked once a second).</summary>
    public Func<PacingRun, bool>? StopWhen { get; init; }
}
