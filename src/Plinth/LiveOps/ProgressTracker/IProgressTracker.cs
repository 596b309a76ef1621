namespace Plinth.Core;

/// <summary>Quests and achievements: the player's records, kept in step with the backend, which grants the rewards.</summary>
public interface IProgressTracker : IModule
{
    event Action<AchievementData> OnAchievementUpdated;

    event Action<QuestData> OnQuestUpdated;

    IPromise<IEnumerable<(AchievementConfig Config, AchievementData Data)>> GetAchievements();

    IPromise<IEnumerable<(QuestConfig Config, QuestData Data)>> GetQuests();

    IPromise IncrementAchievement(string id, int amount);

    IPromise IncrementQuest(string id, int amount);

    IPromise ClaimAchievementReward(string id);

    IPromise ClaimQuestReward(string id);

    ProgressItemStatus GetQuestStatus(string id);

    ProgressItemStatus GetAchievementStatus(string id);

    void RefreshCredits();
}
