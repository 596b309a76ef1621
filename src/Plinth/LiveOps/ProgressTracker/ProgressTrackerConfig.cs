namespace Plinth.Core;

/// <summary>The quest and achievement definitions; the remote configuration may overwrite a copy of them.</summary>
public class ProgressTrackerConfig : ModuleConfig
{
    public AchievementConfig[] achievements = [];
    public QuestConfig[] quests = [];
}
