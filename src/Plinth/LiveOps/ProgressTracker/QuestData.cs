namespace Plinth.Core;

/// <summary>A player's progress on one quest. The field order is the checksum's and the service's.</summary>
public class QuestData : IProgressData
{
    public long unlockTimestamp;
    public string id = string.Empty;
    public bool rewardClaimed;
    public int progress;
    public int completedTimesAmount;

    public string GetId() => id;

    public (int Current, int Target) GetProgress(ProgressItemConfig config) => (progress, Quest(config).targetAmount);

    public float GetProgressNormalized(ProgressItemConfig config) => progress / (float)Quest(config).targetAmount;

    public int GetReward(ProgressItemConfig config) => Quest(config).reward;

    public ProgressItemStatus GetStatus(ProgressItemConfig config) =>
        GetStatus(config, AppAccess.Current()?.Clock?.Now.Value ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds());

    /// <summary>
    /// A claimed repeatable quest reads as Active once, clearing its claim, and the service's cooldown applies from
    /// the next reading on.
    /// </summary>
    public ProgressItemStatus GetStatus(ProgressItemConfig config, long now)
    {
        var quest = Quest(config);
        if (rewardClaimed)
        {
            if (!quest.repeatable)
            {
                return ProgressItemStatus.Rewarded;
            }

            rewardClaimed = false;
            return ProgressItemStatus.Active;
        }

        if (unlockTimestamp != 0 && unlockTimestamp >= now)
        {
            return ProgressItemStatus.OnCooldown;
        }

        return progress >= quest.targetAmount ? ProgressItemStatus.Completed : ProgressItemStatus.Active;
    }

    private static QuestConfig Quest(ProgressItemConfig config) =>
        config as QuestConfig ?? throw new ArgumentException("A quest is read against a quest definition.", nameof(config));
}
