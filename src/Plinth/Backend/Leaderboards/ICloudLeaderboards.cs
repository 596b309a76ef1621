namespace Plinth.Core;

/// <summary>The leaderboards of the backend account, one per configured statistic.</summary>
public interface ICloudLeaderboards : IModule
{
    /// <summary>The leaderboards in config order, made at the first call after a login; empty while not logged in.</summary>
    IEnumerable<ILeaderboard> GetLeaderboards();

    /// <summary>Posts every leaderboard's score now, then fetches their own rows; rejects at the first failed post.</summary>
    IPromise ForcePostAllScores();
}
