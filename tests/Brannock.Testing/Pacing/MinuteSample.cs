namespace Brannock.Pacing;

/// <summary>One minute of play: the funds at its end and the credits earned in it per second.</summary>
/// <remarks>
/// Speed is the zone's own income a second at the minute's end, the figure offline revenue multiplies; the last two are
/// what an absence of the run's offline hours starting then would pay: through the active zone's window, and with the
/// other zones' revenue the map collects. Purchases and prestige levels (of all zones) are the run's totals so far. Measured against the speed, not the minute's earnings, because a zone just
/// entered or restarted by a prestige earns nothing yet, whatever the minute before brought in.
/// </remarks>
public sealed record MinuteSample(int Minute, string Zone, double Funds, double IncomePerSecond, int ZonesUnlocked, int PrestigeLevel, int PlanetProgress, double Speed, double AwayWindow, double AwayWorld, long Purchases, int PrestigeLevels)
{
    /// <summary>The window's pay of an absence from here, in minutes of the zone's income.</summary>
    public double AwayWindowMinutes => Speed > 0 ? AwayWindow / Speed / 60.0 : 0;

    public double AwayWorldMinutes => Speed > 0 ? AwayWorld / Speed / 60.0 : 0;
}
