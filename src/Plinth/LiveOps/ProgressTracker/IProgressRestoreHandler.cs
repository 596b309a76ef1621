namespace Plinth.Core;

/// <summary>
/// A component beside the progress tracker that, on a first start with no saved records, names how much progress each
/// record begins with (for a player whose progress lives elsewhere, such as an earlier version's save).
/// </summary>
public interface IProgressRestoreHandler
{
    void RestoreAchievements(string id, int progress, out int amount);

    void RestoreQuests(string id, int progress, out int amount);
}
