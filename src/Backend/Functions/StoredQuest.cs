namespace Backend.Functions;

/// <summary>The service's copy of a quest; the fields and their order are the game's, so both take one checksum.</summary>
public sealed class StoredQuest
{
    public long unlockTimestamp;
    public string id = string.Empty;
    public bool rewardClaimed;
    public int progress;
    public int completedTimesAmount;
}
