namespace Brannock.Pacing;

/// <summary>The credits a zone earned per second while it was the one played.</summary>
public sealed class ZoneIncome
{
    public long Seconds { get; set; }

    public double Earned { get; set; }

    public double Best { get; set; }

    /// <summary>The stretch from a zone's start its early income is measured over.</summary>
    public const long EarlySeconds = 600;

    public double EarlyEarned { get; set; }

    public double Mean => Seconds > 0 ? Earned / Seconds : 0;

    /// <summary>Mean credits per second in the zone's first ten minutes (all of it when it was played less).</summary>
    public double Early => Seconds > 0 ? EarlyEarned / Math.Min(Seconds, EarlySeconds) : 0;
}
