namespace Plinth.Core;

/// <summary>One leaderboard over a backend statistic: posting the player's score and fetching rows.</summary>
public interface ILeaderboard
{
    /// <summary>True after a successful global or friends fetch; false again after each successful own-row fetch.</summary>
    bool EntriesInSync { get; }

    /// <summary>Raised after each successful own-row fetch.</summary>
    event Action OnPlayerEntryUpdated;

    string GetId();

    /// <summary>The localization key of the title.</summary>
    string GetTitle();

    IPromise<IEnumerable<LeaderboardPlayerEntry>> FetchEntries(bool isFriendsOnly);

    /// <summary>The rows of the last successful fetch; empty before.</summary>
    IReadOnlyList<LeaderboardPlayerEntry> GetPlayers();

    /// <summary>The own row, its name brought up to date; none before the first own-row fetch.</summary>
    LeaderboardPlayerEntry? GetPlayerEntry();

    IPromise<LeaderboardPlayerEntry> FetchPlayerEntry();

    /// <summary>Posts the score when the period has passed and the score changed.</summary>
    void TryPostScore();

    /// <summary>Posts the score now.</summary>
    IPromise PostScore();
}
