namespace Backend.Functions;

/// <summary>One reached step of an achievement.</summary>
public sealed class StoredStep
{
    public bool rewardClaimed;
    public int progress;
}
