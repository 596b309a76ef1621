namespace Brannock.Pacing;

/// <summary>
/// One start of the game after an absence in a run of sessions: what its offline revenue window paid (with the claim's
/// multiplier) against the zone's speed when the player left, and whether a daily gift came first.
/// </summary>
/// <param name="Day">The day of the run, from 0.</param>
/// <param name="Session">The session of the day the return starts, from 0.</param>
public sealed record SessionReturn(int Day, int Session, string Zone, long SecondsAway, double Paid, long Multiplier, double SpeedAtLeave, bool Gift)
{
    /// <summary>The pay in minutes of the zone's income as it was when the player left.</summary>
    public double MinutesOfIncome => SpeedAtLeave > 0 ? Paid / SpeedAtLeave / 60.0 : 0;
}
