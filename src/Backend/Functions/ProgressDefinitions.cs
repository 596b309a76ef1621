namespace Backend.Functions;

/// <summary>
/// The quest and achievement definitions the service checks claims against: the game's own tracker configuration,
/// read from the title data entry the game's remote configuration reads too. Only the fields the checks need.
/// </summary>
public sealed class ProgressDefinitions
{
    /// <summary>The title data key: the simple name of the game's configuration type.</summary>
    public const string TitleDataKey = "ProgressTrackerConfig";

    public QuestDefinition[] quests = [];
    public AchievementDefinition[] achievements = [];

    public QuestDefinition? Quest(string? id) => id == null ? null : Array.Find(quests, q => q.id == id);

    public AchievementDefinition? Achievement(string? id) => id == null ? null : Array.Find(achievements, a => a.id == id);
}
