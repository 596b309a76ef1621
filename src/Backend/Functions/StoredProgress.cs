namespace Backend.Functions;

/// <summary>The records the checksum is taken over: achievements, then quests.</summary>
public sealed class StoredProgress
{
    public List<StoredAchievement> achievements = [];
    public List<StoredQuest> quests = [];
}
