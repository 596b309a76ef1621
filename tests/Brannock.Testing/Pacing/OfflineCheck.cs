namespace Brannock.Pacing;

/// <summary>What an absence at the end of the run paid, beside the live income before it and the planet's stock.</summary>
public sealed record OfflineCheck(string Zone, double Hours, double Paid, double LiveIncome, double PlanetResources, double Cap)
{
    public double MinutesOfLiveIncome => LiveIncome > 0 ? Paid / LiveIncome / 60.0 : 0;
}
